using Raylib_cs;

namespace Memfit.Platform.Raylib;

/// <summary>Opens the game window and runs the frame loop until it is closed.</summary>
public static class GameWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>True when an X or Wayland display is there to open a window on.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(string[] args)
    {
        // raylib crashes inside InitWindow without a display, so check first.
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Memfit needs a display to open its window (DISPLAY is not set).");
            return 2;
        }

        var frames = ParseFrameLimit(args);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(DefaultWidth, DefaultHeight, "Memfit");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(60);
        var frame = 0;
        while (!Raylib_cs.Raylib.WindowShouldClose() && (frames < 0 || frame < frames))
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 70, 255));
            Raylib_cs.Raylib.DrawText("Memfit", 20, 20, 40, Raylib_cs.Color.RayWhite);
            Raylib_cs.Raylib.EndDrawing();
            frame++;
        }

        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    private static int ParseFrameLimit(string[] args)
    {
        var i = Array.IndexOf(args, "--frames");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) ? n : -1;
    }
}
