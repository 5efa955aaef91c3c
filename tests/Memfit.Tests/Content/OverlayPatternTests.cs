/*
 * Checks the overlay patterns, grey pictures whose brightness OverlayArt.ValueAt turns into a
 * value per pixel: low values open first in a transition and high ones last. The tests look at how
 * the values spread over the range, at the pixel format, and at where early and late values lie.
 * The first two take their names from OverlayArt.Patterns, while the last lists its own points.
 */
using Memfit.Content;

namespace Memfit.Tests.Content;

public class OverlayPatternTests
{
    public static TheoryData<string> Patterns()
    {
        var data = new TheoryData<string>();
        foreach (var n in OverlayArt.Patterns)
        {
            data.Add(n);
        }

        return data;
    }

    /// <summary>
    /// The dissolve runs from below 0 to above 1; a pattern that left part of the range empty
    /// would stand still for that part of the transition.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_spreads_over_the_whole_range(string name)
    {
        var map = Art.Get(name);
        var bins = new int[10];
        // Both start at the opposite end of the range, so the pixels pull them outwards.
        var min = 1f;
        var max = 0f;
        for (var y = 0; y < map.Height; y++)
        {
            for (var x = 0; x < map.Width; x++)
            {
                var v = OverlayArt.ValueAt(map, x, y);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                // A value of 0.37 goes to bin 3. Exactly 1 would give index 10, so it is held in
                // the last bin.
                bins[Math.Min(9, (int)(v * 10))]++;
            }
        }

        Assert.True(min <= 0.02f, $"{name} starts at {min}");
        Assert.True(max >= 0.98f, $"{name} ends at {max}");
        var total = map.Width * map.Height;
        for (var b = 0; b < bins.Length; b++)
        {
            // Each tenth of the range needs at least half a percent of the pixels, where an even
            // spread would give ten percent.
            Assert.True(bins[b] >= total / 200, $"{name} has almost nothing between {b / 10.0} and {(b + 1) / 10.0}");
        }
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_pattern_is_opaque_grey(string name)
    {
        var px = Art.Get(name).Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            Assert.True(px[i] == px[i + 1] && px[i + 1] == px[i + 2] && px[i + 3] == 255, $"{name} at byte {i}");
        }
    }

    /// <summary>Where each pattern opens first and last, as the transition's name promises.</summary>
    [Theory]
    [InlineData("DEFAULT_CIRCLE", 0.5, 0.5, 0.0, 0.0)]
    [InlineData("DEFAULT_CIRCLE", 0.5, 0.5, 1.0, 1.0)]
    [InlineData("SHRED_LEFT", 0.05, 0.5, 0.95, 0.5)]
    [InlineData("PAGE_FLIP", 0.95, 0.95, 0.05, 0.05)]
    [InlineData("STRIPES", 0.05, 0.05, 0.95, 0.05)]
    [InlineData("STRIPES", 0.95, 0.2, 0.05, 0.2)]
    public void A_pattern_opens_where_it_should(string name, double earlyU, double earlyV, double lateU, double lateV)
    {
        var map = Art.Get(name);
        // Takes fractions of the picture's sides. Scaling by size minus 1 keeps 1.0 on the last
        // pixel: at a width of 256, 0.95 reads column 242.
        float At(double u, double v) => OverlayArt.ValueAt(map, (int)(u * (map.Width - 1)), (int)(v * (map.Height - 1)));
        Assert.True(At(earlyU, earlyV) + 0.3f < At(lateU, lateV), $"{name}: {At(earlyU, earlyV)} vs {At(lateU, lateV)}");
    }
}
