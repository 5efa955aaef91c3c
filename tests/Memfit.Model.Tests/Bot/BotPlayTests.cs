/*
 * Lets HeadlessBot play whole games and runs GameInvariants.Check after the calls it makes. All
 * tests go through Play, which fixes the seeds, builds the game and returns the game in play at
 * the end with its checks and move count.
 */
using CsCheck;
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Bot;

public class BotPlayTests
{
    private const int MovesPerGame = 400;

    public static TheoryData<GameKind> Kinds => [.. GameKind.All];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindOfGameCanBePlayedToItsEndWithTheRulesIntact(GameKind kind)
    {
        var outcome = Play(kind, seed: 20, moves: 20_000);

        // The game ends inside a budget far above what any kind needs, with the invariants checked after every call.
        Assert.True(outcome.Game.IsGameOver, $"{kind.Name} still running after {outcome.Moves} moves");
        // Guards against the hook not running. It is not an equality because the bot can count a
        // move without a call.
        Assert.True(outcome.Invariants.Checks >= outcome.Moves / 2);
        if (outcome.Game.CustomLevelParameters is { } level && outcome.Game.IsGameOver && !outcome.Game.Finished)
        {
            Assert.True(level.ShapesPlaced >= level.Goal, "a level ended without game over or its goal");
        }
    }

    [Fact]
    public void RandomGamesKeepEveryInvariantAfterEveryCall()
    {
        var totalMoves = 0;
        // Both bounds are inclusive, hence Count - 1. One thread is used because totalMoves is
        // added to without a lock.
        Gen.Select(Gen.Int[0, GameKind.All.Count - 1], Gen.Int[0, 1_000_000]).Sample(
            (kind, seed) =>
            {
                totalMoves += Play(GameKind.All[kind], seed).Moves;
            },
            iter: 120,
            threads: 1);

        // Shows that the 120 games were really played and did not stop after a few calls.
        Assert.True(totalMoves > 5000, $"only {totalMoves} moves were played");
    }

    [Fact]
    public void ArcadeGamesEndInGameOver()
    {
        foreach (var kind in GameKind.All.Where(k => k.Name.StartsWith("arcade", StringComparison.Ordinal)))
        {
            var outcome = Play(kind, seed: 3, moves: 20_000);
            Assert.True(outcome.Game.IsGameOver && outcome.Game.Finished, kind.Name);
        }
    }

    private static (CoreGame Game, GameInvariants Invariants, int Moves) Play(GameKind kind, int seed, int moves = MovesPerGame)
    {
        // Opened before kind.Create() so that building the game also runs under the seeded source.
        using var scope = new RandomScope(new SystemRandomSource(seed));
        var invariants = new GameInvariants();
        var bot = new HeadlessBot(seed) { AfterCall = invariants.Check };
        var game = bot.Play(kind.Create(), moves);
        return (game, invariants, bot.Moves);
    }
}
