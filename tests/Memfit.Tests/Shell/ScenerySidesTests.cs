using Memfit.Content;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

/// <summary>The sides that carry a scenery on across a window wider than its picture.</summary>
public sealed class ScenerySidesTests
{
    /// <summary>
    /// Taken from SceneryArt.Sceneries, so a scenery added there is checked without changing the
    /// test.
    /// </summary>
    public static TheoryData<string> Sceneries()
    {
        var data = new TheoryData<string>();
        foreach (var n in SceneryArt.Sceneries)
        {
            data.Add(n);
        }

        return data;
    }

    /// <summary>
    /// Along both seams the side's edge column matches the scenery's edge, brought down to the side's
    /// resolution: the mean colour difference over the height stays within a few levels, where a hill,
    /// wall or road that stopped at the seam would differ by tens.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sceneries))]
    public void A_side_carries_on_from_the_edge_of_its_scenery(string scenery)
    {
        var centre = Art.Get(scenery);
        var sides = Art.Get(SceneryArt.SidesOf(scenery));
        // Both sides share one picture, next to each other, at half the scenery's height. One side
        // pixel therefore stands for a block of 2 by 2 scenery pixels.
        Assert.Equal((2 * SceneryArt.SideWidth, SceneryArt.SideHeight), (sides.Width, sides.Height));
        Assert.Equal(SceneryArt.Height, 2 * sides.Height);

        // The left side fills the picture's right half, the right side its left half.
        Assert.InRange(SeamDifference(centre, sides, centreColumn: 0, sideColumn: sides.Width - 1), 0, 8);
        // SeamDifference reads the given centre column and the one after it, so Width - 2 covers
        // the last two columns.
        Assert.InRange(SeamDifference(centre, sides, centreColumn: centre.Width - 2, sideColumn: 0), 0, 8);
    }

    /// <summary>
    /// Gives the mean absolute difference in colour levels over three channels and all side rows;
    /// the fourth byte of each pixel is left out. The centre must have at least twice as many rows
    /// as the side and a column to the right of centreColumn. For example, a block of 10, 12, 14
    /// and 16 averages 13, and against a side value of 15 it adds 2.
    /// </summary>
    private static double SeamDifference(PixelImage centre, PixelImage sides, int centreColumn, int sideColumn)
    {
        var total = 0.0;
        for (var y = 0; y < sides.Height; y++)
        {
            for (var k = 0; k < 3; k++)
            {
                var sum = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    for (var dx = 0; dx < 2; dx++)
                    {
                        // Side row y maps to centre rows 2y and 2y + 1, so row 3 reads rows 6 and
                        // 7. The factor 4 is the number of bytes per pixel.
                        sum += centre.Pixels[((((2 * y) + dy) * centre.Width) + centreColumn + dx) * 4 + k];
                    }
                }

                total += Math.Abs((sum / 4.0) - sides.Pixels[(((y * sides.Width) + sideColumn) * 4) + k]);
            }
        }

