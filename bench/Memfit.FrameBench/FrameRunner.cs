using System.Diagnostics;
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
        var scenes = scene == "all" ? BenchScenes.Names : [scene];
        return new BenchOptions(
            scenes,
            int.Parse(Value("--frames", "600"), System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(Value("--warmup", "120"), System.Globalization.CultureInfo.InvariantCulture),
            args.Contains("--shots") ? Value("--shots", "shots") : null);
    }
}

internal sealed record BenchResult(string Scene, int Frames, double P50, double P99, double Max, int Gen0, int Gen1, int Gen2, long AllocatedBytes, double? FirstFrameMs)
{
    public const string Header = "scene        frames  p50 ms  p99 ms  max ms  gen0 gen1 gen2  alloc B  first frame ms";

    public override string ToString() => string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        "{0,-12} {1,6} {2,7:F2} {3,7:F2} {4,7:F2} {5,5} {6,4} {7,4} {8,8} {9,15}",
        Scene,
        Frames,
        P50,
        P99,
        Max,
        Gen0,
        Gen1,
        Gen2,
        AllocatedBytes,
        FirstFrameMs is { } f ? f.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) : "-");
}

internal static class FrameRunner
{
    // The scenes advance by a fixed step so a run is the same whatever the machine's speed.
    private const float Step = 1f / 60f;

    public static BenchResult Run(RaylibPlatform platform, IBenchScene scene, BenchOptions options, bool measureFirstFrame)
    {
        double? firstFrame = null;
        for (var i = 0; i < options.Warmup; i++)
        {
            Frame(platform, scene);
            if (i == 0 && measureFirstFrame)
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
            Frame(platform, scene);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        if (options.ShotDirectory is { } dir)
        {
            platform.BeginFrame();
            scene.Frame(platform.Renderer, Step);
            ScreenCapture.SavePng(Path.Combine(dir, scene.Name + ".png"));
            platform.EndFrame();
        }

        scene.Dispose();
        Array.Sort(times);
        return new BenchResult(scene.Name, times.Length, Percentile(times, 0.5), Percentile(times, 0.99), times[^1], gen0, gen1, gen2, allocated, firstFrame);
    }

    private static void Frame(RaylibPlatform platform, IBenchScene scene)
    {
        platform.BeginFrame();
        scene.Frame(platform.Renderer, Step);
        platform.EndFrame();
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
