using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Memfit.StartBench;

/// <summary>Resident memory of one process at one moment, from /proc: total, anonymous and file-backed, in KiB.</summary>
internal readonly record struct Resident(long Rss, long Anon, long File)
{
    public static Resident Of(int pid)
    {
        long rss = 0, anon = 0, file = 0;
        foreach (var line in System.IO.File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.Split(':', 2) is not [var key, var rest] || key is not ("VmRSS" or "RssAnon" or "RssFile" or "RssShmem"))
            {
                continue;
            }

            var kib = long.Parse(rest.Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            switch (key)
            {
                case "VmRSS": rss = kib; break;
                case "RssAnon": anon = kib; break;
                default: file += kib; break;
            }
        }

        return new Resident(rss, anon, file);
    }
}

/// <summary>
/// Resident memory of the game beside a bare raylib window drawing a game screen, in one run:
/// the game at its main menu, then in an arcade game (Big 6x6) or a puzzle game, entered by
/// clicking the menu's buttons as a player does; each on a first start (empty picture cache) and
/// a later one (cache filled by an earlier run of both routes), for a returning player.
/// With --shots DIR every game run grabs the screen there (ImageMagick's import) when it measures the game, to see that the clicks landed.
/// </summary>
internal static partial class MemoryRuns
{
    private const string Bare = "bare raylib window";

    // With --smaps DIR, each measured point also keeps a copy of /proc/PID/smaps there.
    private static string? smapsDir;
    private static int smapsCount;

    private static Resident Sample(int pid, string name)
    {
        var memory = Resident.Of(pid);
        if (smapsDir is not null)
        {
            File.Copy($"/proc/{pid}/smaps", Path.Combine(smapsDir, $"{Interlocked.Increment(ref smapsCount):D3}-{name}.smaps"));
        }

        return memory;
    }

    // The menu's buttons in the 540 x 960 window: Arcade, then Big 6x6 where Puzzle was.
    private static readonly (int X, int Y) ArcadeButton = (270, 330);
    private static readonly (int X, int Y) SecondRowButton = (270, 415);

