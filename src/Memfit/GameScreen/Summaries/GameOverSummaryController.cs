/*
 * Fills and shows the panel at the end of a game in two steps. The game's GameOver event runs
 * Game_GameOver, which sets counts, stars and colours while the panel is still hidden and
 * schedules ShowGameOver. That second step activates the panel, pays the coins and stores the
 * results. The base class supplies the game, the subscription and the coin and review handling.
 */
using System.Globalization;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.GameScreen.Summaries;

/// <summary>
/// The game-over panel: filled at the game over, shown a second later, when it awards twice the game's
/// coins, keeps a new challenge best and counts the game for the review prompt.
/// </summary>
public class GameOverSummaryController : SummaryController
{
    public const float ShowDelay = 1f;

    public Image? normalMonster;

    public Image? normalMonsterShade;

    public Image? unstableMonster;

    public Image? unstableMonsterShade;

    public Image? multithreadedMonster;

    public Image? multithreadedMonsterShade;

    public Image? arrowheadMonster;

    public Image? arrowheadMonsterShade;

    public Text? normalMonsterCount;

    public Text? unstableMonsterCount;

    public Text? multithreadedMonsterCount;

    public Text? arrowheadMonsterCount;

    public GameObject? PlayAgainButton;

    public SoundClip? ClickSFX;

    public GameObject? InfectedRow;

    public GameObject? UnstableRow;

    public GameObject? MultithreadedRow;

    public GameObject? ArrowheadRow;

    public GameObject? StarsRow;

    public List<Image> Stars = [];

    public void Game_GameOver(object? sender, EventArgs e)
    {
        if (game is null)
        {
            return;
        }

        var statistics = game.Statistics;
        UpdateRows(statistics.InfectedSlots, InfectedRow, normalMonsterCount);
        UpdateRows(statistics.UnstableApplications, UnstableRow, unstableMonsterCount);
        UpdateRows(statistics.MultithreadedApplications, MultithreadedRow, multithreadedMonsterCount);
        UpdateRows(statistics.ArrowheadApplications, ArrowheadRow, arrowheadMonsterCount);

        if (game.ChallengeParameters is { } challenge)
        {
            ChallengeTierUpdater.ShowTier(Stars, challenge, challenge.CompletedTier + 1);
        }
        else
        {
            // GameOverPanelLayout reads this active state when the panel opens and picks the
            // height of the monster rows from it, so it must be settled before then.
            StarsRow?.SetActive(false);
        }

        UpdateMonsters(normalMonster, normalMonsterShade);
        UpdateMonsters(unstableMonster, unstableMonsterShade);
        UpdateMonsters(multithreadedMonster, multithreadedMonsterShade);
        UpdateMonsters(arrowheadMonster, arrowheadMonsterShade);
        Invoke(ShowGameOver, ShowDelay);
    }

    public void ShowGameOver()
    {
        if (game is null)
        {
            return;
        }

        // Activating the panel enables its GameOverPanelLayout, which checks which rows are
        // active; the rows therefore have to be filled beforehand.
        summary?.SetActive(true);
        Award(CoinAward.ForGameOver(game.Statistics));
        var profile = StaticGameSettings.Profile;
        // Only a higher count is written: with 12 stored, 15 replaces it, while 12 or 9 changes
        // nothing.
        if (game.ChallengeParameters is { } challenge && profile.ChallengeCount(challenge.ChallengeName) < challenge.Count)
        {
            profile.SetChallengeCount(challenge.ChallengeName, challenge.Count);
        }

        CountFinishedGame();
    }

    /// <summary>Hides a row without monsters of its kind, otherwise shows their number.</summary>
    public void UpdateRows(int value, GameObject? row, Text? label)
    {
        // Rows are only ever hidden here. A positive value writes the label and leaves the row's
        // active state alone, so the row has to start out active.
        if (value <= 0)
        {
            row?.SetActive(false);
        }
        else if (label is not null)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Colours one row's monster with a random palette colour and its shade twin.</summary>
    public void UpdateMonsters(Image? normalBody, Image? shade)
    {
        // One draw serves both images, so the shade belongs to the body's colour. An image whose
        // colour has no palette entry keeps the one it has.
        var k = GameRandom.Range(0, RandomColorPicker.NumberOfColors);
        if (normalBody is not null && ColorConverter.Color2ToColor.TryGetValue((Color2)k, out var body))
        {
            normalBody.Color = body;
        }

        if (shade is not null && ColorConverter.Color2ToColor.TryGetValue(ColorConverter.ShadeOf((Color2)k), out var dark))
        {
            shade.Color = dark;
        }
    }

    protected override void Subscribe(CoreGame coreGame) => coreGame.GameOver += Game_GameOver;

    /// <summary>
    /// Must remove exactly what Subscribe adds, as SetGame and OnDestroy rely on it to detach from
    /// a game that lives on.
    /// </summary>
    protected override void Unsubscribe(CoreGame coreGame) => coreGame.GameOver -= Game_GameOver;
}
