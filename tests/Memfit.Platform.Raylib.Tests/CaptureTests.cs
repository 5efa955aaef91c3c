/*
 * Reads back what raylib drew to check the square screen capture, the orientation of render
 * targets and the PNG screenshot. Drawing and capturing happen inside the callback given to
 * window.Frame, while the pixels are examined after it returns. The window is shared by the test
 * collection, so a test that resizes it relies on Dispose to restore the size.
 */
using System.Numerics;

namespace Memfit.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class CaptureTests(WindowFixture window) : IDisposable
{
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 },
        { 960, 540 },
        { 600, 600 },
    };

    [WindowTheory]
    [MemberData(nameof(WindowSizes))]
    public void CaptureCentresTheFrameInASquareAsLargeAsTheLongerSide(int width, int height)
    {
        window.Resize(width, height);
        Assert.Equal((width, height), (window.Platform.ScreenWidth, window.Platform.ScreenHeight));
        // Unsmoothed, so the colours stay pure right up to the quadrant borders.
        using var picture = RaylibTexture.FromImage(Pictures.Quadrants(width, height), smooth: false);
        RaylibRenderTarget? capture = null;
        window.Frame(r =>
        {
            r.DrawTexture(picture, Vector2.Zero, new Vector2(width, height), Vector2.Zero, 0, Color.White);

            // Translucent drawing lowers the screen's alpha; the capture must still be opaque.
            r.DrawRectangle(new Vector2(width - 20, height - 20), new Vector2(20, 20), Vector2.Zero, 0, Color.White.WithAlpha(0.3f));
            capture = r.CaptureSquare();
        });

        using (capture)
        {
            var side = Math.Max(width, height);
            Assert.Equal((side, side), (capture!.Width, capture.Height));
            var square = ScreenCapture.ReadTarget(capture);
            // For 540 by 960 the side is 960 and the offset (210, 0). The frame then fills columns
            // 210 to 749, the probes at 215 and 745 lie inside it, and those at 207 and 752 fall
            // in the transparent margin.
            var (x0, y0) = ((side - width) / 2, (side - height) / 2);
            Assert.Equal((x0, y0), ScreenCapture.SquareOffset(width, height));

            Assert.Equal((255, 0, 0, 255), square.At(x0 + 5, y0 + 5));
            Assert.Equal((0, 255, 0, 255), square.At(x0 + width - 5, y0 + 5));
            Assert.Equal((0, 0, 255, 255), square.At(x0 + 5, y0 + height - 5));
            // Only alpha is compared here, because this probe lies in the 20-pixel corner drawn
            // with alpha 0.3.
            Assert.Equal(255, square.At(x0 + width - 5, y0 + height - 5).A);
            // At 600 by 600 both offsets are 0, so there is no margin to probe.
            if (x0 > 0)
            {
                Assert.Equal(0, square.At(x0 - 3, side / 2).A);
                Assert.Equal(0, square.At(x0 + width + 2, side / 2).A);
            }

            if (y0 > 0)
            {
                Assert.Equal(0, square.At(side / 2, y0 - 3).A);
                Assert.Equal(0, square.At(side / 2, y0 + height + 2).A);
            }
        }
    }

    [WindowFact]
    public void TargetDrawnIntoShowsUprightWhenDrawnBack()
    {
        using var picture = RaylibTexture.FromImage(Pictures.Quadrants(64, 64), smooth: false);
        using var target = new RaylibRenderTarget(64, 64);
        var shot = window.Frame(r =>
        {
            r.BeginTarget(target, Color.Black);
            r.DrawTexture(picture, Vector2.Zero, new Vector2(64, 64), Vector2.Zero, 0, Color.White);
            r.EndTarget();
            r.DrawTexture(target.Texture, new Vector2(200, 200), new Vector2(64, 64), Vector2.Zero, 0, Color.White);
        });

        // The target is drawn at (200, 200), so these probes read its pixels (10, 10) and (10,
        // 54). Red above blue means that neither drawing into the target nor drawing it back
        // turned the picture over.
        Assert.Equal((255, 0, 0, 255), shot.At(210, 210));
        Assert.Equal((0, 0, 255, 255), shot.At(210, 254));
        Assert.Equal((255, 0, 0, 255), ScreenCapture.ReadTarget(target).At(10, 10));
    }

    [WindowFact]
    public void ScreenshotIsWrittenAsPngAtTheGivenPath()
    {
        // Neither the unique folder nor "nested" exists yet, so SavePng has to create both.
        var path = Path.Combine(Path.GetTempPath(), "memfit-shot-" + Guid.NewGuid().ToString("N"), "nested", "frame.png");
        try
        {
            window.Frame(r =>
            {
                r.Clear(new Color(0.2f, 0.4f, 0.6f));
                ScreenCapture.SavePng(path);
            });

            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Assert.Equal((window.Platform.ScreenWidth, window.Platform.ScreenHeight), (image.Width, image.Height));
                var c = Raylib_cs.Raylib.GetImageColor(image, 10, 10);
                // The clear colour in bytes: 0.2, 0.4 and 0.6 times 255 give 51, 102 and 153.
                Assert.Equal((51, 102, 153), (c.R, c.G, c.B));
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // Going up twice, past "nested", reaches the unique folder, so nothing is left in the
            // temp directory.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
        }
    }

    /// <summary>
    /// xUnit makes a new instance for each case, so this runs after each window size.
    /// </summary>
    public void Dispose() => window.ResetSize();
}
