/*
 * Checks how textures reach the screen: placement under rotation and mirroring, tint and
 * transparency, updating and disposal, and the colour bleeding that keeps transparent edges from
 * showing dark. Most tests draw at Origin inside window.Frame and probe the returned image. Name
 * reduces a probed pixel to a letter, so four quadrants can be compared as a short string such as
 * "RGBW". The bleeding rule itself is tested on plain bytes, without a window.
 */
using System.Numerics;

namespace Memfit.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DrawingTests(WindowFixture window)
{
    private static readonly Vector2 Origin = new(100, 100);

    // Sample points inside the four quadrants of a 64-pixel sprite drawn at Origin.
    private static readonly Vector2 TopLeft = Origin + new Vector2(16, 16);
    private static readonly Vector2 TopRight = Origin + new Vector2(48, 16);
    private static readonly Vector2 BottomLeft = Origin + new Vector2(16, 48);
    private static readonly Vector2 BottomRight = Origin + new Vector2(48, 48);

    /// <summary>
    /// A clockwise quarter turn brings the bottom-left blue to the top left and the top-left red to
    /// the top right, hence "BRWG". Mirroring swaps left and right within each row.
    /// </summary>
    public static TheoryData<float, bool, string> Orientations => new()
    {
        // rotation (clockwise), mirrored horizontally, colours seen at TL TR BL BR
        { 0f, false, "RGBW" },
        { 90f, false, "BRWG" },
        { 180f, false, "WBGR" },
        { 0f, true, "GRWB" },
    };

    [WindowTheory]
    [MemberData(nameof(Orientations))]
    public void PictureLandsWithItsQuadrantsWhereRotationAndMirrorPutThem(float rotation, bool mirrored, string expected)
    {
        using var texture = RaylibTexture.FromImage(Pictures.Quadrants(64, 64), smooth: false);
        // A negative width asks for the mirrored picture. With the pivot in the middle and the
        // position 32 pixels in from Origin, the sprite covers the same square in each case, so
        // the sample points stay valid.
        var size = new Vector2(mirrored ? -64 : 64, 64);
        var shot = window.Frame(r => r.DrawTexture(texture, Origin + new Vector2(32, 32), size, new Vector2(0.5f, 0.5f), rotation, Color.White));

        var seen = string.Concat(new[] { TopLeft, TopRight, BottomLeft, BottomRight }.Select(p => Name(shot.At(p))));
        Assert.Equal(expected, seen);
    }

