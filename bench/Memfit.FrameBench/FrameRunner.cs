using System.Diagnostics;
using System.Globalization;
using Memfit.Platform;
using Memfit.Platform.Raylib;

namespace Memfit.FrameBench;

internal sealed record BenchOptions(string[] Scenes, int Frames, int Warmup, string? ShotDirectory)
{
    public static BenchOptions Parse(string[] args)
    {
        string Value(string name, string fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }

        var scene = Value("--scene", "all");
        var scenes = scene == "all" ? BenchScenes.Names : scene.Split(',');
        return new BenchOptions(
            scenes,
            int.Parse(Value("--frames", "600"), CultureInfo.InvariantCulture),
            int.Parse(Value("--warmup", "120"), CultureInfo.InvariantCulture),
            args.Contains("--shots") ? Value("--shots", "shots") : null);
    }
}

internal sealed record BenchResult(string Scene, int Frames, double P50, double P99, double Max, int Gen0, int Gen1, int Gen2, long AllocatedBytes, double? FirstFrameMs, int Draws)
{
    public const string Header = "scene        frames  p50 ms  p99 ms  max ms  gen0 gen1 gen2   alloc B  first frame ms  draws/frame";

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
            if (measureFirstFrame && firstFrame is null && SceneManager.GetActiveScene().Name is var active && active != GameScreens.Boot && active != "Harness")
            {
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
        }

        var times = new double[options.Frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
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
            platform.Backend.ScreenshotPath = Path.GetFullPath(Path.Combine(dir, scene + ".png"));
            bench.Frame(Step);
        }

        var draws = platform.Renderer.LastFrameStats.Draws;
        Array.Sort(times);
        return new BenchResult(scene, times.Length, Percentile(times, 0.5), Percentile(times, 0.99), times[^1], gen0, gen1, gen2, allocated, firstFrame, draws);
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
