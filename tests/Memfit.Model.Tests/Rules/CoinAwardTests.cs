/*
 * Checks the coins paid when a game is over and when a level is completed, both worked out from
 * the counters of a statistics model. The helper builds that model, and the tables hold its counts
 * and the expected sum.
 */
using Memfit.Model.Rules;

namespace Memfit.Model.Tests.Rules;

public class CoinAwardTests
{
    /// <summary>
    /// Infected slots and arrowhead applications get non-zero counts that must not pay: with the
    /// three parameters at 0 the award is still 0.
    /// </summary>
    private static StatisticsModel Played(int finished, int unstable, int multithreaded) =>
        new() { ApplicationsFinished = finished, UnstableApplications = unstable, MultithreadedApplications = multithreaded, InfectedSlots = 4, ArrowheadApplications = 5 };

    [Theory]
    [InlineData(12, 3, 1, 42)]
    [InlineData(7, 0, 0, 14)] // block-puzzle: cleared lines
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 2, 0, 8)]
    [InlineData(0, 0, 2, 12)]
    public void AGameOverPaysTwiceTheFinishedUnstableAndMultithreadedApplications(int finished, int unstable, int multithreaded, int coins)
    {
        // 12 finished, 3 unstable and 1 multithreaded pay 12 * 2 + 3 * 4 + 1 * 6 = 42.
        Assert.Equal(coins, CoinAward.ForGameOver(Played(finished, unstable, multithreaded)));
    }

    [Theory]
    [InlineData(false, 10, 5, 0, 0, 5)]
    [InlineData(true, 10, 0, 0, 0, 20)]
    [InlineData(true, 10, 3, 1, 1, 28)]
    [InlineData(false, 10, 3, 1, 1, 8)]
    public void ALevelPaysWhatTheGameEarnedAndASolitaireDeckTwoCoinsAShape(bool solitaire, int shapes, int finished, int unstable, int multithreaded, int coins)
    {
        var level = new CustomLevelParameters { IsSolitaire = solitaire, ShapeTypes = [.. Enumerable.Repeat(Shape.ShapeType.Single, shapes)] };

        // 3 finished, 1 unstable and 1 multithreaded earn 3 + 2 + 3 = 8, half the game-over rates.
        // A solitaire deck of 10 shapes adds 10 * 2, which gives 28.
        Assert.Equal(coins, CoinAward.ForLevelComplete(Played(finished, unstable, multithreaded), level));
    }

    [Fact]
    public void AGameWithoutALevelPaysWhatItEarned()
    {
        Assert.Equal(8, CoinAward.ForLevelComplete(Played(3, 1, 1), null));
    }
}
