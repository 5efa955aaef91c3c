/*
 * Checks the bounds of SystemRandomSource.Range with fixed seeds: integers exclude the upper
 * bound, floats may reach it, and an empty or reversed integer range returns the minimum.
 */
namespace Memfit.Platform.Tests;

public class GameRandomTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void EmptyIntegerRangeReturnsMin(int min, int max) =>
        Assert.Equal(min, new SystemRandomSource(1).Range(min, max));

    [Fact]
    public void IntegersStayInsideHalfOpenRangeAndReachBothEnds()
    {
        var source = new SystemRandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = source.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen.Add(v);
        }

        // Range(-2, 3) allows -2, -1, 0, 1 and 2, so five distinct values prove both ends were
        // drawn.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void FloatsStayInsideClosedRange()
    {
        var source = new SystemRandomSource(11);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(source.Range(0.5f, 1.5f), 0.5f, 1.5f);
        }
    }
}
