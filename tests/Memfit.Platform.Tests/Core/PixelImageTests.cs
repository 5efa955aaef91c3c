/*
 * Checks on random small pictures that edge bleeding works on a copy, and that a second pass over
 * a bled picture gives the same bytes.
 */
using CsCheck;

namespace Memfit.Platform.Tests.Core;

public sealed class PixelImageTests
{
    /// <summary>
    /// Sides run from 1 to 12, so single pixels, rows and columns turn up too; each pixel takes
    /// four bytes.
    /// </summary>
    private static readonly Gen<PixelImage> Pictures =
        Gen.Select(Gen.Int[1, 12], Gen.Int[1, 12]).SelectMany((w, h) => Gen.Byte.Array[w * h * 4].Select(bytes =>
        {
            var image = new PixelImage(w, h);
            bytes.CopyTo(image.Pixels, 0);

            // Mostly holes and solid pixels, the cases bleeding is about.
            for (var i = 3; i < bytes.Length; i += 4)
            {
                // Alpha is the fourth byte: values 0 to 149 become 0, and 150 to 255 stay as
                // drawn.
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
            // A picture already marked as bled returns itself instead of a new copy.
            Assert.Same(bled, bled.WithEdgesBled());

            // What lets an upload skip the bleeding of a bled picture.
            var again = new byte[original.Length];
            bled.BleedEdgesInto(again);
            Assert.Equal(bled.Pixels, again);
        });
    }
}
