using System.Globalization;
using Memfit.Menus;
using Memfit.Platform.Raylib;
using Memfit.Platform.Services;

// Opens the real window at a chosen size, runs the game's menu or a game from the gameplay harness
// for a number of frames and saves the last one, for looking at screens of other shapes.
// Usage: Memfit.Shots --size 540x960 --screen menu|levels|shop|consent|arcade|puzzle|level --frames 300 --out PATH --data-dir DIR
//        [--show PATH,PATH] [--hide PATH,PATH]   objects switched on or off halfway, to look at popups and panels
//        [--resize WxH@FRAME,WxH@FRAME]          the window made that size at that frame while the screen is open;
//                                                the frame before each resize is saved too, as OUT with its size added
//        [--still]                               the puzzle game waits for the pointer instead of playing itself
string Value(string name, string fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

if (!RaylibPlatform.HasDisplay())
{
    Console.Error.WriteLine("The screenshots need a display; run them under xvfb-run.");
    return 2;
}

// The C library's allocator set as the game's own start sets it, so the resident memory printed compares.
NativeHeap.LimitArenas();

var size = Value("--size", "540x960").Split('x');
var width = int.Parse(size[0], CultureInfo.InvariantCulture);
var height = int.Parse(size[1], CultureInfo.InvariantCulture);
var screen = Value("--screen", "menu");
var frames = int.Parse(Value("--frames", "300"), CultureInfo.InvariantCulture);
var output = Path.GetFullPath(Value("--out", $"{screen}-{width}x{height}.png"));
var dataDir = Path.GetFullPath(Value("--data-dir", Path.Combine(Path.GetTempPath(), "memfit-shots")));

MainThread.InstallContext();
PlatformServices.InstallDesktop(new GameOptions { DataDir = dataDir });
// The consent is asked once per data folder; the other screens looked at here come after it.
if (screen != "consent")
{
    PlatformServices.Settings.SetInt(ConsentFormScreen.ConsentGivenKey, 1);
    PlatformServices.Settings.Save();
}

using var platform = RaylibPlatform.Open(new WindowOptions { Width = width, Height = height, Audio = false, Title = "Memfit shots" });
platform.PresentBlank(Color.Black);
using var host = platform.CreateHost();
GameWindow.UseWindowFont(platform);
string? menuScene = screen switch
{
    "levels" => SceneNames.LevelSelection,
    "shop" => SceneNames.Shop,
    _ => null,
};
if (screen is "menu" or "consent" || menuScene is not null)
{
    GameStartup.Start(host);
}
else
{
    Memfit.Content.ArtSprites.PackAtlas();
    // The puzzle game is played a little so the board has monsters; the arcade game is left waiting,
    // so its waiting monster is in its preview.
    new Memfit.TestSupport.GameplayHarness { Kind = screen is "puzzle" or "level" ? screen : "arcade6", NoTutorials = true, Autoplay = screen == "puzzle" && !args.Contains("--still") }.Setup();
}

var resizes = Value("--resize", string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r =>
{
    var parts = r.Split('@');
    var wh = parts[0].Split('x');
    return (Frame: int.Parse(parts[1], CultureInfo.InvariantCulture), Width: int.Parse(wh[0], CultureInfo.InvariantCulture), Height: int.Parse(wh[1], CultureInfo.InvariantCulture));
}).ToList();

double? firstFrame = null;
for (var frame = 0; frame < frames; frame++)
{
    if (frame == frames - 1)
    {
        platform.Backend.ScreenshotPath = output;
    }

    foreach (var resize in resizes)
    {
        if (frame == resize.Frame - 1)
        {
            platform.Backend.ScreenshotPath = Path.ChangeExtension(output, null) + $"-{platform.ScreenWidth}x{platform.ScreenHeight}-before-resize.png";
        }
        else if (frame == resize.Frame)
        {
            Raylib_cs.Raylib.SetWindowSize(resize.Width, resize.Height);
        }
    }

    if (frame == 30 && menuScene is not null)
    {
        SceneManager.LoadScene(menuScene);
    }

    if (frame == frames / 2)
    {
        foreach (var (option, on) in (ReadOnlySpan<(string, bool)>)[("--show", true), ("--hide", false)])
        {
            foreach (var path in Value(option, string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                (host.FindObject(path) ?? throw new InvalidOperationException($"No object at {path}.")).SetActive(on);
            }
        }
    }

    host.Step(1f / 60f);
    firstFrame ??= (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}

Console.WriteLine($"{screen} at {platform.ScreenWidth}x{platform.ScreenHeight}: {output}");
var resident = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "unknown";
Console.WriteLine($"first frame {firstFrame:F0} ms after process start; pictures on the GPU at the end: {RaylibTexture.PictureBytes / (1024.0 * 1024.0):F1} MiB; resident: {resident}");
return 0;
