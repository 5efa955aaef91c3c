using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.StartBench;

/// <summary>
/// A raylib window and nothing else, opened like the game's (same size and flags) and drawing a
/// screen like the consent screen from primitives and the built-in font: the floor of a first frame.
/// With a hold time it draws a game screen instead (scenery, a 6x6 board of monsters, the score and
/// the previews) at 60 frames a second until the time is up: the floor of resident memory.
/// </summary>
internal static class BareWindow
{
    public static int Run(double holdSeconds = 0)
    {
        Mark("main");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "bare raylib");
        Mark("window");
        if (holdSeconds > 0)
        {
            RL.SetTargetFPS(60);
            var clock = Stopwatch.StartNew();
            var frame = 0;
            while (clock.Elapsed.TotalSeconds < holdSeconds && !RL.WindowShouldClose())
            {
                RL.BeginDrawing();
                DrawGameScreen(frame++);
                RL.EndDrawing();
            }

            RL.CloseWindow();
            return 0;
        }

        for (var frame = 0; frame < 2; frame++)
        {
            RL.BeginDrawing();
            Draw();
            RL.EndDrawing();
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

    /// <summary>A game screen from primitives: sky, sun, hills, a drifting cloud, the board with its monsters, the score and three previews.</summary>
    private static void DrawGameScreen(int frame)
    {
        RL.ClearBackground(new Color(142, 209, 245, 255));
        RL.DrawRectangleGradientV(0, 0, 540, 560, new Color(110, 198, 255, 255), new Color(214, 241, 255, 255));
        RL.DrawCircle(460, 90, 40, new Color(255, 245, 157, 255));
        RL.DrawEllipse(((frame * 2) % 700) - 80, 120, 60, 26, Color.White);
        RL.DrawCircle(120, 1060, 620, new Color(129, 199, 132, 255));
        RL.DrawCircle(480, 1120, 640, new Color(76, 175, 80, 255));
        RL.DrawText((frame / 12 * 10).ToString(CultureInfo.InvariantCulture), 210, 40, 60, Color.White);
        RL.DrawRectangleRounded(new Rectangle(60, 230, 420, 420), 0.06f, 8, new Color(40, 50, 80, 200));
        Color[] colors = [new(30, 150, 240, 255), new(240, 90, 80, 255), new(250, 190, 40, 255), new(90, 190, 90, 255)];
        for (var row = 0; row < 6; row++)
        {
            for (var col = 0; col < 6; col++)
            {
                var x = 70 + (col * 68);
                var y = 240 + (row * 68);
                RL.DrawRectangleRounded(new Rectangle(x, y, 64, 64), 0.3f, 6, new Color(255, 255, 255, 40));
                if ((row * 7 + col * 3) % 5 < 3)
                {
                    RL.DrawRectangleRounded(new Rectangle(x + 2, y + 2, 60, 60), 0.35f, 6, colors[(row + col) % colors.Length]);
                    RL.DrawCircle(x + 20, y + 26, 9, Color.White);
                    RL.DrawCircle(x + 44, y + 26, 9, Color.White);
                    RL.DrawCircle(x + 20, y + 28, 4, Color.Black);
                    RL.DrawCircle(x + 44, y + 28, 4, Color.Black);
                }
            }
        }

        for (var i = 0; i < 3; i++)
        {
            RL.DrawRectangleRounded(new Rectangle(45 + (i * 160), 720, 130, 130), 0.2f, 8, new Color(255, 255, 255, 120));
            RL.DrawRectangleRounded(new Rectangle(80 + (i * 160), 755, 60, 60), 0.3f, 6, colors[i]);
        }
    }

    private static void Mark(string milestone)
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // StartupRuns needs the "startup " prefix and takes the last word as the time, so a
        // milestone name may contain spaces.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {milestone} {ms:F0}"));
    }
}
