using System.Numerics;
using Memfit.Content;
using Memfit.Content.Extra;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model;
using Memfit.Platform;

namespace Memfit.GameScreen;

/// <summary>The game screen's tutorial popups and its two end-of-game panels.</summary>
public static class GameplayPanels
{
    /// <summary>The seen-flag keys of the tutorials that open by themselves at the start of their rule set.</summary>
    public static readonly IReadOnlyList<string> StartTutorials = ["OutOfMemoryTutorial", "PuzzleModeTutorial"];

    /// <summary>The seen-flag keys of every tutorial of the screen.</summary>
    public static readonly IReadOnlyList<string> AllTutorials =
    [
        "OutOfMemoryTutorial", "PuzzleModeTutorial", "ChallengesTutorial", "InfectedTutorial", "UnstableTutorial",
        "MultithreadedTutorial", "ArrowheadTutorial", "StonesTutorial",
    ];

    private static readonly Vector2 CardSize = new(900f, 1080f);

    /// <summary>The popups, each on a holder that stays active while its card is shown and hidden.</summary>
    public static void BuildTutorials(CoreGameScreenBase screen, Transform root, SoundClip click)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var oom = CoreGame.GameMode.OutOfMemory;
        screen.OutOfMemoryTutorialPopup = Popup(root, "OutOfMemoryTutorial", "Out of memory",
            "Paint the waiting monster onto free cells, each one touching the last. Its own shape runs fastest, a turned copy takes half as long again, any other shape twice as long. When its time is up it frees its cells.",
            GameScreenTutorialArt.OutOfMemory(), oom, click, launchAtStart: true, interval: 0.5f);
        screen.PuzzleModeTutorialPopup = Popup(root, "PuzzleModeTutorial", "Block puzzle",
            "Drag a monster from below onto the board. Full columns and rows clear. The game is over when none of the three fits.",
            GameScreenTutorialArt.BlockPuzzle(), CoreGame.GameMode.BlockPuzzle, click, launchAtStart: true, interval: 0.5f);
        screen.ChallengesTutorialPopup = Popup(root, "ChallengesTutorial", "Challenge",
            "About half of the monsters carry this challenge's power. Let 10, 25 and 50 of them finish to earn the three stars.",
            GameScreenTutorialArt.Challenge(), oom, click, launchAtStart: false, interval: 0.5f);
        screen.InfectedMonsterPopup = Popup(root, "InfectedTutorial", "Infected monster",
            "While it runs, an infected monster grows into the free cells around it.",
            [ArtSprites.Get("iconInfected")], oom, click, launchAtStart: false);
        screen.UnstableMonsterPopup = Popup(root, "UnstableTutorial", "Unstable monster",
            "An unstable monster wobbles: its run time changes while it runs. It pays double coins.",
            [ArtSprites.Get("iconUnstable")], oom, click, launchAtStart: false);
        screen.MultithreadedMonsterPopup = Popup(root, "MultithreadedTutorial", "Multithreaded monster",
            "A multithreaded monster scatters its threads over the board. It pays triple coins.",
            [ArtSprites.Get("iconMultithreaded")], oom, click, launchAtStart: false);
        screen.ArrowheadMonsterPopup = Popup(root, "ArrowheadTutorial", "Arrowhead monster",
            "An arrowhead monster walks the way its arrow points while it runs.",
            [ArtSprites.Get("iconArrow")], oom, click, launchAtStart: false);
        screen.StonesMonsterPopup = Popup(root, "StonesTutorial", "Stones",
            "A marked cell turns to stone at the next placement. Place a monster next to a stone to crumble it.",
            [ArtSprites.Get("stoneMonster")], oom, click, launchAtStart: false);
    }

    private static FlippingImageController Popup(
        Transform root, string title, string heading, string body, List<Sprite> frames, CoreGame.GameMode mode, SoundClip click, bool launchAtStart, float interval = 0.2f)
    {
        var holder = ScreenUi.Rect(title, root, Vector2.Zero, Vector2.Zero);
        holder.RectTransform!.Stretch();
        var handle = ScreenUi.Rect("Popup", holder.Transform, Vector2.Zero, Vector2.Zero);
        handle.RectTransform!.Stretch();
        handle.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var card = ScreenUi.Panel("Card", handle.Transform, CardSize, Vector2.Zero);
        ScreenUi.Label("Title", card.Transform, heading, 72f, new Vector2(800f, 100f), new Vector2(0f, 430f));
        // A single icon stays small enough to keep its edges crisp.
        var side = frames.Count > 1 ? 460f : 300f;
        var picture = ScreenUi.Picture("Picture", card.Transform, null, new Vector2(side, side), new Vector2(0f, 110f));
        picture.PreserveAspect = true;
        var secondary = ScreenUi.Picture("Overlay", card.Transform, null, new Vector2(side, side), new Vector2(0f, 110f));
        secondary.GameObject.SetActive(false);
        ScreenUi.Label("Body", card.Transform, body, 42f, new Vector2(780f, 280f), new Vector2(0f, -230f));

        var popup = holder.AddComponent<FlippingImageController>();
        ScreenUi.RoundButton("Close", card.Transform, "iconCheck", new Vector2(0f, -440f), ScreenUi.Teal, popup.HidePopup);
        popup.ClickSFX = click;
        popup.PrimaryPreview = picture;
        popup.SecondaryPreview = secondary;
        popup.PopupHandle = handle;
        popup.Sequence = frames;
        popup.SecondarySequence = frames.Select(_ => (Sprite?)null).ToList();
        popup.Interval = interval;
        popup.LaunchAtStart = launchAtStart;
        popup.PopupTitle = title;
        popup.TutorialForGameMode = mode;
        if (!launchAtStart)
        {
            handle.SetActive(false);
        }

        return popup;
    }

    /// <summary>The game-over and level-complete panels, with their controllers on the screen's object.</summary>
    public static void BuildSummaries(CoreGameScreenBase screen, GameObject screenObject, Transform root)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(screenObject);
        var over = screenObject.AddComponent<GameOverSummaryController>();
        var panel = SummaryPanel(root, "GameOverSummary", "Game over", screen, out var card, out var coins);
        over.summary = panel;
        over.CoinsLabel = coins;
        over.ClickSFX = screen.ClickSFX;

        var stars = ScreenUi.Rect("Stars", card.Transform, new Vector2(330f, 100f), new Vector2(0f, 330f));
        over.StarsRow = stars;
        for (var i = 0; i < 3; i++)
        {
            ScreenUi.Picture("EmptyStar" + i, stars.Transform, "starEmpty", new Vector2(100f, 100f), new Vector2((i - 1) * 110f, 0f));
            var star = ScreenUi.Picture("Star" + i, stars.Transform, "star", new Vector2(100f, 100f), new Vector2((i - 1) * 110f, 0f));
            star.Enabled = false;
            over.Stars.Add(star);
        }

        (string Name, string Icon)[] rows = [("Infected", "iconInfected"), ("Unstable", "iconUnstable"), ("Multithreaded", "iconMultithreaded"), ("Arrowhead", "iconArrow")];
        var rowObjects = new GameObject[4];
        var bodies = new Image[4];
        var shades = new Image[4];
        var counts = new Text[4];
        for (var i = 0; i < rows.Length; i++)
        {
            var x = (i - 1.5f) * 200f;
            var row = ScreenUi.Rect(rows[i].Name + "Row", card.Transform, new Vector2(190f, 260f), new Vector2(x, 120f));
            bodies[i] = ScreenUi.Picture("Body", row.Transform, "menuMonsterBody", new Vector2(150f, 150f), new Vector2(0f, 40f));
            shades[i] = ScreenUi.Picture("Shade", row.Transform, "menuMonsterShade", new Vector2(150f, 150f), new Vector2(0f, 40f));
            ScreenUi.Picture("Icon", row.Transform, rows[i].Icon, new Vector2(64f, 64f), new Vector2(0f, 40f));
            counts[i] = ScreenUi.Label("Count", row.Transform, "0", 56f, new Vector2(180f, 70f), new Vector2(0f, -80f));
            rowObjects[i] = row;
        }

        (over.InfectedRow, over.UnstableRow, over.MultithreadedRow, over.ArrowheadRow) = (rowObjects[0], rowObjects[1], rowObjects[2], rowObjects[3]);
        (over.normalMonster, over.unstableMonster, over.multithreadedMonster, over.arrowheadMonster) = (bodies[0], bodies[1], bodies[2], bodies[3]);
        (over.normalMonsterShade, over.unstableMonsterShade, over.multithreadedMonsterShade, over.arrowheadMonsterShade) = (shades[0], shades[1], shades[2], shades[3]);
        (over.normalMonsterCount, over.unstableMonsterCount, over.multithreadedMonsterCount, over.arrowheadMonsterCount) = (counts[0], counts[1], counts[2], counts[3]);
        over.PlayAgainButton = card.Transform.Find("PlayAgain")?.GameObject;

        var complete = screenObject.AddComponent<LevelCompletedSummaryController>();
        var levelPanel = SummaryPanel(root, "LevelCompletedSummary", "Level complete!", screen, out var levelCard, out var levelCoins);
        ScreenUi.Picture("Check", levelCard.Transform, "checkmark", new Vector2(220f, 220f), new Vector2(0f, 200f), ScreenUi.Teal);
        complete.summary = levelPanel;
        complete.CoinsLabel = levelCoins;
    }

    private static GameObject SummaryPanel(Transform root, string name, string heading, CoreGameScreenBase screen, out GameObject card, out CounterUpdater coins)
    {
        var panel = ScreenUi.Rect(name, root, Vector2.Zero, Vector2.Zero);
        panel.RectTransform!.Stretch();
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        card = ScreenUi.Panel("Card", panel.Transform, CardSize, Vector2.Zero).GameObject;
        ScreenUi.Label("Title", card.Transform, heading, 84f, new Vector2(820f, 110f), new Vector2(0f, 440f));

        var coinRow = ScreenUi.Rect("Coins", card.Transform, new Vector2(500f, 120f), new Vector2(0f, -140f));
        ScreenUi.Picture("Coin", coinRow.Transform, "coin", new Vector2(96f, 96f), new Vector2(-130f, 0f));
        var label = ScreenUi.Label("CoinsValue", coinRow.Transform, "0", 80f, new Vector2(260f, 110f), new Vector2(60f, 0f));
        label.Alignment = TextAnchor.MiddleLeft;
        coins = coinRow.AddComponent<CounterUpdater>();
        coins.counterText = label;

        ScreenUi.WideButton("PlayAgain", card.Transform, "Again", new Vector2(-200f, -390f), ScreenUi.Accent, screen.PlayAgain);
        ScreenUi.WideButton("Leave", card.Transform, "Menu", new Vector2(200f, -390f), ScreenUi.Teal, screen.GoBackToMenu);
        return panel;
    }
}
