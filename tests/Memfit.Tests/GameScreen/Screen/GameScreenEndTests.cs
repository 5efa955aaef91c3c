/*
 * Checks what happens when a game ends: the order of analytics, achievement and leaderboard calls,
 * what previews and summaries show at that moment, and how a completed level is stored in the
 * profile. The fixture's analytics and game services write to one Log, so comparing a single list
 * fixes the order across both. Where the exact list matters, Log is cleared shortly before the
 * ending. Some tests call the screen's game over handler directly, while others play until the
 * game ends and sample the screen from inside the GameOver event or the Logged callback.
 */
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.Tests.GameScreen.Screen;

public sealed class GameScreenEndTests : IDisposable
{
    private readonly GameScreenFixture _f = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture has already reset the process state
    /// when the counts are cleared.
    /// </summary>
    public GameScreenEndTests() => StaticGameSettings.Profile.ChallengeCounts.Clear();

    public void Dispose()
    {
        // The profile is reached through a static, and a count left behind could make a level look
        // already completed to a later test.
        StaticGameSettings.Profile.ChallengeCounts.Clear();
        _f.Dispose();
    }

    /// <summary>
    /// The expected services depend on mode and board width, not on the kind of game. Block puzzle
    /// gives the same two lines at widths 8 and 7, and an out of memory board of width 4 gives
    /// none.
    /// </summary>
    public static TheoryData<string, CoreGame.GameMode, int, string[]> GameOvers => new()
    {
        { "puzzle", CoreGame.GameMode.BlockPuzzle, 8, ["achievement achievement_puzzled +1", "score 42 to leaderboard_puzzle_mode"] },
        { "arcade", CoreGame.GameMode.OutOfMemory, 5, ["achievement achievement_small_world +1", "score 42 to leaderboard_5x5_mode"] },
        { "challenge", CoreGame.GameMode.OutOfMemory, 6, ["achievement achievement_big_world +1", "score 42 to leaderboard_6x6_mode"] },
        { "level", CoreGame.GameMode.OutOfMemory, 4, [] },
        { "level", CoreGame.GameMode.BlockPuzzle, 7, ["achievement achievement_puzzled +1", "score 42 to leaderboard_puzzle_mode"] },
    };

