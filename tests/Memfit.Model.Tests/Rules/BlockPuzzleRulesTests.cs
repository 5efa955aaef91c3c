/*
 * Pins down the block puzzle rules by playing scripted offers on small boards and checking score,
 * events, cells and coins. Most tests build a game, start it so that the offers are dealt, paint
 * the board from text rows where needed, and then drop an offer with AssignOptimalShape. Slots are
 * indexed as x + y * width, and a drop names the anchor slot and the index of the offer. Listeners
 * are attached after the setup, so that only the drop under test is recorded.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Rules;

public class BlockPuzzleRulesTests
{
    /// <summary>
    /// The given pieces are dealt first, in order; once they run out, Maker supplies singles, so
    /// refills after a drop do not exhaust the script.
    /// </summary>
    private static CoreGame Started(int width, int height, params ApplicationModel[] apps)
    {
        var factory = new ScriptedFactory(apps) { Maker = () => Make.App(Shape.ShapeType.Single) };
        var game = Make.BlockPuzzle(width, height, factory);
        game.Start();
        return game;
    }

    /// <summary>
    /// Two points per occupied cell gives 2 * 4 = 8. The square covers its anchor row first and
    /// then the row above, from (2,5) to (3,4), and offer place 1 then holds a different piece.
    /// </summary>
    [Fact]
    public void A_four_cell_drop_on_an_empty_board_scores_eight_and_refills_its_place()
    {
        var square = Make.App(Shape.ShapeType.Square);
        var game = Started(8, 8, Make.App(Shape.ShapeType.Single), square, Make.App(Shape.ShapeType.Single));
        var log = EventLog.Attach(game, cells: false);

        Assert.True(game.AssignOptimalShape(game.Slots[2 + (5 * 8)], 1));

        Assert.Equal(8, game.Score);
        Assert.Equal(["Assigned(-1)", "New(1)", "FitState"], log.Entries);
        Assert.Equal([square], game.Applications);
        Assert.NotSame(square, game.GetAppByIndex(1));
        Assert.Equal([(2, 5), (3, 5), (2, 4), (3, 4)], square.AssignedSlots.Select(s => (s.X, s.Y)));
        Assert.True(square.OptimallyAssigned);
    }

    /// <summary>
    /// Paint order matters to listeners that draw a cell by its neighbours. The anchor offset is
    /// (1,0), so the shape's (0,0) lands on (1,0), ahead of its neighbour (2,0) in the shape's
    /// list, and is moved to the end.
    /// </summary>
    [Fact]
    public void Cells_that_come_before_all_their_neighbours_are_painted_after_the_others()
    {
        var game = Started(4, 3, Make.App(Shape.ShapeType.ShortT_0), Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single));
        var order = new List<(int, int)>();
        foreach (var slot in game.Slots)
        {
            slot.ApplicationAssigned += (s, _) => order.Add((((MemorySlot)s!).X, ((MemorySlot)s!).Y));
        }

        Assert.True(game.AssignOptimalShape(game.Slots[2 + (1 * 4)], 0));

        // Cells (1,1) (0,0) (1,0) (2,0) anchored on (2,1): the corner cell waits until its neighbour is painted.
        Assert.Equal([(2, 1), (2, 0), (3, 0), (1, 0)], order);
    }

    /// <summary>
    /// Columns are board, shape, anchor x, anchor y and whether it fits. Shapes grow right and
    /// upwards from the anchor: VLine3 at (0,2) uses rows 2 to 0, while at (0,1) it would need row
    /// -1. HLine3 at x = 2 would need column 4 of a board whose last column is 3.
    /// </summary>
    public static readonly TheoryData<string[], Shape.ShapeType, int, int, bool> Placements = new()
    {
        { ["....", "....", "...."], Shape.ShapeType.HLine3, 1, 0, true },
        { ["....", "....", "...."], Shape.ShapeType.HLine3, 2, 0, false },
        { ["....", "....", "...."], Shape.ShapeType.VLine3, 0, 2, true },
        { ["....", "....", "...."], Shape.ShapeType.VLine3, 0, 1, false },
        { ["....", "....", "...."], Shape.ShapeType.T_0, 1, 2, true },
        { ["....", "....", "...."], Shape.ShapeType.T_0, 1, 1, false },
        { [".A..", "....", "...."], Shape.ShapeType.T_0, 1, 2, false },
        { ["....", "..#.", "...."], Shape.ShapeType.T_0, 2, 2, false },
        { ["....", "....", "...~"], Shape.ShapeType.Square, 3, 2, false },
        { ["....", "....", "...."], Shape.ShapeType.None, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_shape_fits_only_wholly_on_free_playable_cells_of_the_board(string[] board, Shape.ShapeType type, int x, int y, bool fits)
    {
        var game = Make.BlockPuzzle(4, 3, new ScriptedFactory());
        BoardNotation.Fill(game, board);

        Assert.Equal(fits, game.TryPlaceShape(game.Slots[x + (y * 4)], type));
        // A missing slot is refused for each shape in the table, including those that fit
        // elsewhere on the board.
        Assert.False(game.TryPlaceShape(null, type));
    }

    /// <summary>
    /// The square needs a row above its anchor, so row 0 is out and (2,1) is the first match, ahead
    /// of (2,2), which would fit too. HLine4 finds no row with four free cells, and VLine4 is
    /// taller than the three-row board. A null shape yields null rather than an exception.
    /// </summary>
    [Fact]
    public void The_fit_search_answers_the_first_free_anchor_in_board_order()
    {
        var game = Make.BlockPuzzle(4, 3, new ScriptedFactory());
        BoardNotation.Fill(game, "A...", "AA..", "AA..");

        Assert.Same(game.Slots[2 + (1 * 4)], game.FitShape(new Shape(Shape.ShapeType.Square)));
        Assert.Same(game.Slots[1], game.FitShape(new Shape(Shape.ShapeType.HLine3)));
        Assert.Null(game.FitShape(new Shape(Shape.ShapeType.HLine4)));
        Assert.False(game.ShapeFits(new Shape(Shape.ShapeType.VLine4)));
        Assert.Null(game.FitShape(null));
    }

    /// <summary>
    /// The score counts occupied cells before the clear: three already there plus two dropped make
    /// 5, so 2 * 5 + 100 = 110. The cell at (0,1) belongs to the cut piece A and stays.
    /// </summary>
    [Fact]
    public void Filling_a_row_clears_it_and_scores_the_occupied_cells_plus_a_hundred()
    {
        var line = Make.App(Shape.ShapeType.HLine2, brush: Color2.Amber);
        var game = Started(4, 3, line, Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single));
        var apps = BoardNotation.Fill(game, "AA..", "A...", "....");
        var log = EventLog.Attach(game);
        var brushes = new List<Color2>();
        game.MemorySlotFreed += (_, e) => brushes.Add(e.Brush);

        Assert.True(game.AssignOptimalShape(game.Slots[2], 0));

        Assert.Equal((2 * 5) + 100, game.Score);
        Assert.Equal(1, game.Statistics.ApplicationsFinished);
        Assert.Equal(["....", "A...", "...."], BoardNotation.Render(game, apps));
        // Skipping to the assignment leaves out the painting events. The line is announced before
        // its cells are freed from left to right, and the surviving cell of A is redrawn only
        // after the last of them.
        Assert.Equal(
            [
                "Assigned(-1)", "LineCleared",
                "cell(0,0).Unassigned", "Freed(0,0)", "cell(1,0).Unassigned", "Freed(1,0)",
                "cell(2,0).Unassigned", "Freed(2,0)", "cell(3,0).Unassigned", "Freed(3,0)",
                "cell(0,1).Updated", "New(0)", "FitState",
            ],
            log.Entries.SkipWhile(e => e != "Assigned(-1)"));
        // The first two freed cells belonged to A, the last two to the dropped line. The event has
        // to carry the brush of the departing piece, because the slot is emptied by then.
        Assert.Equal([Color2.Amber, Color2.Amber], brushes.Skip(2));
    }

    /// <summary>
    /// Slot 8 is (2,2), the corner shared by the last column and the last row. Four cells plus the
    /// drop give 2 * 5, and each line adds 100.
    /// </summary>
    [Fact]
    public void A_column_and_a_row_full_at_once_both_clear_and_their_crossing_is_freed_once()
    {
        var piece = Make.App(Shape.ShapeType.Single);
        var game = Started(3, 3, piece, Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single));
        BoardNotation.Fill(game, "..A", "..B", "CC.");
        var freed = new List<(int, int)>();
        game.MemorySlotFreed += (_, e) => freed.Add((e.Slot.X, e.Slot.Y));

        Assert.True(game.AssignOptimalShape(game.Slots[8], 0));

        Assert.Equal((2 * 5) + 200, game.Score);
        // Lines are counted here, not pieces: four pieces leave the board but the count is 2.
        Assert.Equal(2, game.Statistics.ApplicationsFinished);
        // The column is freed first from top to bottom, then the row without the crossing cell,
        // which is already empty.
        Assert.Equal([(2, 0), (2, 1), (2, 2), (0, 2), (1, 2)], freed);
        Assert.Equal(["...", "...", "..."], BoardNotation.Render(game));
    }

    /// <summary>
    /// With (0,0) and (3,0) switched off, two dropped cells complete row 0. Only those two score,
    /// so the total is 2 * 2 + 100 = 104.
    /// </summary>
    [Fact]
    public void Switched_off_cells_count_as_full_and_stay_switched_off()
    {
        var level = new CustomLevelParameters { GameMode = CoreGame.GameMode.BlockPuzzle, DisabledSlots = [new(0, 0), new(3, 0)] };
        var game = new CoreGame(4, 2, new ScriptedFactory(Make.Apps(3, Shape.ShapeType.HLine2)) { Maker = () => Make.App(Shape.ShapeType.Single) }, level);
        game.Start();

        Assert.True(game.AssignOptimalShape(game.Slots[1], 0));

        Assert.Equal(["#..#", "...."], BoardNotation.Render(game));
        Assert.Equal(104, game.Score);
    }

    /// <summary>
    /// The drop at (2,0) fills row 0, which removes B and the dropped single entirely but takes
    /// only one of A's two cells.
    /// </summary>
    [Fact]
    public void A_cut_piece_keeps_its_other_cells_and_an_emptied_one_leaves_with_its_coins()
    {
        var dropped = Make.App(Shape.ShapeType.Single);
        var factory = new ScriptedFactory(dropped, Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single))
        {
            Maker = () => Make.App(Shape.ShapeType.Single),
            PointsPerMemorySlotFreed = 3,
            PointsPerFinishedInfectedApplication = 5,
        };
        var game = Make.BlockPuzzle(3, 3, factory);
        game.Start();
        var apps = BoardNotation.Fill(game, "AB.", "A..", "...");
        apps['B'].OptimumShape = new Shape(Shape.ShapeType.Single);
        apps['B'].Modifier = new InfectedApplicationModifier(apps['B'], 3);
        var finished = 0;
        game.ApplicationFinished += (_, _) => finished++;
        var redrawn = new List<(int, int)>();
        // Subscribed after the board is painted, so the single entry comes from the clear that cut
        // the piece.
        game.Slots[3].ApplicationUpdated += (_, _) => redrawn.Add((0, 1));

        Assert.True(game.AssignOptimalShape(game.Slots[2], 0));

        Assert.Equal([apps['A']], game.Applications);
        Assert.Equal([game.Slots[3]], apps['A'].AssignedSlots);
        Assert.Equal([(0, 1)], redrawn);
        Assert.Equal(0, finished);
        // B pays 3 for its one cell plus 5 for being infected, and the dropped single pays 3,
        // which makes 11. A pays nothing for its lost cell while it still has another on the
        // board.
        Assert.Equal((3 * 1) + 5 + (3 * 1), game.Coins);
    }

    /// <summary>
    /// Both cells of the only row are filled, yet they stay. The score is 2 for one occupied cell
    /// and then 4 for two, with no hundred for a line.
    /// </summary>
    [Fact]
    public void A_solitaire_level_never_clears_a_line()
    {
        var level = new CustomLevelParameters
        {
            GameMode = CoreGame.GameMode.BlockPuzzle,
            IsSolitaire = true,
            Goal = 10,
        };
        var game = new CoreGame(2, 1, new ScriptedFactory(Make.Apps(4, Shape.ShapeType.Single)), level);
        game.Start();

        game.AssignOptimalShape(game.Slots[0], 0);
        game.AssignOptimalShape(game.Slots[1], 1);

        Assert.Equal(["**"], BoardNotation.Render(game));
        Assert.Equal(2 + 4, game.Score);
        Assert.Equal(2, level.ShapesPlaced);
    }

    /// <summary>
    /// The three pieces dealt at the start use up the goal of 3, so each drop announces a null
    /// offer. The drops run along the diagonal so that no line fills and adds events of its own.
    /// </summary>
    [Fact]
    public void A_level_that_has_dealt_its_goal_refills_with_nothing_and_completes_at_the_last_drop()
    {
        var level = new CustomLevelParameters { GameMode = CoreGame.GameMode.BlockPuzzle, Goal = 3 };
        var game = new CoreGame(3, 3, new ScriptedFactory(Make.Apps(3, Shape.ShapeType.Single)), level);
        game.Start();
        var log = EventLog.Attach(game, cells: false);
        var offers = new List<ApplicationModel?>();
        game.NewUnassignedApplication += (_, e) => offers.Add(e.ApplicationModel);

        game.AssignOptimalShape(game.Slots[0], 0);
        game.AssignOptimalShape(game.Slots[4], 1);
        log.Clear();
        game.AssignOptimalShape(game.Slots[8], 2);

        Assert.Equal([null, null, null], offers);
        Assert.Equal(["Assigned(-1)", "ShapesPlaced", "New(2)", "LevelComplete"], log.Entries);
        Assert.True(game.IsGameOver);
        // Completing the level ends the game without setting Finished; when no offer fits, both
        // flags are set.
        Assert.False(game.Finished);
    }

    // On a 2 x 2 board with one cell taken a single ('1') fits and a square ('4') does not; '-' is no offer.
    [Theory]
    [InlineData("-14", false, "FTF")]
    [InlineData("-44", true, "FFF")]
    [InlineData("---", false, "FFF")]
    [InlineData("441", false, "FFT")]
    public void The_game_ends_only_when_no_present_offer_fits(string offers, bool over, string fitState)
    {
        var apps = offers.Select(c => c switch
        {
            '1' => Make.App(Shape.ShapeType.Single),
            '4' => Make.App(Shape.ShapeType.Square),
            _ => null,
        }).ToArray();
        var game = Make.BlockPuzzle(2, 2, new ScriptedFactory(apps));
        game.Start();
        // Checked while the board is still empty, where even a square fits, so a later game over
        // can only come from the cell taken next.
        Assert.False(game.IsGameOver);
        BoardNotation.Fill(game, "A.", "..");

        // The board was painted directly and not by a drop, so the check is called by hand. It
        // also refreshes the fit flags, one per offer, with a missing offer counted as not
        // fitting.
        game.CheckEndGame();

        Assert.Equal(over, game.IsGameOver);
        Assert.Equal(over, game.Finished);
        Assert.Equal(fitState, string.Concat(game.ShapeFitsState.Select(f => f ? 'T' : 'F')));
    }

    [Fact]
    public void Dropped_modifier_kinds_are_counted()
    {
        var app = Make.App(Shape.ShapeType.Single);
        app.Modifier = new UnstableApplicationModifier(app);
        var game = Started(3, 3, app, Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single));

        game.AssignOptimalShape(game.Slots[0], 0);

        Assert.Equal(1, game.Statistics.UnstableApplications);
    }

    /// <summary>
    /// Each attempt has one reason to fail, and the state is put back before the next. In turn they
    /// are a line running off the right edge, a null slot, an offer index past the last, an open
    /// store, a piece whose size disagrees with its shape, and a game already over.
    /// </summary>
    [Fact]
    public void A_refused_drop_changes_nothing()
    {
        var game = Started(3, 3, Make.App(Shape.ShapeType.Square), Make.App(Shape.ShapeType.HLine3), Make.App(Shape.ShapeType.Single));
        var log = EventLog.Attach(game);

        Assert.False(game.AssignOptimalShape(game.Slots[2], 1));
        Assert.False(game.AssignOptimalShape(null, 0));
        Assert.False(game.AssignOptimalShape(game.Slots[0], 3));
        game.IsInStore = true;
        // The square does fit at slot 3, which is (0,1), so from here on the refusals come from
        // the changed state and not from the placement.
        Assert.False(game.AssignOptimalShape(game.Slots[3], 0));
        game.IsInStore = false;
        var stubborn = game.GetAppByIndex(0)!;
        stubborn.MemoryRequired = 3;
        Assert.False(game.AssignOptimalShape(game.Slots[3], 0));
        stubborn.MemoryRequired = 4;
        game.IsGameOver = true;
        Assert.False(game.AssignOptimalShape(game.Slots[3], 0));

        Assert.Empty(log.Entries);
        Assert.All(game.Slots, s => Assert.True(s.IsFree));
        Assert.Equal(0, game.Score);
        Assert.Empty(stubborn.AssignedSlots);
    }

    /// <summary>
    /// The first cell is painted, the handler then occupies (1,0), and the drop fails at its second
    /// cell. The painted cell must be given back, the intruder must stay, and the piece must remain
    /// on offer, unscored.
    /// </summary>
    [Fact]
    public void A_drop_interrupted_halfway_gives_back_every_cell_it_painted()
    {
        var line = Make.App(Shape.ShapeType.HLine3);
        var game = Started(3, 2, line, Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single));
        var intruder = new ApplicationModel { MemoryRequired = 1 };
        game.Slots[0].ApplicationAssigned += (_, _) =>
        {
            // Something else takes the next cell while the piece is being laid down.
            if (game.Slots[1].IsFree)
            {
                game.Slots[1].ApplicationModel = intruder;
            }
        };

        Assert.False(game.AssignOptimalShape(game.Slots[0], 0));

        Assert.Equal([".*.", "..."], BoardNotation.Render(game));
        Assert.Empty(line.AssignedSlots);
        Assert.Empty(game.Applications);
        Assert.Same(line, game.GetAppByIndex(0));
        Assert.Equal(0, game.Score);
    }

    /// <summary>
    /// The drop fills row 0 and, with A at (0,1), column 0 as well. Painting the second cell
    /// redraws the first, whose neighbour has changed. Both lines are announced before any cell is
    /// freed, and the crossing (0,0) goes with the column. Three occupied cells give 6, plus 200
    /// for the two lines.
    /// </summary>
    [Fact]
    public void The_events_of_a_level_drop_come_in_order()
    {
        var level = new CustomLevelParameters { GameMode = CoreGame.GameMode.BlockPuzzle, Goal = 2 };
        var factory = new ScriptedFactory(Make.App(Shape.ShapeType.HLine2), Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single));
        var game = new CoreGame(2, 2, factory, level);
        game.Start();
        BoardNotation.Fill(game, "..", "A.");
        var log = EventLog.Attach(game);

        Assert.True(game.AssignOptimalShape(game.Slots[0], 0));

        Assert.Equal(
            [
                "cell(0,0).Assigned", "cell(0,0).Updated",
                "cell(1,0).Assigned", "cell(1,0).Updated", "cell(0,0).Updated",
                "Assigned(-1)", "ShapesPlaced", "LineCleared", "LineCleared",
                "cell(0,0).Unassigned", "Freed(0,0)", "cell(0,1).Unassigned", "Freed(0,1)",
                "cell(1,0).Unassigned", "Freed(1,0)",
                "New(0)", "FitState",
            ],
            log.Entries);
        Assert.Equal(6 + 200, game.Score);
    }

    /// <summary>
    /// The modified pieces lie on rows 0, 2 and 4. Three more drops down the last column give the
    /// modifiers turns in which to act, without filling a line; the stars in the rendering are
    /// those singles, which have no letter in the map.
    /// </summary>
    [Fact]
    public void Modified_pieces_keep_their_cells_on_a_block_puzzle_board()
    {
        var infected = Make.App(Shape.ShapeType.HLine2);
        infected.Modifier = new InfectedApplicationModifier(infected, 1);
        var unstable = Make.App(Shape.ShapeType.HLine2);
        unstable.Modifier = new UnstableApplicationModifier(unstable);
        var threaded = Make.App(Shape.ShapeType.HLine2);
        threaded.Modifier = new MultiThreadedApplicationModifier(threaded);
        var game = Started(5, 5, infected, unstable, threaded);
        var apps = new Dictionary<char, ApplicationModel> { ['I'] = infected, ['U'] = unstable, ['M'] = threaded };

        Assert.True(game.AssignOptimalShape(game.Slots[0], 0));
        Assert.True(game.AssignOptimalShape(game.Slots[10], 1));
        Assert.True(game.AssignOptimalShape(game.Slots[20], 2));
        for (var i = 0; i < 3; i++)
        {
            Assert.True(game.AssignOptimalShape(game.Slots[4 + (5 * i)], i));
        }

        Assert.Equal(["II..*", "....*", "UU..*", ".....", "MM..."], BoardNotation.Render(game, apps));
    }
}
