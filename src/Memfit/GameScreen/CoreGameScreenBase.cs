/*
 * Runs one play session of the board game from scene start to exit, with StaticGameSettings as the
 * state it shares with the rest of the program. Start takes up the unfinished game found there or
 * builds a new one, attaches its handlers, has the derived class build the board, and only then
 * sets the model going. From there control comes back through model events, which drive progress,
 * analytics and game services, through button methods, and in out-of-memory mode through a
 * repeating Tick. FitBoard and PlacePreview may run at later times and change only the layout,
 * never the game.
 */
using System.Numerics;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Audio;
using Memfit.Platform.Engine.Localization;
using Memfit.Platform.Services;
using Memfit.Shell;

namespace Memfit.GameScreen;

/// <summary>
/// The controller of the game scene: builds or resumes the game from the settings, wires the
/// model's events to the previews, the heads-up display and the summaries, runs the
/// out-of-memory clock, reports the end of the game and carries the screen's buttons.
/// The two board variants derive from it and build their cells in <see cref="InitializeUI"/>.
/// </summary>
public partial class CoreGameScreenBase : Component
{
    /// <summary>
    /// Multiplies both the progress bar's maximum and its value, so the two must keep using the
    /// same factor. A goal of 12 gives a maximum of 120, and 5 placed shapes stand at 50.
    /// </summary>
    public const int PROGRESS_PER_SHAPE = 10;

    public const string ScreenName = "CoreGameScreen";

    public Canvas? MainCanvas;
    public CoreGame? CoreGame;
    public GameObject? Board;
    public GameObject? BoardBacklight;
    public GameObject? ShapeConfirmationPanel;
    public GameObject? ConfirmShapeButton;
    public GameObject? ShapePreview;
    /// <summary>
    /// The previews of block puzzle mode, hidden in the other mode. Entries may be null, since the
    /// loops over the list skip them, and the position counts: the first entry is treated
    /// differently when the game ends.
    /// </summary>
    public List<GameObject> ShapePreviews = [];
    public GameObject? NextAppShapePreview;
    public GameObject? MemorySlotTemplate;
    public GameObject? MemorySlotClickableTemplate;
    public GameObject? BoardCanvas;
    public GameObject? ShapePreviewBlockTemplate;
    public Text? score;
    public ProgressBarController? bottomProgressBar;
    public GameObject? challengeTierUpdater;
    public SoundClip? ClickSFX;
    public GameObject? HelpButton;
    public GameObject? MonstersLeftText;
    public Text? FlagFlipperText1;
    public Text? FlagFlipperText2;
    public FlippingImageController? UnstableMonsterPopup;
    public FlippingImageController? InfectedMonsterPopup;
    public FlippingImageController? MultithreadedMonsterPopup;
    public FlippingImageController? ArrowheadMonsterPopup;
    public FlippingImageController? StonesMonsterPopup;
    public FlippingImageController? OutOfMemoryTutorialPopup;
    public FlippingImageController? PuzzleModeTutorialPopup;
    public FlippingImageController? ChallengesTutorialPopup;
    public GameObject? UnstableMonsterHelpButton;
    public GameObject? InfectedMonsterHelpButton;
    public GameObject? MultithreadedMonsterHelpButton;
    public GameObject? ArrowheadMonsterHelpButton;
    public GameObject? StonesMonsterHelpButton;
    public GameObject? PlaceAllMonstersTitle;
    public GameObject? SolitaireSubtitle;
    public GameObject? NonSolitaireSubtitle;
    public GameObject? ExitToMainMenuPopup;
    public Sprite? InfectedSprite;
    public Sprite? UnstableSprite;
    public Sprite? MultithreadedSprite;
    public Sprite? ArrowSprite;

    // The level object outlives the screen, so the progress handler is taken off when the screen goes.
    private CustomLevelParameters? _levelSubscribed;

    // The left-handed layout of the out-of-memory previews, taken when the game starts.
    private bool _previewsMirrored;

    /// <summary>Builds the board view of the render variant; nothing here.</summary>
    public virtual void InitializeUI()
    {
    }

    /// <summary>Scales the built board to the canvas's width again, as its build does; nothing here.</summary>
    protected virtual void RefitBoard()
    {
    }

    /// <summary>
    /// Fits the board and the score above it to the canvas as it is now: the screen's layout runs it
    /// at every change of the window's size. Nothing of the game changes.
    /// </summary>
    public void FitBoard()
    {
        // The window can change size before Start has made the game or the board exists. There is
        // nothing to fit then, and Start does its own layout later.
        if (CoreGame is null || Board is null)
        {
            return;
        }

        // The board goes first and the labels second, the same order as InitializeUI and
        // LayOutHeadsUpDisplay in Start.
        RefitBoard();
        LayOutHeadsUpDisplay(CoreGame.Height);
    }

