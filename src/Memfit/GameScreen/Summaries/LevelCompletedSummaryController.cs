using Memfit.Model.Rules;

namespace Memfit.GameScreen.Summaries;

/// <summary>The panel of a completed puzzle level: shown at once, it awards the level's coins and counts the game.</summary>
public class LevelCompletedSummaryController : SummaryController
{
    public void Game_LevelComplete(object? sender, EventArgs e)
    {
        if (game is null)
        {
            return;
        }

        summary?.SetActive(true);
        Award(CoinAward.ForLevelComplete(game.Statistics, game.CustomLevelParameters));
        CountFinishedGame();
    }

    protected override void Subscribe(CoreGame coreGame) => coreGame.LevelComplete += Game_LevelComplete;

    protected override void Unsubscribe(CoreGame coreGame) => coreGame.LevelComplete -= Game_LevelComplete;
}
