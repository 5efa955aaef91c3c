using System.Diagnostics;
using Memfit.FrameBench;
using Memfit.Platform.Raylib;

// Runs a scene for a number of frames in the real window and prints frame-time percentiles,
// garbage collections during the steady run and the time of the first frame since process start.
// Usage: Memfit.FrameBench [--scene scenery|transition|all] [--frames 600] [--warmup 120] [--shots DIR]
var options = BenchOptions.Parse(args);
if (!RaylibPlatform.HasDisplay())
{
    Console.Error.WriteLine("The frame benchmark needs a display; run it under xvfb-run.");
    return 2;
}

using var platform = RaylibPlatform.Open(new WindowOptions { TargetFps = 0, VSync = false, Audio = false, Title = "Memfit frame bench" });
var results = new List<BenchResult>();
var first = true;
foreach (var name in options.Scenes)
{
    var scene = BenchScenes.Create(name, platform);
    results.Add(FrameRunner.Run(platform, scene, options, first));
    first = false;
}

Console.WriteLine(BenchResult.Header);
foreach (var r in results)
{
    Console.WriteLine(r);
}

return 0;
