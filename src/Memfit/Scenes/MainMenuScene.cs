using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Widgets;
using Memfit.Menus;
using Memfit.Model;
using Memfit.Platform;
using Memfit.Shell;

namespace Memfit.Scenes;

/// <summary>
/// The main menu: the hat catalogue's sprite sets, the start-up profile loader, the collected-hat
/// strip, the mode buttons with the arcade sub-menu, four challenge monsters with their stars,
/// three monsters wandering on the grass, and the welcome and gift popups.
/// </summary>
public static class MainMenuScene
{
    private const float IntroSeconds = 0.45f;

    private static AnimatorController? _intro;

    /// <summary>The challenge of each challenge monster, in screen order, with its colour of button and icon.</summary>
    private static readonly (string Challenge, string Icon, string Label)[] Challenges =
    [
        ("challenge_unstable", "iconUnstable", "Unstable"),
        ("challenge_infected", "iconInfected", "Infected"),
        ("challenge_multithreaded", "iconMultithreaded", "Threads"),
        ("challenge_arrowhead", "iconArrow", "Arrows"),
    ];

    public static void Build()
    {
        MenuUi.Backdrop(StaticHelpers.Background.Grass);
        var system = new GameObject("MainMenu");
        var hats = system.AddComponent<SpriteCollections>();
        hats.Set1 = HatArt.Tiers[0].Select(ArtSprites.Get).ToList();
        hats.Set2 = HatArt.Tiers[1].Select(ArtSprites.Get).ToList();
        hats.Set3 = HatArt.Tiers[2].Select(ArtSprites.Get).ToList();
        var initializer = system.AddComponent<ProfileInitializer>();

        var canvas = MenuUi.ScreenCanvas();
        var t = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<MainMenuScreen>();
        screen.profileInitializer = initializer;
        screen.ClickSFX = Sounds.Get("click");

        var templates = MenuUi.Rect("Templates", t, Vector2.Zero, Vector2.Zero);
        screen.CollectiblesButtonTemplate = MenuTemplates.HatButton(templates.Transform);

        // Wanderers walk on the grass behind everything else; their canvas spans the screen.
        var meadow = MenuUi.Rect("Meadow", t, Vector2.Zero, Vector2.Zero);
        meadow.RectTransform!.Stretch();
        var bounds = canvas;
        float[] starts = [200f, 540f, 880f];
        for (var i = 0; i < starts.Length; i++)
        {
            var monster = MenuUi.Monster("Wanderer" + (i + 1), meadow.Transform, Vector2.Zero, 180f);
            var rt = monster.Root.RectTransform!;
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0f, 0f);
            rt.AnchoredPosition = new Vector2(starts[i], 120f);
            var walk = monster.Root.AddComponent<MainMenuMonster>();
            walk.Canvas = bounds;
            AddMonster(screen, monster, Challenges[i % Challenges.Length].Challenge, stars: null);
        }

        MenuUi.ShadowedLabel("Title", t, "Memfit", new Vector2(0f, 740f), new Vector2(900f, 220f), 180f, Color.White);
        ShellObjects.CreateMuteButton(t).GameObject.RectTransform!.AnchoredPosition = new Vector2(-440f, 850f);
        MenuUi.RoundButton("AchievementsButton", t, "iconTrophy", Color2.Amber, new Vector2(440f, 850f), screen.ShowAchievements);

        var strip = MenuUi.Rect("CollectiblesCanvas", t, new Vector2(0f, 545f), new Vector2(1040f, 230f));
        var grid = strip.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(118f, 112f);
        grid.Columns = 8;
        grid.Alignment = TextAnchor.UpperCenter;
        grid.ResizeChildren = false;
        screen.CollectiblesCanvas = strip;

        var ui = MenuUi.Rect("UiElementsCanvas", t, Vector2.Zero, Vector2.Zero);
        ui.RectTransform!.Stretch();
        ui.AddComponent<CanvasGroup>();
        ui.AddComponent<Animator>().Controller = IntroController();
        screen.UiElementsCanvas = ui;
        var u = ui.Transform;
        screen.ArcadeModeButton = MenuUi.Button("ArcadeModeButton", u, "Arcade", Color2.Orange, new Vector2(0f, 300f), screen.ShowArcadeModeButtons, "iconPlay");
        screen.PuzzleModeButton = MenuUi.Button("PuzzleModeButton", u, "Puzzle", Color2.Teal, new Vector2(0f, 130f), screen.PlayPuzzleMode, "iconPlay");
        screen.ArcadeMode5x5Button = MenuUi.Button("ArcadeMode5x5Button", u, "Small 5x5", Color2.Orange, new Vector2(0f, 300f), screen.PlayClassicMode, "iconPlay");
        screen.ArcadeMode6x6Button = MenuUi.Button("ArcadeMode6x6Button", u, "Big 6x6", Color2.DeepOrange, new Vector2(0f, 130f), screen.PlayBigMode, "iconPlay");
        screen.BackButton = MenuUi.RoundButton("BackButton", u, "iconBack", Color2.Red, new Vector2(-420f, 215f), screen.HideArcadeModeButtons);
        screen.ResumeButton = MenuUi.RoundButton("ResumeButton", u, "iconResume", Color2.Green, new Vector2(420f, 215f), screen.ResumeGame);
        MenuUi.ShadowedLabel("Caption", screen.ResumeButton.Transform, "Resume", new Vector2(0f, -105f), new Vector2(220f, 60f), 40f, Color.White);
        MenuUi.Button("LevelsButton", u, "Levels", Color2.Purple, new Vector2(-160f, -40f), screen.GoToLevelSelection, "iconLevels", 300f);
        MenuUi.Button("ShopButton", u, "Shop", Color2.Pink, new Vector2(160f, -40f), screen.GoToStore, "iconShop", 300f);

