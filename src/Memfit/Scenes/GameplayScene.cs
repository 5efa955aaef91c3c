using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Localization;
using Memfit.Shell;

namespace Memfit.Scenes;

/// <summary>
/// Builds the scene "Gameplay": the scenery, the board parents and cell templates, the previews
/// and their panel, the heads-up display, the help, tutorial, exit and end-of-game panels, and
/// the screen controller that wires them together when the scene starts.
/// </summary>
public static class GameplayScene
{
    public const string SceneName = "Gameplay";

    /// <summary>Where the offer previews rest, from the bottom centre of the preview area.</summary>
    public static readonly Vector2[] OfferRestPositions = [new(-350f, 270f), new(0f, 270f), new(350f, 270f)];

    /// <summary>Rest place of the waiting application's preview (out-of-memory), from the bottom centre.</summary>
    public static readonly Vector2 CurrentPreviewRest = new(-130f, 300f);

    /// <summary>Rest place and scale of the next application's preview (out-of-memory).</summary>
    public static readonly Vector2 NextPreviewRest = new(300f, 330f);

    /// <summary>
    /// Multiplied by the fit of the strip as well: at a fit of 1 the 164-unit box shows 98.4 units
    /// wide, at 0.8 it shows 78.72.
    /// </summary>
    public const float NextPreviewScale = 0.6f;

    /// <summary>
    /// Registers a builder, not a built scene: the lambda runs Build when it is called, so the
    /// board size and the current game are read at that moment. It picks the sprite board, since
    /// NonCanvasCoreGameScreen is the type given here.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, _ => Build<NonCanvasCoreGameScreen>());

    /// <summary>Builds the scene with the screen controller <typeparamref name="TScreen"/> and returns it.</summary>
    public static TScreen Build<TScreen>()
        where TScreen : CoreGameScreenBase, new()
    {
        var (width, height) = BoardSizeOfNextGame();
        var click = Sounds.Get("click");

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.35f, 0.62f, 0.86f, 1f);

        var screenObject = new GameObject("GameScreen");
        var scenery = ShellObjects.CreateSceneryLayers(screenObject);

        var canvas = Canvas.CreateRoot("MainCanvas", sortingOrder: 0);
        var root = canvas.Transform;
        var screen = screenObject.AddComponent<TScreen>();
        screen.MainCanvas = canvas;
        if (screen is CoreGameScreen canvasScreen)
        {
            BoardBuilder.BuildCanvasBoard(canvasScreen, root);
        }
        else
        {
            BoardBuilder.BuildSpriteBoard(screen, root, width, height);
        }

        screen.ClickSFX = click;
        screen.InfectedSprite = ArtSprites.Get("iconInfected");
        screen.UnstableSprite = ArtSprites.Get("iconUnstable");
        screen.MultithreadedSprite = ArtSprites.Get("iconMultithreaded");
        screen.ArrowSprite = ArtSprites.Get("iconArrow");

        var templates = GameObject.CreateUI("Templates", root);
        templates.SetActive(false);
        var block = UiKit.Picture("ShapePreviewBlock", templates.Transform, "previewBlock", new Vector2(64f, 64f), Vector2.Zero);
        block.RaycastTarget = true;
        screen.ShapePreviewBlockTemplate = block.GameObject;

