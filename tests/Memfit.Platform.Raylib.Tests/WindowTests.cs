using System.Diagnostics;

namespace Memfit.Platform.Raylib.Tests;

public class WindowTests
{
    [Fact]
    public void GameExitsWithClearMessageWithoutDisplay()
    {
        var psi = new ProcessStartInfo("dotnet", [typeof(GameWindow).Assembly.Location.Replace("Memfit.Platform.Raylib.dll", "Memfit.dll", StringComparison.Ordinal)])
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
}