    [Theory]
    [MemberData(nameof(GameOvers))]
    public void Game_over_sends_post_score_then_level_end_then_the_achievement_then_the_leaderboard(
        string kind, CoreGame.GameMode mode, int width, string[] services)
    {
        // Challenge and level settings must be in place before Launch, which builds and starts the
        // scene from them. The kinds "puzzle" and "arcade" need nothing extra.
        if (kind == "challenge")
        {
            StaticGameSettings.ChallengeParameters = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.Unstable] };
        }

        if (kind == "level")
        {
            StaticGameSettings.CustomLevelParameters = new CustomLevelParameters { Name = "World_1_Level_9", GameMode = mode, BoardWidth = width, BoardHeight = width, Goal = 100 };
        }

        _f.Launch(mode, width, width, DealingFactory.Of(Shape.ShapeType.Single, time: 1000));
        // These can be set only after Launch, which creates the game. The three values differ, so
        // a mix-up between fields would show in the report.
        _f.Game.Score = 42;
        _f.Game.Statistics.ApplicationsOptimalAssigned = 3;
        _f.Game.Statistics.ApplicationsRotatedOptimallyAssigned = 2;
        _f.Log.Clear();

        _f.Screen.CoreGame_GameOver(_f.Game, EventArgs.Empty);

        // An unfinished level is also reported under its mode, not its own name: the 7 wide level
        // expects "Puzzle" and the 4 wide one "unknown".
        var modeString = mode == CoreGame.GameMode.BlockPuzzle ? "Puzzle" : width switch { 5 => "5x5", 6 => "6x6", _ => "unknown" };
        string[] report =
        [
            $"post_score(score=42, game_mode={modeString}, optimal_shapes=3, rotated_optimal_shapes=2)",
            $"level_end(level_name={modeString})",
            .. services,
        ];
        Assert.Equal(report, _f.Log);
    }

    [Fact]
    public void An_arrival_that_fits_nowhere_ends_the_game_and_reports_it_once_before_the_preview_shows_it()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, new DealingFactory(DealingFactory.App(Shape.ShapeType.Single, 1000), DealingFactory.App(Shape.ShapeType.HLine2, 1000)));
        var game = _f.Game;
        // Everything but one cell is taken by an application that never runs.
        var blocker = new ApplicationModel { EstimatedTime = 1000, Name = "A" };
        // Slot 0 stays free for the Single. Slot and application are linked in both directions, as
        // two separate assignments.
        foreach (var slot in game.Slots.Skip(1))
        {
            blocker.AssignedSlots.Add(slot);
            slot.ApplicationModel = blocker;
        }

        // This fills the last free cell, so the HLine2 that arrives next has no room.
        _f.Paint((0, 0));
        game.FinalizeAssigningSlots(game.UnassignedApp);
        // Stays at -1 if the event is never raised, which would fail the check for 0.
        var previewCellsAtReport = -1;
        game.GameOver += (_, _) => previewCellsAtReport = ActiveChildren(_f.Screen.ShapePreview!);
        _f.Log.Clear();
        // Shown on purpose: the arrival that ends the game must leave it as it is.
        _f.Screen.ConfirmShapeButton!.SetActive(true);

        // Long enough for the next application to arrive and end the game.
        _f.Host.StepSeconds(1.1f);

        Assert.True(game.IsGameOver);
        Assert.Equal(["post_score(score=5, game_mode=5x5, optimal_shapes=1, rotated_optimal_shapes=0)", "level_end(level_name=5x5)", "achievement achievement_small_world +1", "score 5 to leaderboard_5x5_mode"], _f.Log);
        // No cell was drawn while the event ran; the two cells of the HLine2 appear only
        // afterwards.
        Assert.Equal(0, previewCellsAtReport);
        Assert.Equal(2, ActiveChildren(_f.Screen.ShapePreview!));
        // The last application is drawn, but its background stays off after the end.
        Assert.False(_f.Screen.ShapePreview!.GetComponent<Image>()!.Enabled);
        Assert.True(_f.Screen.ConfirmShapeButton.ActiveSelf);
    }

    private static int ActiveChildren(GameObject preview) => preview.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    [Fact]
    public void At_game_over_the_offer_previews_shake_and_only_the_first_with_its_sound()
    {
        var audio = ShellObjects.CreateAudioHolder();
        _f.Host.StepFrames(1);
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        // Taken after the launch, so that one-shot sounds played up to here are subtracted from
        // the count below.
        var played = _f.Host.RecordingAudio.Played.Count(p => p.OneShot);

        _f.Screen.CoreGame_GameOver(_f.Game, EventArgs.Empty);

        Assert.All(_f.Screen.ShapePreviews, p => Assert.True(p.GetComponent<ShakingGameObject>()!.shakingTime > 0f));
        Assert.Equal(1, _f.Host.RecordingAudio.Played.Count(p => p.OneShot) - played);
        Assert.NotNull(audio);
    }

    [Fact]
    public void A_first_completion_counts_for_the_world_then_marks_the_level_and_a_second_only_marks_it_again()
    {
        var level = new CustomLevelParameters { Name = "World_2_Level_4", WorldSet = 2, GameMode = CoreGame.GameMode.BlockPuzzle, BoardWidth = 6, BoardHeight = 6, Goal = 1 };
        _f.LaunchLevel(level, DealingFactory.Of(Shape.ShapeType.Single));
        _f.Log.Clear();

        Assert.True(_f.Game.AssignOptimalShape(_f.Game.Slots[7], 0));

        Assert.True(_f.Game.IsGameOver);
        // A completed level sends no post_score, and level_end carries the level's own name. The
        // achievement id contains the WorldSet, here 2.
        Assert.Equal(["achievement achievement_set_2_completed +1", "level_end(level_name=World_2_Level_4)"], _f.Log);
        Assert.Equal(1, StaticGameSettings.Profile.ChallengeCount("World_2_Level_4"));

        // The level selection shows the mark and moves the status on to 2; playing again sets it back to 1.
        StaticGameSettings.Profile.SetChallengeCount("World_2_Level_4", 2);
        // Load builds a new game from the level and factory still held in the static settings, so
        // Game now refers to a different object.
        _f.Load();
        _f.Log.Clear();
        Assert.True(_f.Game.AssignOptimalShape(_f.Game.Slots[7], 0));

        // The stored count was already above zero, so the completion no longer counts for the
        // world.
        Assert.Equal(["level_end(level_name=World_2_Level_4)"], _f.Log);
        Assert.Equal(1, StaticGameSettings.Profile.ChallengeCount("World_2_Level_4"));
    }

    [Fact]
    public void The_screen_reports_the_game_over_before_the_summary_fills_its_rows_and_the_award_follows_a_second_later()
    {
        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, new DealingFactory(DealingFactory.App(Shape.ShapeType.Single, 1000), DealingFactory.App(Shape.ShapeType.HLine2, 1000)));
        var game = _f.Game;
        var blocker = new ApplicationModel { EstimatedTime = 1000, Name = "A" };
        foreach (var slot in game.Slots.Skip(1))
        {
            blocker.AssignedSlots.Add(slot);
            slot.ApplicationModel = blocker;
        }

        _f.Paint((0, 0));
        game.FinalizeAssigningSlots(game.UnassignedApp);
        var summary = _f.Screen.GetComponent<GameOverSummaryController>()!;
        var rowsAtReport = new List<bool>();
        // The callback runs right after each event is logged, so post_score and level_end give one
        // sample each.
        _f.Analytics.Logged = _ => rowsAtReport.Add(summary.InfectedRow!.ActiveSelf);
        // Read before the end, because the award is added to whatever the profile already holds.
        var coins = StaticGameSettings.Profile.Coins;

        _f.Host.StepSeconds(1.1f);

        Assert.True(game.IsGameOver);
        // Both events of the report came while the summary had not yet hidden its empty rows.
        Assert.Equal([true, true], rowsAtReport);
        Assert.False(summary.InfectedRow!.ActiveSelf);
        Assert.False(summary.summary!.ActiveSelf);
        // The first step ended shortly after the game over, with the panel still closed; this one
        // passes the one second delay.
        _f.Host.StepSeconds(1.05f);
        Assert.True(summary.summary.ActiveSelf);
        // The award is two coins for each finished application.
        Assert.Equal(coins + (2 * game.Statistics.ApplicationsFinished), StaticGameSettings.Profile.Coins);
    }

    [Fact]
    public void A_completed_level_is_reported_and_marked_before_its_panel_opens_at_once()
    {
        var level = new CustomLevelParameters { Name = "World_3_Level_2", WorldSet = 3, GameMode = CoreGame.GameMode.BlockPuzzle, BoardWidth = 6, BoardHeight = 6, Goal = 1 };
        _f.LaunchLevel(level, DealingFactory.Of(Shape.ShapeType.Single));
        var panel = _f.Screen.GetComponent<LevelCompletedSummaryController>()!.summary!;
        var shownAtReport = new List<bool>();
        _f.Analytics.Logged = _ => shownAtReport.Add(panel.ActiveSelf);
        Assert.False(panel.ActiveSelf);

        Assert.True(_f.Game.AssignOptimalShape(_f.Game.Slots[0], 0));

        // A completed level logs a single analytics event, so there is one sample, taken while the
        // panel was still closed.
        Assert.Equal([false], shownAtReport);
        // No time is stepped after the placement, so the panel must have opened within that same
        // call.
        Assert.True(panel.ActiveSelf);
        Assert.Contains("achievement achievement_set_3_completed +1", _f.Log);
    }
}