    /// <summary>
    /// Gives a preview its rest place and scale: where it stands, and where its eases, its shake and
    /// its drag return to. In the left-handed layout the out-of-memory previews stand mirrored. A
    /// preview being dragged stays under the pointer, at the drag size of the board as it is now.
    /// </summary>
    public void PlacePreview(GameObject? preview, Vector2 position, float scale)
    {
        if (preview?.RectTransform is not { } rt)
        {
            return;
        }

        // Callers pass the right-handed position, and the flip happens only here, so x = 300
        // becomes -300. Passing a position that is already mirrored would turn it back. The block
        // puzzle previews are not affected.
        if (_previewsMirrored && (preview == ShapePreview || preview == NextAppShapePreview))
        {
            position.X = -position.X;
        }

        var ease = preview.GetComponent<PositionAndScaleAnimator>();
        if (ease is not null)
        {
            // With start and end equal, the ease has no old place left to move from or return to.
            // Only its end scale is replaced; the start scale stays as it was.
            ease._startPosition = position;
            ease._endPosition = position;
            ease._endScale = scale;
        }

        if (preview.GetComponent<ShakingGameObject>() is { } shaker)
        {
            shaker.startingPosition = position;
        }

        var drag = preview.GetComponent<ShapeDragHandler>();
        drag?.SetRest(position, new Vector3(scale, scale, 1f));
        // The new rest pose has been handed to the helpers above in every case, but the transform
        // itself is written only when neither a drag nor an ease is moving it. Writing it during
        // either would make the preview jump. A preview lacking one of these components counts as
        // not being moved by it.
        if (drag is not { IsDragged: true } && ease is not { _isTransitioning: true })
        {
            rt.AnchoredPosition = position;
            rt.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    protected override void Start()
    {
        // The glow is static and so keeps its value from one scene to the next. Setting it here,
        // before the board is built, drops whatever an earlier screen or scenery left in it.
        NonCanvasMemoryBlock.BlockHighlight = 0.2f;

        var current = StaticGameSettings.CurrentGame;
        var resuming = current is not null && !current.IsGameOver;
        // Resuming wraps the stored game in a new CoreGame, so the handlers below are attached to
        // a fresh object. A stored game that is already over counts as none, and a new one is
        // built from the settings.
        CoreGame = resuming ? new CoreGame(current) : BuildNewGame();
        var game = CoreGame;

        if (game.CustomLevelParameters is not null)
        {
            GetComponent<BackgroundTransitionController>()?.ImmediatelySwitchBackground(game.CustomLevelParameters.Background);
        }

        if (StaticGameSettings.ChallengeParameters is not null)
        {
            var tiers = challengeTierUpdater?.GetComponent<ChallengeTierUpdater>();
            if (tiers is not null)
            {
                tiers.game = game;
            }

            ChallengesTutorialPopup?.ShowPopupNoSound();
        }
        else
        {
            challengeTierUpdater?.SetActive(false);
        }

        var level = game.CustomLevelParameters;
        // Without a level the patterns below are false too, so the title and both subtitles are
        // hidden. With a level the title shows together with exactly one subtitle, chosen by
        // IsSolitaire.
        PlaceAllMonstersTitle?.SetActive(level is not null);
        SolitaireSubtitle?.SetActive(level is { IsSolitaire: true });
        NonSolitaireSubtitle?.SetActive(level is { IsSolitaire: false });

        // Stored so that the next Start can find this game and take it up again while it is not
        // over.
        StaticGameSettings.CurrentGame = game;
        // The subscriptions come before Resume and Start further down, because events raised while
        // the model starts would otherwise find no listener on this screen.
        game.GameOver += CoreGame_GameOver;
        game.LevelComplete += CoreGame_LevelComplete;
        game.ShapesFitStateUpdated += CoreGame_ShapesFitStateUpdated;
        score?.GetComponent<ScoreUpdater>()?.SetGame(game);
        GetComponent<GameOverSummaryController>()?.SetGame(game);
        GetComponent<LevelCompletedSummaryController>()?.SetGame(game);
        game.AssignedSlot += CoreGame_AssignedSlot;
        game.NewUnassignedApplication += CoreGame_NewUnassignedApplication;
        game.ApplicationAssigned += CoreGame_ApplicationAssigned;

        // The derived class builds its cells here, while the model is still at rest, so that the
        // first events of the running game meet a finished board.
        InitializeUI();
        LayOutHeadsUpDisplay(game.Height);

        if (resuming)
        {
            game.Resume();
        }
        else
        {
            game.Start();
        }

        StartPreviewsAndClock();

        if (level is not null)
        {
            score?.GameObject.SetActive(false);
            if (bottomProgressBar is not null)
            {
                bottomProgressBar.Type = ProgressBarController.ProgressionType.LINEAR;
                bottomProgressBar.Max = level.Goal * PROGRESS_PER_SHAPE;
            }

            // Called by hand because the handler is attached only on the next line. The bar's
            // maximum has to be set before this, as it is above, for the first value to be shown
            // against the right scale.
            CustomLevelParameters_ProgressUpdated(level, EventArgs.Empty);
            level.ShapesPlacedUpdated += CustomLevelParameters_ProgressUpdated;
            // Keeps the very object subscribed to, so OnDestroy detaches from that one even if the
            // settings hold another level by then.
            _levelSubscribed = level;
            MonstersLeftText?.SetActive(true);
            Localization.SetGlobalInt("monstersLeft", level.Goal - level.ShapesPlaced);
        }
        else
        {
            score?.GameObject.SetActive(true);
            MonstersLeftText?.SetActive(false);
        }

        PlatformServices.Analytics.LogScreenView(ScreenName);
        PlatformServices.Analytics.LogLevelStart(GameModeToString());

        // The one flag button stands for a different setting in each mode. The choice made here
        // must match the one in ToggleFlag, or the label would show the wrong setting.
        UpdateFlagToggleText(game.Mode == CoreGame.GameMode.OutOfMemory
            ? StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape
            : StaticGameSettings.PuzzleMode_ShapeOffset);
    }

    protected override void OnDestroy()
    {
        if (_levelSubscribed is not null)
        {
            _levelSubscribed.ShapesPlacedUpdated -= CustomLevelParameters_ProgressUpdated;
            _levelSubscribed = null;
        }
    }

    private static CoreGame BuildNewGame()
    {
        // The first match wins: challenge parameters, then a custom level, then the plain mode.
        // When both a challenge and a level are set, the level is not passed to the game.
        var w = StaticGameSettings.BoardWidth;
        var h = StaticGameSettings.BoardHeight;
        var factory = StaticGameSettings.Factory;
        if (StaticGameSettings.ChallengeParameters is { } challenge)
        {
            return new CoreGame(w, h, factory, challenge);
        }

        if (StaticGameSettings.CustomLevelParameters is { } level)
        {
            return new CoreGame(w, h, factory, level);
        }

        return new CoreGame(w, h, factory, StaticGameSettings.Mode);
    }

    private void LayOutHeadsUpDisplay(int height)
    {
        var label = score?.RectTransform;
        if (label is null)
        {
            return;
        }

        // Half the board's height at 128 units a row, scaled to the canvas, plus a fixed 96 that
        // does not scale. Six rows at scale 1 give 384 + 96 = 480, and at scale 0.5 they give 192
        // + 96 = 288. The challenge tiers stand 80 higher, at 560 and 368.
        label.AnchoredPosition = new Vector2(0f, (ShapeDragHandler.CanvasScale * (height * 128 / 2f)) + 64f + 32f);
        if (challengeTierUpdater?.RectTransform is { } tiers)
        {
            tiers.AnchoredPosition = label.AnchoredPosition + new Vector2(0f, 80f);
        }
    }

    private void StartPreviewsAndClock()
    {
        if (StaticGameSettings.Mode == CoreGame.GameMode.BlockPuzzle)
        {
            NextAppShapePreview?.SetActive(false);
            ShapePreview?.SetActive(false);
            foreach (var preview in ShapePreviews)
            {
                preview?.SetActive(true);
            }

            // Returning here leaves Tick unscheduled, so a block puzzle has no running clock, and
            // its previews are not mirrored.
            return;
        }

        if (StaticGameSettings.OutOfMemory_LeftHandedUI)
        {
            // Must be set before the two calls below, since PlacePreview flips a position only
            // while this flag is on.
            _previewsMirrored = true;
            MirrorPreview(ShapePreview);
            MirrorPreview(NextAppShapePreview);
        }

        NextAppShapePreview?.SetActive(true);
        ShapePreview?.SetActive(true);
        foreach (var preview in ShapePreviews)
        {
            preview?.SetActive(false);
        }

        // The first step comes without delay, then one every 0.2 seconds, which makes five a
        // second.
        InvokeRepeating(Tick, 0f, 0.2f);
    }

    // The eases and the shake return to a rest pose taken when they woke, so they get the mirrored one.
    private void MirrorPreview(GameObject? preview)
    {
        if (preview?.GetComponent<PositionAndScaleAnimator>() is { } ease)
        {
            // The ease's end pose serves as the right-handed rest pose, and PlacePreview does the
            // flip. This works once per screen: a second call would read the mirrored value and
            // flip it back. A preview without the animator is left where it is.
            PlacePreview(preview, ease._endPosition, ease._endScale);
        }
    }

    /// <summary>One step of the out-of-memory clock, then the next arrival if one is due.</summary>
    public void Tick()
    {
        if (CoreGame is null)
        {
            return;
        }

        CoreGame.Tick();
        CoreGame.GenerateNewApp();
    }

    /// <summary>The mode string of analytics: "Puzzle", "5x5", "6x6" or "unknown".</summary>
    public string GameModeToString()
    {
        if (CoreGame is null)
        {
            return "unknown";
        }

        // Tested before the width, so a puzzle on a board 5 wide is reported as "Puzzle" and not
        // as "5x5".
        if (CoreGame.Mode == CoreGame.GameMode.BlockPuzzle)
        {
            return "Puzzle";
        }

        return CoreGame.Width switch
        {
            5 => "5x5",
            6 => "6x6",
            _ => "unknown",
        };
    }

    public void UpdateFlagToggleText(bool value)
    {
        if (FlagFlipperText1 is null)
        {
            return;
        }

        FlagFlipperText1.Value = value ? "ON" : "OFF";
        if (FlagFlipperText2 is not null)
        {
            FlagFlipperText2.Value = FlagFlipperText1.Value;
        }
    }

    /// <summary>
    /// Uses neither argument and reads the level from the current game, which is what lets Start
    /// call it directly. With a goal of 12 and 5 placed, the bar goes to 50 and the text counts 7
    /// left.
    /// </summary>
    public void CustomLevelParameters_ProgressUpdated(object? sender, EventArgs e)
    {
        var level = CoreGame?.CustomLevelParameters;
        if (level is null)
        {
            return;
        }

        bottomProgressBar?.UpdateValue(level.ShapesPlaced * PROGRESS_PER_SHAPE);
        Localization.SetGlobalInt("monstersLeft", level.Goal - level.ShapesPlaced);
    }

    public void CoreGame_GameOver(object? sender, EventArgs e)
    {
        var game = CoreGame;
        if (game is null)
        {
            return;
        }

        if (game.Mode == CoreGame.GameMode.BlockPuzzle)
        {
            for (var i = 0; i < ShapePreviews.Count; i++)
            {
                // Only the first preview gets true, so across the whole row that argument is
                // passed as true once, just as it is for the single preview in the other mode.
                ShapePreviews[i]?.GetComponent<ShakingGameObject>()?.Shake(0.5f, i == 0);
            }
        }
        else
        {
            ShapePreview?.GetComponent<ShakingGameObject>()?.Shake(0.5f, true);
        }

        var mode = GameModeToString();
        PlatformServices.Analytics.LogEvent(
            AnalyticsEvents.PostScore,
            new AnalyticsParameter(AnalyticsParameterNames.Score, game.Score),
            new AnalyticsParameter("game_mode", mode),
            new AnalyticsParameter("optimal_shapes", game.Statistics.ApplicationsOptimalAssigned),
            new AnalyticsParameter("rotated_optimal_shapes", game.Statistics.ApplicationsRotatedOptimallyAssigned));
        PlatformServices.Analytics.LogLevelEnd(mode);

        var (achievement, leaderboard) = GameServiceTargets(game);
        // A board width with no identifiers, such as 7, ends here. The analytics events above have
        // been sent by then, but no achievement or score is reported.
        if (achievement is null || leaderboard is null)
        {
            return;
        }

        var services = PlatformServices.GameServices;
        // Neither call is awaited, so the end of the game does not wait for the service to answer.
        _ = services.IncrementAchievementAsync(achievement, 1);
        _ = services.ReportScoreAsync(game.Score, leaderboard);
    }

    /// <summary>
    /// Gives both identifiers or neither. As in GameModeToString, the mode is tested before the
    /// width.
    /// </summary>
    private static (string? Achievement, string? Leaderboard) GameServiceTargets(CoreGame game)
    {
        if (game.Mode == CoreGame.GameMode.BlockPuzzle)
        {
            return (GameServiceIds.achievement_puzzled, GameServiceIds.leaderboard_puzzle_mode);
        }

        return game.Width switch
        {
            5 => (GameServiceIds.achievement_small_world, GameServiceIds.leaderboard_5x5_mode),
            6 => (GameServiceIds.achievement_big_world, GameServiceIds.leaderboard_6x6_mode),
            _ => (null, null),
        };
    }

    public void CoreGame_LevelComplete(object? sender, EventArgs e)
    {
        var level = CoreGame?.CustomLevelParameters;
        if (level is null)
        {
            return;
        }

        var profile = StaticGameSettings.Profile;
        // The count is read before it is set below, so only the first completion of a level adds
        // to its set's achievement. Swapping the two steps would mean it is never counted. An
        // empty achievement name skips the report.
        if (profile.ChallengeCount(level.Name) == 0)
        {
            var achievement = StaticHelpers.AchievementForSet(level.WorldSet);
            if (achievement.Length > 0)
            {
                _ = PlatformServices.GameServices.IncrementAchievementAsync(achievement, 1);
            }
        }

        // Sets the count to 1 instead of adding to it, so completing the level again leaves it at
        // 1.
        profile.SetChallengeCount(level.Name, 1);
        PlatformServices.Analytics.LogLevelEnd(level.Name);
    }

    public void PlayAgain()
    {
        PlayClick();
        TransitionController.TransitionTo("Gameplay", TransitionController.TransitionType.DEFAULT_CIRCLE);
    }

    public void GoBackToMenu()
    {
        PlayClick();
        if (CoreGame is { Mode: CoreGame.GameMode.OutOfMemory } game)
        {
            if (game.IsAssigningSlots)
            {
                // False because this method has already played the click.
                CleanAssignemnt(false);
            }

            if (!game.IsAssigningSlots && !game.IsGameOver)
            {
                return;
            }
        }

        if (StaticGameSettings.CustomLevelParameters is not null)
        {
            TransitionController.TransitionTo("Level Selection", TransitionController.TransitionType.STRIPES);
        }
        else
        {
            TransitionController.TransitionTo("Main Menu", TransitionController.TransitionType.SHRED_LEFT);
        }
    }

    public void CleanAssignemnt(bool playSfx)
    {
        if (playSfx)
        {
            PlayClick();
        }

        // The model is cleared only while cells are being chosen, but the confirmation button and
        // panel are hidden either way, so calling this with no selection open does no harm to the
        // game.
        if (CoreGame is { IsAssigningSlots: true })
        {
            CoreGame.CleanAssignement();
        }

        ConfirmShapeButton?.SetActive(false);
        ShapeConfirmationPanel?.SetActive(false);
    }

    public void TryFinalizeShape()
    {
        PlayClick();
        // Confirms the painted cells for the monster now waiting in the model. Without a game the
        // argument is not evaluated either, and only the click is heard.
        CoreGame?.FinalizeAssigningSlots(CoreGame.UnassignedApp);
    }

    public void ToggleFlag()
    {
        bool value;
        // With no game the comparison is false, so the puzzle setting is the one flipped. The new
        // value is stored first and then shown.
        if (CoreGame?.Mode == CoreGame.GameMode.OutOfMemory)
        {
            value = !StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape;
            StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape = value;
        }
        else
        {
            value = !StaticGameSettings.PuzzleMode_ShapeOffset;
            StaticGameSettings.PuzzleMode_ShapeOffset = value;
        }

        UpdateFlagToggleText(value);
    }

    public void MaybeExpandHelp() =>
        HelpExpander.MaybeExpand(CoreGame, PuzzleModeTutorialPopup, OutOfMemoryTutorialPopup, HelpButtons);

    public void HideHelpButtons() => HelpExpander.SetActive(false, HelpButtons);

    public void ShowExitToMainMenuPopUp()
    {
        PlayClick();
        ExitToMainMenuPopup?.SetActive(true);
    }

    public void HideExitToMainMenuPopUp()
    {
        PlayClick();
        ExitToMainMenuPopup?.SetActive(false);
    }

    /// <summary>
    /// Builds a new array at each use, so it picks up buttons assigned to the fields after the
    /// screen was created. Entries may be null.
    /// </summary>
    private GameObject?[] HelpButtons =>
        [UnstableMonsterHelpButton, InfectedMonsterHelpButton, ArrowheadMonsterHelpButton, MultithreadedMonsterHelpButton, StonesMonsterHelpButton];

    /// <summary>
    /// Without an audio source the click is skipped and the button's action still goes on.
    /// </summary>
    private void PlayClick() => StaticAudioSource.AudioSource?.PlayOneShot(ClickSFX);
}
