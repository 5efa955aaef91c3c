/*
 * Checks the modifiers that move a piece, and that a cloned application gets a working modifier of
 * its own. A multithreaded piece hops cell by cell to free neighbours chosen by random keys, while
 * an arrow piece shifts as a whole or stays put. The tests call Execute directly on parsed boards,
 * with one call per step. An arrow draws its direction when it is constructed and again after
 * every fifth step, so the RandomScope has to exist before the modifier does.
 */
using Direction = Memfit.Model.Rules.ArrowApplicationModifier.Direction;
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Modifiers;

public class MovingModifierTests
{
    [Fact]
    public void MultithreadedHopsLeastConnectedFirstAndMayUseACellVacatedThisStep()
    {
        // Order fixed before moving: (1,0) and (0,1) have one neighbour of their own, (0,0) two.
        float[] keys =
        [
            0.1f, 0.2f, 0.3f, 0.4f, // (1,0): left is its own cell, so right
            0.1f, 0.9f, 0.2f, 0.3f, // (0,1): no left, top is its own, so bottom
            0.5f, 0.1f, 0.5f, 0.2f, // (0,0): right was just vacated
        ];
        var random = ScriptedRandom.Strict().ThenFloats(keys);
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse("AA.", "A..", "...");
        var events = board.RecordCellEvents();

        // (1,0) goes to (2,0) and (0,1) goes to (0,2). Then (0,0) finds both (1,0) and (0,1)
        // vacated, and the key 0.1 on the right beats 0.2 at the bottom.
        new MultiThreadedApplicationModifier(board['A']).Execute(board.Game);

        Assert.Equal([".AA", "...", "A.."], board.Render());
        Assert.Equal(3, board['A'].AssignedSlots.Count);
        // Each of the three cells draws four keys, including those for neighbours off the board or
        // in its own piece.
        Assert.Equal(12, random.FloatDraws);
        // Each hop takes the new cell before it releases the old one. The redraws come after all
        // the hops and follow the new cells in the same order.
        Assert.Equal(
            [
                "assigned 2,0", "unassigned 1,0", "assigned 0,2", "unassigned 0,1", "assigned 1,0", "unassigned 0,0",
                "updated 2,0", "updated 0,2", "updated 1,0",
            ],
            events);
        board.AssertCellsInStep();
    }

