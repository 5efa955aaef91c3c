/*
 * Assembles both panels in code and wires them to their controllers. Each public method adds a
 * controller to the screen object, gets a veiled card from Panel, places the parts on the card and
 * stores in the controller those it changes later. Coins, Buttons and Panel serve both panels, and
 * Monster draws the figure on each. The game-over panel also gets a GameOverPanelLayout, which
 * rearranges it whenever it is enabled; the level panel is fixed except for its coin counter.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Shell;

namespace Memfit.GameScreen.Summaries;

/// <summary>
/// Builds the two end-of-game panels with the game's art: a dimmed screen and a card with the title,
/// what the game had, the coins it earned and the buttons to play again or leave. The summary
/// components go on the game screen's object; the panels on its canvas, above the board.
/// </summary>
public static class SummaryPanels
{
    public static readonly Vector2 CardSize = new(900f, 1280f);

    /// <summary>
    /// Returns the controller without a game; the caller has to pass one to SetGame before the
    /// panel can react to a game over.
    /// </summary>
    public static GameOverSummaryController CreateGameOver(GameObject screen, Transform canvas, Action playAgain, Action leave)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var summary = screen.AddComponent<GameOverSummaryController>();
        var (panel, card) = Panel("GameOverSummary", canvas);
        // The controller toggles the whole panel, veil included, while the parts below are
        // children of the card.
        summary.summary = panel;
        UiKit.Label("Title", card, "Game over", 112f, new Vector2(800f, 140f), new Vector2(0f, 520f));
        UiKit.Label("ScoreCaption", card, "Score", 52f, new Vector2(600f, 70f), new Vector2(0f, 415f), UiKit.SoftInk);
        var scoreValue = UiKit.Label("ScoreValue", card, "0", 120f, new Vector2(700f, 140f), new Vector2(0f, 325f));

        var (starsRow, stars) = WidgetParts.CreateStarRow("StarsRow", card, 110f);
        starsRow.RectTransform!.AnchoredPosition = new Vector2(0f, 180f);
        summary.StarsRow = starsRow;
        // The controller passes this list to ChallengeTierUpdater for a challenge and hides the
        // whole row for any other game.
        summary.Stars = stars;

        var lone = UiKit.Rect("LoneMonster", card, new Vector2(260f, 260f), new Vector2(0f, 40f));
        // The returned images are not kept, so this monster stays blue while those in the rows are
        // recoloured for each game.
        Monster(lone.Transform, 260f, Color.FromBytes(33, 150, 243), Color.FromBytes(25, 118, 210));
        // Hidden until GameOverPanelLayout finds that none of the four rows is active.
        lone.SetActive(false);

        // The height given here is only a start: GameOverPanelLayout replaces it on showing, with
        // one value when the stars are visible and another when they are not. The size fits the
        // grid below, as two columns need 400 + 10 + 400 = 810 of the 820 units and two lines need
        // 150 + 10 + 150 = 310 of the 330.
        var rows = UiKit.Rect("Rows", card, new Vector2(820f, 330f), new Vector2(0f, 110f));
        var grid = rows.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(400f, 150f);
        grid.Spacing = new Vector2(10f, 10f);
        grid.Alignment = TextAnchor.MiddleCenter;
        // Each call returns row, body, shade and count for one kind, in the order of the tuple on
        // its left. The infected row fills the fields named normalMonster, which the controller
        // pairs with the infected slots.
        var r = rows.Transform;
        (summary.InfectedRow, summary.normalMonster, summary.normalMonsterShade, summary.normalMonsterCount) = MonsterRow("InfectedRow", r, "iconInfected");
        (summary.UnstableRow, summary.unstableMonster, summary.unstableMonsterShade, summary.unstableMonsterCount) = MonsterRow("UnstableRow", r, "iconUnstable");
        (summary.MultithreadedRow, summary.multithreadedMonster, summary.multithreadedMonsterShade, summary.multithreadedMonsterCount) = MonsterRow("MultithreadedRow", r, "iconMultithreaded");
        (summary.ArrowheadRow, summary.arrowheadMonster, summary.arrowheadMonsterShade, summary.arrowheadMonsterCount) = MonsterRow("ArrowheadRow", r, "iconArrow");

        summary.CoinsLabel = Coins(card);
        // The component sits on the panel itself, so it runs each time the controller activates
        // the panel; it does nothing while the controller has no game.
        var layout = panel.AddComponent<GameOverPanelLayout>();
        layout.Summary = summary;
        layout.ScoreValue = scoreValue;
        layout.Rows = rows.RectTransform;
        layout.LoneMonster = lone;
        var again = Buttons(card, playAgain, leave, "iconHome", "Menu");
        summary.PlayAgainButton = again;
        summary.ClickSFX = Sounds.Get("click");
        return summary;
    }

    public static LevelCompletedSummaryController CreateLevelComplete(GameObject screen, Transform canvas, Action playAgain, Action leave)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var summary = screen.AddComponent<LevelCompletedSummaryController>();
        var (panel, card) = Panel("LevelCompletedSummary", canvas);
        summary.summary = panel;
        UiKit.Label("Title", card, "Level complete!", 104f, new Vector2(820f, 140f), new Vector2(0f, 520f));
        var (stars, list) = WidgetParts.CreateStarRow("Stars", card, 150f);
        stars.RectTransform!.AnchoredPosition = new Vector2(0f, 330f);
        // A completed level shows its full row of stars, so they are switched on once here and the
        // controller keeps no reference to them.
        foreach (var star in list)
        {
            star.Enabled = true;
        }

        var monster = UiKit.Rect("Monster", card, new Vector2(300f, 300f), new Vector2(0f, 70f));
        Monster(monster.Transform, 300f, Color.FromBytes(76, 175, 80), Color.FromBytes(56, 142, 60));
        summary.CoinsLabel = Coins(card);
        Buttons(card, playAgain, leave, "iconLevels", "Levels");
        return summary;
    }

    /// <summary>
    /// Returns the veil's object for switching the panel on and off, and the card's transform as
    /// parent for its contents. The pop-in targets the card rather than the veil.
    /// </summary>
    private static (GameObject Panel, Transform Card) Panel(string name, Transform canvas)
    {
        var (panel, card) = UiKit.VeiledCard(name, canvas, CardSize);
        var pop = panel.AddComponent<PanelPopIn>();
        pop.Target = card.RectTransform;
        return (panel, card.Transform);
    }

    private static CounterUpdater Coins(Transform card)
    {
        UiKit.Label("CoinsCaption", card, "Coins earned", 52f, new Vector2(700f, 70f), new Vector2(0f, -195f), UiKit.SoftInk);
        // The counter starts without an award; SummaryController.Award sets it when the panel is
        // shown.
        return WidgetParts.CreateCoinCounter(card, new Vector2(0f, -290f), 110f);
    }

    private static GameObject Buttons(Transform card, Action playAgain, Action leave, string leaveIcon, string leaveCaption)
    {
        // Centres 390 units apart and a width of 360 leave a gap of 30 between the two buttons.
        // Only the play-again button is returned, as the game-over controller keeps a reference to
        // it.
        var again = UiKit.Button("PlayAgain", card, "Again", UiKit.Green, new Vector2(-195f, -455f), playAgain, "iconPlay", 360f, 150f);
        UiKit.Button("Leave", card, leaveCaption, UiKit.Blue, new Vector2(195f, -455f), leave, leaveIcon, 360f, 150f);
        return again.GameObject;
    }

    private static (GameObject Row, Image Body, Image Shade, Text Count) MonsterRow(string name, Transform parent, string icon)
    {
        var row = UiKit.Rect(name, parent, new Vector2(400f, 150f));
        // White is a neutral start, since UpdateMonsters gives body and shade their colours at the
        // game over. The monster covers -170 to -30 across the row, so the kind icon centred at
        // -45 overlaps its lower right corner.
        var (body, shade) = Monster(UiKit.Rect("Monster", row.Transform, new Vector2(140f, 140f), new Vector2(-100f, 0f)).Transform, 140f, Color.White, Color.White);
        UiKit.Picture("Kind", row.Transform, icon, new Vector2(60f, 60f), new Vector2(-45f, -45f));
        var count = UiKit.Label("Count", row.Transform, "0", 84f, new Vector2(160f, 120f), new Vector2(135f, 0f), alignment: TextAnchor.MiddleLeft);
        UiKit.Label("Times", row.Transform, "x", 56f, new Vector2(40f, 80f), new Vector2(30f, -2f), UiKit.SoftInk);
        return (row, body, shade, count);
    }

    // A round monster: body, shade, two eyes looking up a little.
    private static (Image Body, Image Shade) Monster(Transform parent, float size, Color body, Color shade)
    {
        var b = UiKit.Picture("Body", parent, "menuMonsterBody", new Vector2(size, size), default, body);
        var s = UiKit.Picture("Shade", parent, "menuMonsterShade", new Vector2(size, size), default, shade);
        // Eyes and pupils scale with the monster. At size 260 an eye is 62.4 wide and its pupil
        // 31.2, and the pupil's centre at 28.6 lies 7.8 above the eye's at 20.8, which makes the
        // upward look.
        var eye = size * 0.24f;
        foreach (var x in new[] { -0.17f, 0.17f })
        {
            UiKit.Picture("Eye", parent, "eyeWhite", new Vector2(eye, eye), new Vector2(x * size, size * 0.08f));
            UiKit.Picture("Pupil", parent, "eyePupil", new Vector2(eye * 0.5f, eye * 0.5f), new Vector2(x * size, size * 0.11f));
        }

        return (b, s);
    }
}
