using System.Collections;
using System.Globalization;
using Memfit.GameScreen.Board;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Routines;
using Memfit.Shell;

namespace Memfit.GameScreen.Widgets;

/// <summary>
/// The score of the running game, counted up in halving steps, with a new scenery and an emptied
/// next-level bar at every thousand points.
/// </summary>
public class ScoreUpdater : Component
{
    public const int NEXT_LEVEL_POINTS = 1000;

    public Text? scoreText;

    public int displayScore;

    public CoreGame? game;

    public BackgroundTransitionController? backgroundTransitionController;

    /// <summary>The thousand-point band the shown score has reached.</summary>
    public int level;

    public ProgressBarController? NextLevelProgressBar;

    /// <summary>Binds the game; outside puzzle levels the scenery and the count start at its score level.</summary>
    public void SetGame(CoreGame coreGame)
    {
        if (coreGame is null)
        {
            return;
        }

        game = coreGame;
        if (coreGame.CustomLevelParameters is not null)
        {
            return;
        }

        level = coreGame.Score / NEXT_LEVEL_POINTS;
        displayScore = level * NEXT_LEVEL_POINTS;
        backgroundTransitionController?.ImmediatelySwitchBackground(level);
    }

    protected override void Start()
    {
        if (NextLevelProgressBar is not null)
        {
            NextLevelProgressBar.Max = NEXT_LEVEL_POINTS;
        }

        StartCoroutine(UpdateScore());
    }

    /// <summary>One step of the count; at most one score level is passed per step.</summary>
    internal void Step()
    {
        // A count that has caught up still lets a lagging level take its steps.
        if (game is null || (displayScore == game.Score && displayScore < (level * NEXT_LEVEL_POINTS) + NEXT_LEVEL_POINTS))
        {
            return;
        }

        var score = game.Score;
        displayScore += ((score - displayScore) / 2) + 1;
        if (displayScore > score)
        {
            displayScore = score;
        }

        if (scoreText is not null)
        {
            scoreText.Value = displayScore.ToString(CultureInfo.InvariantCulture);
        }

        if (displayScore >= (level * NEXT_LEVEL_POINTS) + NEXT_LEVEL_POINTS)
        {
            level++;
            backgroundTransitionController?.TransitionToNextBackground();
            game.UpdateHighlights(NonCanvasMemoryBlock.BlockHighlight);
            if (NextLevelProgressBar is not null)
            {
                NextLevelProgressBar.currentValue = 0;
            }
        }

        if (NextLevelProgressBar is not null)
        {
            NextLevelProgressBar.targetValue = Math.Min(NextLevelProgressBar.Max, displayScore - (level * NEXT_LEVEL_POINTS));
        }
    }

    private IEnumerator UpdateScore()
    {
        while (true)
        {
            Step();
            yield return new WaitForSeconds(0.1f);
        }
    }
}
