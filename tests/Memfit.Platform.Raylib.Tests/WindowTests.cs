using System.Diagnostics;

namespace Memfit.Platform.Raylib.Tests;

public class WindowTests
{
    private static string GameAssembly =>
        typeof(GameWindow).Assembly.Location.Replace("Memfit.Platform.Raylib.dll", "Memfit.dll", StringComparison.Ordinal);

    [Fact]
    public void GameExitsWithClearMessageWithoutDisplay()
    {
        var psi = new ProcessStartInfo("dotnet", [GameAssembly])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(psi)!;
        var err = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Assert.NotEqual(0, process.ExitCode);
        Assert.Contains("display", err, StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void GameRunsItsFramesAndItsLastFrameShowsSomething()
    {
        var shot = Path.Combine(Path.GetTempPath(), "memfit-game-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var psi = new ProcessStartInfo("dotnet", [GameAssembly, "--frames", "30", "--screenshot", shot, "--no-audio"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var process = Process.Start(psi)!;
            var err = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            Assert.True(process.WaitForExit(60_000), "the game did not stop after its frames");
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {err.Result}");

            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((RaylibPlatform.DefaultWidth, RaylibPlatform.DefaultHeight), (image.Width, image.Height));
                var colours = new HashSet<int>();
                for (var y = 0; y < image.Height; y += 8)
                {
                    for (var x = 0; x < image.Width; x += 8)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                        colours.Add(c.R | (c.G << 8) | (c.B << 16));
                    }
                }

                Assert.True(colours.Count >= 2, $"the last frame has {colours.Count} colour");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
