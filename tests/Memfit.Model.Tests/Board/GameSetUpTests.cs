/*
 * Pins down what a CoreGame looks like after construction and after Start, and how its property
 * writes, highlights and cell purchases behave. Each test builds its own game over a
 * ScriptedFactory, directly or through the Make helpers, so the tests share no state. Where events
 * matter, an EventLog is attached before the call under test and its entries are compared as a
 * whole list, so an extra, missing or reordered event fails. Boards are set and read back as rows
 * of text through BoardNotation.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Board;

public class GameSetUpTests
{
    [Theory]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(8, 8)]
    [InlineData(5, 7)]
    [InlineData(7, 4)]
    public void The_board_is_row_major_and_linked_to_its_four_neighbours(int width, int height)
    {
        var game = new CoreGame(width, height, new ScriptedFactory(), CoreGame.GameMode.BlockPuzzle);

        Assert.Equal(width * height, game.Slots.Count);
        // BoardWidth is 82 per column, so a board of 5 columns gives 410, whatever its height.
        Assert.Equal(width * 82, game.BoardWidth);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // On the 7 by 4 board the cell at x 2, y 1 is slot 2 + 1 * 7 = 9. The sizes that
                // are not square catch width and height being swapped, which a square board would
                // hide.
                var slot = game.Slots[x + (y * width)];
                Assert.Equal((x, y), (slot.X, slot.Y));
                // Edge cells must link to null. Without the check on x, the index for x = 0 would
                // land on the last cell of the row above, so a wrapped link would look valid.
                Assert.Same(x > 0 ? game.Slots[x - 1 + (y * width)] : null, slot.Left);
                Assert.Same(x < width - 1 ? game.Slots[x + 1 + (y * width)] : null, slot.Right);
                Assert.Same(y > 0 ? game.Slots[x + ((y - 1) * width)] : null, slot.Top);
                Assert.Same(y < height - 1 ? game.Slots[x + ((y + 1) * width)] : null, slot.Bottom);
                Assert.True(slot.IsFree && slot.IsActive);
            }
        }
    }

    /// <summary>
    /// The names are keys for Build, which turns each into a game. They are strings so that a test
    /// case shows which kind it ran.
    /// </summary>
    public static TheoryData<string, bool> Kinds => new()
    {
        { "arcade", true },
        { "challenge", true },
        { "puzzle", false },
        { "out-of-memory level", false },
        { "block-puzzle level", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_arcade_and_challenge_games_have_stones(string kind, bool stones)
    {
        var game = Build(kind);

        // Two checks are needed: the first asks for the stone modifier by type, the second makes
        // sure the other kinds have no modifier at all rather than one of another type.
        Assert.Equal(stones, game.GameModifier is StoneSlotsGameModifier);
        Assert.Equal(stones, game.GameModifier is not null);
    }

    [Fact]
    public void A_challenge_is_out_of_memory_and_starts_counting_from_zero()
    {
        var challenge = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None, ApplicationModifierType.Unstable] };
        // The challenge is fed twelve applications before the game exists, so the zero count below
        // has to hold even for parameters that were already in use.
        for (var i = 0; i < 12; i++)
        {
            var app = new ApplicationModel();
            app.Modifier = new UnstableApplicationModifier(app);
            challenge.CountTowardsGoal(app);
        }

        // No mode is passed here; the constructor that takes a challenge has to choose OutOfMemory
        // itself.
        var game = new CoreGame(6, 6, new ScriptedFactory(), challenge);

        Assert.Equal(CoreGame.GameMode.OutOfMemory, game.Mode);
        Assert.Same(challenge, game.ChallengeParameters);
        Assert.Equal(0, challenge.Count);
        Assert.Equal(-1, challenge.CompletedTier);
    }

    [Fact]
    public void A_level_game_takes_the_levels_rule_set_resets_its_counts_and_switches_cells_off_before_start()
    {
        // Progress and ShapesPlaced start above zero so that the reset shows.
        var level = new CustomLevelParameters
        {
            GameMode = CoreGame.GameMode.BlockPuzzle,
            DisabledSlots = [new(0, 0), new(4, 1)],
            Progress = 7,
            ShapesPlaced = 3,
        };

        // Start is not called, so everything asserted below is the work of the constructor.
        var game = new CoreGame(5, 3, new ScriptedFactory(), level);

        Assert.Equal(CoreGame.GameMode.BlockPuzzle, game.Mode);
        Assert.Equal((0, 0), (level.Progress, level.ShapesPlaced));
        Assert.Equal(["#....", "....#", "....."], BoardNotation.Render(game));
        // Switched-off cells stay in Slots and keep their links: slot 9 is 4 + 1 * 5, the disabled
        // cell (4,1), and its Top is still slot 4.
        Assert.Same(game.Slots[1], game.Slots[0].Right);
        Assert.Same(game.Slots[4], game.Slots[9].Top);
    }

    [Fact]
    public void Starting_an_out_of_memory_game_queues_two_applications_and_announces_only_empty_cells()
    {
        var apps = Make.Apps(3, Shape.ShapeType.Square);
        var game = Make.OutOfMemoryLevel(2, 2, new ScriptedFactory(apps));
        var log = EventLog.Attach(game);

        game.Start();

        // The log was attached after construction, so these are the events of Start alone: one per
        // cell in board order, and nothing about the queued applications.
        Assert.Equal(["cell(0,0).Unassigned", "cell(1,0).Unassigned", "cell(0,1).Unassigned", "cell(1,1).Unassigned"], log.Entries);
        // The factory holds three applications and only the first two are taken. Both stay in the
        // queue; Start does not move one to UnassignedApp, and PercentAssigned reads -1 while none
        // is waiting.
        Assert.Equal([apps[0], apps[1]], game.NextUnassignedApps);
        Assert.Null(game.UnassignedApp);
        Assert.False(game.IsAssigningSlots);
        Assert.Equal(-1f, game.PercentAssigned);
        Assert.Equal(4, log.Entries.Count);
    }

    [Fact]
    public void Starting_with_a_supply_that_has_ended_queues_nothing_empty()
    {
        var only = Make.App(Shape.ShapeType.Single);
        var game = Make.OutOfMemoryLevel(2, 2, new ScriptedFactory(only));

        game.Start();

        // The supply ends after one application, so the queue must hold one entry and not a null
        // in second place.
        Assert.Equal([only], game.NextUnassignedApps);
    }

    [Fact]
    public void Starting_a_block_puzzle_game_deals_three_offers_then_reports_their_fit()
    {
        var apps = new[] { Make.App(Shape.ShapeType.Square), Make.App(Shape.ShapeType.HLine4), Make.App(Shape.ShapeType.VLine2) };
        var game = Make.BlockPuzzle(3, 3, new ScriptedFactory(apps));
        var log = EventLog.Attach(game, cells: false);

        game.Start();

        Assert.Equal(["New(0)", "New(1)", "New(2)", "FitState"], log.Entries);
        Assert.Equal(apps, [game.GetAppByIndex(0)!, game.GetAppByIndex(1)!, game.GetAppByIndex(2)!]);
        // The four-cell line cannot lie in three columns, so only the middle offer is false. One
        // fitting offer is enough to keep the game going.
        Assert.Equal([true, false, true], game.ShapeFitsState);
        Assert.False(game.IsGameOver);
        Assert.Empty(game.NextUnassignedApps);
    }

    [Fact]
    public void A_block_puzzle_game_whose_offers_never_fit_is_over_at_start()
    {
        var game = Make.BlockPuzzle(2, 2, new ScriptedFactory(Make.Apps(3, Shape.ShapeType.HLine3)));
        var log = EventLog.Attach(game, cells: false);

        game.Start();

        // The fit of all three offers is reported before the game ends, because the end follows
        // from none of them fitting.
        Assert.Equal(["New(0)", "New(1)", "New(2)", "FitState", "GameOver"], log.Entries);
        Assert.True(game.IsGameOver && game.Finished);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Offers_outside_zero_to_two_are_none(int index)
    {
        var game = Make.BlockPuzzle(3, 3, new ScriptedFactory(Make.Apps(3, Shape.ShapeType.Single)));
        // The game is started first so that three offers exist; null then comes from the index
        // being just outside 0 to 2, not from an undealt game.
        game.Start();

        Assert.Null(game.GetAppByIndex(index));
    }

    [Fact]
    public void Writing_the_waiting_application_counts_its_modifier_kind_and_runs_the_end_check()
    {
        // The board has two cells and the application needs three in a row, so the end check that
        // runs on the write must end the game, even though Start was never called.
        var game = Make.OutOfMemoryLevel(2, 1, new ScriptedFactory());
        var app = Make.App(Shape.ShapeType.HLine3);
        app.Modifier = new MultiThreadedApplicationModifier(app);
        var log = EventLog.Attach(game, cells: false);

        game.UnassignedApp = app;

        Assert.Equal(1, game.Statistics.MultithreadedApplications);
        Assert.Equal(["GameOver"], log.Entries);
    }

    [Fact]
    public void Clearing_the_waiting_application_completes_a_level_whose_goal_is_placed()
    {
        var level = new CustomLevelParameters { GameMode = CoreGame.GameMode.OutOfMemory, Goal = 1 };
        var game = new CoreGame(2, 2, new ScriptedFactory(), level);
        var log = EventLog.Attach(game, cells: false);
        // The goal of 1 is met on the level directly, and the log is cleared after it, so the
        // entry below can only come from writing null.
        level.ShapePlaced();
        log.Clear();

        game.UnassignedApp = null;

        Assert.Equal(["LevelComplete"], log.Entries);
        // IsGameOver without Finished is how a completed level differs from a lost game, where
        // both are true.
        Assert.True(game.IsGameOver);
        Assert.False(game.Finished);
    }

    [Fact]
    public void Score_and_uptime_writes_are_mirrored_in_the_statistics()
    {
        var game = Make.BlockPuzzle(2, 2, new ScriptedFactory());
        game.Score = 42;
        game.Uptime = 9;

        Assert.Equal((42, 9), (game.Statistics.Score, game.Statistics.TotalUptime));
        // BoardWidth must follow a later change of Width: 3 * 82 = 246, not the 164 of the two
        // columns the game was built with.
        game.Width = 3;
        Assert.Equal(246, game.BoardWidth);
    }

    [Fact]
    public void Highlights_go_to_every_cell_in_board_order_and_off_board_requests_are_ignored()
    {
        var game = Make.BlockPuzzle(2, 2, new ScriptedFactory());
        var values = new List<float>();
        var log = EventLog.Attach(game, cells: false);
        game.MemorySlotHighlighted += (_, e) => values.Add(e.Value);

        game.UpdateHighlights(0.3f);
        // Column 2 is off a board two wide, yet 2 + 0 * 2 is a valid index, that of cell (0,1).
        // The column has to be checked by itself, or the wrong cell would light up.
        game.HighlightSlot(2, 0, 1f);
        game.HighlightSlot(0, -1, 1f);
        game.HighlightSlot(1, 1, 0.7f);

        Assert.Equal(["Highlight(0,0)", "Highlight(1,0)", "Highlight(0,1)", "Highlight(1,1)", "Highlight(1,1)"], log.Entries);
        Assert.Equal([0.3f, 0.3f, 0.3f, 0.3f, 0.7f], values);
    }

    [Fact]
    public void Bought_cells_cost_eight_coins_each_for_the_first_eight_then_sixteen()
    {
        var game = Make.BlockPuzzle(10, 2, new ScriptedFactory());
        BoardNotation.Fill(game, "~~~~~~~~~~", "..........");
        // Enough for eight cells at 8 and a ninth at 16, with 5 left over: 85 - 64 - 16 = 5.
        game.Coins = 8 * 8 + 16 + 5;
        game.ShowPurchaseableSlots();
        Assert.Equal(["$$$$$$$$$$", ".........."], BoardNotation.Render(game));

        for (var i = 0; i < 9; i++)
        {
            Assert.True(game.BuyMemorySlot(game.Slots[i]));
        }

        Assert.Equal((5, 9, 16), (game.Coins, game.SlotsBought, game.SlotCost));
        // Slot 9 is still for sale but costs 16 with 5 coins left. The next three calls pass a
        // cell that is not for sale, null, and a slot that belongs to no board. None of the four
        // may take coins.
        Assert.False(game.BuyMemorySlot(game.Slots[9]));
        Assert.False(game.BuyMemorySlot(game.Slots[10]));
        Assert.False(game.BuyMemorySlot(null));
        Assert.False(game.BuyMemorySlot(new MemorySlot { State = MemorySlot.SlotState.Purchaseable }));
        Assert.Equal(5, game.Coins);

        // Hiding greys the one unsold cell again, while the nine bought ones stay free and active.
        game.HidePurchaseableSlots();
        Assert.Equal([".........~", ".........."], BoardNotation.Render(game));
    }

    /// <summary>
    /// Any name not listed falls to the last arm, the block-puzzle level, so a new entry in Kinds
    /// needs its own arm here.
    /// </summary>
    private static CoreGame Build(string kind) => kind switch
    {
        "arcade" => new CoreGame(5, 5, new ScriptedFactory(), CoreGame.GameMode.OutOfMemory),
        "challenge" => new CoreGame(6, 6, new ScriptedFactory(), new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None] }),
        "puzzle" => new CoreGame(8, 8, new ScriptedFactory(), CoreGame.GameMode.BlockPuzzle),
        "out-of-memory level" => Make.OutOfMemoryLevel(5, 5, new ScriptedFactory()),
        _ => new CoreGame(5, 5, new ScriptedFactory(), new CustomLevelParameters { GameMode = CoreGame.GameMode.BlockPuzzle }),
    };
}
