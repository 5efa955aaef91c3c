/*
 * Builds the main menu by creating the MainMenuScreen component first and then filling its fields
 * with the buttons, popups and monsters it works on. Build runs from back to front: meadow, title
 * and hat strip, the animated controls, then the popups. Both the wanderers and the challenge
 * monsters go through AddMonster, which keeps the screen's monster lists in step. IntroController
 * supplies the fade-in for the controls and is kept in a static field, so later builds reuse it. A
 * layout callback registered at the end refits what was built whenever it is given a width.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen.Widgets;
using Memfit.Menus;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Animation;
using Memfit.Shell;

namespace Memfit.Scenes;

/// <summary>
/// The main menu: the hat catalogue's sprite sets, the start-up profile loader, the collected-hat
/// strip, the mode buttons with the arcade sub-menu, four challenge monsters with their stars,
/// three monsters wandering on the grass, and the welcome and gift popups.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Length of the "Intro" clip in seconds. The clip works on progress from 0 to 1, so changing
    /// this alters the speed and not the distance of the rise.
    /// </summary>
    private const float IntroSeconds = 0.45f;

    /// <summary>
    /// Made on the first call of IntroController and shared by every later menu. That works because
    /// its clips receive the object to animate as an argument and hold no reference to a particular
    /// menu.
    /// </summary>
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
        // The three sets follow the order of HatArt.Tiers, and the order of the names inside a
        // tier becomes the order of the sprites. ToList looks the sprites up here, once, instead
        // of at each later read.
        var hats = system.AddComponent<SpriteCollections>();
        hats.Set1 = HatArt.Tiers[0].Select(ArtSprites.Get).ToList();
        hats.Set2 = HatArt.Tiers[1].Select(ArtSprites.Get).ToList();
        hats.Set3 = HatArt.Tiers[2].Select(ArtSprites.Get).ToList();
        var initializer = system.AddComponent<ProfileInitializer>();

        var canvas = MenuUi.ScreenCanvas();
        var t = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<MainMenuScreen>();
        // The loader was added to the separate MainMenu object, so the screen cannot find it among
        // its own components and is handed the reference.
        screen.profileInitializer = initializer;
        screen.ClickSFX = Sounds.Get("click");

        // The width at build time, needed just for the wanderers' first positions. The layout
        // callback gets its own width and does not use this one.
        var canvasWidth = canvas.CanvasSize.X;

        var templates = UiKit.Rect("Templates", t, Vector2.Zero, Vector2.Zero);
        screen.CollectiblesButtonTemplate = MenuTemplates.HatButton(templates.Transform);

        // Wanderers walk on the grass behind everything else; their canvas spans the screen.
        var meadow = UiKit.Rect("Meadow", t, Vector2.Zero, Vector2.Zero);
        meadow.RectTransform!.Stretch();
        var bounds = canvas;
        // Starting x of each wanderer, measured from the left edge and spaced evenly around 540.
        float[] starts = [200f, 540f, 880f];
        var spread = CanvasFit.ToFit(Canvas.DefaultReferenceResolution.X, canvasWidth);
        var walkers = new List<MainMenuMonster>();
        for (var i = 0; i < starts.Length; i++)
        {
            var monster = MenuUi.Monster("Wanderer" + (i + 1), meadow.Transform, Vector2.Zero, 180f);
            var rt = monster.Root.RectTransform!;
            // Both anchors lie in the corner, so the position set next counts from the canvas's
            // left and bottom edges and not from its centre, as the other pieces here do.
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0f, 0f);
            // On a narrow canvas they start spread over its width rather than past its right edge.
            rt.AnchoredPosition = new Vector2(spread < 1f ? (canvasWidth / 2f) + ((starts[i] - 540f) * spread) : starts[i], 120f);
            var walk = monster.Root.AddComponent<MainMenuMonster>();
            walk.Canvas = bounds;
            walkers.Add(walk);
            // The three wanderers take the first three challenges; the remainder would start the
            // list again if there were more wanderers than challenges. They have no star row,
            // hence the null.
            AddMonster(screen, monster, Challenges[i % Challenges.Length].Challenge, stars: null);
        }

        UiKit.SkyLabel("Title", t, "Memfit", 180f, new Vector2(900f, 220f), new Vector2(0f, 740f));
        var mute = ShellObjects.CreateMuteButton(t).GameObject;
        mute.RectTransform!.AnchoredPosition = new Vector2(-440f, 850f);
        var trophy = UiKit.RoundButton("AchievementsButton", t, "iconTrophy", Color2.Amber, new Vector2(440f, 850f), screen.ShowAchievements).GameObject;

        var strip = UiKit.Rect("CollectiblesCanvas", t, new Vector2(1040f, 230f), new Vector2(0f, 545f));
        var grid = strip.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(118f, 112f);
        grid.Columns = 8;
        grid.Alignment = TextAnchor.UpperCenter;
        grid.ResizeChildren = false;
        screen.CollectiblesCanvas = strip;

        var ui = UiKit.Rect("UiElementsCanvas", t, Vector2.Zero, Vector2.Zero);
        // The controls share one stretched parent so that the intro can fade and move them as a
        // group. The animation writes to the parent's position, while the layout callback fits the
        // children, so the two do not overwrite each other.
        ui.RectTransform!.Stretch();
        // The intro clip sets its alpha on this group. Without it the clip skips the fade and just
        // moves the controls.
        ui.AddComponent<CanvasGroup>();
        ui.AddComponent<Animator>().Controller = IntroController();
        screen.UiElementsCanvas = ui;
        var u = ui.Transform;
        screen.ArcadeModeButton = UiKit.Button("ArcadeModeButton", u, "Arcade", Color2.Orange, new Vector2(0f, 300f), screen.ShowArcadeModeButtons, "iconPlay").GameObject;
        screen.PuzzleModeButton = UiKit.Button("PuzzleModeButton", u, "Puzzle", Color2.Teal, new Vector2(0f, 130f), screen.PlayPuzzleMode, "iconPlay").GameObject;
        // The two size buttons take exactly the places of Arcade and Puzzle, (0, 300) and (0,
        // 130), so the pairs cover each other if both are active. Move a button in one pair and
        // its counterpart should move too.
        screen.ArcadeMode5x5Button = UiKit.Button("ArcadeMode5x5Button", u, "Small 5x5", Color2.Orange, new Vector2(0f, 300f), screen.PlayClassicMode, "iconPlay").GameObject;
        screen.ArcadeMode6x6Button = UiKit.Button("ArcadeMode6x6Button", u, "Big 6x6", Color2.DeepOrange, new Vector2(0f, 130f), screen.PlayBigMode, "iconPlay").GameObject;
        screen.BackButton = UiKit.RoundButton("BackButton", u, "iconBack", Color2.Red, new Vector2(-420f, 215f), screen.HideArcadeModeButtons).GameObject;
        screen.ResumeButton = UiKit.RoundButton("ResumeButton", u, "iconResume", Color2.Green, new Vector2(420f, 215f), screen.ResumeGame).GameObject;
        // The caption sits on the bare sky: an outline, as the score has, keeps it readable there.
        UiKit.SkyLabel("Caption", screen.ResumeButton.Transform, "Resume", 40f, new Vector2(220f, 60f), new Vector2(0f, -105f));
        var levels = UiKit.Button("LevelsButton", u, "Levels", Color2.Purple, new Vector2(-160f, -40f), screen.GoToLevelSelection, "iconLevels", 300f).GameObject;
        var shop = UiKit.Button("ShopButton", u, "Shop", Color2.Pink, new Vector2(160f, -40f), screen.GoToStore, "iconShop", 300f).GameObject;

        // The buttons that are refitted together. The caption is left out because it is a child of
        // ResumeButton and goes where its parent goes.
        GameObject[] buttons = [screen.ArcadeModeButton, screen.PuzzleModeButton, screen.ArcadeMode5x5Button, screen.ArcadeMode6x6Button, screen.BackButton, screen.ResumeButton, levels, shop];

        UiKit.SkyLabel("ChallengesTitle", u, "Challenges", 68f, new Vector2(800f, 90f), new Vector2(0f, -200f));
        // Paired with Challenges by index, so both need the same order and this one at least as
        // many entries. Swapping two entries here would make a monster start a challenge other
        // than the one its icon and label show.
        Action[] launches = [screen.PlayChallengeMode_Unstable, screen.PlayChallengeMode_Infected, screen.PlayChallengeMode_Multithreaded, screen.PlayChallengeMode_Arrowhead];
        var row = new List<GameObject>();
        for (var i = 0; i < Challenges.Length; i++)
        {
            // Gives x = -378, -126, 126 and 378, four columns centred on the screen. The outer 378
            // is used again in the layout callback.
            var x = -378f + (i * 252f);
            var monster = MenuUi.Monster("Challenge" + (i + 1), u, new Vector2(x, -360f), 220f);
            var face = monster.Root.AddComponent<Image>();
            // The clear image adds nothing to see; it gives the monster's root a graphic of its
            // own for the button added next.
            face.Color = Color.Clear;
            // launches[i] is read now and the delegate itself is passed on, so the listener does
            // not depend on the loop variable afterwards.
            monster.Root.AddComponent<Button>().OnClick.AddListener(launches[i]);
            UiKit.Picture("Badge", monster.Root.Transform, "roundButton", new Vector2(72f, 80f), new Vector2(78f, -70f), Color.White);
            UiKit.Picture("Kind", monster.Root.Transform, Challenges[i].Icon, new Vector2(52f, 52f), new Vector2(78f, -66f));
            // The star row is a child of the controls' parent and not of the monster, so it has to
            // be placed at the same x and refitted separately. The returned image list goes to the
            // monster's TierController.
            var (starRow, stars) = WidgetParts.CreateStarRow("Stars", u, 56f, new Vector2(x, -510f), new Color(1f, 1f, 1f, 0.6f));
            var name = UiKit.SkyLabel("Name", u, Challenges[i].Label, 40f, new Vector2(250f, 60f), new Vector2(x, -580f));
            // Badge and Kind are children of the monster's root and follow it; the star row and
            // the name are its siblings and must be listed here to shrink with it.
            row.AddRange([monster.Root, starRow, name.GameObject]);
            AddMonster(screen, monster, Challenges[i].Challenge, stars);
        }

        // The popups come after the controls so that they lie in front of them, and before the
        // layout callback, which reads PopUpWelcome and PopUpOffer from the screen.
        BuildWelcomePopup(screen, t);
        BuildOfferPopup(screen, t);
        var achievements = AchievementsPanel.Build(t, screen.ClickSFX);

        // On a canvas narrower than a row of the layout, the row shrinks as the board does, so nothing is cut at the edges.
        UiKit.LayOutByWidth(canvas, width =>
        {
            // The corner buttons sit 440 from the centre, so the row needs 880 + 144 = 1024. Mute
            // and trophy share the factor and stay symmetrical.
            var corners = CanvasFit.ToFit((2f * 440f) + 144f, width);
            UiKit.FitPlace(mute, corners);
            UiKit.FitPlace(trophy, corners);
            // The width comes from the grid itself, 8 columns of 118 or 944, so a change to the
            // columns or cells is picked up here.
            UiKit.FitWidth(strip, CanvasFit.ToFit(grid.Columns * grid.CellSize.X, width), new Vector2(0f, 545f));

            // The buttons shrink together, so that the round ones beside the mode buttons stay clear of them.
            var column = CanvasFit.ToFit((2f * 420f) + 144f, width);
            foreach (var button in buttons)
            {
                UiKit.FitWidth(button, column, new Vector2(0f, 130f));
            }

            // The row spans the outer names' boxes.
            var challenges = CanvasFit.ToFit((2f * 378f) + 250f, width);
            foreach (var piece in row)
            {
                UiKit.FitWidth(piece, challenges, new Vector2(0f, -360f));
            }

            foreach (var popup in (GameObject?[])[screen.PopUpWelcome, screen.PopUpOffer, achievements.Popup])
            {
                // The null-forgiving mark relies on the build calls above having filled both popup
                // fields of the screen.
                UiKit.FitPopup(popup!, width);
            }

            foreach (var walker in walkers)
            {
                // Wanderers are not scaled like the rows; each is told the new width, so that one
                // standing near the old edge is dealt with after a resize.
                walker.KeepWithin(width);
            }
        });
    }

    /// <summary>"Intro" fades the controls in with a small rise; "Shown" holds them.</summary>
    public static AnimatorController IntroController()
    {
        if (_intro is not null)
        {
            return _intro;
        }

        // Alpha follows the progress directly, while the offset is -60 times the square of what
        // remains: -60 at the start, -15 halfway and 0 at the end. The rise therefore starts fast
        // and settles gently.
        var intro = new AnimationClip("Intro", IntroSeconds, false, (o, p) =>
        {
            if (o.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = p;
            }

            // This sets the whole position and not an offset from it, so the animated object must
            // have its rest position at zero.
            o.RectTransform!.AnchoredPosition = new Vector2(0f, -60f * (1f - p) * (1f - p));
        });
        // Writes the end values of the intro again and again, so the controls stay fully opaque
        // and at their rest position whatever the last intro frame left.
        var shown = new AnimationClip("Shown", 1f, true, (o, _) =>
        {
            if (o.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = 1f;
            }

            o.RectTransform!.AnchoredPosition = Vector2.Zero;
        });
        // "Intro" is added first and names "Shown" as the state that follows it, so the two names
        // must match.
        _intro = new AnimatorController().AddState("Intro", intro, "Shown").AddState("Shown", shown);
        return _intro;
    }

    /// <summary>
    /// Adds one entry to each of the four lists, so the same index means the same monster in all of
    /// them; adding to one list alone would break that. As Build calls this for the wanderers
    /// first, they come before the challenge monsters. A null star list becomes an empty one, which
    /// lets Stars be read without a null check.
    /// </summary>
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
        var popup = UiKit.Popup("PopUpWelcome", canvas, "Welcome!", new Vector2(900f, 940f));
        // The contents are placed relative to the popup's inner panel, found by its name. The
        // method depends on UiKit.Popup creating a child called exactly "Panel".
        var panel = popup.Transform.Find("Panel")!;
        UiKit.Label("Body", panel, "Here are your first three hats. Your monsters are already wearing them!", 48f, new Vector2(760f, 200f), new Vector2(0f, 190f), UiKit.Ink);
        Image[] hats = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // The offset (i - 1) * 230 puts the three slots at -230, 0 and 230. Each slot is
            // created before its hat so that the hat lies on top.
            UiKit.Picture("Slot" + i, panel, "hatButtonFill", new Vector2(200f, 200f), new Vector2((i - 1) * 230f, -30f), UiKit.Display(Color2.Yellow));
            hats[i] = UiKit.Picture("Collectible" + (i + 1), panel, "cap", new Vector2(160f, 140f), new Vector2((i - 1) * 230f, -26f));
        }

        // The "cap" pictures are just the first content; the screen gets the three images in order
        // from left to right so that it can change them.
        screen.Collectible1Image = hats[0];
        screen.Collectible2Image = hats[1];
        screen.Collectible3Image = hats[2];
        UiKit.Button("OkButton", panel, "Let's play", Color2.Green, new Vector2(0f, -300f), screen.ClosePopup, "iconCheck", 560f).GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, -320f);
        screen.PopUpWelcome = popup;
    }

    private static void BuildOfferPopup(MainMenuScreen screen, Transform canvas)
    {
        var popup = UiKit.Popup("PopUpOffer", canvas, "A gift for you!", new Vector2(900f, 1000f));
        var panel = popup.Transform.Find("Panel")!;
        UiKit.Picture("Coin", panel, "coin", new Vector2(170f, 170f), new Vector2(-150f, 190f));
        // The amount is plain text. Changing it changes what the popup says, and nothing in this
        // method adds coins.
        UiKit.Label("Amount", panel, "3000", 120f, new Vector2(360f, 150f), new Vector2(90f, 190f), UiKit.Display(Color2.AmberShade));
        UiKit.Label("Body", panel, "Spend your coins on hats for your monsters in the shop.", 46f, new Vector2(760f, 140f), new Vector2(0f, 20f), UiKit.Ink);
        UiKit.Button("ShopButton", panel, "To the shop", Color2.Pink, new Vector2(0f, -170f), screen.GoToStoreFromOfferPopup, "iconShop", 560f);
        UiKit.Button("CloseButton", panel, "Later", Color2.Indigo, new Vector2(0f, -345f), screen.CloseOfferPopup, "iconClose", 400f);
        screen.PopUpOffer = popup;
    }
}
