using System.Diagnostics;

namespace Memfit.Tests.Shared;

/// <summary>
/// A process started from a test assembly: the game's program from the assembly's own folder, or the
/// assembly itself in a mode of its own. It runs on the host that runs the tests, whatever is on the PATH.
/// </summary>
internal sealed partial class ChildProcess : IDisposable
{
    /// <summary>Names the game's picture cache; each child game gets an empty one of its own.</summary>
    private const string CacheVariable = "MEMFIT_CACHE_DIR";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly Task<string> _errors;
    private readonly System.Text.StringBuilder _errorsSoFar = new();
    private readonly string? _cache;
    private Task<string>? _output;

    private ChildProcess(ProcessStartInfo info, string? cache = null)
    {
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        _cache = cache;
        _process = Process.Start(info)!;
        _errors = CollectErrors();
    }

    private async Task<string> CollectErrors()
    {
        while (await _process.StandardError.ReadLineAsync() is { } line)
        {
            lock (_errorsSoFar)
            {
                _errorsSoFar.AppendLine(line);
            }
        }

        lock (_errorsSoFar)
        {
            return _errorsSoFar.ToString();
        }
    }

    /// <summary>
    /// The game's own program with <paramref name="args"/>; <paramref name="environment"/> sets variables, a null
    /// value removes one. Its picture cache is a new folder, removed with the child, so a run neither reads what an
    /// earlier one left in the player's cache nor adds to it.
    /// </summary>
    public static ChildProcess Game(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(DotnetHost(), [Path.Combine(AppContext.BaseDirectory, "Memfit.dll"), .. args]);
        var cache = Directory.CreateTempSubdirectory("memfit-cache-").FullName;
        info.Environment[CacheVariable] = cache;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        return new ChildProcess(info, cache);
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
        _output ??= _process.StandardOutput.ReadToEndAsync();
        await _process.WaitForExitAsync().WaitAsync(Patience);
        return _process.ExitCode;
    }

    /// <summary>
    /// Waits for the end on the calling thread and returns the status and all the child wrote. For the window tests:
    /// their thread holds the window's GL context, and a test that awaited would carry the tests after it elsewhere.
    /// </summary>
    public (int Status, string Output, string Errors) Finish()
    {
        _output ??= _process.StandardOutput.ReadToEndAsync();
        if (!_process.WaitForExit(Patience))
        {
            throw new TimeoutException($"the child did not end within {Patience.TotalSeconds} s");
        }

        return (_process.ExitCode, Output().GetAwaiter().GetResult(), Errors().GetAwaiter().GetResult());
    }

    /// <summary>What the child wrote on its standard output after the last line <see cref="WaitForLine"/> read.</summary>
    public Task<string> Output() => (_output ??= _process.StandardOutput.ReadToEndAsync()).WaitAsync(Patience);

    public Task<string> Errors() => _errors.WaitAsync(Patience);

    /// <summary>Waits until the child has said <paramref name="fragment"/> on stderr.</summary>
    public async Task WaitForError(string fragment)
    {
        var patience = Stopwatch.StartNew();
        while (true)
        {
            lock (_errorsSoFar)
            {
                if (_errorsSoFar.ToString().Contains(fragment, StringComparison.Ordinal))
                {
                    return;
                }
            }

            if (_errors.IsCompleted)
            {
                Assert.Fail($"the child ended before saying \"{fragment}\": {await _errors}");
            }

            Assert.True(patience.Elapsed < Patience, $"the child never said \"{fragment}\"");
            await Task.Delay(20);
        }
    }

    /// <summary>Sends the signal (TERM, INT, HUP...) as a logout, Ctrl+C or a closed terminal would.</summary>
    public async Task Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync().WaitAsync(Patience);
        Assert.Equal(0, kill.ExitCode);
    }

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
            _process.WaitForExit(Patience);
        }

        _process.Dispose();
        if (_cache is not null)
        {
            Directory.Delete(_cache, recursive: true);
        }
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
