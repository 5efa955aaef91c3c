/*
 * Exercises font loading, text measuring and text drawing against the real window that the fixture
 * shares with the whole collection. Some tests read the platform's own font; others load,
 * rasterise and upload faces of their own and dispose them. The drawing test ties the two halves
 * together: it measures a text, draws it into a frame and checks the pixels read back against the
 * measured box.
 */
using System.Numerics;

namespace Memfit.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextTests(WindowFixture window)
{
    [WindowFact]
    public void FontconfigFaceHoldsEveryCodePointTheGameWrites()
    {
        var font = window.Platform.Font;

        Assert.False(font.IsFallback, "DejaVu Sans should be found through fontconfig on this machine");
        Assert.Equal(GameFont.Codepoints.Count, font.GlyphCount);
        Assert.All(GameFont.Codepoints, cp => Assert.True(font.HasGlyph(cp), $"no glyph for U+{cp:X4}"));
        Assert.Contains((int)'0', GameFont.Codepoints);
        Assert.Contains((int)'\u2022', GameFont.Codepoints);
    }

    [WindowFact]
    public void MissingFontFileFallsBackToTheBuiltInFaceThatStillDrawsDigits()
    {
        using var fallback = GameFont.LoadFile("/nonexistent/font.ttf");

        Assert.True(fallback.IsFallback);
        Assert.True(fallback.HasGlyph('7'));
        Assert.True(fallback.Measure("123", 20).X > 0);
    }

    [WindowFact]
    public void FaceRasterisedOffTheWindowUploadsWithItsMipLevels()
    {
        var path = window.Platform.Font.SourcePath;
        Assert.NotNull(path);

        // Made on a worker, as while the window opens; its small text is filtered from the levels.
        var pixels = Task.Run(() => GameFont.Rasterize(path, 32, ['A', 'b'])).Result;
        Assert.NotNull(pixels);
        using var font = GameFont.Upload(pixels);

        Assert.False(font.IsFallback);
        // Two code points are asked for and three glyphs are expected, so the face holds one more
        // than the caller listed.
        Assert.Equal(3, font.GlyphCount);
        Assert.True(font.Font.Texture.Mipmaps > 1, $"{font.Font.Texture.Mipmaps} mip levels");
        Assert.True(font.Measure("Ab", 16).X > 0);

        // Taken over by the upload: a second upload or a dispose has nothing left to free.
        pixels!.Dispose();
        using var again = GameFont.Upload(pixels);
        Assert.True(again.IsFallback);
        Assert.Null(GameFont.Rasterize("/nonexistent/font.ttf"));
        using var unused = GameFont.Rasterize(path);
    }

    [WindowTheory]
    [InlineData("Memfit 1234", 40f)]
    [InlineData("ON\nOFF", 24f)]
    [InlineData("x\u00D7 \u2022 \u00E9", 32f)]
    public void DrawnTextLightsPixelsOnlyInsideItsMeasuredBox(string text, float size)
    {
        var at = new Vector2(40, 300);
        var box = window.Platform.Drawing.MeasureText(text, size);
        var shot = window.Frame(r => r.DrawText(text, at, size, Color.White), "text-" + text.Length);

        var lit = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                // White text on a black frame leaves faint smoothed edges; only pixels with red of
                // 60 or more count as lit.
                if (shot.At(x, y).R < 60)
                {
                    continue;
                }

                lit++;
                // Two pixels of slack on each side allow for smoothing and rounding: with at.X 40,
                // the leftmost lit pixel may be at 38.
                Assert.InRange(x, at.X - 2, at.X + box.X + 2);
                Assert.InRange(y, at.Y - 2, at.Y + box.Y + 2);
            }
        }

        Assert.True(lit > 20, $"only {lit} pixels lit");
    }

    [WindowFact]
    public void MeasureGrowsWithWidthOfGlyphsAndWithLines()
    {
        var font = window.Platform.Font;

        Assert.True(font.Measure("WW", 20).X > font.Measure("ii", 20).X);
        Assert.True(font.Measure("a\nb", 20).Y > font.Measure("ab", 20).Y * 1.9f);
        Assert.Equal(Vector2.Zero, font.Measure("", 20));
        // The width is that of the longest line, so a short second line adds height only.
        Assert.Equal(font.Measure("long line\nx", 20).X, font.Measure("long line", 20).X);
    }
}
