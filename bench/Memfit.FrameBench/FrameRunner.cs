/*
 * Reads the bench's command line and times one scene at a time. BenchOptions.Parse gives the scene
 * names, frame counts and screenshot folder, or null with an exit code; FrameRunner.Run then
 * starts a scene through BenchScenes, runs the warm-up and the measured frames, and returns a
 * BenchResult whose ToString is one table row under Header. Run disposes the scene before it
 * returns, so anything the scene prints as it ends comes out before the caller has the row.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Memfit.CommandLine;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Raylib;

namespace Memfit.FrameBench;

/// <summary>
/// A null ShotDirectory means that no screenshots are written.
/// </summary>
internal sealed record BenchOptions(string[] Scenes, int Frames, int Warmup, string? ShotDirectory)
{
    private static readonly Option<string> SceneOption = SceneChoice();

    private static readonly Option<int?> FramesOption = CommandLineParsing.Count("--frames", "Measured frames of each scene", 600);

    private static readonly Option<int?> WarmupOption = CommandLineParsing.Count("--warmup", "Frames run before measuring", 120);

    private static readonly Option<string?> ShotsOption = new("--shots")
    {
        Description = "Write each scene's last frame as a PNG in DIR (default: shots)",
        HelpName = "DIR",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <summary>
    /// Has to stay below the options: static fields are initialised in the order they are written,
    /// so higher up it would collect nulls.
    /// </summary>
    private static readonly RootCommand Command = new RootCommand("Runs scenes in the real window and prints frame times.")
    {
        SceneOption, FramesOption, WarmupOption, ShotsOption,
    }.WithVersion("Memfit frame bench", typeof(BenchOptions).Assembly);

    private static Option<string> SceneChoice()
    {
        var names = string.Join(", ", BenchScenes.Names);
        var option = new Option<string>("--scene") { Description = $"One of {names}, a comma list of them (run in that order), or all", HelpName = "NAME", DefaultValueFactory = _ => "all" };
        option.Validators.Add(result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "all";
            // Finds the first name that is not known; null means that all are. "scenery,foo"
            // reports foo, "game," reports the empty name after the comma, and "all" is refused
            // inside a list.
            if (text != "all" && text.Split(',').FirstOrDefault(name => !BenchScenes.Names.Contains(name)) is { } unknown)
            {
                result.AddError($"--scene needs one of {names}, a comma list of them, or all; not '{unknown}'");
            }
        });
        return option;
    }

    /// <summary>The options, or null when the run ends here with <paramref name="exitCode"/>.</summary>
    public static BenchOptions? Parse(string[] args, out int exitCode)
    {
        if (CommandLineParsing.Parse(Command, args, "frame bench", Console.Out, Console.Error, out exitCode) is not { } result)
        {
            return null;
        }

        var scene = result.GetRequiredValue(SceneOption);
        // Tells three cases apart: no --shots gives null, --shots alone gives "shots", and --shots
        // out gives "out".
        var shots = result.GetResult(ShotsOption) is null ? null : result.GetValue(ShotsOption) ?? "shots";
        return new BenchOptions(scene == "all" ? BenchScenes.Names : scene.Split(','), result.GetValue(FramesOption)!.Value, result.GetValue(WarmupOption)!.Value, shots);
    }
}

/// <summary>
/// The collection counts and allocated bytes are totals over the measured frames, not averages for
/// one frame; Draws comes from a single frame.
/// </summary>
internal sealed record BenchResult(string Scene, int Frames, double P50, double P99, double Max, int Gen0, int Gen1, int Gen2, long AllocatedBytes, double? FirstFrameMs, int Draws)
{
    public const string Header = "scene        frames  p50 ms  p99 ms  max ms  gen0 gen1 gen2   alloc B  first frame ms  draws/frame";

    /// <summary>
    /// The column widths follow Header, so the two have to change together. A missing first-frame
    /// time prints as "-".
    /// </summary>
    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "{0,-12} {1,6} {2,7:F2} {3,7:F2} {4,7:F2} {5,5} {6,4} {7,4} {8,9} {9,15} {10,12}",
        Scene,
        Frames,
        P50,
        P99,
        Max,
        Gen0,
        Gen1,
        Gen2,
        AllocatedBytes,
        FirstFrameMs is { } f ? f.ToString("F0", CultureInfo.InvariantCulture) : "-",
        Draws);
}

/// <summary>
/// Runs one scene: warm-up frames, then the measured ones. A frame is one game-host step (or one
/// direct renderer frame) with a fixed 1/60 s step, so a run does the same work on any machine;
/// the time measured is the work and the present, with no frame-rate wait.
/// </summary>
internal static class FrameRunner
{
    private const float Step = 1f / 60f;

    public static BenchResult Run(RaylibPlatform platform, GameHost host, string scene, BenchOptions options, bool measureFirstFrame)
    {
        using var bench = BenchScenes.Start(scene, platform, host);
        double? firstFrame = null;
        for (var i = 0; i < options.Warmup; i++)
        {
            bench.Frame(Step);

            // The first frame of the scene itself, after any start-up scene that loads it.
            if (measureFirstFrame && firstFrame is null && SceneManager.GetActiveScene().Name is var active && active != GameScreens.Boot && active != Memfit.TestSupport.GameplayHarness.SceneName)
            {
                // Counted from the start of the process, so it includes start-up and whatever ran
                // before this scene; it means something for the first scene of a process. With no
                // warm-up frames it stays null.
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }

        // Allocated before the counters are read, so the array is not part of the measured bytes.
        var times = new double[options.Frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        // Counts this thread's allocations alone, while the collection counts above cover the
        // whole process, so work on other threads can raise those but not this.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            bench.Frame(Step);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        if (options.ShotDirectory is { } dir)
        {
            // The screenshot gets an extra frame after the counters are read, which keeps its cost
            // out of the times and the allocations. The draw count below is then that of the extra
            // frame.
            platform.Backend.ScreenshotPath = Path.GetFullPath(Path.Combine(dir, scene + ".png"));
            bench.Frame(Step);
        }

        var draws = platform.Drawing.LastFrameStats.Draws;
        Array.Sort(times);
        return new BenchResult(scene, times.Length, Percentile(times, 0.5), Percentile(times, 0.99), times[^1], gen0, gen1, gen2, allocated, firstFrame, draws);
    }

    /// <summary>
    /// Takes the nearest rank, with no interpolation: of 600 times, 0.5 gives index 299, and of 10
    /// times, 0.99 gives ceil(9.9) - 1 = 9, the largest. The array must be sorted in rising order
    /// and hold at least one time.
    /// </summary>
    private static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
