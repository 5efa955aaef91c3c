using System.Collections;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.GameScreen.Summaries;

/// <summary>
/// What both end-of-game panels do: hide until shown, follow one game's end event, pay the coins
/// into the profile and count the finished game for the store's review prompt.
/// </summary>
public abstract class SummaryController : Component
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

        if (game is not null)
        {
            Unsubscribe(game);
        }

        game = coreGame;
        Subscribe(coreGame);
    }

    public IEnumerator requestFlowOperationRoutine() => _review.Request(() => StartCoroutine(launchFlowOperationRoutine()));

    public IEnumerator launchFlowOperationRoutine() => _review.Launch();

    protected abstract void Subscribe(CoreGame coreGame);

    protected abstract void Unsubscribe(CoreGame coreGame);

    /// <summary>Shows the award on the panel's counter and adds it to the player's coins.</summary>
    protected void Award(int coins)
    {
        totalCoins = coins;
        CoinsLabel?.SetValue(totalCoins);
        StaticGameSettings.Profile.Coins += totalCoins;
    }

    /// <summary>Counts the finished game and, from the tenth on, asks once for the store's review.</summary>
    protected void CountFinishedGame()
    {
        if (ReviewPrompt.CountFinishedGame())
        {
            StartCoroutine(requestFlowOperationRoutine());
        }
    }

    protected override void Awake() => summary?.SetActive(false);

    // The game outlives the screen (it stays the current game), so the handler must not.
    protected override void OnDestroy()
    {
        if (game is not null)
        {
            Unsubscribe(game);
        }
    }
}
