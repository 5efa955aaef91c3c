/*
 * Pins down the rules of the out-of-memory mode: when applications arrive, how they are painted
 * onto the board cell by cell, accepted, run and freed, and when the game ends. Most tests build a
 * small board with a scripted queue of applications, start the game, clock it until one arrives,
 * paint it and finalize it, then tick. An event log attached just before the step under test fixes
 * the order in which events are raised, since listeners may read the game in the middle of a step.
 * Slots are indexed row by row, as x + y * width.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Rules;

public class OutOfMemoryRulesTests
{
    /// <summary>
    /// The first application arrives at uptime 1 and is placed at once, so the next one is due at
    /// uptime 1 + 5 = 6. Once it waits on the board the clock stands still: calls 7 and 8 leave
    /// uptime at 6.
    /// </summary>
    [Fact]
    public void Arrivals_come_at_the_first_clock_call_and_five_steps_after_each_placement()
    {
        var a = Make.App(Shape.ShapeType.HLine2, time: 3);
        var b = Make.App(Shape.ShapeType.Single, time: 10);
        var game = Make.OutOfMemoryLevel(3, 3, new ScriptedFactory(a, b, Make.App(Shape.ShapeType.Single)));
        game.Start();

        var timeline = new List<(int Uptime, int Score, bool Arrived)>();
        for (var call = 1; call <= 8; call++)
        {
            game.Tick();
            var arrived = game.GenerateNewApp();
            timeline.Add((game.Uptime, game.Score, arrived));
            if (arrived && call == 1)
            {
                Assert.True(Make.Paint(game, "##"));
                game.FinalizeAssigningSlots(a);
            }
        }

        // The two cells of the running application score 2 a step. With a time of 3 it runs in the
        // steps to uptime 2, 3 and 4, so the score stops at 6.
        Assert.Equal(
            [(1, 0, true), (2, 2, false), (3, 4, false), (4, 6, false), (5, 6, false), (6, 6, true), (6, 6, false), (6, 6, false)],
            timeline);
        Assert.Same(b, game.UnassignedApp);
        Assert.Equal(1, game.Statistics.ApplicationsFinished);
        Assert.Equal((6, 6), (game.Statistics.TotalUptime, game.Statistics.Score));
    }

    // Cells painted in order on a 3 x 3 board for a waiting square; '~' greyed, '#' off, 'B' another application.
    public static readonly TheoryData<string[], string, string> Paintings = new()
    {
        { ["...", "...", "..."], "0,0 2,2 1,1 1,0 0,1 1,1 2,2", "TFFTTTF" },
        { ["...", "...", "..."], "1,1 1,1 0,1 0,0", "TFTT" },
        { [".#.", "...", "..B"], "1,0 2,2 1,1 1,2 0,2 0,1", "FFTTTT" },
        { ["..~", "...", "..."], "2,0 1,0 2,0 1,1 2,1", "FTFTT" },
    };

    [Theory]
    [MemberData(nameof(Paintings))]
    public void Each_cell_after_the_first_must_touch_a_painted_one_and_be_free_and_playable(string[] board, string cells, string expected)
    {
        var game = Make.OutOfMemoryLevel(3, 3, new ScriptedFactory(Make.App(Shape.ShapeType.Square)));
        game.Start();
        // The square is made the waiting application while the board is still empty, because
        // setting it starts a search for pockets that are too small. The board is filled
        // afterwards, so the greyed cells are the ones in the picture.
        game.UnassignedApp = game.NextUnassignedApps[0];
        BoardNotation.Fill(game, board);

        var results = cells.Split(' ')
            .Select(c => c.Split(',').Select(int.Parse).ToArray())
            .Select(p => game.AssignMemorySlot(game.UnassignedApp, game.Slots[p[0] + (p[1] * 3)]) ? 'T' : 'F');

        // In the first row 2,2 and 1,1 are refused after 0,0, since a diagonal does not count as
        // touching. 1,1 is taken later, when 1,0 and 0,1 lie beside it. In the second row the
        // repeated 1,1 is refused because the cell is no longer free.
        Assert.Equal(expected, string.Concat(results));
        // Refused cells must not enter the list, and a square needs four, so the count stays
        // within that however many cells are tried.
        Assert.True(game.UnassignedApp!.AssignedSlots.Count <= 4);
    }

    public static readonly TheoryData<Shape.ShapeType, int, string, int, bool, bool> Penalties = new()
    {
        { Shape.ShapeType.Square, 15, "##/##", 15, true, false },
        { Shape.ShapeType.T_0, 15, "..#/###/..#", 22, false, true },
        { Shape.ShapeType.T_0, 13, ".#./.#./###", 19, false, true },
        { Shape.ShapeType.HLine3, 15, "#/#/#", 22, false, true },
        { Shape.ShapeType.L_0, 10, ".#/.#/##", 20, false, false },
        { Shape.ShapeType.HLine4, 11, "##/##", 22, false, false },
        { Shape.ShapeType.T_0, 10, "####/...#", 20, false, false },
    };

    /// <summary>
    /// The penalty is fixed when the last required cell is painted, by comparing the painted form
    /// with the wanted one. The same form keeps its time, a rotation costs half as much again, and
    /// other forms double it. A mirror image is not a rotation: L_0 painted as a J goes from 10 to
    /// 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Penalties))]
    public void The_last_cell_decides_the_time_penalty(Shape.ShapeType optimum, int time, string painted, int newTime, bool optimal, bool rotated)
    {
        var game = Make.OutOfMemoryLevel(5, 5, new ScriptedFactory(Make.App(optimum, time)));
        game.Start();
        Make.ClockUntilArrival(game);
        var app = game.UnassignedApp!;

        Assert.True(Make.Paint(game, painted));

        // The half is rounded down: 15 * 1.5 = 22.5 becomes 22 and 13 * 1.5 = 19.5 becomes 19.
        // Estimate and time left change together, while the original estimate is kept so that an
        // undo can go back to it.
        Assert.Equal((newTime, newTime, optimal, rotated), (app.EstimatedTime, app.TimeLeft, app.OptimallyAssigned, app.RotatedOptimallyAssigned));
        Assert.Equal(time, app.OriginallyEstimatedTime);
    }

    /// <summary>
    /// Progress is a share from 0 to 1, so two of four cells give 0.5. The log is cleared before
    /// the fourth cell to show the events of the completing paint alone.
    /// </summary>
    [Fact]
    public void Painting_reports_progress_and_redraws_the_piece()
    {
        var game = Make.OutOfMemoryLevel(2, 2, new ScriptedFactory(Make.App(Shape.ShapeType.Square)));
        game.Start();
        Make.ClockUntilArrival(game);
        var log = EventLog.Attach(game);

        game.AssignMemorySlot(game.UnassignedApp, game.Slots[0]);
        game.AssignMemorySlot(game.UnassignedApp, game.Slots[1]);
        Assert.Equal(0.5f, game.PercentAssigned);
        game.AssignMemorySlot(game.UnassignedApp, game.Slots[3]);
        log.Clear();
        game.AssignMemorySlot(game.UnassignedApp, game.Slots[2]);

        // The new cell is announced as assigned first. It is then redrawn with the three painted
        // earlier, because the outline of a cell depends on its neighbours. Progress follows, and
        // the event for a complete piece comes last.
        Assert.Equal(
            ["cell(0,1).Assigned", "cell(0,1).Updated", "cell(0,0).Updated", "cell(1,0).Updated", "cell(1,1).Updated", "AssignedSlot(1)", "AssignedAllSlots"],
            log.Entries);
        Assert.Equal(4, game.SlotsAssigned);
    }

    /// <summary>
    /// The four paintings leave the estimate in different states before the undo: 22 for a
    /// rotation, 30 for a wrong form, 15 for the right one, and 15 for a piece with three of its
    /// five cells. The undo must bring them all to 15.
    /// </summary>
    [Theory]
    [InlineData("..#/###/..#", 15)]
    [InlineData("##/##/#.", 15)]
    [InlineData("###/.#./.#.", 15)]
    [InlineData("###", 15)]
    public void Undoing_restores_the_first_estimate_clears_the_flags_and_frees_the_cells(string painted, int time)
    {
        var game = Make.OutOfMemoryLevel(4, 4, new ScriptedFactory(Make.App(Shape.ShapeType.T_0, time)));
        game.Start();
        Make.ClockUntilArrival(game);
        var app = game.UnassignedApp!;
        Make.Paint(game, painted);
        var log = EventLog.Attach(game, cells: false);

        game.CleanAssignement();

        Assert.Equal((time, time), (app.EstimatedTime, app.TimeLeft));
        Assert.False(app.OptimallyAssigned || app.RotatedOptimallyAssigned);
        Assert.Empty(app.AssignedSlots);
        Assert.All(game.Slots, s => Assert.True(s.IsFree));
        // An undo reports progress 0 once, however many cells it frees, and the application goes
        // on waiting to be painted again.
        Assert.Equal(["AssignedSlot(0)"], log.Entries);
        Assert.Same(app, game.UnassignedApp);
    }

    /// <summary>
    /// With a time of 1 the application ends in its first step. Its cells are released one after
    /// the other before the finish is announced, so a listener to the finish sees a board where
    /// they are free.
    /// </summary>
    [Fact]
    public void A_finished_application_frees_its_cells_before_it_is_announced_and_pays_coins()
    {
        var app = Make.App(Shape.ShapeType.HLine2, time: 1, brush: Color2.Lime);
        app.Modifier = new UnstableApplicationModifier(app);
        var game = Make.OutOfMemoryLevel(3, 1, new ScriptedFactory(app) { PointsPerMemorySlotFreed = 3, PointsPerFinishedUnstableApplication = 7 });
        game.Start();
        Make.ClockUntilArrival(game);
        game.AssignMemorySlot(app, game.Slots[1]);
        game.AssignMemorySlot(app, game.Slots[2]);
        game.FinalizeAssigningSlots(app);
        var brushes = new List<Color2>();
        game.MemorySlotFreed += (_, e) => brushes.Add(e.Brush);
        var finished = new List<ApplicationModel?>();
        game.ApplicationFinished += (_, e) => finished.Add(e.ApplicationModel);
        var log = EventLog.Attach(game);

        game.Tick();

        Assert.Equal(["cell(1,0).Unassigned", "Freed(1,0)", "cell(2,0).Unassigned", "Freed(2,0)", "Finished(-1)"], log.Entries);
        // The brush travels in the event, so a listener can still draw the freed cell in its old
        // colour after the cell has lost its application.
        Assert.Equal([Color2.Lime, Color2.Lime], brushes);
        Assert.Equal([app], finished);
        // Two cells at 3 coins and one unstable application at 7 make 13. The score is separate:
        // one step with two cells gives 2.
        Assert.Equal((3 * 2) + 7, game.Coins);
        Assert.Empty(game.Applications);
        Assert.Empty(app.AssignedSlots);
        Assert.Equal(2, game.Score);
    }

    /// <summary>
    /// A and C both end in the first step while B, between them in the list, runs on. Removing A
    /// must therefore not make the step skip a later application.
    /// </summary>
    [Fact]
    public void Applications_finishing_in_one_step_are_all_freed_in_list_order()
    {
        var game = Make.OutOfMemoryLevel(4, 1, new ScriptedFactory());
        var apps = BoardNotation.Fill(game, "ABBC");
        apps['A'].EstimatedTime = 1;
        apps['B'].EstimatedTime = 5;
        apps['C'].EstimatedTime = 1;
        var finished = new List<ApplicationModel?>();
        game.ApplicationFinished += (_, e) => finished.Add(e.ApplicationModel);

        game.Tick();

        Assert.Equal([apps['A'], apps['C']], finished);
        Assert.Equal([apps['B']], game.Applications);
        Assert.Equal(".BB.", BoardNotation.Render(game, apps)[0]);
        // The step scores for the cells held when it starts, those of the finishing applications
        // included: 1 + 2 + 1 = 4.
        Assert.Equal(4, game.Score);
    }

    /// <summary>
    /// The third cell is put in A's list although it belongs to B. Freeing has to check the owner
    /// recorded in the cell itself, or B would lose a cell while still running.
    /// </summary>
    [Fact]
    public void Freeing_leaves_alone_a_listed_cell_that_another_application_has_taken()
    {
        var game = Make.OutOfMemoryLevel(3, 1, new ScriptedFactory());
        var apps = BoardNotation.Fill(game, "AAB");
        apps['A'].EstimatedTime = 1;
        apps['B'].EstimatedTime = 9;
        apps['A'].AssignedSlots.Add(game.Slots[2]);
        var freed = new List<int>();
        game.MemorySlotFreed += (_, e) => freed.Add(e.Slot.X);

        game.Tick();

        Assert.Equal([0, 1], freed);
        Assert.Equal("..B", BoardNotation.Render(game, apps)[0]);
        // Coins follow the cells really freed: two are paid, not three for the length of the list.
        Assert.Equal(2, game.Coins);
    }

    /// <summary>
    /// A runs its modifier after steps 1 and 2 and ends in step 3 without another run. B has a time
    /// of 1 and ends in the first step, so its modifier does not run at all.
    /// </summary>
    [Fact]
    public void Running_applications_run_their_modifier_once_per_step()
    {
        var game = Make.OutOfMemoryLevel(2, 1, new ScriptedFactory());
        var apps = BoardNotation.Fill(game, "AB");
        apps['A'].EstimatedTime = 3;
        apps['B'].EstimatedTime = 1;
        var steps = new RecordingModifier();
        apps['A'].Modifier = steps;
        apps['B'].Modifier = new RecordingModifier();

        game.Tick();
        game.Tick();
        game.Tick();

        Assert.Equal([1, 2], steps.ExecutionTimes);
        Assert.Empty(((RecordingModifier)apps['B'].Modifier!).ExecutionTimes);
    }

    /// <summary>
    /// The left column is a pocket of two cells and the square needs four, so it is greyed and
    /// refuses paint. The area of four on the right stays open.
    /// </summary>
    [Fact]
    public void Pockets_too_small_for_the_arrival_are_greyed_and_come_back_when_it_is_placed()
    {
        var game = Make.OutOfMemoryLevel(4, 2, new ScriptedFactory(Make.App(Shape.ShapeType.Square)));
        game.Start();
        var apps = BoardNotation.Fill(game, ".A..", ".A..");
        Make.ClockUntilArrival(game);
        Assert.Equal(["~A..", "~A.."], BoardNotation.Render(game, apps));
        Assert.False(game.AssignMemorySlot(game.UnassignedApp, game.Slots[0]));

        Assert.True(Make.Paint(game, "##/##", 2, 0));
        MemorySlot? stoneCell = null;
        // The handler runs while the greyed cells are still waiting to be restored. Restoring must
        // look at each cell again, or it would wipe out the stone just put on (0,1).
        game.ApplicationAssigned += (_, _) =>
        {
            // A stone forming on a greyed cell during the placement stays where it is.
            stoneCell = game.Slots[4];
            var stone = new ApplicationModel { IsStone = true };
            stone.AssignedSlots.Add(stoneCell);
            stoneCell.ApplicationModel = stone;
        };
        var log = EventLog.Attach(game);
        game.FinalizeAssigningSlots(game.UnassignedApp);

        Assert.Equal([".A**", "oA**"], BoardNotation.Render(game, apps));
        Assert.Contains("cell(0,0).Unassigned", log.Entries);
        Assert.DoesNotContain("cell(0,1).Unassigned", log.Entries);
        Assert.True(stoneCell!.IsActive);
    }

    /// <summary>
    /// The search marks the cells it visits as assigned and releases them when it is done, which
    /// explains the first six entries. The last one is the greying of (0,0), a pocket of one cell
    /// for a piece of two, and it raises the same event as a release.
    /// </summary>
    [Fact]
    public void Greying_announces_each_pocket_cell_after_the_areas_are_searched()
    {
        var game = Make.OutOfMemoryLevel(4, 1, new ScriptedFactory());
        BoardNotation.Fill(game, ".A..");
        var log = EventLog.Attach(game);

        game.UnassignedApp = Make.App(Shape.ShapeType.HLine2);

        Assert.Equal("~*..", BoardNotation.Render(game)[0]);
        Assert.Equal(
            [
                "cell(0,0).Assigned", "cell(2,0).Assigned", "cell(3,0).Assigned",
                "cell(0,0).Unassigned", "cell(2,0).Unassigned", "cell(3,0).Unassigned",
                "cell(0,0).Unassigned",
            ],
            log.Entries);
        Assert.False(game.IsGameOver);
    }

    /// <summary>
    /// The largest free area has four cells and the piece needs six. The end is raised before the
    /// arrival, so a listener to the arrival already finds the game over. The area stays as it was,
    /// without greyed cells.
    /// </summary>
    [Fact]
    public void An_arrival_larger_than_every_area_ends_the_game_before_it_is_announced()
    {
        var big = Make.App(Shape.ShapeType.Six_0);
        var game = Make.OutOfMemoryLevel(3, 3, new ScriptedFactory(big, Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single)));
        game.Start();
        var apps = BoardNotation.Fill(game, "..A", "..A", "AAA");
        var log = EventLog.Attach(game, cells: false);

        Assert.Equal(1, Make.ClockUntilArrival(game));

        Assert.Equal(["GameOver", "New(-1)"], log.Entries);
        Assert.True(game.IsGameOver && game.Finished);
        Assert.Same(big, game.UnassignedApp);
        Assert.Equal(["..A", "..A", "AAA"], BoardNotation.Render(game, apps));
    }

    /// <summary>
    /// With no free cell the search finds no area at all, and that empty result must count as a
    /// lost game too.
    /// </summary>
    [Fact]
    public void A_board_without_a_free_cell_is_over_even_for_one_cell()
    {
        var game = Make.OutOfMemoryLevel(2, 1, new ScriptedFactory(Make.App(Shape.ShapeType.Single)));
        game.Start();
        BoardNotation.Fill(game, "AB");

        Make.ClockUntilArrival(game);

        Assert.True(game.IsGameOver);
    }

    /// <summary>
    /// Once the flag is set, each way of moving the game on is a no-op: both ticks, painting,
    /// arrivals and accepting. The log is attached after the flag is set, so it would show whatever
    /// these calls raise.
    /// </summary>
    [Fact]
    public void A_game_that_is_over_runs_no_step_takes_no_paint_and_brings_no_arrival()
    {
        var game = Make.OutOfMemoryLevel(3, 1, new ScriptedFactory(Make.App(Shape.ShapeType.HLine3), Make.App(Shape.ShapeType.Single), Make.App(Shape.ShapeType.Single)));
        game.Start();
        Make.ClockUntilArrival(game);
        Make.Paint(game, "##.");
        game.IsGameOver = true;
        var app = game.UnassignedApp!;
        var queued = game.NextUnassignedApps.ToList();
        var log = EventLog.Attach(game);

        game.Tick();
        game.TickInternal();
        Assert.False(game.AssignMemorySlot(app, game.Slots[2]));
        Assert.False(game.GenerateNewApp());
        game.FinalizeAssigningSlots(app);

        Assert.Empty(log.Entries);
        Assert.Equal(1, game.Uptime);
        // The queue is compared with a copy taken earlier, since a refused arrival must not use up
        // the application at its head.
        Assert.Equal(queued, game.NextUnassignedApps);
        Assert.Empty(game.Applications);
    }

    /// <summary>
    /// Accepting needs the waiting application itself with its full number of cells. With one of
    /// two cells it goes on waiting; a stranger and null are ignored.
    /// </summary>
    [Fact]
    public void Only_the_fully_painted_waiting_application_is_accepted_and_only_once()
    {
        var app = Make.App(Shape.ShapeType.HLine2);
        var game = Make.OutOfMemoryLevel(3, 1, new ScriptedFactory(app, Make.App(Shape.ShapeType.Single)));
        game.Start();
        Make.ClockUntilArrival(game);
        game.AssignMemorySlot(app, game.Slots[0]);
        game.FinalizeAssigningSlots(app);
        Assert.Same(app, game.UnassignedApp);

        game.AssignMemorySlot(app, game.Slots[1]);
        var stranger = new ApplicationModel { MemoryRequired = 1 };
        game.AssignMemorySlot(stranger, game.Slots[2]);
        game.FinalizeAssigningSlots(stranger);
        game.FinalizeAssigningSlots(null);
        Assert.Empty(game.Applications);

        var assigned = 0;
        game.ApplicationAssigned += (_, _) => assigned++;
        game.FinalizeAssigningSlots(app);
        // The first call clears the waiting application, so the second finds nothing to accept and
        // neither the event nor the counters are repeated.
        game.FinalizeAssigningSlots(app);

        Assert.Equal([app], game.Applications);
        Assert.Equal(1, assigned);
        Assert.Equal((1, 2), (game.Statistics.ApplicationsOptimalAssigned, game.Statistics.TotalMemorySlotsAssigned));
        Assert.Null(game.UnassignedApp);
    }

    /// <summary>
    /// With a goal of 1 the first placement completes the level. The game is already over when the
    /// placement is announced, so a listener there must not expect play to go on.
    /// </summary>
    [Fact]
    public void The_last_placement_of_a_level_completes_it_before_the_placement_is_announced()
    {
        var app = Make.App(Shape.ShapeType.Single);
        var game = Make.OutOfMemoryLevel(2, 1, new ScriptedFactory(app, Make.App(Shape.ShapeType.Single)), goal: 1);
        game.Start();
        Make.ClockUntilArrival(game);
        game.AssignMemorySlot(app, game.Slots[0]);
        var log = EventLog.Attach(game, cells: false);

        game.FinalizeAssigningSlots(app);

        Assert.Equal(["ShapesPlaced", "LevelComplete", "Assigned(-1)"], log.Entries);
        Assert.True(game.IsGameOver);
        // A completed level sets IsGameOver but leaves Finished false, whereas a game lost for
        // want of room sets both.
        Assert.False(game.Finished);
        game.Tick();
        Assert.False(game.GenerateNewApp());
    }

    /// <summary>
    /// The first line is painted as asked and the second upright, at column 2 from row 1 down. They
    /// go to separate counters, while the cells of both add up to 4.
    /// </summary>
    [Fact]
    public void Accepting_counts_optimal_and_rotated_placements()
    {
        var a = Make.App(Shape.ShapeType.HLine2);
        var b = Make.App(Shape.ShapeType.HLine2);
        var game = Make.OutOfMemoryLevel(3, 3, new ScriptedFactory(a, b, Make.App(Shape.ShapeType.VLine3)));
        game.Start();
        Make.ClockUntilArrival(game);
        Make.Paint(game, "##");
        game.FinalizeAssigningSlots(a);
        Make.ClockUntilArrival(game);
        Make.Paint(game, "#/#", 2, 1);
        game.FinalizeAssigningSlots(b);

        Assert.Equal(1, game.Statistics.ApplicationsOptimalAssigned);
        Assert.Equal(1, game.Statistics.ApplicationsRotatedOptimallyAssigned);
        Assert.Equal(4, game.Statistics.TotalMemorySlotsAssigned);
    }

    /// <summary>
    /// The fill goes depth first. From (0,0) it can only go down to (0,1), then right to (1,1), up
    /// to (1,0), right to (2,0) and down to (2,1). The order is part of the result, and the visited
    /// cells must be free again afterwards.
    /// </summary>
    [Fact]
    public void The_flood_fill_goes_up_left_and_down_before_moving_right()
    {
        var game = Make.OutOfMemoryLevel(3, 2, new ScriptedFactory());

        var area = Assert.Single(game.FindEmptyAreas());

        Assert.Equal([(0, 0), (0, 1), (1, 1), (1, 0), (2, 0), (2, 1)], area.AssignedSlots.Select(s => (s.X, s.Y)));
        Assert.All(game.Slots, s => Assert.True(s.IsFree));
    }

    /// <summary>
    /// Areas are joined along edges, not corners. The greyed cell at (2,2) belongs to no area, and
    /// the switched-off one at (4,0) does not extend its neighbour. Areas of equal size keep the
    /// order in which they were found, so the sort has to be stable.
    /// </summary>
    [Fact]
    public void Empty_areas_come_smallest_first_and_equal_ones_in_board_order()
    {
        var game = Make.OutOfMemoryLevel(5, 3, new ScriptedFactory());
        BoardNotation.Fill(game, "..A.#", "AAA.A", ".A~A.");

        var areas = game.FindEmptyAreas();

        Assert.Equal(
            ["(0,2)", "(4,2)", "(0,0) (1,0)", "(3,0) (3,1)"],
            areas.Select(a => string.Join(" ", a.AssignedSlots.Select(s => $"({s.X},{s.Y})"))));
    }

    /// <summary>
    /// An application of one cell with a time of 1 ends in the first tick after its placement. It
    /// carries an arrow, which the challenge allows, so its finish raises both the challenge count
    /// and the arrowhead counter.
    /// </summary>
    [Fact]
    public void A_finished_challenge_application_is_counted_towards_the_goal()
    {
        using var scope = new RandomScope(new ScriptedRandom(ScriptedRandom.Highest));
        var app = Make.App(Shape.ShapeType.Single, time: 1);
        app.Modifier = new ArrowApplicationModifier(app);
        var challenge = new ChallengeParameters { AllowedModifiers = [ApplicationModifierType.None, ApplicationModifierType.Arrow] };
        var game = new CoreGame(3, 3, new ScriptedFactory(app, Make.App(Shape.ShapeType.Single)), challenge);
        game.Start();
        Make.ClockUntilArrival(game);
        game.AssignMemorySlot(app, game.Slots[0]);
        game.FinalizeAssigningSlots(app);

        game.Tick();

        Assert.Equal(1, challenge.Count);
        Assert.Equal(1, game.Statistics.ArrowheadApplications);
    }

    /// <summary>
    /// Notes the execution time of its application at each run, so a test can tell both how often
    /// and when it ran. It finds the application by looking for itself in the running list and
    /// would throw if none there carried it.
    /// </summary>
    private sealed class RecordingModifier : IApplicationModifier
    {
        public List<int> ExecutionTimes { get; } = [];

        public void Execute(CoreGame game) =>
            ExecutionTimes.Add(game.Applications.First(a => a.Modifier == this).ExecutionTime);

        public ApplicationModifierType Type() => ApplicationModifierType.None;
    }
}
