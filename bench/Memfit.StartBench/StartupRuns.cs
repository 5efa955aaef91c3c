using System.Diagnostics;
using System.Globalization;

namespace Memfit.StartBench;

/// <summary>One started process: each milestone with the time its line arrived, since the process was started.</summary>
internal sealed record Launch(string Kind, IReadOnlyDictionary<string, double> Milestones, IReadOnlyDictionary<string, double> JitMs);

internal static class StartupRuns
{
    /// <summary>
    /// Also the key by which Report finds the baseline launches, so no game label may equal it.
    /// </summary>
    private const string Bare = "bare raylib window";
    /// <summary>
    /// Names the uncounted filling run in error messages; its launch is dropped and does not reach
    /// the report.
    /// </summary>
    private const string Warm = "game, filling the art cache";

    /// <summary>
    /// Returns 0 after a report and 2 when a game build is missing; the scratch folder is removed
    /// even when a launch throws.
    /// </summary>
    public static int Run(string[] args)
    {
        var runs = int.Parse(Option(args, "--runs") ?? "7", CultureInfo.InvariantCulture);
        var games = Options(args, "--game").Select(Path.GetFullPath).ToList();
        if (games.Count == 0)
        {
            games.Add(FindGame());
        }

        if (games.FirstOrDefault(g => !File.Exists(g)) is { } missing)
        {
            Console.Error.WriteLine($"No game build at {missing}; build it first: dotnet build -c Release src/Memfit");
            return 2;
        }

        // The benchmark launches its own assembly through dotnet with --bare, so the baseline pays
        // for starting the runtime just as the game does.
        var self = typeof(StartupRuns).Assembly.Location;
        var scratch = Directory.CreateTempSubdirectory("memfit-startbench-");
        try
        {
            Console.WriteLine($"load average before: {LoadAverage()}");
            var kinds = new List<(string Kind, string? Game, string? Cache)> { (Bare, null, null) };
            for (var g = 0; g < games.Count; g++)
            {
                // Labels must differ between builds because Report groups by them: two builds
                // become " A" and " B", a single one needs no letter.
                var label = games.Count == 1 ? string.Empty : $" {(char)('A' + g)}";
                Console.WriteLine($"game{label}: {games[g]}");
                var warmCache = Directory.CreateDirectory(Path.Combine(scratch.FullName, $"warm-cache-{g}")).FullName;

                // Fill the warm cache once; this run is not counted.
                _ = Start(Warm, games[g], scratch.FullName, warmCache);
                kinds.Add(($"game{label}, empty art cache", games[g], null));
                // A null cache in the line above asks for a new folder at each launch; this kind
                // reuses the folder filled by the uncounted run.
                kinds.Add(($"game{label}, art cache filled", games[g], warmCache));
            }

            var launches = new List<Launch>();
            for (var round = 0; round < runs; round++)
            {
                // Rotate the order, so no kind always runs right after another.
                for (var k = 0; k < kinds.Count; k++)
                {
                    // With three kinds, round 0 runs 0, 1, 2 and round 1 runs 1, 2, 0. Round 0
                    // keeps the list's order, which is also the order of the groups in the report.
                    var (kind, game, cache) = kinds[(k + round) % kinds.Count];
                    // A null game marks the bare window. The unique cold-cache name keeps one
                    // launch from finding pictures that an earlier one stored.
                    launches.Add(game is null
                        ? Start(Bare, "dotnet", [self, "--bare"], new Dictionary<string, string>())
                        : Start(kind, game, scratch.FullName, cache ?? Path.Combine(scratch.FullName, $"cold-cache-{Guid.NewGuid():N}")));
                }
            }

            Console.WriteLine($"load average after: {LoadAverage()}");
            Report(launches, runs);
            return 0;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The game with its pictures' cache in <paramref name="cacheHome"/>. Only the game's own folder
    /// moves: the GL driver's shader cache stays where the bare window finds it too.
    /// </summary>
    private static Launch Start(string kind, string game, string scratch, string cacheHome)
    {
        // A new data folder for each launch, so nothing the game saved in one run changes the
        // start of the next.
        var data = Directory.CreateDirectory(Path.Combine(scratch, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        return Start(kind, "dotnet", [game, "--frames", "2", "--data-dir", data], new Dictionary<string, string> { ["MEMFIT_CACHE_DIR"] = cacheHome });
    }

    /// <summary>
    /// Starts one process, collects its milestones from standard error and waits for its end;
    /// throws on a timeout, a non-zero exit status or a missing first frame.
    /// </summary>
    private static Launch Start(string kind, string file, string[] arguments, Dictionary<string, string> environment)
    {
        var psi = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["MEMFIT_STARTUP_TRACE"] = "1";
        foreach (var (k, v) in environment)
        {
            psi.Environment[k] = v;
        }

        var milestones = new Dictionary<string, double>();
        var jit = new Dictionary<string, double>();
        // Started just before the process, so the times include creating it and the delay until
        // each line is read.
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = psi };
        process.ErrorDataReceived += (_, e) =>
        {
            // "startup <milestone> <ms> [jit <ms> <methods>]"
            var at = clock.Elapsed.TotalMilliseconds;
            // Data is null once at the end of the stream; that and other output on standard error
            // are skipped.
            if (e.Data is not { } line || !line.StartsWith("startup ", StringComparison.Ordinal))
            {
                return;
            }

            var words = line.Split(' ');
            var jitAt = Array.IndexOf(words, "jit");
            var end = jitAt < 0 ? words.Length : jitAt;
            // For "startup first frame 512 jit 80 300", jit is word 4, so end is 4 and words 1 to
            // 2 give "first frame". The printed 512 is left out, because the arrival time is used
            // instead. Without a jit part, end is the number of words and the same slice works.
            var name = string.Join(' ', words[1..(end - 1)]);
            lock (milestones)
            {
                // A milestone reported twice keeps its first arrival.
                milestones.TryAdd(name, at);
                if (jitAt > 0 && jitAt + 1 < words.Length)
                {
                    jit.TryAdd(name, double.Parse(words[jitAt + 1], CultureInfo.InvariantCulture));
                }
            }
        };
        // Output is read and thrown away, because a redirected pipe that nobody drains can fill up
        // and block the process.
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException($"{kind} did not end within a minute.");
        }

        // The wait with a timeout can return before the last lines were handled; this one also
        // waits for the readers to finish, so the dictionaries are complete below.
        process.WaitForExit();
        if (process.ExitCode != 0 || !milestones.ContainsKey("first frame"))
        {
            throw new InvalidOperationException($"{kind} ended with status {process.ExitCode} without a first frame.");
        }

        return new Launch(kind, milestones, jit);
    }

    private static void Report(List<Launch> launches, int runs)
    {
        Console.WriteLine($"{runs} rounds; medians in ms since process start (time the milestone's line arrived)");
        foreach (var group in launches.GroupBy(l => l.Kind))
        {
            Console.WriteLine();
            Console.WriteLine($"{group.Key}:");
            Console.WriteLine("  milestone          at ms   step ms   jit ms (main thread)");
            // The first launch decides the rows and their order. Each other launch of the kind
            // must have the same milestones, or the lookup below throws.
            var names = group.First().Milestones.OrderBy(m => m.Value).Select(m => m.Key).ToList();
            var previous = 0.0;
            foreach (var name in names)
            {
                var at = Median(group.Select(l => l.Milestones[name]));
                // A JIT median is shown only when each launch of the kind reported one, so it does
                // not rest on fewer rounds than the time beside it.
                var jit = group.All(l => l.JitMs.ContainsKey(name)) ? Median(group.Select(l => l.JitMs[name])).ToString("F0", CultureInfo.InvariantCulture) : "-";
                // The step is the difference between two medians, not the median of the
                // differences. Medians of 120 and 300 give a step of 180.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-16} {at,7:F0} {at - previous,9:F0} {jit,8}"));
                previous = at;
            }

            var firsts = group.Select(l => l.Milestones["first frame"]).Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first frame over the rounds: {string.Join(", ", firsts.Select(f => f.ToString("F0", CultureInfo.InvariantCulture)))}"));
        }

        // The baseline for the ratios below: a game at 900 ms against a bare window at 300 ms
        // prints 3.00.
        var bare = Median(launches.Where(l => l.Kind == Bare).Select(l => l.Milestones["first frame"]));
        Console.WriteLine();
        foreach (var kind in launches.Select(l => l.Kind).Distinct().Where(k => k != Bare))
        {
            var game = Median(launches.Where(l => l.Kind == kind).Select(l => l.Milestones["first frame"]));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}: first frame {game:F0} ms = {game / bare:F2} x the bare window's {bare:F0} ms"));
        }
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    internal static string FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Memfit.sln")))
        {
            dir = dir.Parent;
        }

        return dir is null
            ? "Memfit.dll"
            : Path.Combine(dir.FullName, "src", "Memfit", "bin", "Release", "net10.0", "Memfit.dll");
    }

    internal static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    internal static string? Option(string[] args, string name) => Options(args, name).LastOrDefault();

    internal static IEnumerable<string> Options(string[] args, string name)
    {
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                yield return args[++i];
            }
        }
    }
}
