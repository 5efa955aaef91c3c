namespace Memfit.Platform.Raylib;

/// <summary>Opens the game window and runs the frame loop until it is closed.</summary>
public static class GameWindow
{
    public const int DefaultWidth = RaylibPlatform.DefaultWidth;
    public const int DefaultHeight = RaylibPlatform.DefaultHeight;

    /// <summary>True when an X or Wayland display is there to open a window on.</summary>
    public static bool HasDisplay() => RaylibPlatform.HasDisplay();

    public static int Run(string[] args)
    {
        // raylib crashes inside InitWindow without a display, so check first.
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Memfit needs a display to open its window (DISPLAY is not set).");
            return 2;
        }

        var frames = ParseFrameLimit(args);
        using var platform = RaylibPlatform.Open();
        var frame = 0;
        while (!RaylibPlatform.CloseRequested && (frames < 0 || frame < frames))
        {
            platform.BeginFrame();
            platform.Renderer.Clear(Color.FromBytes(40, 44, 70));
            platform.Renderer.DrawText("Memfit", new System.Numerics.Vector2(20, 20), 40, Color.White);
            platform.EndFrame();
            frame++;
        }

        return 0;
    }

    private static int ParseFrameLimit(string[] args)
    {
        var i = Array.IndexOf(args, "--frames");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) ? n : -1;
    }
}
