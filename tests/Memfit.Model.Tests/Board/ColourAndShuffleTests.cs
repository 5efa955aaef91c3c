/*
 * Checks the colour tables, the hex parsing, the dealing order of the colour picker and the list
 * shuffle. Tests that depend on chance open a random scope before they draw: a seeded one where a
 * property must hold over many draws, a scripted one where exact draws and swaps are compared. The
 * sorted list of body colours is the yardstick for a complete round.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Board;

public class ColourAndShuffleTests
{
    /// <summary>
    /// Values below 17 are the body colours. Enum.GetValues returns them in ascending order, so
    /// sorted deals can be compared with this array directly.
    /// </summary>
    private static readonly Color2[] BaseColours = Enum.GetValues<Color2>().Where(c => (int)c < 17).ToArray();

    [Fact]
    public void The_palette_has_seventeen_body_colours_each_with_a_darker_twin()
    {
        Assert.Equal(34, Enum.GetValues<Color2>().Length);
        Assert.Equal(34, ColorConverter.Color2ToColor.Count);
        Assert.Equal(34, ColorConverter.Color2ToFontColor.Count);
        foreach (var body in BaseColours)
        {
            var twin = ColorConverter.ShadeOf(body);
            // Concatenation uses the enum name, so each twin must be named after its body colour:
            // Brown pairs with BrownShade.
            Assert.Equal(body + "Shade", twin.ToString());
            Assert.True(Luma(ColorConverter.Color2ToColor[twin]) < Luma(ColorConverter.Color2ToColor[body]), $"{twin} is not darker");
        }

        Assert.All(ColorConverter.Color2ToColor.Values, c => Assert.Equal(1f, c.A));
    }

    /// <summary>
    /// Each pair of digits is read by itself after trimming: in "zz4336" the unreadable pair gives
    /// 0 while 43 and 36 still give 67 and 54. Missing pairs are 0, and a fourth pair does not
    /// affect the result.
    /// </summary>
    [Theory]
    [InlineData("F44336", 244, 67, 54)]
    [InlineData(" 795548 ", 121, 85, 72)]
    [InlineData("00bcd4ff", 0, 188, 212)]
    [InlineData("zz4336", 0, 67, 54)]
    [InlineData("F4", 244, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void Hex_texts_become_opaque_colours(string hex, int r, int g, int b)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), ColorConverter.ConvertFromHex(hex));
    }

    /// <summary>
    /// Here one bad character spoils the whole text, unlike the pairwise colour parsing: "nope"
    /// gives 0, as null does.
    /// </summary>
    [Theory]
    [InlineData("F44336", 0xF44336)]
    [InlineData(" ff ", 255)]
    [InlineData("nope", 0)]
    [InlineData(null, 0)]
    public void Hex_to_int_reads_the_whole_text(string? hex, int expected)
    {
        Assert.Equal(expected, ColorConverter.ConvertHexToInt(hex));
    }

    [Fact]
    public void Palette_entries_read_from_their_hex_texts()
    {
        Assert.Equal(ColorConverter.ConvertFromHex("F44336"), ColorConverter.Color2ToColor[Color2.Red]);
        Assert.Equal(ColorConverter.ConvertFromHex("5D4037"), ColorConverter.Color2ToColor[Color2.BrownShade]);
    }

    [Fact]
    public void Number_of_colours_is_seventeen()
    {
        Assert.Equal(17, RandomColorPicker.NumberOfColors);
        // Creating a picker must not change the static count, so it is read before and after.
        _ = new RandomColorPicker();
        Assert.Equal(17, RandomColorPicker.NumberOfColors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_eight_colours_in_a_row_differ_and_every_round_deals_all_seventeen(int seed)
    {
        using var scope = RandomScope.Seeded(seed);
        var picker = new RandomColorPicker();
        var dealt = Enumerable.Range(0, 17 * 40).Select(_ => picker.GetNextColor()).ToList();

        // The window slides over all 680 deals, so it also crosses the borders between rounds,
        // where a repeat could come too soon.
        for (var i = 0; i + 8 <= dealt.Count; i++)
        {
            Assert.Equal(8, dealt.Skip(i).Take(8).Distinct().Count());
        }

        for (var round = 0; round < 40; round++)
        {
            Assert.Equal(BaseColours, dealt.Skip(round * 17).Take(17).Order());
        }
    }

    [Fact]
    public void A_new_round_opens_with_seven_of_the_old_rounds_first_ten_then_its_last_seven()
    {
        using var scope = RandomScope.Seeded(7);
        var picker = new RandomColorPicker();
        var first = Enumerable.Range(0, 17).Select(_ => picker.GetNextColor()).ToList();
        var second = Enumerable.Range(0, 17).Select(_ => picker.GetNextColor()).ToList();

        // This layout keeps repeats eight deals apart. The old round's tenth colour can return at
        // once, 17 - 9 = 8 places later; its last colour returns at index 7 of the new round at
        // the earliest, 17 + 7 - 16 = 8 places later. The three left over from the first ten close
        // the round.
        Assert.All(second.Take(7), c => Assert.Contains(c, first.Take(10)));
        Assert.Equal(first.Skip(10).Order(), second.Skip(7).Take(7).Order());
        Assert.All(second.Skip(14), c => Assert.Contains(c, first.Take(10)));
    }

    [Fact]
    public void Holding_back_more_than_half_the_colours_still_deals_every_colour()
    {
        using var scope = RandomScope.Seeded(3);
        var picker = new RandomColorPicker();
        // 40 exceeds the whole palette, yet the rebuilt round must still hold each colour once.
        picker.RebuildColors(40);

        Assert.Equal(BaseColours, Enumerable.Range(0, 17).Select(_ => picker.GetNextColor()).Order());
    }

    [Fact]
    public void Shuffle_draws_from_the_whole_list_down_to_two_and_swaps_each_draw_with_the_top()
    {
        List<int> list = [0, 1, 2, 3, 4];
        using var scope = RandomScope.Scripted(out var random, 1, 3, 0, 1);

        list.Shuffle();

        // The upper bound is exclusive: a bound of n picks an index from 0 to n - 1 and swaps it
        // with index n - 1. Five elements need four draws, since a single remaining element has
        // nowhere to go.
        Assert.Equal([(0, 5), (0, 4), (0, 3), (0, 2)], random.IntDraws.Select(d => (d.Min, d.Max)));
        // swap(1,4): 0 4 2 3 1; swap(3,3): same; swap(0,2): 2 4 0 3 1; swap(1,1): same.
        Assert.Equal([2, 4, 0, 3, 1], list);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_zero_or_one_element_draws_nothing(int count)
    {
        var list = Enumerable.Range(7, count).ToList();
        // The script is empty because no draw is expected.
        using var scope = RandomScope.Scripted(out var random);

        list.Shuffle();

        Assert.Empty(random.IntDraws);
        Assert.Equal(Enumerable.Range(7, count), list);
    }

    [Fact]
    public void Every_order_of_three_is_about_equally_likely()
    {
        using var scope = RandomScope.Seeded(11);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            List<int> list = [1, 2, 3];
            list.Shuffle();
            var key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // 6000 shuffles over six orders average 1000 each, and the band allows 150 either way. The
        // fixed seed makes the counts repeatable.
        Assert.All(counts.Values, n => Assert.InRange(n, 850, 1150));
    }

    /// <summary>
    /// Weighted brightness, with green counting most, so "darker" means darker to the eye rather
    /// than a smaller plain sum of channels.
    /// </summary>
    private static float Luma(Color c) => (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);
}
