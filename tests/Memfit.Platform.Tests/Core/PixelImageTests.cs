/*
 * Checks two operations of PixelImage: bleeding colour into transparent pixels, and halving a
 * picture's size. The bleeding tests are properties sampled over random small pictures and compare
 * the three ways to bleed with one another, not with fixed bytes. The halving tests use worked
 * blocks and an odd size, where rounding and alpha weighting show.
 */
using CsCheck;

namespace Memfit.Platform.Tests.Core;

public sealed class PixelImageTests
{
    /// <summary>
    /// Sizes run from 1 to 12 a side, so single pixels, rows and columns occur as well. Every
    /// fourth byte is alpha, and a value below 150 becomes 0, which makes about 59 percent of the
    /// pixels holes.
    /// </summary>
    private static readonly Gen<PixelImage> Pictures =
        Gen.Select(Gen.Int[1, 12], Gen.Int[1, 12]).SelectMany((w, h) => Gen.Byte.Array[w * h * 4].Select(bytes =>
        {
            var image = new PixelImage(w, h);
            bytes.CopyTo(image.Pixels, 0);

            // Mostly holes and solid pixels, the cases bleeding is about.
            for (var i = 3; i < bytes.Length; i += 4)
            {
                image.Pixels[i] = bytes[i] < 150 ? (byte)0 : bytes[i];
            }

            return image;
        }));

    [Fact]
    public void A_bled_copy_leaves_the_original_and_bleeding_it_again_changes_nothing()
    {
        Pictures.Sample(picture =>
        {
            var original = picture.Pixels.ToArray();
            var direct = new byte[original.Length];
            picture.BleedEdgesInto(direct);

            var bled = picture.WithEdgesBled();

            Assert.True(bled.EdgesBled);
            Assert.False(picture.EdgesBled);
            Assert.Equal(original, picture.Pixels);
            Assert.Equal(direct, bled.Pixels);
            // A picture already marked as bled returns itself, so asking again costs no copy.
            Assert.Same(bled, bled.WithEdgesBled());

            // What lets an upload skip the bleeding of a bled picture.
            var again = new byte[original.Length];
            bled.BleedEdgesInto(again);
            Assert.Equal(bled.Pixels, again);
        });
    }

    [Fact]
    public void Bleeding_in_place_gives_what_a_bled_copy_gives()
    {
        Pictures.Sample(picture =>
        {
            var copy = picture.WithEdgesBled();
            picture.BleedEdgesInPlace();
            Assert.True(picture.EdgesBled);
            Assert.Equal(copy.Pixels, picture.Pixels);
        });
    }

    /// <summary>
    /// In the first block each colour channel sums to 510, and 510 / 4 = 127.5 rounds to 128. In
    /// the second only the red pixel has weight, so the colour stays pure red while alpha is 255 /
    /// 4, rounded to 64. In the third all weights are zero, so the plain mean is taken: (10 + 10 +
    /// 30 + 30) / 4 = 20.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> Blocks => new()
    {
        // One 2x2 block (RGBA per pixel) and the pixel it halves to.
        { "solid colours average", [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255], [128, 128, 128, 255] },
        { "colour weighted by alpha", [255, 0, 0, 255, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0], [255, 0, 0, 64] },
        { "nothing visible keeps the bled colour", [10, 20, 30, 0, 10, 20, 30, 0, 30, 40, 50, 0, 30, 40, 50, 0], [20, 30, 40, 0] },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Halving_averages_each_block_with_colour_weighted_by_alpha(string block, byte[] pixels, byte[] expected)
    {
        var picture = new PixelImage(2, 2);
        pixels.CopyTo(picture.Pixels, 0);
        var half = picture.Halved();
        Assert.Equal((1, 1), (half.Width, half.Height));
        Assert.True(expected.SequenceEqual(half.Pixels), $"{block}: {string.Join(",", half.Pixels)}");
    }

    [Fact]
    public void Halving_an_odd_size_rounds_up_and_keeps_the_last_row_and_column()
    {
        // A side of 3 halves to 2, and the result's corner (1, 1) has only source pixel (2, 2)
        // beneath it. It must stay fully white: counting the absent neighbours as empty would
        // lower its alpha.
        var picture = new PixelImage(3, 3);
        picture.SetPixel(2, 2, Color.White);
        picture.BleedEdgesInPlace();
        var half = picture.Halved();
        Assert.Equal((2, 2), (half.Width, half.Height));
        Assert.Equal(Color.White, half.GetPixel(1, 1));
        // The bled mark carries over from the source to its half.
        Assert.True(half.EdgesBled);
    }
}
