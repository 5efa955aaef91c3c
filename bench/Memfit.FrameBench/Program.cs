using System.Diagnostics;
using Memfit.FrameBench;
using Memfit.Platform.Raylib;
using Memfit.TestSupport;

// Runs scenes for a number of frames in the real window and prints frame-time percentiles,
// garbage collections during the steady run and the time of the first frame since process start.
// Usage: Memfit.FrameBench [--scene scenery|transition|renderer|capture|gameplay|game|cloud|cloudlocked|all, or a comma list] [--frames 600] [--warmup 120] [--shots [DIR]]
if (BenchOptions.Parse(args, out var exitCode) is not { } options)
{
    return exitCode;
}

// The C library's allocator set as the game's own start sets it.
NativeHeap.LimitArenas();

if (!RaylibPlatform.HasDisplay())
{
    Console.Error.WriteLine("The frame benchmark needs a display; run it under xvfb-run.");
    return 2;
}

// The scenes run on the service doubles: a new player on an offline device, nothing kept.
TestServices.InstallDoubles();

// Pictures are kept as the game keeps them, in a picture cache (here a fresh one for the run), so a
// scenery shown again is read back rather than painted again.
var pictures = Directory.CreateTempSubdirectory("memfit-framebench-pictures-");
Memfit.Content.Art.Cache = new Memfit.Platform.Services.PictureCache(pictures.FullName, "frame bench");
using var platform = RaylibPlatform.Open(new WindowOptions { TargetFps = 0, VSync = false, Audio = false, Title = "Memfit frame bench" });
platform.PresentBlank(Color.Black);
var windowShown = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
using var host = platform.CreateHost();
GameWindow.UseWindowFont(platform);
var results = new List<BenchResult>();
foreach (var name in options.Scenes)
{
    results.Add(FrameRunner.Run(platform, host, name, options, measureFirstFrame: results.Count == 0));
    Console.WriteLine($"pictures on the GPU after '{name}': {RaylibTexture.PictureBytes / (1024.0 * 1024.0):F1} MiB");
}

Console.WriteLine($"window shown with a blank frame {windowShown:F0} ms after process start; first frame below is the first scene frame");
Console.WriteLine(BenchResult.Header);
foreach (var r in results)
{
    Console.WriteLine(r);
}

pictures.Delete(recursive: true);
return 0;
