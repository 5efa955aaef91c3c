using System.Runtime.CompilerServices;
using Memfit.TestSupport;

namespace Memfit.Tests.Shared;

/// <summary>
/// Each test assembly starts with the service doubles installed, as the game starts with the desktop
/// services; fixtures install fresh ones with <see cref="TestServices.InstallDoubles"/>.
/// </summary>
internal static class ServiceDoubles
{
#pragma warning disable CA2255 // A test assembly is where this start-up belongs.
    [ModuleInitializer]
    internal static void Install() => TestServices.InstallDoubles();
#pragma warning restore CA2255
}
