using System.Collections;
using Memfit.GameScreen.Widgets;
using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen.Summaries;

/// <summary>The panel of a completed puzzle level: shown at once, it awards the level's coins and counts the game.</summary>
public class LevelCompletedSummaryController : Component
{
    public GameObject? summary;

    public CounterUpdater? CoinsLabel;

    public CoreGame? game;

    public int totalCoins;

    private readonly ReviewPrompt.Flow _review = new();

    public void SetGame(CoreGame coreGame)
    {
        if (coreGame is null)
        {
            return;
        }

        Unsubscribe();
        game = coreGame;
        coreGame.LevelComplete += Game_LevelComplete;
    }

    public void Game_LevelComplete(object? sender, EventArgs e)
    {
        if (game is null)
        {
            return;
        }

        summary?.SetActive(true);
        totalCoins = CoinAward.ForLevelComplete(game.Statistics, game.CustomLevelParameters);
        CoinsLabel?.SetValue(totalCoins);
        var profile = StaticGameSettings.Profile;
        profile.Coins += totalCoins;
        if (ReviewPrompt.CountFinishedGame())
        {
            StartCoroutine(requestFlowOperationRoutine());
        }
    }

    public IEnumerator requestFlowOperationRoutine() => _review.Request(() => StartCoroutine(launchFlowOperationRoutine()));

    public IEnumerator launchFlowOperationRoutine() => _review.Launch();

    protected override void Awake() => summary?.SetActive(false);

    // The game outlives the screen (it stays the current game), so the handler must not.
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (game is not null)
        {
            game.LevelComplete -= Game_LevelComplete;
        }
    }
}
