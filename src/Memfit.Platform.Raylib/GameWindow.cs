using System.Globalization;

namespace Memfit.Platform.Raylib;

/// <summary>
/// Opens the game window and runs the frame loop: one <see cref="GameHost.Step"/> per frame with
/// the last frame's duration, until the window is closed or the game quits.
/// </summary>
public static class GameWindow
{
    public const int DefaultWidth = RaylibPlatform.DefaultWidth;
    public const int DefaultHeight = RaylibPlatform.DefaultHeight;

    /// <summary>The scene shown when the game registers none.</summary>
    public const string PlaceholderScene = "Placeholder";

    /// <summary>True when an X or Wayland display is there to open a window on.</summary>
    public static bool HasDisplay() => RaylibPlatform.HasDisplay();

    /// <summary>Runs a window with a placeholder scene.</summary>
    public static int Run(string[] args) => Run(args, RegisterPlaceholder);

    /// <summary>
    /// Runs the game: <paramref name="setup"/> registers the scenes and asks for the first one.
    /// Options: <c>--frames N</c> stops after N frames; <c>--screenshot PATH</c> writes the last of
    /// them as a PNG; <c>--no-audio</c> keeps the sound device closed.
    /// </summary>
    public static int Run(string[] args, Action<GameHost> setup)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(setup);

        // raylib crashes inside InitWindow without a display, so check first.
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Memfit needs a display to open its window (DISPLAY is not set).");
            return 2;
        }

        var frames = int.TryParse(Option(args, "--frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;
        var screenshot = Option(args, "--screenshot");
        using var platform = RaylibPlatform.Open(new WindowOptions { Audio = !args.Contains("--no-audio") });
        platform.PresentBlank(Color.Black);
        StartupTrace.Mark("blank frame");
        using var host = platform.CreateHost();
        UseWindowFont(platform);
        setup(host);
        StartupTrace.Mark("setup");
        var frame = 0;
        while (!RaylibPlatform.CloseRequested && !host.QuitRequested && (frames < 0 || frame < frames))
        {
            if (screenshot is not null && (frame == frames - 1 || frames < 0))
            {
                platform.Backend.ScreenshotPath = screenshot;
            }

            host.Step(RaylibPlatform.FrameTime);
            if (frame++ == 0)
            {
                StartupTrace.Mark("first frame");
            }
        }

        return 0;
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

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
