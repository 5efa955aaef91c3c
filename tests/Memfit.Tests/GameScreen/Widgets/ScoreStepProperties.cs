/*
 * Checks how ScoreUpdater counts the shown score and level towards a game's real score. One test
 * feeds random bursts of points and holds each single step to its bounds; the other makes one
 * large jump and looks at the end state. Both attach the updater with SetGame, raise game.Score
 * directly and call Step by hand, so no clock or scene takes part.
 */
using CsCheck;
using Memfit.GameScreen.Widgets;

namespace Memfit.Tests.GameScreen.Widgets;

public sealed class ScoreStepProperties
{
    [Fact]
    public void TheShownScoreClosesAtMostHalfTheGapPlusOneNeverPassesTheScoreAndPassesOneLevelAStep()
    {
        // Any game: points arrive in bursts with a few count steps between them.
        Gen.Select(Gen.Int[0, 3500], Gen.Int[1, 6]).Array[1, 40].Sample(
            bursts =>
            {
                var game = GameMakers.OutOfMemory();
                var score = new ScoreUpdater();
                score.SetGame(game);
                foreach (var (points, steps) in bursts)
                {
                    game.Score += points;
                    for (var i = 0; i < steps; i++)
                    {
                        var (shown, level) = (score.displayScore, score.level);
                        score.Step();
                        var gap = game.Score - shown;
                        // A gap of 100 allows a rise of at most 51. A gap of 1 halves to 0, and
                        // the plus one is what lets the count still finish. While a gap is left
                        // the count must move, so it cannot stall short of the score.
                        if (score.displayScore > game.Score || score.displayScore - shown > (gap / 2) + 1 || (gap > 0 && score.displayScore == shown))
                        {
                            return false;
                        }

                        if (score.level - level > 1 || score.level > score.displayScore / 1000)
                        {
                            return false;
                        }
                    }
                }

                // Left alone, the count catches up with the score and its level.
                for (var i = 0; i < 64; i++)
                {
                    score.Step();
                }

                return score.displayScore == game.Score && score.level == game.Score / 1000;
            },
            iter: 200,
            threads: 1);
    }

    [Fact]
    public void After_a_jump_of_many_levels_the_level_keeps_stepping_once_the_count_has_caught_up()
    {
        var game = GameMakers.OutOfMemory();
        var score = new ScoreUpdater();
        score.SetGame(game);

        // The count reaches 20000 in 15 steps, while the level passes one a step.
        game.Score += 20_000;
        // Stopping after 15 steps would leave the level short of 20, since it gains at most one a
        // step. The extra steps show it still rising while displayScore stands still.
        for (var i = 0; i < 30; i++)
        {
            score.Step();
        }

        Assert.Equal((20_000, 20), (score.displayScore, score.level));
    }
}
