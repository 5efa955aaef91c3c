using System.Numerics;
using Memfit.Menus;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.Platform.Raylib.Tests;

/// <summary>
/// The whole game in the test window, started the way the program starts it, over a data folder
/// of its own, with scripted pointer and back key. Frames are a fixed sixtieth of a second.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly RaylibPlatform _platform;

    public WindowedGame(RaylibPlatform platform, bool consentGiven = true)
    {
        _platform = platform;
        DataFolder = Directory.CreateTempSubdirectory("memfit-window-").FullName;
        if (consentGiven)
        {
            File.WriteAllText(Path.Combine(DataFolder, FileSettingsStore.FileName), "{\"" + ConsentFormScreen.ConsentGivenKey + "\": 1}");
        }

        ProcessState.Reset();
        PlatformServices.InstallDesktop(new GameOptions { DataDir = DataFolder });
        Input = new ScriptedInput { ScreenHeight = () => platform.ScreenHeight };
        Host = new GameHost(platform.Backend, Input, platform.Audio, MainThread.Queue) { RethrowErrors = true };
        GameWindow.UseWindowFont(platform);
        GameStartup.Start(Host);
    }

    public string DataFolder { get; }

    public GameHost Host { get; }

    public ScriptedInput Input { get; }

    public string ActiveScene => Host.ActiveScene.Name;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Frame);
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time.</summary>
    public bool StepUntil(Func<bool> condition, float seconds = 10f)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Waits until <paramref name="scene"/> is active and its transition has dissolved.</summary>
    public bool ArriveAt(string scene) =>
        StepUntil(() => ActiveScene == scene && TransitionController._instance is not { IsBusy: true });

    public void Click(GameObject target)
    {
        var rt = target.RectTransform ?? throw new ArgumentException("Only interface objects can be clicked.", nameof(target));
        Click(rt.TransformPoint(rt.Rect.Center));
    }

    public void Click(Vector2 screenPoint)
    {
        Input.MoveTo(screenPoint);
        Input.PointerHeld = true;
        Step();
        Input.PointerHeld = false;
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        Input.MoveTo(from);
        Input.PointerHeld = true;
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }

        Input.PointerHeld = false;
        Step();
    }

    public GameObject Find(string path) => Host.FindObject(path) ?? throw new InvalidOperationException($"No object at {path} in {ActiveScene}.");

    /// <summary>Draws a frame and returns it; also writes it under the screenshot folder when named.</summary>
    public PixelImage Shot(string? name = null)
    {
        if (name is not null)
        {
            Directory.CreateDirectory(WindowFixture.ShotDirectory);
            _platform.Backend.ScreenshotPath = Path.Combine(WindowFixture.ShotDirectory, name + ".png");
        }

        _platform.Backend.ReadBackNextFrame = true;
        Step();
        return _platform.Backend.LastReadBack!;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves a temporary folder behind.
        }
    }

    /// <summary>How many distinct colours (to 4 bits a channel) a picture has; a blank frame has one or two.</summary>
    public static int DistinctColours(PixelImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4 * 7)
        {
            seen.Add(((image.Pixels[i] >> 4) << 8) | ((image.Pixels[i + 1] >> 4) << 4) | (image.Pixels[i + 2] >> 4));
        }

        return seen.Count;
    }
}
