/*
 * Opens a 540x960 raylib window, draws one fixed picture for two frames and reports on standard
 * error how long after process start each stage was reached. Run is the whole work of a process
 * started with --bare: it goes through the window's life in order, calls Draw once a frame and
 * Mark after each stage. StartupRuns starts that process and reads the lines, so their wording is
 * a contract between the two.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.StartBench;

/// <summary>
/// A raylib window and nothing else, opened like the game's (same size and flags) and drawing a
/// screen like the consent screen from primitives and the built-in font: the floor of a first frame.
/// </summary>
internal static class BareWindow
{
    public static int Run()
    {
        // Written before the first raylib call, so this milestone holds the start of the runtime
        // and no window work.
        Mark("main");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "bare raylib");
        Mark("window");
        // Two frames, the same number StartupRuns asks of the game with --frames 2.
        for (var frame = 0; frame < 2; frame++)
        {
            RL.BeginDrawing();
            Draw();
            RL.EndDrawing();
            // Marked after EndDrawing, so the time includes presenting the picture and not just
            // issuing the draw calls.
            if (frame == 0)
            {
                Mark("first frame");
            }
        }

        RL.CloseWindow();
        return 0;
    }

    private static void Draw()
    {
        RL.ClearBackground(new Color(142, 209, 245, 255));
        RL.DrawRectangleGradientV(0, 0, 540, 700, new Color(110, 190, 250, 255), new Color(200, 235, 255, 255));
        // The circle's top lies at 1500 - 1000 = 500, so only a shallow hill shows, overlapping
        // the gradient that ends at 700.
        RL.DrawCircle(270, 1500, 1000, new Color(110, 180, 90, 255));
        RL.DrawCircle(490, 140, 45, new Color(250, 235, 130, 255));
        RL.DrawEllipse(40, 140, 60, 30, Color.White);
        RL.DrawText("Memfit", 130, 90, 80, Color.White);
        RL.DrawRectangleRounded(new Rectangle(220, 230, 100, 100), 0.4f, 8, new Color(30, 150, 240, 255));
        RL.DrawCircle(247, 270, 14, Color.White);
        RL.DrawCircle(293, 270, 14, Color.White);
        RL.DrawCircle(247, 272, 6, Color.Black);
        RL.DrawCircle(293, 272, 6, Color.Black);
        RL.DrawRectangleRounded(new Rectangle(50, 395, 440, 420), 0.12f, 8, new Color(90, 70, 150, 255));
        RL.DrawRectangleRounded(new Rectangle(60, 405, 420, 400), 0.12f, 8, new Color(250, 248, 255, 255));
        RL.DrawText("Before you play", 140, 430, 36, new Color(70, 60, 110, 255));
        string[] body = ["Memfit keeps your coins, hats and", "progress on this device and, when you", "sign in, in your online profile. It also", "records how the game is played,", "without your name, to make it better."];
        for (var i = 0; i < body.Length; i++)
        {
            RL.DrawText(body[i], 85, 500 + (i * 24), 20, new Color(70, 60, 110, 255));
        }

        RL.DrawText("Read the privacy policy", 150, 655, 22, new Color(75, 80, 180, 255));
        RL.DrawRectangleRounded(new Rectangle(133, 725, 274, 64), 0.5f, 8, new Color(70, 170, 80, 255));
        RL.DrawText("Accept", 240, 742, 30, Color.White);
    }

    private static void Mark(string milestone)
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // StartupRuns needs the "startup " prefix and takes the last word as the time, so a
        // milestone name may contain spaces.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {milestone} {ms:F0}"));
    }
}