        MenuUi.ShadowedLabel("ChallengesTitle", u, "Challenges", new Vector2(0f, -200f), new Vector2(800f, 90f), 68f, Color.White);
        Action[] launches = [screen.PlayChallengeMode_Unstable, screen.PlayChallengeMode_Infected, screen.PlayChallengeMode_Multithreaded, screen.PlayChallengeMode_Arrowhead];
        for (var i = 0; i < Challenges.Length; i++)
        {
            var x = -378f + (i * 252f);
            var monster = MenuUi.Monster("Challenge" + (i + 1), u, new Vector2(x, -360f), 220f);
            var face = monster.Root.AddComponent<Image>();
            face.Color = Color.Clear;
            monster.Root.AddComponent<Button>().OnClick.AddListener(launches[i]);
            MenuUi.Picture("Badge", monster.Root.Transform, "roundButton", new Vector2(78f, -70f), new Vector2(72f, 80f), Color.White);
            MenuUi.Picture("Kind", monster.Root.Transform, Challenges[i].Icon, new Vector2(78f, -66f), new Vector2(52f, 52f));
            var (_, stars) = WidgetParts.CreateStarRow("Stars", u, 56f, new Vector2(x, -510f), new Color(1f, 1f, 1f, 0.6f));

            MenuUi.ShadowedLabel("Name", u, Challenges[i].Label, new Vector2(x, -580f), new Vector2(250f, 60f), 40f, Color.White);
            AddMonster(screen, monster, Challenges[i].Challenge, stars);
        }

        BuildWelcomePopup(screen, t);
        BuildOfferPopup(screen, t);
        AchievementsPanel.Build(t, screen.ClickSFX);
    }

    /// <summary>"Intro" fades the controls in with a small rise; "Shown" holds them.</summary>
    public static AnimatorController IntroController()
    {
        if (_intro is not null)
        {
            return _intro;
        }

        var intro = new AnimationClip("Intro", IntroSeconds, false, (o, p) =>
        {
            if (o.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = p;
            }

            o.RectTransform!.AnchoredPosition = new Vector2(0f, -60f * (1f - p) * (1f - p));
        });
        var shown = new AnimationClip("Shown", 1f, true, (o, _) =>
        {
            if (o.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 1f;
            }

            o.RectTransform!.AnchoredPosition = Vector2.Zero;
        });
        _intro = new AnimatorController().AddState("Intro", intro, "Shown").AddState("Shown", shown);
        return _intro;
    }

    private static void AddMonster(MainMenuScreen screen, MenuUi.MonsterImages monster, string challenge, List<Image>? stars)
    {
        var tier = monster.Root.AddComponent<TierController>();
        tier.PropertyName = challenge;
        tier.Stars = stars ?? [];
        screen.MonsterBodies.Add(monster.Body);
        screen.MonsterShades.Add(monster.Shade);
        screen.MonsterHats.Add(monster.Hat);
        screen.TierControllers.Add(tier);
    }

    private static void BuildWelcomePopup(MainMenuScreen screen, Transform canvas)
    {
        var popup = MenuUi.Popup("PopUpWelcome", canvas, "Welcome!", new Vector2(900f, 940f));
        var panel = popup.Transform.Find("Panel")!;
        MenuUi.Label("Body", panel, "Here are your first three hats. Your monsters are already wearing them!", new Vector2(0f, 190f), new Vector2(760f, 200f), 48f, MenuUi.Ink);
        Image[] hats = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            MenuUi.Picture("Slot" + i, panel, "hatButtonFill", new Vector2((i - 1) * 230f, -30f), new Vector2(200f, 200f), MenuUi.Display(Color2.Yellow));
            hats[i] = MenuUi.Picture("Collectible" + (i + 1), panel, "cap", new Vector2((i - 1) * 230f, -26f), new Vector2(160f, 140f));
        }

        screen.Collectible1Image = hats[0];
        screen.Collectible2Image = hats[1];
        screen.Collectible3Image = hats[2];
        MenuUi.Button("OkButton", panel, "Let's play", Color2.Green, new Vector2(0f, -300f), screen.ClosePopup, "iconCheck", 560f).RectTransform!.AnchoredPosition = new Vector2(0f, -320f);
        screen.PopUpWelcome = popup;
    }

    private static void BuildOfferPopup(MainMenuScreen screen, Transform canvas)
    {
        var popup = MenuUi.Popup("PopUpOffer", canvas, "A gift for you!", new Vector2(900f, 1000f));
        var panel = popup.Transform.Find("Panel")!;
        MenuUi.Picture("Coin", panel, "coin", new Vector2(-150f, 190f), new Vector2(170f, 170f));
        MenuUi.Label("Amount", panel, "3000", new Vector2(90f, 190f), new Vector2(360f, 150f), 120f, MenuUi.Display(Color2.AmberShade));
        MenuUi.Label("Body", panel, "Spend your coins on hats for your monsters in the shop.", new Vector2(0f, 20f), new Vector2(760f, 140f), 46f, MenuUi.Ink);
        MenuUi.Button("ShopButton", panel, "To the shop", Color2.Pink, new Vector2(0f, -170f), screen.GoToStoreFromOfferPopup, "iconShop", 560f);
        MenuUi.Button("CloseButton", panel, "Later", Color2.Indigo, new Vector2(0f, -345f), screen.CloseOfferPopup, "iconClose", 400f);
        screen.PopUpOffer = popup;
    }
}