        var ui = screen is CoreGameScreen ? OverBoardLayer(root) : root;
        BuildHeadsUpDisplay(screen, ui, scenery);
        BuildPreviews(screen, ui, camera, canvas);
        BuildTopBar(screen, ui);
        BuildTitles(screen, ui);
        GameplayPanels.BuildSummaries(screen, screenObject, ui);
        GameplayPanels.BuildTutorials(screen, ui);
        var exitCard = BuildExitPopup(screen, ui);
        UiKit.LayOutByWidth(canvas, width => LayOut(screen, scenery, exitCard, width));
        return screen;
    }

    /// <summary>
    /// The screen's layout for a canvas <paramref name="width"/> units wide, run at the build and at every
    /// change of the window's size. On a canvas narrower than the layout the board, the strip of previews
    /// with its panel, and every card shrink as the board does, so none is cut at the screen's edges.
    /// </summary>
    private static void LayOut(CoreGameScreenBase screen, BackgroundTransitionController scenery, GameObject exitCard, float width)
    {
        scenery.AlignToScreen();
        screen.FitBoard();

        // The previews shrink towards the strip's bottom centre.
        var fit = CanvasFit.ToFit(ShapeDragHandler.ReferenceWidth, width);
        screen.PlacePreview(screen.ShapePreview, CurrentPreviewRest * fit, fit);
        screen.PlacePreview(screen.NextAppShapePreview, NextPreviewRest * fit, NextPreviewScale * fit);
        for (var i = 0; i < screen.ShapePreviews.Count; i++)
        {
            screen.PlacePreview(screen.ShapePreviews[i], OfferRestPositions[i] * fit, fit);
        }

        UiKit.FitWidth(screen.ShapeConfirmationPanel!, fit);
        UiKit.FitCard(exitCard, width);
        foreach (var card in screen.MainCanvas!.GameObject.GetComponentsInChildren<PanelPopIn>(includeInactive: true))
        {
            card.RestScale = CanvasFit.ToFit(card.Target!.SizeDelta.X, width);
        }
    }

    /// <summary>Sorting order of the interface over the canvas board; above every cell's nested canvases.</summary>
    public const int OverBoardSortingOrder = 1000;

    // The canvas board's cells sort their nested canvases by row (up to 5 x rows + 105), which would put
    // monsters over a popup, a summary or a dragged shape of the main canvas; this layer sorts above them.
    private static Transform OverBoardLayer(Transform root)
    {
        var layer = GameObject.CreateUI("OverBoard", root);
        // Stretched over the root so that children anchored to a corner or an edge, such as the
        // top bar, find the same corners here as they would on the root.
        layer.RectTransform!.Stretch();
        var layerCanvas = layer.AddComponent<Canvas>();
        // A nested canvas follows its parent's sorting unless it overrides it, so the order set
        // next would have no effect without this.
        layerCanvas.OverrideSorting = true;
        // By the formula above, a board of 10 rows reaches 155, and the cells would draw level
        // with this layer only at 179 rows.
        layerCanvas.SortingOrder = OverBoardSortingOrder;
        return layer.Transform;
    }

    /// <summary>The board of the game the screen is about to show: the one to resume, else the settings'.</summary>
    private static (int Width, int Height) BoardSizeOfNextGame()
    {
        // The pattern below fails for no game as well as for a finished one, and both then take
        // the settings' size. An unfinished 6 x 6 game keeps its 6 x 6 board even when the
        // settings say 5 x 5.
        var current = StaticGameSettings.CurrentGame;
        return current is { IsGameOver: false }
            ? (current.Width, current.Height)
            : (StaticGameSettings.BoardWidth, StaticGameSettings.BoardHeight);
    }

    private static void BuildHeadsUpDisplay(CoreGameScreenBase screen, Transform root, BackgroundTransitionController scenery)
    {
        var score = UiKit.SkyLabel("Score", root, "0", 110f, new Vector2(600f, 130f), new Vector2(0f, 500f));
        var scoreUpdater = score.GameObject.AddComponent<ScoreUpdater>();
        scoreUpdater.scoreText = score;
        scoreUpdater.backgroundTransitionController = scenery;
        scoreUpdater.NextLevelProgressBar = WidgetParts.CreateProgressBar(score.Transform, "NextLevel", new Vector2(360f, 28f), new Vector2(0f, -72f), ProgressBarController.ProgressionType.EXPONENTIAL, UiKit.Accent);
        screen.score = score;

        var tiers = WidgetParts.CreateChallengeStars(root, 90f);
        tiers.GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, 580f);
        screen.challengeTierUpdater = tiers.GameObject;
    }

    private static void BuildPreviews(CoreGameScreenBase screen, Transform root, Camera camera, Canvas canvas)
    {
        // The previews sit in a strip as wide as the layout they were placed for, along the bottom.
        var area = GameObject.CreateUI("PreviewArea", root);
        var art = area.RectTransform!;
        art.AnchorMin = new Vector2(0.5f, 0f);
        art.AnchorMax = new Vector2(0.5f, 1f);
        art.SizeDelta = new Vector2(ShapeDragHandler.ReferenceWidth, 0f);

        screen.ShapePreview = MakePreview("ShapePreview", area.Transform, shakes: true);
        screen.NextAppShapePreview = MakePreview("NextAppShapePreview", area.Transform, shakes: false);

        var error = Sounds.Get("error");
        for (var i = 0; i < 3; i++)
        {
            var offer = MakePreview("Offer" + i, area.Transform, shakes: true);
            offer.AddComponent<CanvasGroup>();
            var collider = UiKit.Rect("DragCollider", area.Transform, new Vector2(64f, 64f), Vector2.Zero, Vector2.Zero);
            var drag = offer.AddComponent<ShapeDragHandler>();
            drag.Index = i;
            drag.MainCamera = camera;
            drag.canvas = canvas;
            drag.Collider = collider.RectTransform;
            drag.Shaker = offer.GetComponent<ShakingGameObject>();
            screen.ShapePreviews.Add(offer);
        }

        foreach (var preview in screen.ShapePreviews.Append(screen.ShapePreview))
        {
            if (preview.GetComponent<ShakingGameObject>() is { } shaker)
            {
                shaker.ErrorSFX = error;
            }
        }

        // The panel of a painting: undo the cells, or place them once all are painted.
        var panel = UiKit.Rect("ShapeConfirmationPanel", area.Transform, new Vector2(340f, 170f), new Vector2(300f, 110f), new Vector2(0.5f, 0f));
        UiKit.RoundButton("CleanButton", panel.Transform, "iconUndo", UiKit.Berry, new Vector2(-85f, 0f), () => screen.CleanAssignemnt(true));
        var confirm = UiKit.RoundButton("ConfirmShapeButton", panel.Transform, "iconCheck", UiKit.Teal, new Vector2(85f, 0f), screen.TryFinalizeShape);
        confirm.GameObject.SetActive(false);
        panel.SetActive(false);
        screen.ShapeConfirmationPanel = panel;
        screen.ConfirmShapeButton = confirm.GameObject;
    }

    // Placed by the screen's layout.
    private static GameObject MakePreview(string name, Transform parent, bool shakes)
    {
        var preview = UiKit.Rect(name, parent, new Vector2(164f, 164f), Vector2.Zero, new Vector2(0.5f, 0f));
        var background = preview.AddComponent<Image>();
        background.Sprite = ArtSprites.Get("previewPanel");
        background.Color = new Color(0f, 0f, 0f, CoreGameScreenBase.FittingOfferAlpha);
        var grid = preview.AddComponent<GridLayout>();
        grid.Alignment = TextAnchor.MiddleCenter;
        preview.AddComponent<PositionAndScaleAnimator>();
        if (shakes)
        {
            preview.AddComponent<ShakingGameObject>();
        }

        return preview;
    }

    private static void BuildTopBar(CoreGameScreenBase screen, Transform root)
    {
        // The corners hold the buttons on screens of any width.
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        UiKit.RoundButton("HomeButton", root, "iconHome", UiKit.Accent, new Vector2(100f, -110f), screen.ShowExitToMainMenuPopUp, anchor: topLeft);
        var help = UiKit.RoundButton("HelpButton", root, "iconHelp", UiKit.Teal, new Vector2(270f, -110f), screen.MaybeExpandHelp, anchor: topLeft);
        screen.HelpButton = help.GameObject;

        var flag = UiKit.RoundButton("FlagButton", root, "iconFlag", UiKit.Berry, new Vector2(-270f, -110f), screen.ToggleFlag, anchor: topRight);
        var shade = UiKit.Label("FlagTextShade", flag.Transform, "OFF", 40f, new Vector2(140f, 50f), new Vector2(2f, -98f), new Color(0f, 0f, 0f, 0.35f));
        var text = UiKit.SkyLabel("FlagText", flag.Transform, "OFF", 40f, new Vector2(140f, 50f), new Vector2(0f, -95f));
        screen.FlagFlipperText1 = text;
        screen.FlagFlipperText2 = shade;

        var mute = ShellObjects.CreateMuteButton(root);
        var mrt = mute.GameObject.RectTransform!;
        mrt.AnchorMin = topRight;
        mrt.AnchorMax = topRight;
        mrt.AnchoredPosition = new Vector2(-100f, -110f);

        (string Icon, Action<GameObject> Set)[] kinds =
        [
            ("iconUnstable", o => screen.UnstableMonsterHelpButton = o),
            ("iconInfected", o => screen.InfectedMonsterHelpButton = o),
            ("iconArrow", o => screen.ArrowheadMonsterHelpButton = o),
            ("iconMultithreaded", o => screen.MultithreadedMonsterHelpButton = o),
            ("stoneChip", o => screen.StonesMonsterHelpButton = o),
        ];
        for (var i = 0; i < kinds.Length; i++)
        {
            var index = i;
            var button = UiKit.RoundButton("KindHelp" + i, root, kinds[i].Icon, UiKit.Paper, new Vector2(270f, -260f - (i * 150f)), () => KindPopup(screen, index)?.ShowPopup(), 120f, topLeft);
            button.GameObject.SetActive(false);
            kinds[i].Set(button.GameObject);
        }
    }

    /// <summary>
    /// The indices follow the order of the kinds in BuildTopBar, so a kind added or moved there
    /// needs the same change here. The default case serves index 4.
    /// </summary>
    private static FlippingImageController? KindPopup(CoreGameScreenBase screen, int index) => index switch
    {
        0 => screen.UnstableMonsterPopup,
        1 => screen.InfectedMonsterPopup,
        2 => screen.ArrowheadMonsterPopup,
        3 => screen.MultithreadedMonsterPopup,
        _ => screen.StonesMonsterPopup,
    };

    private static void BuildTitles(CoreGameScreenBase screen, Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        screen.PlaceAllMonstersTitle = UiKit.SkyLabel("PlaceAllMonstersTitle", root, "Place all the monsters", 64f, new Vector2(900f, 80f), new Vector2(0f, -250f), anchor: top).GameObject;
        screen.SolitaireSubtitle = UiKit.SkyLabel("SolitaireSubtitle", root, "Every monster once, no lines clear", 40f, new Vector2(900f, 56f), new Vector2(0f, -320f), anchor: top).GameObject;
        screen.NonSolitaireSubtitle = UiKit.SkyLabel("NonSolitaireSubtitle", root, "Fit them as they come", 40f, new Vector2(900f, 56f), new Vector2(0f, -320f), anchor: top).GameObject;

        Localization.SetEntry("monstersLeftText", "Monsters left: {global.monstersLeft}");
        var left = UiKit.SkyLabel("MonstersLeftText", root, string.Empty, 44f, new Vector2(700f, 60f), new Vector2(0f, -385f), anchor: top);
        left.GameObject.AddComponent<LocalizedText>().Key = "monstersLeftText";
        screen.MonstersLeftText = left.GameObject;
        // The level's bar goes with the count, which only a level shows.
        screen.bottomProgressBar = WidgetParts.CreateProgressBar(left.Transform, "LevelProgress", new Vector2(560f, 36f), new Vector2(0f, -50f), ProgressBarController.ProgressionType.LINEAR, UiKit.Teal);
        left.GameObject.SetActive(false);
    }

    private static GameObject BuildExitPopup(CoreGameScreenBase screen, Transform root)
    {
        var cardSize = new Vector2(860f, 560f);
        var (popup, card) = UiKit.VeiledCard("ExitToMainMenuPopup", root, cardSize);
        UiKit.Label("Question", card.Transform, "Leave this game?", 64f, new Vector2(760f, 100f), new Vector2(0f, 150f));
        UiKit.Label("Hint", card.Transform, "You can resume it from the menu.", 38f, new Vector2(760f, 60f), new Vector2(0f, 60f), UiKit.Darker(UiKit.Ink, 0.4f) with { A = 0.8f });
        // The buttons keep the margin to the card's rim that the other popups' buttons have.
        UiKit.Button("Leave", card.Transform, "Leave", UiKit.Berry, new Vector2(-185f, -130f), screen.GoBackToMenu, width: 340f, height: 144f);
        UiKit.Button("Stay", card.Transform, "Stay", UiKit.Teal, new Vector2(185f, -130f), screen.HideExitToMainMenuPopUp, width: 340f, height: 144f);
        popup.SetActive(false);
        screen.ExitToMainMenuPopup = popup;
        return card.GameObject;
    }
}
