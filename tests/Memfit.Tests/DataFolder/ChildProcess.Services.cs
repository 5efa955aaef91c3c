using System.Diagnostics;

namespace Memfit.Tests.Shared;

internal sealed partial class ChildProcess
{
    /// <summary>This assembly run with its start-up hook in <paramref name="mode"/> over <paramref name="folder"/>.</summary>
    public static ChildProcess Services(string mode, string folder)
    {
        var assembly = typeof(StartupHook).Assembly.Location;
        var info = new ProcessStartInfo(DotnetHost(), ["exec", assembly]);
        info.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        info.Environment[StartupHook.ModeVariable] = mode;
        info.Environment[Platform.Services.DataFolder.EnvironmentVariable] = folder;
        return new ChildProcess(info);
    }
}