        return total / (3 * sides.Height);
    }

    /// <summary>
    /// The last number is the index of the scenery. The three windows differ in shape: two are 16
    /// to 9, and the third shows only 1600 units across, where just a narrow strip of each side is
    /// in view.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(1920, 1080, 1)]
    [InlineData(1600, 1920, 1)] // a little wider than the picture
    public void The_scenery_and_its_sides_cover_the_window_edge_to_edge(int width, int height, int entry)
    {
        using var f = new ShellFixture(width, height);
        BackgroundTransitionController c = null!;
        f.ExtraBuild = _ => c = ShellObjects.CreateSceneryLayers(new GameObject("Screen"));
        f.Host.LoadSceneNow("Gameplay");
        c.ImmediatelySwitchBackground(entry);

        var name = SceneryArt.Sceneries[entry];
        var layer = c.BackgroundImage!;
        var sides = layer.GetComponent<ScenerySides>()!;
        var middle = Bounds(layer.GetComponent<SpriteRenderer>()!);
        var left = Bounds(sides.Left!);
        var right = Bounds(sides.Right!);
        Assert.Equal(SceneryArt.SidesOf(name) + "Left", sides.Left!.Sprite!.Name);
        Assert.Equal(SceneryArt.SidesOf(name) + "Right", sides.Right!.Sprite!.Name);

        // Seamless: each side meets the picture, as tall as it.
        Assert.Equal(middle.X, left.X + left.Width, 3);
        Assert.Equal(middle.X + middle.Width, right.X, 3);
        Assert.Equal(middle.Height, left.Height, 3);
        Assert.Equal(middle.Y, right.Y, 3);

        // The camera shows 1920 units high, centred on the origin.
        var halfWidth = 960f * width / height;
        // At 1280 by 720 halfWidth is 960 * 1280 / 720, about 1706.7, so the three pictures
        // together must span at least 3413.3 units.
        Assert.True(left.X <= -halfWidth && right.X + right.Width >= halfWidth, $"{left.X} .. {right.X + right.Width} against ±{halfWidth}");
        Assert.True(middle.Y <= -960f && middle.Y + middle.Height >= 960f);
    }

    /// <summary>
    /// Very wide windows (32:9, 21:9, 4:1 and past it): side pictures follow one another out to both
    /// window edges, each touching the last, every other one mirrored so that each seam meets the
    /// same column of the picture on both of its sides; a portrait window gets none.
    /// </summary>
    [Theory]
    [InlineData(2560, 720, 3)]
    [InlineData(3440, 1440, 2)]
    [InlineData(3840, 960, 4)]
    [InlineData(5760, 1080, 5)]
    [InlineData(1280, 720, 1)]
    [InlineData(540, 960, 0)]
    public void Side_pictures_repeat_mirrored_out_to_the_edges_of_any_wide_window(int width, int height, int perSide)
    {
        using var f = new ShellFixture(width, height);
        BackgroundTransitionController c = null!;
        f.ExtraBuild = _ => c = ShellObjects.CreateSceneryLayers(new GameObject("Screen"));
        f.Host.LoadSceneNow("Gameplay");
        c.ImmediatelySwitchBackground(4);
        f.Host.StepFrames(1);

        var sides = c.BackgroundImage!.GetComponent<ScenerySides>()!;
        var middle = Bounds(c.BackgroundImage.GetComponent<SpriteRenderer>()!);
        var shown = new[] { sides.Left!, sides.Right! }.Where(r => r.Sprite is not null).Concat(Beyond(sides)).ToList();
        Assert.Equal(2 * perSide, shown.Count);
        if (perSide == 0)
        {
            return;
        }

        var halfWidth = 960f * width / height;
        foreach (var (direction, first) in new[] { (-1, sides.Left!), (1, sides.Right!) })
        {
            var row = shown.Where(r => Math.Sign(r.Transform.Position.X) == direction).OrderBy(r => Math.Abs(r.Transform.Position.X)).ToList();
            Assert.Same(first, row[0]);
            var edge = direction < 0 ? middle.X : middle.X + middle.Width;
            for (var i = 0; i < row.Count; i++)
            {
                var b = Bounds(row[i]);
                Assert.Equal(edge, direction < 0 ? b.X + b.Width : b.X, 2);
                Assert.Equal(middle.Height, b.Height, 3);
                Assert.Equal(middle.Y, b.Y, 3);

                // Mirrored every other time: the outer edge of one and the inner edge of the next show the same column.
                Assert.Equal(i % 2 == 1, row[i].FlipX);
                Assert.Same(first.Sprite!.Texture, row[i].Sprite!.Texture);
                Assert.Equal(first.Sprite.Rect, row[i].Sprite!.Rect);
                edge = direction < 0 ? b.X : b.X + b.Width;
            }

            Assert.True(direction < 0 ? edge <= -halfWidth : edge >= halfWidth, $"{edge} against {direction * halfWidth}");
        }
    }

    [Fact]
    public void Side_copies_come_and_go_with_the_window_width_and_cost_no_picture_of_their_own()
    {
        using var f = new ShellFixture(1280, 720);
        BackgroundTransitionController c = null!;
        f.ExtraBuild = _ => c = ShellObjects.CreateSceneryLayers(new GameObject("Screen"));
        f.Host.LoadSceneNow("Gameplay");
        c.ImmediatelySwitchBackground(0);
        var sides = c.BackgroundImage!.GetComponent<ScenerySides>()!;
        Assert.Empty(Beyond(sides));

        (f.Host.HeadlessRenderer.ScreenWidth, f.Host.HeadlessRenderer.ScreenHeight) = (3440, 1440);
        f.Host.StepFrames(1);
        Assert.Equal(2, Beyond(sides).Count);
        Assert.All(Beyond(sides), r => Assert.Same(sides.Left!.Sprite!.Texture, r.Sprite!.Texture));

        (f.Host.HeadlessRenderer.ScreenWidth, f.Host.HeadlessRenderer.ScreenHeight) = (1920, 1080);
        f.Host.StepFrames(1);
        Assert.Empty(Beyond(sides));
        Assert.NotNull(sides.Left!.Sprite);
    }

    /// <summary>The side copies shown beyond the two sides next to the picture: the layer's other side parts that are on.</summary>
    private static List<SpriteRenderer> Beyond(ScenerySides sides) =>
    [
        .. sides.Transform.Children
            .Where(part => part.GameObject.Name.StartsWith("SceneryLeft", StringComparison.Ordinal) || part.GameObject.Name.StartsWith("SceneryRight", StringComparison.Ordinal))
            .Select(part => part.GameObject.GetComponent<SpriteRenderer>()!)
            .Where(r => r != sides.Left && r != sides.Right && r.Enabled),
    ];

    /// <summary>The world rectangle a sprite renderer of an unscaled, unrotated object covers.</summary>
    private static Rect Bounds(SpriteRenderer renderer)
    {
        var size = renderer.Sprite!.WorldSize;
        var p = renderer.Transform.Position;
        // The pivot is a fraction of the size, so a sprite 100 wide with pivot 0.5 at x = 0 starts
        // at -50.
        var min = new System.Numerics.Vector2(p.X, p.Y) - (size * renderer.Sprite.Pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    [Fact]
    public void A_window_the_picture_covers_shows_no_sides_until_it_is_made_wider()
    {
        // At 540 by 960 the camera shows 1080 units across, which the picture covers alone.
        using var f = new ShellFixture(540, 960);
        BackgroundTransitionController c = null!;
        f.ExtraBuild = _ => c = ShellObjects.CreateSceneryLayers(new GameObject("Screen"));
        f.Host.LoadSceneNow("Gameplay");
        c.ImmediatelySwitchBackground(1);
        var sides = c.BackgroundImage!.GetComponent<ScenerySides>()!;
        f.Host.StepFrames(2);
        Assert.Null(sides.Left!.Sprite);
        Assert.Null(sides.Right!.Sprite);

        (f.Host.HeadlessRenderer.ScreenWidth, f.Host.HeadlessRenderer.ScreenHeight) = (1280, 720);
        // One frame is enough for the sides to follow the new window size, with no further switch
        // of the scenery.
        f.Host.StepFrames(1);
        Assert.Equal(SceneryArt.SidesOf(SceneryArt.Sceneries[1]) + "Left", sides.Left.Sprite!.Name);
        Assert.NotNull(sides.Right.Sprite);

        (f.Host.HeadlessRenderer.ScreenWidth, f.Host.HeadlessRenderer.ScreenHeight) = (540, 960);
        f.Host.StepFrames(1);
        Assert.Null(sides.Left.Sprite);
    }

    [Fact]
    public void The_outgoing_scenery_keeps_its_sides_inside_the_mask_during_a_change()
    {
        using var f = new ShellFixture(1280, 720);
        BackgroundTransitionController c = null!;
        f.ExtraBuild = _ => c = ShellObjects.CreateSceneryLayers(new GameObject("Screen"));
        f.Host.LoadSceneNow("Gameplay");
        c.ImmediatelySwitchBackground(2);
        // Moves from entry 2 to entry 3: the main layer now shows 3, and the masked layer takes
        // over 2 together with its sides.
        c.TransitionToNextBackground();

        var shown = c.BackgroundImage!.GetComponent<ScenerySides>()!;
        var outgoing = c.MaskedBackgroundImage!.GetComponent<ScenerySides>()!;
        Assert.Equal(SceneryArt.SidesOf(SceneryArt.Sceneries[3]) + "Left", shown.Left!.Sprite!.Name);
        Assert.Equal(SceneryArt.SidesOf(SceneryArt.Sceneries[2]) + "Right", outgoing.Right!.Sprite!.Name);
        // The old picture's sides must obey the mask as the picture does, or they would stay in
        // full view while it is being masked away.
        Assert.All([outgoing.Left!, outgoing.Right], r => Assert.Equal(MaskInteraction.VisibleInside, r.MaskInteraction));
        Assert.All([shown.Left, shown.Right!], r => Assert.Equal(MaskInteraction.None, r.MaskInteraction));
        // The names alone would not show that the outgoing side still has pixels behind it.
        Assert.NotNull(outgoing.Left!.Sprite!.Texture.Source);
    }
}
