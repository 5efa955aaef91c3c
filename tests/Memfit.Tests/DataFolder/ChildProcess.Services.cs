using System.Diagnostics;

namespace Memfit.Tests.Shared;

internal sealed partial class ChildProcess
{
    /// <summary>This assembly run with its start-up hook in <paramref name="mode"/> over <paramref name="folder"/>.</summary>
    public static ChildProcess Services(string mode, string folder)
    {
        var info = HookedInfo(mode);
        info.Environment[Platform.Services.DataFolder.EnvironmentVariable] = folder;
        return new ChildProcess(info);
    }

    /// <summary>
    /// As <see cref="Services"/>, with no data folder named: the default one of a user whose home is
    /// <paramref name="home"/> and whose XDG_DATA_HOME is <paramref name="dataHome"/> (null: unset), started in
    /// <paramref name="workingFolder"/>.
    /// </summary>
    public static ChildProcess ServicesAtHome(string mode, string home, string? dataHome, string workingFolder)
    {
        var info = HookedInfo(mode);
        info.Environment.Remove(Platform.Services.DataFolder.EnvironmentVariable);
        info.Environment["HOME"] = home;
        if (dataHome is null)
        {
            info.Environment.Remove("XDG_DATA_HOME");
        }
        else
        {
            info.Environment["XDG_DATA_HOME"] = dataHome;
        }

        info.WorkingDirectory = workingFolder;
        return new ChildProcess(info);
    }

    private static ProcessStartInfo HookedInfo(string mode)
    {
        var assembly = typeof(StartupHook).Assembly.Location;
        var info = new ProcessStartInfo(DotnetHost(), ["exec", assembly]);
        info.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        info.Environment[StartupHook.ModeVariable] = mode;
        return info;
    }
}