    public static int Run(string[] args)
    {
        var runs = int.Parse(StartupRuns.Option(args, "--runs") ?? "3", CultureInfo.InvariantCulture);
        var seconds = double.Parse(StartupRuns.Option(args, "--seconds") ?? "8", CultureInfo.InvariantCulture);
        var games = StartupRuns.Options(args, "--game").Select(Path.GetFullPath).ToList();
        if (games.Count == 0)
        {
            games.Add(StartupRuns.FindGame());
        }

        if (games.FirstOrDefault(g => !File.Exists(g)) is { } missing)
        {
            Console.Error.WriteLine($"No game build at {missing}; build it first: dotnet build -c Release src/Memfit");
            return 2;
        }

        var shots = StartupRuns.Option(args, "--shots") is { } dir ? Directory.CreateDirectory(dir).FullName : null;
        smapsDir = StartupRuns.Option(args, "--smaps") is { } sdir ? Directory.CreateDirectory(sdir).FullName : null;
        var self = typeof(MemoryRuns).Assembly.Location;
        var scratch = Directory.CreateTempSubdirectory("memfit-membench-");
        using var pointer = new XPointer();
        try
        {
            Console.WriteLine($"load average before: {StartupRuns.LoadAverage()}");
            var template = ReturningPlayer(games[0], scratch.FullName);
            var kinds = new List<Kind> { new(Bare, null, null, null) };
            for (var g = 0; g < games.Count; g++)
            {
                var label = games.Count == 1 ? string.Empty : $" {(char)('A' + g)}";
                Console.WriteLine($"game{label}: {games[g]}");
                var warmCache = Directory.CreateDirectory(Path.Combine(scratch.FullName, $"warm-cache-{g}")).FullName;

                // An earlier session that went both ways fills the cache; these runs are not counted.
                foreach (var route in (string[])["arcade", "puzzle"])
                {
                    _ = RunGame(new Kind("filling the cache", games[g], route, warmCache), template, scratch.FullName, seconds, pointer, shots is null ? null : Path.Combine(shots, $"game{g}-{route}.png"));
                }

                foreach (var route in (string[])["arcade", "puzzle"])
                {
                    kinds.Add(new($"game{label}, empty picture cache", games[g], route, null));
                    kinds.Add(new($"game{label}, picture cache filled", games[g], route, warmCache));
                }
            }

            var samples = new List<(string Kind, string Point, Resident Memory)>();
            for (var round = 0; round < runs; round++)
            {
                for (var k = 0; k < kinds.Count; k++)
                {
                    var kind = kinds[(k + round) % kinds.Count];
                    if (kind.Game is null)
                    {
                        samples.Add((Bare, "game screen", RunBare(self, seconds)));
                        continue;
                    }

                    var cache = kind.Cache ?? Path.Combine(scratch.FullName, $"cold-cache-{Guid.NewGuid():N}");
                    var shot = shots is null ? null : Path.Combine(shots, $"round{round}-{kinds.IndexOf(kind)}-{kind.Route}.png");
                    foreach (var (point, memory) in RunGame(kind with { Cache = cache }, template, scratch.FullName, seconds, pointer, shot))
                    {
                        samples.Add((kind.Label, point, memory));
                    }
                }
            }

            Console.WriteLine($"load average after: {StartupRuns.LoadAverage()}");
            Report(samples, runs, seconds);
            return 0;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private sealed record Kind(string Label, string? Game, string? Route, string? Cache);

    /// <summary>A data folder of a player who has given consent, seen the tutorials, the greeting and the coin gift.</summary>
    private static string ReturningPlayer(string game, string scratch)
    {
        var data = Directory.CreateDirectory(Path.Combine(scratch, "returning-player")).FullName;
        string[] tutorials = ["OutOfMemoryTutorial", "PuzzleModeTutorial", "ChallengesTutorial", "InfectedTutorial", "UnstableTutorial", "MultithreadedTutorial", "ArrowheadTutorial", "StonesTutorial"];
        File.WriteAllText(Path.Combine(data, "settings.json"), "{" + string.Join(", ", tutorials.Prepend("consent_given").Select(k => $"\"{k}\": 1")) + "}");

        // The first visit greets a new player, the second hands out the coin gift.
        var cache = Path.Combine(scratch, "template-cache");
        for (var visit = 0; visit < 2; visit++)
        {
            using var process = StartGame(game, data, cache, "--frames", "120");
            if (!process.WaitForExit(60_000))
            {
                process.Kill();
                throw new TimeoutException("The game did not end its warm-up visit within a minute.");
            }
        }

        return data;
    }

    private static Resident RunBare(string self, double seconds)
    {
        using var process = Process.Start(new ProcessStartInfo("dotnet", [self, "--bare", "--hold", (seconds + 2).ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        Wait(clock, seconds);
        var memory = Sample(process.Id, "bare");
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
        }

        return memory;
    }

    /// <summary>The game from its own start: the menu for a while, then a click into its route's game for as long.</summary>
    private static List<(string Point, Resident Memory)> RunGame(Kind kind, string template, string scratch, double seconds, XPointer pointer, string? shot)
    {
        var data = Path.Combine(scratch, "data-" + Guid.NewGuid().ToString("N"));
        CopyFolder(template, data);
        var clock = Stopwatch.StartNew();
        using var process = StartGame(kind.Game!, data, kind.Cache!);
        try
        {
            Wait(clock, seconds);
            var tag = new string(kind.Label.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
            var points = new List<(string, Resident)> { ("menu", Sample(process.Id, $"{tag}-menu")) };

            // Looked up at each click: a new window is placed where it belongs only after it shows.
            (int X, int Y) Window() => pointer.FindWindow("Memfit") ?? throw new InvalidOperationException($"{kind.Label}: no game window.");
            if (kind.Route == "arcade")
            {
                pointer.Click(Window(), ArcadeButton.X, ArcadeButton.Y);
                Thread.Sleep(600);
            }

            pointer.Click(Window(), SecondRowButton.X, SecondRowButton.Y);
            Wait(clock, 2 * seconds);
            points.Add((kind.Route!, Sample(process.Id, $"{tag}-{kind.Route}")));
            if (shot is not null)
            {
                // ImageMagick's grab of the whole X screen.
                using var grab = Process.Start("import", ["-window", "root", shot]);
                grab.WaitForExit(30_000);
            }

            return points;
        }
        finally
        {
            // The game ends as at a logout: its orderly exit.
            _ = Kill(process.Id, 15);
            if (!process.WaitForExit(15_000))
            {
                process.Kill();
                process.WaitForExit();
            }

            Directory.Delete(data, recursive: true);
        }
    }

    private static Process StartGame(string game, string data, string cache, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet", [game, "--data-dir", data, .. extra])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["MEMFIT_CACHE_DIR"] = cache;
        var process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    private static void Wait(Stopwatch clock, double untilSeconds)
    {
        var left = untilSeconds - clock.Elapsed.TotalSeconds;
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left));
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            // The lock file belongs to the game that made the folder.
            if (Path.GetFileName(file) != "memfit.lock")
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
        }
    }

    private static void Report(List<(string Kind, string Point, Resident Memory)> samples, int runs, double seconds)
    {
        Console.WriteLine($"{runs} rounds; each point {seconds:F0} s after the process start or the click into the game; medians, MB (10^6 bytes)");
        Console.WriteLine();
        Console.WriteLine("kind                                   point            VmRSS    anon    file   x bare   over the rounds");
        var bare = StartupRuns.Median(samples.Where(s => s.Kind == Bare).Select(s => (double)s.Memory.Rss));
        foreach (var group in samples.GroupBy(s => (s.Kind, s.Point)))
        {
            var rss = StartupRuns.Median(group.Select(s => (double)s.Memory.Rss));
            var anon = StartupRuns.Median(group.Select(s => (double)s.Memory.Anon));
            var file = StartupRuns.Median(group.Select(s => (double)s.Memory.File));
            var all = string.Join(", ", group.Select(s => Mb(s.Memory.Rss).ToString("F0", CultureInfo.InvariantCulture)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{group.Key.Kind,-38} {group.Key.Point,-12} {Mb(rss),9:F0} {Mb(anon),7:F0} {Mb(file),7:F0} {rss / bare,8:F2}   {all}"));
        }
    }

    private static double Mb(double kib) => kib * 1024 / 1e6;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
