/*
 * Covers copying a game through the constructor that takes another one, and resuming the copy. The
 * copy gets its own slots, running applications and queue, but shares the statistics, the level
 * and the applications still to be placed. Resume must come after the copy: it announces the
 * waiting applications and the cells again, so that a new view can draw them, and works out greyed
 * cells and fitting offers. It must not change a counter, which the tests check by taking the
 * counters before the copy and comparing them afterwards.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Rules;

public class ResumeTests
{
    [Fact]
    public void A_copied_out_of_memory_game_carries_its_board_and_shares_its_counters()
    {
        var a = Make.App(Shape.ShapeType.HLine2, time: 30);
        var b = Make.App(Shape.ShapeType.Square);
        var c = Make.App(Shape.ShapeType.Single);
        var level = new CustomLevelParameters { GameMode = CoreGame.GameMode.OutOfMemory, Goal = 50, DisabledSlots = [new(3, 0)] };
        var game = new CoreGame(4, 3, new ScriptedFactory(a, b, c, Make.App(Shape.ShapeType.Single)), level);
        game.Start();
        Make.ClockUntilArrival(game);
        Make.Paint(game, "##");
        game.FinalizeAssigningSlots(a);
        Make.ClockUntilArrival(game);
        // The dots leave the cells of the application already placed alone. The picture adds a
        // stone at (3,2), which is slot 11, and slot 10 is marked to petrify, so the copy has both
        // to carry over.
        var stones = BoardNotation.Fill(game, "...#", "....", "...o");
        game.Slots[2 + 8].PendingPetrification = true;
        Make.Paint(game, "##", 0, 1);
        // Painting two cells and undoing them leaves the waiting square without cells, so the copy
        // starts from an unpainted piece.
        game.CleanAssignement();
        var before = Counters(game);

        var copy = new CoreGame(game);

        // Both games count into one object. Anything Resume added would also show in the game that
        // was copied.
        Assert.Same(game.Statistics, copy.Statistics);
        Assert.Same(level, copy.CustomLevelParameters);
        Assert.Null(copy.GameModifier);
        Assert.Equal((game.Score, game.Coins, game.Uptime, game.Width, game.Height), (copy.Score, copy.Coins, copy.Uptime, copy.Width, copy.Height));
        Assert.Same(b, copy.UnassignedApp);
        Assert.Empty(b.AssignedSlots);
        Assert.Equal(game.NextUnassignedApps, copy.NextUnassignedApps);
        Assert.NotSame(game.NextUnassignedApps, copy.NextUnassignedApps);

        // Running applications are cloned, and the clone's cell list must point to slots of the
        // copy. If it kept the old slots, finishing in the copy would free cells on the other
        // board.
        var clone = Assert.Single(copy.Applications);
        Assert.NotSame(a, clone);
        Assert.Equal((a.EstimatedTime, a.ExecutionTime, a.TimeLeft), (clone.EstimatedTime, clone.ExecutionTime, clone.TimeLeft));
        Assert.Equal([copy.Slots[0], copy.Slots[1]], clone.AssignedSlots);
        Assert.Same(clone, copy.Slots[0].ApplicationModel);
        Assert.Equal(BoardNotation.Render(game, new Dictionary<char, ApplicationModel> { ['A'] = a }), BoardNotation.Render(copy, new Dictionary<char, ApplicationModel> { ['A'] = clone }));
        // Stones are not in the list of applications, so they have to be cloned by way of their
        // slots.
        Assert.NotSame(game.Slots[11].ApplicationModel, copy.Slots[11].ApplicationModel);
        Assert.True(copy.Slots[11].ApplicationModel!.IsStone);
        Assert.Equal([copy.Slots[11]], copy.Slots[11].ApplicationModel!.AssignedSlots);
        Assert.True(copy.Slots[10].PendingPetrification);
        Assert.Equal(MemorySlot.SlotState.Disabled, copy.Slots[3].State);
        Assert.Empty(stones);

        var log = EventLog.Attach(copy);
        copy.Resume();

        Assert.Equal("New(-1,resuming)", log.Entries[0]);
        // The last 12 entries are one event for each cell of the 4 x 3 board: an update for cells
        // holding an application or stone, a release for the rest, the disabled one included.
        var cellEvents = log.Entries.Skip(log.Entries.Count - 12).ToList();
        Assert.Equal(
            [
                "cell(0,0).Updated", "cell(1,0).Updated", "cell(2,0).Unassigned", "cell(3,0).Unassigned",
                "cell(0,1).Unassigned", "cell(1,1).Unassigned", "cell(2,1).Unassigned", "cell(3,1).Unassigned",
                "cell(0,2).Unassigned", "cell(1,2).Unassigned", "cell(2,2).Unassigned", "cell(3,2).Updated",
            ],
            cellEvents);
        Assert.Equal(before, Counters(copy));
        Assert.False(copy.IsGameOver);
    }

    /// <summary>
    /// Greyed cells are not carried over: the copy shows the left pocket as plain free cells.
    /// Resume searches again and greys the two cells, too few for a square of four.
    /// </summary>
    [Fact]
    public void Resuming_greys_again_the_pockets_too_small_for_the_waiting_application()
    {
        var game = Make.OutOfMemoryLevel(4, 2, new ScriptedFactory(Make.App(Shape.ShapeType.Square), Make.App(Shape.ShapeType.Single)));
        game.Start();
        BoardNotation.Fill(game, ".A..", ".A..");
        Make.ClockUntilArrival(game);

        var copy = new CoreGame(game);
        Assert.Equal([".*..", ".*.."], BoardNotation.Render(copy));
        copy.Resume();

        Assert.Equal(["~*..", "~*.."], BoardNotation.Render(copy));
    }

    /// <summary>
    /// This game is made from a mode instead of a level, so it has a game modifier. The copy needs
    /// its own instance, or both games would drive the same one.
    /// </summary>
    [Fact]
    public void A_copied_arcade_game_gets_its_own_stone_rule()
    {
        using var scope = new RandomScope(new ScriptedRandom(ScriptedRandom.Highest));
        var game = new CoreGame(5, 5, new ScriptedFactory(Make.Apps(4, Shape.ShapeType.Single)), CoreGame.GameMode.OutOfMemory);
        game.Start();
        Make.ClockUntilArrival(game);

        var copy = new CoreGame(game);

        Assert.IsType<StoneSlotsGameModifier>(copy.GameModifier);
        Assert.NotSame(game.GameModifier, copy.GameModifier);
    }

    [Fact]
    public void A_copied_block_puzzle_game_shares_its_offers_and_announces_them_again()
    {
        var factory = new ScriptedFactory(Make.App(Shape.ShapeType.Square), Make.App(Shape.ShapeType.HLine3), Make.App(Shape.ShapeType.Single))
        {
            Maker = () => Make.App(Shape.ShapeType.VLine2),
        };
        var game = Make.BlockPuzzle(3, 3, factory);
        game.Start();
        // The square is anchored at its lower left cell, so slot 3 fills the two upper rows of
        // columns 0 and 1. The single cell goes to slot 8, and the factory's maker refills both
        // offers with upright pairs.
        game.AssignOptimalShape(game.Slots[3], 0);
        game.AssignOptimalShape(game.Slots[8], 2);
        var before = Counters(game);

        var copy = new CoreGame(game);
        Assert.Equal([false, false, false], copy.ShapeFitsState);
        Assert.Empty(copy.NextUnassignedApps);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(game.GetAppByIndex(i), copy.GetAppByIndex(i));
        }

        var log = EventLog.Attach(copy);
        copy.Resume();

        Assert.Equal(["New(0,resuming)", "New(1,resuming)", "New(2,resuming)", "FitState"], log.GameEntries);
        Assert.Equal(["**.", "**.", "..*"], BoardNotation.Render(copy));
        // The upright pairs fit in column 2 above the single cell. The line of three finds no free
        // row. Before Resume the three states were false, since the copy does not take them over.
        Assert.Equal([true, false, true], copy.ShapeFitsState);
        Assert.Equal(9 + 4, log.Entries.Count);
        Assert.Equal(before, Counters(copy));

        Assert.True(copy.AssignOptimalShape(copy.Slots[5], 0));
        // The pair fills column 2 and with it rows 0 and 1, so three lines clear at once. Cells
        // where lines cross count once, which makes 7 cells: 7 * 2 + 3 * 100 = 314 points.
        Assert.Equal(before.Score + (2 * 7) + (3 * 100), copy.Score);
        Assert.Equal(["...", "...", "..."], BoardNotation.Render(copy));
    }

    [Fact]
    public void A_copy_of_nothing_is_an_empty_board()
    {
        var copy = new CoreGame((CoreGame)null!);

        // The slots are empty instead of null, so starting and resuming such a game run through
        // without an exception and no application arrives.
        Assert.Empty(copy.Slots);
        copy.Start();
        copy.Resume();
        Assert.False(copy.GenerateNewApp());
    }

    /// <summary>
    /// Takes the counters as plain values. Holding on to the statistics object would not do,
    /// because the copy shares it and the comparison would be of the object with itself.
    /// </summary>
    private static (int Score, string Text, int Finished, int Optimal, int Rotated, int Slots, int Uptime) Counters(CoreGame game)
    {
        var s = game.Statistics;
        return (s.Score, s.ToString(), s.ApplicationsFinished, s.ApplicationsOptimalAssigned, s.ApplicationsRotatedOptimallyAssigned, s.TotalMemorySlotsAssigned, s.TotalUptime);
    }
}
