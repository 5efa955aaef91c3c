using System.Diagnostics;

namespace Memfit.Tests.DataFolder;

/// <summary>A process started from this test assembly: the game's program, or the services of <c>StartupHook</c>.</summary>
internal sealed class ChildProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Task<string> _errors;

    private ChildProcess(ProcessStartInfo info)
    {
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        _process = Process.Start(info)!;
        _errors = _process.StandardError.ReadToEndAsync();
    }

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

    /// <summary>The game's own program over <paramref name="folder"/>.</summary>
    public static ChildProcess Game(string folder, params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "Memfit.dll"), .. args]);
        info.Environment[Platform.Services.DataFolder.EnvironmentVariable] = folder;
        return new ChildProcess(info);
    }

    /// <summary>Reads output lines until one starts with <paramref name="prefix"/>, and returns it.</summary>
    public async Task<string> WaitForLine(string prefix)
    {
        while (true)
        {
            var line = await _process.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            if (line is null)
            {
                Assert.Fail($"the child ended before \"{prefix}\": {await Errors()}");
            }

            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                return line;
            }
        }
    }

    /// <summary>Waits for the end and returns the exit status.</summary>
    public async Task<int> Exit()
    {
        await _process.WaitForExitAsync().WaitAsync(Patience);
        return _process.ExitCode;
    }

    public Task<string> Errors() => _errors.WaitAsync(Patience);

    /// <summary>Ends the child at once with SIGKILL: no handler, no flush, no clean-up runs in it.</summary>
    public async Task Kill()
    {
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync().WaitAsync(Patience);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
