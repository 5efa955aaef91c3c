/*
 * Checks the two modifiers that change a piece cell by cell: the infected one, which may gain a
 * cell, and the unstable one, which drops a cell and tries to regrow. Each test parses a text
 * board, scripts the random keys, runs Execute once by hand and compares the rendered board or the
 * order of cell events. Candidates are ordered by their random keys, smallest first, so the
 * scripts depend on the exact order and number of draws. The RandomScope must be in place before
 * Execute, because the modifiers draw from the shared source.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Modifiers;

public class GrowingModifierTests
{
    // Random keys: cells in the order found on the board, then each cell's neighbours as left, right, top, bottom.
    public static TheoryData<string, string[], int, float[], string[], int> Infections => new()
    {
        {
            "grows towards the smallest key",
            ["...", ".A.", "..."], 0, [0.5f, 0.9f, 0.8f, 0.1f, 0.7f],
            [".A.", ".A.", "..."], 5
        },
        {
            "a roll other than 0 leaves it as it is",
            ["...", ".A.", "..."], 1, [],
            ["...", ".A.", "..."], 0
        },
        {
            "an occupied neighbour passes to the next key",
            [".B.", ".A.", "..."], 0, [0.5f, 0.9f, 0.8f, 0.1f, 0.7f],
            [".B.", ".A.", ".A."], 5
        },
        {
            "a cell without room passes the turn to the next cell",
            ["BAB", "BA.", "BBB"], 0, [0.1f, 0.2f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.1f, 0.2f],
            ["BAB", "BAA", "BBB"], 10
        },
        {
            "disabled, greyed and stone cells are not free",
            [".x.", "#As", "..."], 0, [0.5f, 0.1f, 0.2f, 0.3f, 0.4f],
            [".x.", "#As", ".A."], 5
        },
        {
            "nowhere to grow",
            ["BBB", "BAB", "BBB"], 0, [0.5f, 0.1f, 0.2f, 0.3f, 0.4f],
            ["BBB", "BAB", "BBB"], 5
        },
    };

    [Theory]
    [MemberData(nameof(Infections))]
    public void InfectedGrowsByOneFreeNeighbour(
        string why, string[] before, int roll, float[] keys, string[] after, int keysDrawn)
    {
        // In the first case the lone cell draws 0.5, then its left, right, top and bottom
        // neighbours draw 0.9, 0.8, 0.1 and 0.7. The top key is smallest, so the piece grows to
        // (1,0).
        var random = ScriptedRandom.Strict(roll).ThenFloats(keys);
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse(before);
        var app = board['A'];
        var required = app.MemoryRequired;
        var modifier = new InfectedApplicationModifier(app, 3);

        modifier.Execute(board.Game);

        Assert.True(after.SequenceEqual(board.Render()), why + ": " + string.Join("/", board.Render()));
        // The one integer draw has the modifier's second constructor argument as its upper bound.
        // A roll of 0 grows the piece and any other roll ends the step before a key is drawn.
        Assert.Equal([(0, 3)], random.IntCalls);
        // One key is drawn per cell of the piece, then four for each cell tried, even for
        // neighbours off the board. Two cells that are both tried cost 2 + 4 + 4 = 10.
        Assert.Equal(keysDrawn, random.FloatDraws);
        // Growth adds to AssignedSlots only; the memory the application asks for stays as it was.
        Assert.Equal(required, app.MemoryRequired);
        board.AssertCellsInStep();
    }

    [Fact]
    public void InfectedAppendsItsNewCellAndThenRedrawsEveryCellInListOrder()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict(0).ThenFloats(0.5f, 0.9f, 0.8f, 0.1f, 0.7f));
        var board = TestBoard.Parse("...", ".A.", "...");
        var events = board.RecordCellEvents();

        new InfectedApplicationModifier(board['A'], 2).Execute(board.Game);

        // The new cell joins the end of the list, so the redraw reaches the old cell (1,1) before
        // the new one (1,0).
        Assert.Equal(["assigned 1,0", "updated 1,1", "updated 1,0"], events);
        Assert.Equal([board.At(1, 1), board.At(1, 0)], board['A'].AssignedSlots);
    }

    [Fact]
    public void InfectedWithoutRoomStillRedrawsItsCells()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict(0).ThenFloats(0.5f, 0.1f, 0.2f, 0.3f, 0.4f));
        var board = TestBoard.Parse("BBB", "BAB", "BBB");
        var events = board.RecordCellEvents();

        new InfectedApplicationModifier(board['A'], 2).Execute(board.Game);

        // The roll of 0 succeeds but all four neighbours are taken. Nothing is assigned, yet the
        // piece's cell is still redrawn.
        Assert.Equal(["updated 1,1"], events);
    }

    // Keys: the least connected cells, the edge cells found after the drop, then the chosen edge cell's neighbours.
    public static TheoryData<string, string[], float[], string[]> Wobbles => new()
    {
        {
            "boxed in, it takes back the cell it dropped",
            ["BBBB", "BAAB", "BBBB"], [0.2f, 0.1f, 0.5f, 0.1f, 0.2f, 0.3f, 0.4f],
            ["BBBB", "BAAB", "BBBB"]
        },
        {
            "in the open it regrows where the keys point",
            ["....", ".AA.", "...."], [0.2f, 0.1f, 0.5f, 0.5f, 0.6f, 0.1f, 0.7f],
            [".A..", ".A..", "...."]
        },
        {
            "only the least connected cells may drop",
            ["AA.", "A..", "..."], [0.1f, 0.2f, 0.3f, 0.1f, 0.1f, 0.5f, 0.2f, 0.3f],
            ["A..", "A..", "A.."]
        },
        {
            "a single cell drops and has nothing to grow from",
            ["...", ".A.", "..."], [0.5f],
            ["...", "...", "..."]
        },
    };

    [Theory]
    [MemberData(nameof(Wobbles))]
    public void UnstableDropsALooseCellAndRegrowsFromItsEdge(string why, string[] before, float[] keys, string[] after)
    {
        // In the "in the open" case the cells (1,1) and (2,1) draw 0.2 and 0.1, so (2,1) drops.
        // The one cell left draws 0.5 and its neighbours 0.5, 0.6, 0.1 and 0.7, so the piece
        // regrows at the top, in (1,0).
        var random = ScriptedRandom.Strict().ThenFloats(keys);
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse(before);

        new UnstableApplicationModifier(board['A']).Execute(board.Game);

        Assert.True(after.SequenceEqual(board.Render()), why + ": " + string.Join("/", board.Render()));
        // The count must match the script exactly. Three cells in an L cost 2 keys for the least
        // connected ends, 2 for the edge cells left after the drop and 4 for neighbours, 8 in all.
        Assert.Equal(keys.Length, random.FloatDraws);
        // Unlike the infected piece, the unstable one makes no integer roll, so no chance decides
        // whether it acts.
        Assert.Empty(random.IntCalls);
        board.AssertCellsInStep();
    }

    [Fact]
    public void UnstableThatTakesBackItsCellAnnouncesBothWrites()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict().ThenFloats(0.2f, 0.1f, 0.5f, 0.1f, 0.2f, 0.3f, 0.4f));
        var board = TestBoard.Parse("BBBB", "BAAB", "BBBB");
        var events = board.RecordCellEvents();

        new UnstableApplicationModifier(board['A']).Execute(board.Game);

        // The board ends as it began, so only the events can show that (2,1) was really released
        // and taken again. The redraws follow both writes.
        Assert.Equal(["unassigned 2,1", "assigned 2,1", "updated 1,1", "updated 2,1"], events);
    }

    [Fact]
    public void UnstableSingleCellIsFinishedOnceItHasDropped()
    {
        // No key is scripted because a lone cell is the only candidate, whatever its key.
        using var scope = new RandomScope(ScriptedRandom.Strict());
        var board = TestBoard.Parse("...", ".A.", "...");

        new UnstableApplicationModifier(board['A']).Execute(board.Game);

        Assert.Empty(board['A'].AssignedSlots);
        // With its last cell gone the piece has nothing to regrow from, and it must count as
        // finished rather than linger without cells.
        Assert.True(board['A'].HasFinished);
    }
}
