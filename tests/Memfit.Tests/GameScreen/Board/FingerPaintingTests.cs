/*
 * Drives the board with simulated presses, moves and lifts, and checks when a painted shape is
 * placed, kept waiting or wiped. Waiting starts a clocked game with one application to place,
 * Paint presses and slides without lifting, and each test then chooses how the touch ends. The
 * outcome is read from the game: IsAssigningSlots tells whether the application still waits, and
 * its AssignedSlots hold the cells painted so far. Whether a lift places the shape also depends on
 * the last hovered cell, a static record kept separately by each board's cell class.
 */
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;

namespace Memfit.Tests.GameScreen.Board;

/// <summary>Painting with the pointer on either board: touch a free cell, slide across neighbours, lift.</summary>
public sealed class FingerPaintingTests
{
    /// <summary>A clocked game on a 4 x 3 board whose first application (the given shape) is waiting.</summary>
    private static BoardTestBed Waiting(bool sprite, Shape.ShapeType shape, string[]? rows = null)
    {
        var app = BoardTestBed.App(shape);
        var game = new CoreGame(4, 3, new BoardTestBed.Deal(app, BoardTestBed.App(Shape.ShapeType.Single)), CoreGame.GameMode.OutOfMemory);
        var bed = BoardTestBed.Start(sprite, game);
        if (rows is not null)
        {
            BoardTestBed.Fill(game, rows);
        }

        game.Tick();
        // The tests rely on a waiting application, so a failed generation stops here and not later
        // at a null UnassignedApp.
        Assert.True(game.GenerateNewApp());
        return bed;
    }

    /// <summary>
    /// The pointer stays pressed at the end, so the caller decides where and whether it lifts. The
    /// path needs at least one cell, because the first is the press and only the others are moves.
    /// </summary>
    private static void Paint(BoardTestBed bed, params (int X, int Y)[] path)
    {
        bed.Host.PointerDown(bed.ScreenPointOf(path[0].X, path[0].Y));
        foreach (var (x, y) in path.Skip(1))
        {
            bed.Host.MovePointer(bed.ScreenPointOf(x, y));
        }
    }

    /// <summary>
    /// This means placed only because Waiting has already asserted that an application was
    /// generated; a game with nothing to assign would read the same.
    /// </summary>
    private static bool Placed(BoardTestBed bed) => !bed.Game.IsAssigningSlots;