    [Fact]
    public void MultithreadedWithoutRoomStays()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict());
        // The two cells of A are hemmed in by another application, the top edge, each other, a
        // stone and a disabled cell, so none of these may count as room.
        var board = TestBoard.Parse("BAB", "BAs", "B#B");

        new MultiThreadedApplicationModifier(board['A']).Execute(board.Game);

        Assert.Equal(["BAB", "BAs", "B#B"], board.Render());
        board.AssertCellsInStep();
    }

    /// <summary>
    /// The piece's own cells are no obstacle: in "AAAA." only the front cell needs a free target.
    /// In the case with one blocked cell, (1,2) faces B, so the cells of the row above stay too
    /// although (2,1) is free.
    /// </summary>
    public static TheoryData<string, string[], Direction, string[]> Walks => new()
    {
        { "a line walks into the one free cell ahead", ["AAAA."], Direction.Right, [".AAAA"] },
        { "the board's edge", ["AAAA"], Direction.Right, ["AAAA"] },
        { "a stone", ["AAAAs"], Direction.Right, ["AAAAs"] },
        { "a greyed cell", ["AAAAx"], Direction.Right, ["AAAAx"] },
        { "a disabled cell", ["AAAA#"], Direction.Right, ["AAAA#"] },
        { "another application", ["AAAAB"], Direction.Right, ["AAAAB"] },
        { "a T walks down", [".A.", "AAA", "..."], Direction.Down, ["...", ".A.", "AAA"] },
        { "a T facing the top edge", [".A.", "AAA", "..."], Direction.Up, [".A.", "AAA", "..."] },
        { "one blocked cell holds the whole piece", ["....", "AA..", ".AB."], Direction.Right, ["....", "AA..", ".AB."] },
        { "walking left", ["..AA", "..A."], Direction.Left, [".AA.", ".A.."] },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void ArrowMovesTheWholePieceOrNothing(string why, string[] before, Direction direction, string[] after)
    {
        // The constructor draws a direction, so one value must be scripted even though the
        // initializer then overrides it.
        using var scope = new RandomScope(ScriptedRandom.Strict(0));
        var board = TestBoard.Parse(before);
        var arrow = new ArrowApplicationModifier(board['A']) { ArrowDirection = direction };
        var cells = board['A'].AssignedSlots.Count;

        arrow.Execute(board.Game);

        Assert.True(after.SequenceEqual(board.Render()), why + ": " + string.Join("/", board.Render()));
        Assert.Equal(cells, board['A'].AssignedSlots.Count);
        board.AssertCellsInStep();
    }

    [Fact]
    public void ArrowTouchesOnlyTheCellsItLeavesAndEnters()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict(1));
        var board = TestBoard.Parse("AAAA.");
        var arrow = new ArrowApplicationModifier(board['A']);
        var events = board.RecordCellEvents();

        arrow.Execute(board.Game);

        Assert.Equal(Direction.Right, arrow.ArrowDirection);
        // A step of four cells to the right releases only the tail (0,0) and takes only the new
        // front (4,0). The cells in between keep their application and are just redrawn. The
        // release comes first here, unlike in a multithreaded hop.
        Assert.Equal(
            ["unassigned 0,0", "assigned 4,0", "updated 1,0", "updated 2,0", "updated 3,0", "updated 4,0"],
            events);
    }

    [Fact]
    public void ArrowDrawsANewDirectionAfterEveryFifthStepAndUsesItFromTheNext()
    {
        // Right at construction; after step 5 left; after step 10 up.
        var random = ScriptedRandom.Strict(1);
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse("A......");
        var arrow = new ArrowApplicationModifier(board['A']);

        for (var step = 1; step <= 4; step++)
        {
            arrow.Execute(board.Game);
        }

        Assert.Equal(["....A.."], board.Render());
        // The single draw so far is the one from the constructor; four steps have added none.
        Assert.Single(random.IntCalls);

        // The value is queued just before the fifth step, the one that draws. That step still
        // moves right, from column 4 to 5, and only then turns the arrow left.
        random.Then(3);
        arrow.Execute(board.Game);
        Assert.Equal([".....A."], board.Render());
        Assert.Equal(Direction.Left, arrow.ArrowDirection);

        // Steps 6 to 9 walk left from column 5 to column 1. The tenth step reaches column 0 and
        // then draws 0, which is up.
        for (var step = 6; step <= 9; step++)
        {
            arrow.Execute(board.Game);
        }

        Assert.Equal([".A....."], board.Render());
        random.Then(0);
        arrow.Execute(board.Game);
        Assert.Equal(["A......"], board.Render());
        Assert.Equal(Direction.Up, arrow.ArrowDirection);
        // Three draws in ten steps: at construction, after step 5 and after step 10.
        Assert.Equal(3, random.IntCalls.Count);
        Assert.All(random.IntCalls, c => Assert.Equal((0, 4), c));
    }

    [Fact]
    public void BlockedArrowStillCountsItsStepsTowardsANewDirection()
    {
        // The first value, 1, points the arrow right into B; the second, 2, is drawn after the
        // fifth step and points it down.
        var random = ScriptedRandom.Strict(1, 2);
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse("AB", "..");
        var arrow = new ArrowApplicationModifier(board['A']);

        for (var step = 1; step <= 5; step++)
        {
            arrow.Execute(board.Game);
        }

        Assert.Equal(["AB", ".."], board.Render());
        Assert.Equal(Direction.Down, arrow.ArrowDirection);
        // The sixth step is the first to use the new direction, and the cell below is free.
        arrow.Execute(board.Game);
        Assert.Equal([".B", "A."], board.Render());
    }

    /// <summary>
    /// The angles grow anticlockwise from up, which is why left is 90 and right is 270.
    /// </summary>
    [Theory]
    [InlineData(Direction.Up, 0)]
    [InlineData(Direction.Right, 270)]
    [InlineData(Direction.Down, 180)]
    [InlineData(Direction.Left, 90)]
    public void ArrowSpriteRotation(Direction direction, int degrees)
    {
        using var scope = new RandomScope(ScriptedRandom.Strict(0));
        Assert.Equal(degrees, new ArrowApplicationModifier(new ApplicationModel()) { ArrowDirection = direction }.Rotation);
    }

    public static TheoryData<string> Kinds => ["infected", "unstable", "multithreaded", "arrow"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ACloneGetsItsOwnModifierOfTheSameKind(string kind)
    {
        // The source arrow faces right; the copy's own draw gives up, which the copy must not keep.
        using var scope = new RandomScope(ScriptedRandom.Strict(kind == "arrow" ? [1] : []).ThenLowest());
        // The source stays off the board with no cells, so that a change to its list can only come
        // from the copy.
        var source = new ApplicationModel { EstimatedTime = 10, MemoryRequired = 1 };
        source.Modifier = kind switch
        {
            "infected" => new InfectedApplicationModifier(source, 1),
            "unstable" => new UnstableApplicationModifier(source),
            "multithreaded" => new MultiThreadedApplicationModifier(source),
            _ => new ArrowApplicationModifier(source),
        };

        var copy = ApplicationModel.Clone(source)!;

        Assert.NotSame(source.Modifier, copy.Modifier);
        Assert.Equal(source.Modifier.Type(), copy.Modifier!.Type());

        // On a 1x3 board every kind changes a lone middle piece in one step; it must be the copy that changes.
        var board = TestBoard.Parse("...");
        // Both sides are linked by hand, the cell in the application's list and the application in
        // the cell, because the modifier relies on the two agreeing.
        copy.AssignedSlots.Add(board.At(1, 0));
        board.At(1, 0).ApplicationModel = copy;
        copy.Modifier.Execute(board.Game);

        // The copy was not parsed from a letter, so Render shows it as '?'. An arrow that kept its
        // own draw of 0 would face up, be blocked on this single row and leave ".?." unchanged.
        Assert.NotEqual(".?.", board.Render()[0]);
        // Slots run by column on a one-row board, so sorting the copy's list by X makes the two
        // sequences comparable.
        Assert.Equal(board.Game.Slots.Where(s => s.ApplicationModel == copy), copy.AssignedSlots.Order(ByColumn));
        Assert.Empty(source.AssignedSlots);
    }

    private static readonly Comparer<MemorySlot> ByColumn = Comparer<MemorySlot>.Create((a, b) => a.X.CompareTo(b.X));
}
