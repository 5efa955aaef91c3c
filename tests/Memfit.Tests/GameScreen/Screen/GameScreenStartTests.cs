/*
 * Checks what the game screen sets up when it starts: which game it builds or resumes, whether its
 * clock runs, where its labels stand and what it logs. Each test first puts its choices into
 * static settings, because the start reads them, then launches through the fixture and reads the
 * game and widgets back from it. Time moves only when a test steps the host, so the clock tests
 * can count ticks. A game left in StaticGameSettings.CurrentGame carries over from one screen to
 * the next, and the resume test is built on that.
 */
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Engine.Localization;

namespace Memfit.Tests.GameScreen.Screen;

public sealed class GameScreenStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every theory row gets its own fixture
    /// and Dispose ends it after that row.
    /// </summary>
    private readonly GameScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> Kinds => new() { "arcade", "puzzle", "challenge", "level" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_launch_builds_a_new_game_of_the_kind_the_settings_describe(string kind)
    {
        // Built for every row but put to use only in their own cases below, so the same instances
        // can also serve as the expected values.
        var challenge = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.Unstable] };
        var level = new CustomLevelParameters { Name = "World_1_Level_3", GameMode = CoreGame.GameMode.BlockPuzzle, BoardWidth = 7, BoardHeight = 7, Goal = 9 };
        var factory = DealingFactory.Of(Shape.ShapeType.Single);
        // A finished game in CurrentGame is replaced, never resumed.
        StaticGameSettings.CurrentGame = new CoreGame(5, 5, factory, CoreGame.GameMode.OutOfMemory) { IsGameOver = true };

        // The four board sides differ (5, 8, 6 and 7), so a game built from the wrong settings
        // shows up in its width alone.
        switch (kind)
        {
            case "arcade":
                _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, factory);
                break;
            case "puzzle":
                _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, factory);
                break;
            case "challenge":
                // An arcade game and a challenge share the OutOfMemory mode. Only these parameters
                // tell them apart, so they must be in place before the launch.
                StaticGameSettings.ChallengeParameters = challenge;
                _f.Launch(CoreGame.GameMode.OutOfMemory, 6, 6, factory);
                break;
            default:
                _f.LaunchLevel(level, factory);
                break;
        }

        var game = _f.Game;
        Assert.Same(game, StaticGameSettings.CurrentGame);
        Assert.False(game.IsGameOver);
        Assert.Equal(1, ((TestScreen)_f.Screen).InitializeCalls);
        (CoreGame.GameMode Mode, int Width, ChallengeParameters? Challenge, CustomLevelParameters? Level) expected = kind switch
        {
            "arcade" => (CoreGame.GameMode.OutOfMemory, 5, null, null),
            "puzzle" => (CoreGame.GameMode.BlockPuzzle, 8, null, null),
            "challenge" => (CoreGame.GameMode.OutOfMemory, 6, challenge, null),
            _ => (CoreGame.GameMode.BlockPuzzle, 7, null, level),
        };
        Assert.Equal(expected, (game.Mode, game.Width, game.ChallengeParameters, game.CustomLevelParameters));
        // Every row launches a square board, so the expected width also stands for the height.
        Assert.Equal(expected.Width, game.Height);
    }

    [Fact]
    public void A_game_left_before_its_end_is_resumed_as_a_copy_with_its_board_and_waiting_application()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, DealingFactory.Of(Shape.ShapeType.HLine2, time: 50));
        var first = _f.Game;
        _f.Paint((0, 0), (1, 0));
        // Painting only marks the cells; finalizing commits the application to them and lets the
        // clock go on towards the next one.
        first.FinalizeAssigningSlots(first.UnassignedApp);
        // The next application comes five steps of 0.2 s after a placement, so 1.1 s is just
        // enough to have one waiting when the screen is loaded again.
        _f.Host.StepSeconds(1.1f);
        Assert.True(first.IsAssigningSlots);
        var waiting = first.UnassignedApp;

        // Unlike Launch, this call names no mode, size or factory: the game can only come from the
        // unfinished one still held in the static settings.
        _f.Load();

        var resumed = _f.Game;
        Assert.NotSame(first, resumed);
        Assert.Same(resumed, StaticGameSettings.CurrentGame);
        // A fresh start would have emptied the board and dealt a new queue.
        Assert.NotNull(resumed.Slots[0].ApplicationModel);
        // Cells (0, 0) and (1, 0) are slots 0 and 1. One HLine2 covered both, so they must still
        // share a single application after the copy.
        Assert.Same(resumed.Slots[0].ApplicationModel, resumed.Slots[1].ApplicationModel);
        Assert.Same(waiting, resumed.UnassignedApp);
        Assert.True(_f.Screen.ShapePreview!.ActiveSelf);
        // The waiting application is again an HLine2, so its preview shows exactly two cells.
        Assert.Equal(2, _f.Screen.ShapePreview.Transform.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_clock_runs_only_in_the_out_of_memory_rule_set_from_the_first_frame_every_fifth_of_a_second()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, DealingFactory.Of(Shape.ShapeType.Single, time: 100));
        var game = _f.Game;
        Assert.True(_f.Screen.IsInvoking(_f.Screen.Tick));
        // The first call came at once and delivered the first application after one step.
        Assert.True(game.IsAssigningSlots);
        Assert.Equal(1, game.Uptime);
        _f.Paint((2, 2));
        game.FinalizeAssigningSlots(game.UnassignedApp);
        Assert.False(game.IsAssigningSlots);

        // Five steps of 0.2 s after a placement the next application arrives.
        _f.Host.StepSeconds(0.9f);
        // Four steps have run by now, at about 0.2, 0.4, 0.6 and 0.8 s. The fifth falls at about
        // 1.0 s, within the next 0.15 s.
        Assert.False(game.IsAssigningSlots);
        _f.Host.StepSeconds(0.15f);
        Assert.True(game.IsAssigningSlots);
        // One step at the launch plus the five after the placement.
        Assert.Equal(6, game.Uptime);
    }

    [Fact]
    public void The_block_puzzle_rule_set_has_no_clock()
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        // Long enough for ten steps of 0.2 s, so an Uptime of zero really means that no clock ran.
        _f.Host.StepSeconds(2f);
        Assert.False(_f.Screen.IsInvoking(_f.Screen.Tick));
        Assert.Equal(0, _f.Game.Uptime);
        // This rule set offers its shapes through the list of previews, so the single current and
        // next previews stay hidden.
        Assert.All(_f.Screen.ShapePreviews, p => Assert.True(p.ActiveSelf));
        Assert.False(_f.Screen.ShapePreview!.ActiveSelf);
        Assert.False(_f.Screen.NextAppShapePreview!.ActiveSelf);
    }

    /// <summary>
    /// Rows, board scale and expected height of the label. Rows times scale gives 6 and 6.4, so the
    /// eight-row board, though scaled down, still pushes the label 25.6 higher.
    /// </summary>
    public static TheoryData<int, float, float> ScoreLayout => new()
    {
        { 6, 1f, 480f },
        { 8, 0.8f, 505.6f },
    };

    [Theory]
    [MemberData(nameof(ScoreLayout))]
    public void The_score_label_sits_above_the_scaled_board_and_the_tier_stars_above_it(int rows, float scale, float y)
    {
        // The scale is static and goes into the layout made at the start, so it has to be set
        // before the launch.
        TestScreen.BoardScale = scale;
        // The tier stars belong to challenges, so without these parameters there would be no
        // visible stars to place.
        StaticGameSettings.ChallengeParameters = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.Infected] };
        _f.Launch(CoreGame.GameMode.OutOfMemory, rows, rows, DealingFactory.Of(Shape.ShapeType.Single));

        Assert.Equal(y, _f.Screen.score!.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(0f, _f.Screen.score.RectTransform.AnchoredPosition.X);
        Assert.Equal(y + 80f, _f.Screen.challengeTierUpdater!.RectTransform!.AnchoredPosition.Y, 3);
        Assert.Same(_f.Game, _f.Screen.challengeTierUpdater.GetComponent<ChallengeTierUpdater>()!.game);
    }

    [Fact]
    public void Outside_challenges_the_tier_stars_are_hidden_and_a_level_shows_its_bar_and_count_instead_of_the_score()
    {
        var level = new CustomLevelParameters { Name = "World_2_Level_1", WorldSet = 2, GameMode = CoreGame.GameMode.BlockPuzzle, BoardWidth = 6, BoardHeight = 6, Goal = 12, IsSolitaire = false };
        _f.LaunchLevel(level, DealingFactory.Of(Shape.ShapeType.Single));
        var s = _f.Screen;

        Assert.False(s.challengeTierUpdater!.ActiveSelf);
        Assert.False(s.score!.GameObject.ActiveSelf);
        Assert.True(s.MonstersLeftText!.ActiveSelf);
        Assert.True(s.PlaceAllMonstersTitle!.ActiveSelf);
        Assert.True(s.NonSolitaireSubtitle!.ActiveSelf);
        Assert.False(s.SolitaireSubtitle!.ActiveSelf);
        Assert.Equal(ProgressBarController.ProgressionType.LINEAR, s.bottomProgressBar!.Type);
        // The bar counts ten units for each piece of the goal: 12 pieces give 120, and the five
        // placed below give 50.
        Assert.Equal(120, s.bottomProgressBar.Max);

        // A Single covers one cell, so slots 0 to 4 take five separate pieces and leave 12 - 5 = 7
        // to place.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(_f.Game.AssignOptimalShape(_f.Game.Slots[i], 0));
        }

        Assert.Equal(50, s.bottomProgressBar.targetValue);
        Assert.Equal(7, Localization.GetInt(Localization.GlobalGroup, "monstersLeft").Value);
        Assert.Equal("Monsters left: 7", s.MonstersLeftText.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_level_screen_that_has_gone_no_longer_follows_the_shared_level()
    {
        var level = new CustomLevelParameters { Name = "World_1_Level_2", GameMode = CoreGame.GameMode.BlockPuzzle, BoardWidth = 6, BoardHeight = 6, Goal = 10 };
        _f.LaunchLevel(level, DealingFactory.Of(Shape.ShapeType.Single));
        // Taken before the scene changes, because afterwards the fixture's screen is no longer the
        // one under test.
        var oldBar = _f.Screen.bottomProgressBar!;
        _f.Host.LoadSceneNow("Level Selection");

        // The level object outlives the screen. If the old screen were still subscribed, this
        // placement would move its bar away from zero.
        level.ShapePlaced();

        Assert.Equal(0, oldBar.targetValue);
    }

    [Fact]
    public void Start_sends_the_screen_view_then_the_level_start_under_the_mode_string_and_shows_the_flag()
    {
        StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape = true;
        var level = new CustomLevelParameters { Name = "World_1_Level_5", GameMode = CoreGame.GameMode.OutOfMemory, BoardWidth = 5, BoardHeight = 5, Goal = 10 };
        _f.LaunchLevel(level, DealingFactory.Of(Shape.ShapeType.Single));

        // The order of the two entries matters, and the level is logged under its board size, 5x5,
        // not under its own name.
        Assert.Equal(["screen_view(screen_name=CoreGameScreen)", "level_start(level_name=5x5)"], _f.Log);
        Assert.Equal("ON", _f.Screen.FlagFlipperText1!.Value);
        Assert.Equal("ON", _f.Screen.FlagFlipperText2!.Value);
    }

    [Fact]
    public void Every_start_resets_the_resting_glow_of_the_sprite_board()
    {
        // The glow is static and would carry over from an earlier screen, so a value other than
        // the resting 0.2 is planted before the launch.
        NonCanvasMemoryBlock.BlockHighlight = 0.6f;
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        Assert.Equal(0.2f, NonCanvasMemoryBlock.BlockHighlight);
    }
}