    /// <summary>
    /// Each row gives the board variant, the waiting shape, the cells in the order touched and
    /// whether lifting on the last of them places the shape.
    /// </summary>
    public static TheoryData<bool, Shape.ShapeType, (int, int)[], bool> LiftCases()
    {
        var data = new TheoryData<bool, Shape.ShapeType, (int, int)[], bool>();
        foreach (var sprite in BoardTestBed.Variants)
        {
            // The optimum shape, last move on the last painted cell: lifting places it.
            data.Add(sprite, Shape.ShapeType.HLine3, [(0, 0), (1, 0), (2, 0)], true);
            // A rotation of it waits for a tap or the confirm button.
            data.Add(sprite, Shape.ShapeType.VLine3, [(0, 0), (1, 0), (2, 0)], false);
            // Sliding back over a painted cell moves the last hovered cell there, so lifting places nothing.
            data.Add(sprite, Shape.ShapeType.HLine3, [(0, 0), (1, 0), (2, 0), (1, 0)], false);
            // Back again onto the last painted cell: lifting there places it.
            data.Add(sprite, Shape.ShapeType.HLine3, [(0, 0), (1, 0), (2, 0), (1, 0), (2, 0)], true);
            // Not finished yet.
            data.Add(sprite, Shape.ShapeType.HLine3, [(0, 0), (1, 0)], false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LiftCases))]
    public void LiftingTheFingerPlacesOnlyAnOptimumShapeEndedOnItsLastCell(bool sprite, Shape.ShapeType shape, (int, int)[] path, bool placed)
    {
        using var bed = Waiting(sprite, shape);
        Paint(bed, path);
        // The count is taken before the lift, while the application is still the unassigned one; a
        // successful lift ends that state.
        var painted = bed.Game.UnassignedApp!.AssignedSlots.Count;
        bed.Host.PointerUp(bed.ScreenPointOf(path[^1].Item1, path[^1].Item2));

        Assert.Equal(placed, Placed(bed));
        // Revisited cells do not count twice: the path 0, 1, 2, 1, 2 along the row has five steps
        // but three distinct cells, so three are painted. The unfinished path gives two.
        Assert.Equal(Math.Min(3, path.Distinct().Count()), painted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachPaintedCellPlaysTheClipOfItsCount(bool sprite)
    {
        using var bed = Waiting(sprite, Shape.ShapeType.HLine3);
        // The second (1, 0) is a move within a cell already painted. It must add no clip, so four
        // steps give three sounds.
        Paint(bed, (0, 0), (1, 0), (1, 0), (2, 0));
        Assert.Equal(["paint1", "paint2", "paint3"], bed.PlayedClips());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATapOnTheFinishedPaintingPlacesItAndATapElsewhereWipesIt(bool sprite)
    {
        using (var bed = Waiting(sprite, Shape.ShapeType.VLine3))
        {
            Paint(bed, (0, 0), (1, 0), (2, 0));
            bed.Host.PointerUp(bed.ScreenPointOf(2, 0));
            // The upright line was painted lying down, so the lift left it waiting. The tap hits
            // the middle cell, not the last one painted, which shows that any of these positions
            // need not be the end of the path.
            bed.Host.Click(bed.ScreenPointOf(1, 0));
            Assert.True(Placed(bed));
        }

        using (var bed = Waiting(sprite, Shape.ShapeType.VLine3))
        {
            Paint(bed, (0, 0), (1, 0), (2, 0));
            bed.Host.PointerUp(bed.ScreenPointOf(2, 0));
            // Cell (3, 2) is free but touches none of the painted cells in row 0. The tap wipes
            // the painting and does not start a new one there, so the slot stays empty.
            bed.Host.Click(bed.ScreenPointOf(3, 2));
            Assert.False(Placed(bed));
            Assert.Empty(bed.Game.UnassignedApp!.AssignedSlots);
            Assert.Null(bed.Slot(3, 2).ApplicationModel);
        }
    }

    public static TheoryData<bool, string> WipeCases()
    {
        var data = new TheoryData<bool, string>();
        foreach (var sprite in BoardTestBed.Variants)
        {
            data.Add(sprite, "occupied");
            data.Add(sprite, "greyed");
            data.Add(sprite, "disabled");
            data.Add(sprite, "not touching");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WipeCases))]
    public void ATouchOnACellThatCannotBePaintedWipesThePaintingAndTheRestOfTheTouchPaintsNothing(bool sprite, string cell)
    {
        // The last row supplies the four cases from left to right: occupied, greyed, disabled, and
        // a free cell that is two rows away from the painting.
        using var bed = Waiting(sprite, Shape.ShapeType.HLine3, ["....", "....", "A~#."]);
        Paint(bed, (0, 0), (1, 0));
        bed.Host.PointerUp(bed.ScreenPointOf(1, 0));
        var (x, y) = cell switch
        {
            "occupied" => (0, 2),
            "greyed" => (1, 2),
            "disabled" => (2, 2),
            _ => (3, 2),
        };

        bed.Host.PointerDown(bed.ScreenPointOf(x, y));
        // Both cells on this slide are free and could begin a painting under a new touch. Finding
        // no assigned slots afterwards shows that the touch which wiped the painting stays spent
        // until it is lifted.
        bed.Host.MovePointer(bed.ScreenPointOf(3, 1));
        bed.Host.MovePointer(bed.ScreenPointOf(3, 0));
        bed.Host.PointerUp(bed.ScreenPointOf(3, 0));

        Assert.Empty(bed.Game.UnassignedApp!.AssignedSlots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConfirmToPlaceStopsTheLiftButNotTheTap(bool sprite)
    {
        using var bed = Waiting(sprite, Shape.ShapeType.HLine3);
        // The same shape and path place on the lift in LiftCases, so this setting alone accounts
        // for the different result.
        StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape = true;
        Paint(bed, (0, 0), (1, 0), (2, 0));
        bed.Host.PointerUp(bed.ScreenPointOf(2, 0));
        Assert.False(Placed(bed));
        bed.Host.Click(bed.ScreenPointOf(0, 0));
        Assert.True(Placed(bed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AOneCellMonsterTouchedWithoutAMoveWaitsForASecondTap(bool sprite)
    {
        using var bed = Waiting(sprite, Shape.ShapeType.Single);
        // A click is a press and a lift with no move between them. The press paints the cell, but
        // the last hovered cell is not set to it, so the lift leaves the shape waiting.
        bed.Host.Click(bed.ScreenPointOf(2, 1));
        Assert.False(Placed(bed));
        // The slot already refers to the application while it is still unassigned, so a filled
        // slot alone does not prove a placement.
        Assert.Same(bed.Game.UnassignedApp, bed.Slot(2, 1).ApplicationModel);
        bed.Host.Click(bed.ScreenPointOf(2, 1));
        Assert.True(Placed(bed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AOneCellMonsterIsPlacedOnTheFirstLiftWhenAnEarlierMoveLeftTheLastHoveredCellOnIt(bool sprite)
    {
        using var bed = Waiting(sprite, Shape.ShapeType.Single);
        // An earlier painting ended its moves on this very cell; nothing resets the record since.
        if (sprite)
        {
            (Memfit.GameScreen.Board.NonCanvasMemoryBlock.LastHoveredX, Memfit.GameScreen.Board.NonCanvasMemoryBlock.LastHoveredY) = (2, 1);
        }
        else
        {
            (Memfit.GameScreen.Board.MemoryBlock.LastHoveredX, Memfit.GameScreen.Board.MemoryBlock.LastHoveredY) = (2, 1);
        }

        // This is the same single click that leaves the shape waiting in the test above; only the
        // hover record differs, and it turns the lift into a placement.
        bed.Host.Click(bed.ScreenPointOf(2, 1));

        Assert.True(Placed(bed));
        Assert.NotNull(bed.Slot(2, 1).ApplicationModel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TouchesInTheBlockPuzzleGamePaintNothing(bool sprite)
    {
        var game = new CoreGame(4, 4, new BoardTestBed.Deal(BoardTestBed.App(Shape.ShapeType.Single), BoardTestBed.App(Shape.ShapeType.Single), BoardTestBed.App(Shape.ShapeType.Single)), CoreGame.GameMode.BlockPuzzle);
        using var bed = BoardTestBed.Start(sprite, game);
        bed.Host.PointerDown(bed.ScreenPointOf(0, 0));
        // The press and slide cover two free cells, so the mode and not the state of the board is
        // what keeps them empty and silent.
        bed.Host.MovePointer(bed.ScreenPointOf(1, 0));
        bed.Host.PointerUp(bed.ScreenPointOf(1, 0));
        Assert.All(game.Slots, s => Assert.Null(s.ApplicationModel));
        Assert.Empty(bed.PlayedClips());
    }
}
