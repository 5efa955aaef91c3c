/*
 * Checks the picture catalogue behind Art and the name lists of the art classes: sizes, visible
 * pixels, greyness, opacity and differences between frames. Static methods turn those lists into
 * theory rows, so a picture that fails is reported under its own name. The pixel tests fetch an
 * image through Art.Get and walk Pixels as four bytes per pixel, three colour bytes and then alpha
 * at offset 3. Alpha does that lookup for a single pixel and also serves the monster piece tests.
 */
using Memfit.Content;

namespace Memfit.Tests.Content;

public class ArtCatalogueTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Art.Names)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_picture_has_its_declared_size_and_visible_pixels(string name)
    {
        var img = Art.Get(name);
        Assert.Equal(Art.SizeOf(name), (img.Width, img.Height));
        var visible = 0;
        // Starting at 3 and stepping by 4 reads the alpha bytes alone. An alpha of 8 or less does
        // not count, so a faint haze cannot pass for a picture.
        for (var i = 3; i < img.Pixels.Length; i += 4)
        {
            if (img.Pixels[i] > 8)
            {
                visible++;
            }
        }

        // Even the smallest piece (a corner filler) covers a few dozen pixels.
        Assert.True(visible >= 40, $"{name} shows only {visible} pixels");
        // A second lookup must hand back the same instance; the sprite tests rely on this when
        // they compare a texture's source with Art.Get by reference.
        Assert.Same(img, Art.Get(name));
    }

    /// <summary>
    /// Pairs each name with the size constants of its group, so one picture of another size fails
    /// in its own row.
    /// </summary>
    public static TheoryData<string, int, int> GroupSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var n in MonsterArt.BodyPieces.Concat(MonsterArt.ShadePieces).Concat(MonsterArt.StonePieces).Concat(MonsterArt.MenuPieces))
        {
            data.Add(n, Art.PieceSize, Art.PieceSize);
        }

        foreach (var n in HatArt.All)
        {
            data.Add(n, HatArt.Width, HatArt.Height);
        }

        foreach (var n in OverlayArt.Patterns)
        {
            data.Add(n, OverlayArt.Size, OverlayArt.Size);
        }

        foreach (var n in SceneryArt.Sceneries)
        {
            data.Add(n, SceneryArt.Width, SceneryArt.Height);
        }

        foreach (var n in BoardArt.CellBackgrounds)
        {
            data.Add(n, Art.CellSize, Art.CellSize);
        }

        foreach (var n in UiArt.Icons)
        {
            data.Add(n, UiArt.IconSize, UiArt.IconSize);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GroupSizes))]
    public void Pictures_of_a_group_share_the_size_the_views_lay_them_out_for(string name, int width, int height)
    {
        // Asked first, so a listed name that the catalogue lacks fails here with that name and not
        // inside SizeOf.
        Assert.True(Art.Contains(name), name);
        Assert.Equal((width, height), Art.SizeOf(name));
    }

    [Fact]
    public void Sceneries_keep_the_proportions_of_their_reference_size()
    {
        Assert.Equal(8, SceneryArt.Sceneries.Count);
        // Compares the two ratios by cross-multiplying, which avoids the rounding of a division.
        // For example, 320 x 180 against a reference of 1280 x 720 gives 1280 * 180 = 720 * 320 =
        // 230400.
        Assert.Equal(SceneryArt.ReferenceWidth * SceneryArt.Height, SceneryArt.ReferenceHeight * SceneryArt.Width);
    }

    [Fact]
    public void Hats_are_the_fifteen_catalogue_names_in_three_tiers()
    {
        // The sequences are compared element by element, so the order within a tier counts as well
        // as its members.
        Assert.Equal(
            new[] { "cap", "beanie", "bow", "flower", "headphones", "propeller" },
            HatArt.Tiers[0]);
        Assert.Equal(new[] { "tophat", "cowboy", "chef", "pirate", "party" }, HatArt.Tiers[1]);
        Assert.Equal(new[] { "crown", "wizard", "viking", "halo" }, HatArt.Tiers[2]);
        // The tiers hold 6 + 5 + 4 names, and All must have as many different ones.
        Assert.Equal(15, HatArt.All.Distinct().Count());
    }

    public static TheoryData<string> TintedPictures()
    {
        var data = new TheoryData<string>();
        // Pictures that are tinted but belong to none of these lists are added by literal name, so
        // renaming one means changing it here too.
        foreach (var n in MonsterArt.BodyPieces.Concat(MonsterArt.ShadePieces).Concat(MonsterArt.MenuPieces).Concat(UiArt.Icons).Concat(UiArt.Buttons)
            .Concat(["eyeBlink1", "eyeBlink2", "cellActive", "previewBlock", "previewPanel", "particle", "sparkle", "white", "maskCircle"]))
        {
            data.Add(n);
        }

        return data;
    }

    /// <summary>The views colour these by tint, so they must carry no hue of their own.</summary>
    [Theory]
    [MemberData(nameof(TintedPictures))]
    public void Tinted_pictures_are_grey(string name)
    {
        var px = Art.Get(name).Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            // The colour bytes of a fully transparent pixel are never seen, so they may hold
            // anything.
            if (px[i + 3] == 0)
            {
                continue;
            }

            // Equal channels let a tint decide the hue alone: grey 200 under a tint of (1, 0.5, 0)
            // becomes (200, 100, 0).
            Assert.True(px[i] == px[i + 1] && px[i + 1] == px[i + 2], $"{name} has colour at byte {i}");
        }
    }

    [Fact]
    public void The_half_stone_is_the_stone_at_half_opacity()
    {
        var full = Art.Get("stoneMonster").Pixels;
        var half = Art.Get("stoneMonsterHalf").Pixels;
        var maxFull = 0;
        var maxHalf = 0;
        // One index walks both arrays, which requires the two pictures to have the same size.
        for (var i = 3; i < full.Length; i += 4)
        {
            maxFull = Math.Max(maxFull, full[i]);
            maxHalf = Math.Max(maxHalf, half[i]);
            // Odd values have no exact half, hence the tolerance: 255 / 2 is 127.5, so both 127
            // and 128 pass while 126 fails.
            Assert.True(Math.Abs((full[i] / 2.0) - half[i]) <= 1.0, $"alpha at {i}");
        }

        // Without a check of the peaks, two empty pictures would get through the loop.
        Assert.Equal(255, maxFull);
        Assert.InRange(maxHalf, 126, 128);
    }

    public static TheoryData<string> TutorialPopups()
    {
        var data = new TheoryData<string>();
        foreach (var n in TutorialArt.Sequences.Keys)
        {
            data.Add(n);
        }

        return data;
    }

    /// <summary>A popup plays its frames in a loop; each must show a step of its own.</summary>
    [Theory]
    [MemberData(nameof(TutorialPopups))]
    public void Tutorial_frames_exist_and_each_differs_from_the_one_before(string popup)
    {
        var frames = TutorialArt.Sequences[popup];
        Assert.True(frames.Count >= 2, popup);
        for (var i = 1; i < frames.Count; i++)
        {
            var a = Art.Get(frames[i - 1]).Pixels;
            var b = Art.Get(frames[i]).Pixels;
            var changed = 0;
            for (var k = 0; k < a.Length; k += 4)
            {
                // The differences of the three colour channels are summed and alpha is ignored. A
                // change of 10 in each gives 30 and does not count; 11 in each gives 33 and does.
                if (Math.Abs(a[k] - b[k]) + Math.Abs(a[k + 1] - b[k + 1]) + Math.Abs(a[k + 2] - b[k + 2]) > 30)
                {
                    changed++;
                }
            }

            Assert.True(changed > 500, $"{frames[i]} barely differs from {frames[i - 1]}");
        }
    }

    [Fact]
    public void Unknown_names_are_reported_with_the_name()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Art.Get("noSuchPicture"));
        Assert.Contains("noSuchPicture", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Alpha of one pixel, from 0 to 1. In a picture 10 wide, (2, 1) is read at byte (10 + 2) * 4 +
    /// 3 = 51. Callers must keep x below the width, since a larger x lands in the next row without
    /// an error.
    /// </summary>
    internal static float Alpha(PixelImage img, int x, int y) => img.Pixels[(((y * img.Width) + x) * 4) + 3] / 255f;
}
