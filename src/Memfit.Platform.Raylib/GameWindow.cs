using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Raylib;

/// <summary>
/// Opens the game window and runs the frame loop: one <see cref="GameHost.Step"/> per frame with
/// the last frame's duration, until the window is closed or the game quits.
/// </summary>
public static class GameWindow
{
    public const int DefaultWidth = RaylibPlatform.DefaultWidth;
    public const int DefaultHeight = RaylibPlatform.DefaultHeight;

    /// <summary>The one line a start without a sound device writes; the game then plays silently.</summary>
    public const string NoSoundDevice = "memfit: no sound device could be opened; the game plays without sound (--no-audio does not look for one)";

    /// <summary>The scene shown when the game registers none.</summary>
    public const string PlaceholderScene = "Placeholder";

    /// <summary>True when a display answers that the window can be opened on.</summary>
    public static bool HasDisplay() => RaylibPlatform.HasDisplay();

    /// <summary>Runs a window with a placeholder scene.</summary>
    public static int Run(GameOptions options) => Run(options, RegisterPlaceholder);

    /// <summary>
    /// Runs the game: <paramref name="setup"/> registers the scenes and asks for the first one.
    /// <see cref="GameOptions.Frames"/> stops after that many frames; <see cref="GameOptions.Screenshot"/>
    /// writes the last of them as a PNG, or without a frame count the last frame before the game ends;
    /// <see cref="GameOptions.NoAudio"/> keeps the sound device closed. The game also ends, as when its window is
    /// closed, once <paramref name="endRequested"/> says so (a signal). Returns the exit status.
    /// </summary>
    public static int Run(GameOptions options, Action<GameHost> setup, Func<bool>? endRequested = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        if (!HasDisplay())
        {
            return ReportMissingDisplay();
        }

        using var platform = RaylibPlatform.Open(new WindowOptions { Audio = !options.NoAudio });
        if (!options.NoAudio && !platform.Audio.IsAvailable)
        {
            Console.Error.WriteLine(NoSoundDevice);
        }

        platform.PresentBlank(Color.Black);
        StartupTrace.Mark("blank frame");
        using var host = platform.CreateHost();
        UseWindowFont(platform);
        setup(host);
        StartupTrace.Mark("setup");
        var writing = false;
        var first = true;
        try
        {
            RunFrames(options, () => RaylibPlatform.CloseRequested || host.QuitRequested || endRequested?.Invoke() == true, shot =>
            {
                writing = shot is not null;
                platform.Backend.ScreenshotPath = shot;
                host.Step(RaylibPlatform.FrameTime);
                if (first)
                {
                    first = false;
                    StartupTrace.Mark("first frame");
                }
            });
            return 0;
        }
        catch (IOException e) when (writing)
        {
            Console.Error.WriteLine($"memfit: --screenshot: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The frame loop: one <paramref name="step"/> a frame until <paramref name="ended"/> or the frame
    /// count is reached. The step that must write the screenshot gets its path: the Nth with a count,
    /// else one more frame once the game has ended, which shows how it ended.
    /// </summary>
    internal static void RunFrames(GameOptions options, Func<bool> ended, Action<string?> step)
    {
        var frame = 0;
        while (!ended() && (options.Frames is not { } last || frame < last))
        {
            frame++;
            if (frame == options.Frames && options.Screenshot is { } shot)
            {
                step(shot);
                return;
            }

            step(null);
        }

        if (options.Screenshot is { } end)
        {
            step(end);
        }
    }

    /// <summary>Tells the player the window needs a display; returns the exit status for it.</summary>
    public static int ReportMissingDisplay()
    {
        Console.Error.WriteLine($"memfit: needs a display to open its window ({XDisplay.Problem()})");
        return 2;
    }

    /// <summary>
    /// Makes the TTF the window found through fontconfig the default font of texts, unless the
    /// game chose one already.
    /// </summary>
    public static void UseWindowFont(RaylibPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (!ReferenceEquals(Font.Default, Font.BuiltIn) || platform.Font.SourcePath is not { } path)
        {
            return;
        }

        var codePoints = string.Concat(GameFont.Codepoints.Select(c => (char)c));
        Font.Default = new Font(GameFont.DefaultFamily, path, codePoints) { BackendHandle = platform.Font };
    }

    private static void RegisterPlaceholder(GameHost host)
    {
        SceneManager.RegisterScene(PlaceholderScene, _ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Color.FromBytes(40, 44, 70);
            var canvas = Canvas.CreateRoot("Canvas");
            var title = GameObject.CreateUI("Title", canvas.Transform);
            title.RectTransform!.SizeDelta = new System.Numerics.Vector2(1000, 200);
            var text = title.AddComponent<Text>();
            text.Value = "Memfit";
            text.FontSize = 120;
            text.Color = Color.White;
        });
        SceneManager.LoadScene(PlaceholderScene);
    }
}
