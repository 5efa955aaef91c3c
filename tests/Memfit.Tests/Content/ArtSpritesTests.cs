/*
 * Checks the contract between the pictures in Art and the sprites that ArtSprites builds from
 * them. One test packs the atlas and compares sprites with their source pictures, another looks at
 * sceneries and patterns that stay off the atlas, and the last takes sceneries before their
 * painting is forced. The sprite and texture caches are static, so a scenery may already be
 * painted when a test starts, and the assertions allow for that.
 */
using Memfit.Content;

namespace Memfit.Tests.Content;

public class ArtSpritesTests
{
    [Fact]
    public void Small_pictures_share_atlas_pages_without_overlapping_and_keep_their_pixels()
    {
        ArtSprites.PackAtlas();
        var pages = ArtSprites.AtlasPages;
        Assert.NotEmpty(pages);
        // Integer division makes this more than half, rounded down: of 101 names, 51 must be
        // packed.
        var packed = Art.Names.Where(ArtSprites.IsPacked).ToList();
        Assert.True(packed.Count > Art.Names.Count / 2);
        var byPage = new Dictionary<Texture, List<Rect>>();
        foreach (var name in packed)
        {
            var sprite = ArtSprites.Get(name);
            Assert.Contains(sprite.Texture, pages);
            var img = Art.Get(name);
            // The expected position is copied from the sprite itself, so this compares only the
            // size with the picture's.
            Assert.Equal(new Rect(sprite.Rect.X, sprite.Rect.Y, img.Width, img.Height), sprite.Rect);
            var rects = byPage.TryGetValue(sprite.Texture, out var list) ? list : byPage[sprite.Texture] = [];
            // Checking before adding compares each pair on a page once and keeps a sprite from
            // being tested against itself.
            Assert.DoesNotContain(rects, r => r.Overlaps(sprite.Rect));
            rects.Add(sprite.Rect);

            // Spot-check rows of the page against the picture. The page comes with its edges bled,
            // so a fully transparent pixel may carry a neighbour's colour; all else is the picture's.
            var page = sprite.Texture.Source!;
            Assert.True(page.EdgesBled);
            // A height of 100 steps by 14 and samples rows 0 to 98; the minimum of 1 keeps the
            // loop moving for pictures under 7 pixels high.
            for (var y = 0; y < img.Height; y += Math.Max(1, img.Height / 7))
            {
                // Byte offset at four bytes a pixel: a sprite at (10, 20) on a page 256 wide has
                // its row 3 at ((23 * 256) + 10) * 4 = 23592.
                var row = ((((int)sprite.Rect.Y + y) * page.Width) + (int)sprite.Rect.X) * 4;
                var onPage = page.Pixels.AsSpan(row, img.Width * 4);
                var own = img.Pixels.AsSpan(y * img.Width * 4, img.Width * 4);
                for (var x = 0; x < own.Length; x += 4)
                {
                    var same = own[x + 3] == 0 ? onPage[x + 3] == 0 : onPage.Slice(x, 4).SequenceEqual(own.Slice(x, 4));
                    Assert.True(same, $"{name} row {y} column {x / 4}");
                }
            }
        }
    }

    [Fact]
    public void Large_pictures_keep_a_texture_of_their_own_and_sceneries_span_their_reference_size()
    {
        foreach (var name in SceneryArt.Sceneries.Concat(OverlayArt.Patterns))
        {
            Assert.False(ArtSprites.IsPacked(name));
            var sprite = ArtSprites.Get(name);
            Assert.Same(Art.Get(name), sprite.Texture.Source);
        }

        var scenery = ArtSprites.Get("Grass");
        Assert.Equal(SceneryArt.ReferenceWidth, scenery.WorldSize.X);
        Assert.Equal(SceneryArt.ReferenceHeight, scenery.WorldSize.Y);
        Assert.Equal(Art.CellSize, ArtSprites.Get("cellActive").WorldSize.X);
        Assert.Same(ArtSprites.Get("cap"), ArtSprites.Get("cap"));
        Assert.Same(ArtSprites.Texture("STRIPES"), ArtSprites.Texture("STRIPES"));
    }

    [Fact]
    public void A_scenery_handed_out_unpainted_is_the_same_sprite_and_gets_its_picture_before_it_is_shown()
    {
        ArtSprites.PaintInBackground(SceneryArt.Sceneries);
        foreach (var name in SceneryArt.Sceneries)
        {
            var early = ArtSprites.GetUnpainted(name);
            Assert.Equal(Art.SizeOf(name), (early.Texture.Width, early.Texture.Height));
            Assert.Equal(SceneryArt.ReferenceWidth, early.WorldSize.X);
            // Background painting may or may not have reached this scenery, so this can already be
            // the final picture.
            var before = early.Texture.Source;
            Assert.Same(early, ArtSprites.EnsurePainted(early));
            Assert.Same(Art.Get(name), early.Texture.Source);

            // A blank stand-in the renderer may already hold must be uploaded again.
            Assert.True(ReferenceEquals(before, early.Texture.Source) || early.Texture.IsDirty, name);
            Assert.Same(early, ArtSprites.Get(name));
            Assert.Same(early.Texture, ArtSprites.Texture(name));
        }

        Assert.Null(ArtSprites.EnsurePainted(null));
    }
}