    [WindowFact]
    public void TintMultipliesAndTransparentPixelsKeepTheBackground()
    {
        var picture = new PixelImage(8, 8);
        // Only the left four columns are set; the rest stay transparent. Drawn at 80 pixels, each
        // column is 10 wide, so offset 10 falls in the white half and 70 in the transparent one.
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 8; y++)
            {
                picture.SetPixel(x, y, Color.White);
            }
        }

        using var texture = RaylibTexture.FromImage(picture, smooth: false);
        var shot = window.Frame(r =>
        {
            r.DrawRectangle(Origin, new Vector2(80, 80), Vector2.Zero, 0, Pictures.Blue);
            r.DrawTexture(texture, Origin, new Vector2(80, 80), Vector2.Zero, 0, new Color(1f, 0.5f, 0f));
        });

        // Half of 255 is 127.5, so the comparison has to leave room for rounding.
        Assert.True(Pictures.Near((255, 128, 0, 255), shot.At(Origin + new Vector2(10, 40))), $"tinted half is {shot.At(Origin + new Vector2(10, 40))}");
        Assert.True(Pictures.Near((0, 0, 255, 255), shot.At(Origin + new Vector2(70, 40))), $"transparent half is {shot.At(Origin + new Vector2(70, 40))}");
    }

    [WindowFact]
    public void UpdatedTextureShowsTheNewPixelsAndADisposedOneDrawsNothing()
    {
        var picture = Pictures.Quadrants(64, 64);
        using var texture = RaylibTexture.FromImage(picture, smooth: false);
        // Makes the picture opaque white in memory. The screen can show "WWWW" only if Update
        // uploads it.
        Array.Fill(picture.Pixels, (byte)255);
        texture.Update(picture);
        var updated = window.Frame(r => r.DrawTexture(texture, Origin, new Vector2(64, 64), Vector2.Zero, 0, Color.White));
        Assert.Equal("WWWW", string.Concat(new[] { TopLeft, TopRight, BottomLeft, BottomRight }.Select(p => Name(updated.At(p)))));

        // The using declaration disposes the texture again at the end, so a second Dispose must be
        // harmless. "KKKK" is the empty black frame.
        texture.Dispose();
        var after = window.Frame(r => r.DrawTexture(texture, Origin, new Vector2(64, 64), Vector2.Zero, 0, Color.White));
        Assert.Equal("KKKK", string.Concat(new[] { TopLeft, TopRight, BottomLeft, BottomRight }.Select(p => Name(after.At(p)))));
        // Update accepts only a picture of the texture's own size.
        Assert.Throws<ArgumentException>(() => RaylibTexture.FromImage(new PixelImage(4, 4)).Update(new PixelImage(8, 8)));
    }

    [Fact]
    public void TransparentPixelsTakeTheColourOfTheirVisibleNeighbours()
    {
        // One row, "R.B...G": the gap between red and blue gets their mix, a gap beside one
        // colour gets that colour, a gap touching nothing stays black; alpha never changes.
        var picture = new PixelImage(7, 1);
        picture.SetPixel(0, 0, Pictures.Red);
        picture.SetPixel(2, 0, Pictures.Blue);
        picture.SetPixel(6, 0, Pictures.Green);

        var bled = RaylibTexture.BleedIntoTransparent(picture);

        byte[] Px(int x) => bled.AsSpan(x * 4, 4).ToArray();
        // The mean of 255 and 0 is cut down to 127.
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, Px(1));
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, Px(3));
        // Pixels 3 and 5 are themselves transparent in the source, so pixel 4 gets nothing from
        // them. Colour spreads by one pixel and does not travel on from a pixel that was just
        // filled.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Px(4));
        Assert.Equal(new byte[] { 0, 255, 0, 0 }, Px(5));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(0));
        // The red byte of pixel 1 in the source is still 0: the result is a new array and the
        // input is left alone.
        Assert.Equal(0, picture.Pixels[4 + 0]);
    }

    [WindowFact]
    public void PictureBledBeforeUploadDrawsLikeOneBledAtUpload()
    {
        // A dot and a bar with transparent gaps, scaled up smoothly so that the bled edges show.
        var picture = new PixelImage(8, 8);
        picture.SetPixel(2, 2, Pictures.Red);
        for (var y = 1; y < 7; y++)
        {
            picture.SetPixel(5, y, Pictures.Blue);
        }

        // The white background makes a dark fringe at a transparent edge visible in the
        // comparison.
        PixelImage Drawn(RaylibTexture texture) => window.Frame(r =>
        {
            r.DrawRectangle(Origin, new Vector2(96, 96), Vector2.Zero, 0, Color.White);
            r.DrawTexture(texture, Origin, new Vector2(96, 96), Vector2.Zero, 0, Color.White);
        });

        using var bledAtUpload = RaylibTexture.FromImage(picture);
        using var bledBefore = RaylibTexture.FromImage(picture.WithEdgesBled());
        // Starts from an empty picture, so what is drawn comes from Update alone. That covers the
        // third route by which bled pixels reach the texture.
        using var updated = RaylibTexture.FromImage(new PixelImage(8, 8));
        updated.Update(picture.WithEdgesBled());

        var expected = Drawn(bledAtUpload).Pixels;
        Assert.Equal(expected, Drawn(bledBefore).Pixels);
        Assert.Equal(expected, Drawn(updated).Pixels);
    }

    /// <summary>
    /// The limits are loose to allow for rounding, and alpha is ignored. Mixed colours such as
    /// (127, 0, 127) become '?', so a blended probe fails instead of passing for a neighbour.
    /// </summary>
    private static char Name((byte R, byte G, byte B, byte A) c) => c switch
    {
        ( > 200, < 50, < 50, _) => 'R',
        ( < 50, > 200, < 50, _) => 'G',
        ( < 50, < 50, > 200, _) => 'B',
        ( > 200, > 200, > 200, _) => 'W',
        ( < 30, < 30, < 30, _) => 'K',
        _ => '?',
    };
}
