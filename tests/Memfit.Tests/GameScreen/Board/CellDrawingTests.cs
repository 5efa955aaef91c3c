/*
 * Checks what a single cell draws: body and shade pieces, eye, colours, glow, stone and time text,
 * mostly in both render variants. A board is either pictured as rows of characters and shown
 * through BoardTestBed.Showing, or played from a dealt application through BoardTestBed.Start; the
 * test then reads a cell as a CellProbe. Cells redraw when their slot is updated or gets another
 * model, so a test that changes an application directly calls Updated on its slots before it looks
 * again. The time text is the exception and follows with the next frame.
 */
using Memfit.GameScreen.Board;
using Memfit.Model.Rules;

namespace Memfit.Tests.GameScreen.Board;

public sealed class CellDrawingTests
{
    /// <summary>
    /// Body and shade, the two pieces that a cell occupied by a monster shows whatever its
    /// neighbours are.
    /// </summary>
    private const string S = "singleMonster";
    private const string SS = "singleMonsterShade";

    public static TheoryData<bool, string[], int, int, string[]> PieceCases()
    {
        var data = new TheoryData<bool, string[], int, int, string[]>();
        foreach (var sprite in BoardTestBed.Variants)
        {
            // A lone cell shows its own body and shade only.
            data.Add(sprite, ["...", ".A.", "..."], 1, 1, [S, SS]);
            // A 2 x 2 square: the upper-left joins right and down, the lower-right fills the shade's corner hole.
            data.Add(sprite, ["AA.", "AA.", "..."], 0, 0, [S, "doubleMonster", "doubleUpwardsMonster", SS, "doubleMonsterShade"]);
            // A join to the left is drawn by the left cell, so this cell has no doubleMonster. Its
            // upper and upper-left neighbours account for the two extra shade pieces.
            data.Add(sprite, ["AA.", "AA.", "..."], 1, 1, [S, SS, "doubleUpwardsMonsterShade", "doubleUpwardsFillMonsterShade"]);
            // Joins downwards only; the bridge to its left belongs to (0, 0).
            data.Add(sprite, ["AA.", "AA.", "..."], 1, 0, [S, "doubleUpwardsMonster", SS]);
            // A vertical join is split between two cells: the upper one draws the body part,
            // doubleUpwardsMonster, and the lower one the shade part, doubleUpwardsMonsterShade.
            data.Add(sprite, ["AA.", "AA.", "..."], 0, 1, [S, "doubleMonster", SS, "doubleMonsterShade", "doubleUpwardsMonsterShade"]);
            // The L of (0,0), (0,1), (1,1): the corner cell rounds its inner upper-right corner.
            data.Add(sprite, ["A..", "AA.", "..."], 0, 1, [S, "doubleMonster", "upperRightCornerMonster", SS, "doubleMonsterShade", "doubleUpwardsMonsterShade", "upperRightCornerMonsterShade"]);
            // The cell at (1, 1) touches this one just diagonally, which joins nothing, so the
            // downward bridge is the sole extra.
            data.Add(sprite, ["A..", "AA.", "..."], 0, 0, [S, "doubleUpwardsMonster", SS]);
            // The cell below an overhang closes the upper neighbour's inner corner from below.
            data.Add(sprite, ["AA.", ".A.", "..."], 1, 1, [S, SS, "doubleUpwardsMonsterShade", "lowerLeftCornerMonsterShade"]);
            // Right and down are joined but (1, 1) is free, so the inner lower-right corner is
            // rounded. That corner has no shade piece in this cell.
            data.Add(sprite, ["AA.", "A..", "..."], 0, 0, [S, "doubleMonster", "doubleUpwardsMonster", "lowerRightCornerMonster", SS, "doubleMonsterShade"]);
            // Another monster next door joins nothing.
            data.Add(sprite, ["AB.", "...", "..."], 0, 0, [S, SS]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PieceCases))]
    public void NeighboursOfTheSameMonsterSwitchOnTheJoiningPieces(bool sprite, string[] rows, int x, int y, string[] expected)
    {
        var (bed, _) = BoardTestBed.Showing(sprite, CoreGame.GameMode.BlockPuzzle, rows);
        using (bed)
        {
            // Both lists are sorted, so the order of the pieces does not matter, but an extra or
            // absent piece fails.
            Assert.Equal(expected.Order(), bed.Cell(x, y).Pieces.Order());
        }
    }

    [Fact]
    public void BothBoardsDrawEveryCellOfAMixedBoardAlike()
    {
        string[] rows = ["AAB.C", "A.BBC", "DD.CC", "D~EE.", "##E.o"];
        // The two boards are shown one after the other, because building or disposing a bed resets
        // the process-wide state that both would share.
        var spriteCells = Probe(true, rows);
        var canvasCells = Probe(false, rows);
        for (var i = 0; i < spriteCells.Count; i++)
        {
            var (a, b) = (spriteCells[i], canvasCells[i]);
            // Slots run row by row on this board of width 5, so i / 5 is the row and i % 5 the
            // column: 24 gives (4, 4), the stone.
            if (rows[i / 5][i % 5] == 'o')
            {
                // The sprite board hides the body under a stone, the canvas board keeps it under the stone piece.
                Assert.Equal(["stoneMonster"], a.Pieces);
                AssertPieces([S, SS, "stoneMonster"], b);
                continue;
            }

            // Cells without a stone must agree fully, including the greyed and disabled ones,
            // which are expected to be equally bare.
            Assert.Equal(a.Pieces.Order(), b.Pieces.Order());
            Assert.Equal(a.Eye, b.Eye);
            Assert.Equal(a.Body, b.Body);
            Assert.Equal(a.Shade, b.Shade);
        }
    }

    private static List<CellProbe> Probe(bool sprite, string[] rows)
    {
        var (bed, _) = BoardTestBed.Showing(sprite, CoreGame.GameMode.BlockPuzzle, rows);
        using (bed)
        {
            // Follows the order of game.Slots, so equal indexes in the two lists mean the same
            // cell.
            return [.. bed.Game.Slots.Select(s => bed.Cell(s.X, s.Y))];
        }
    }

    public static TheoryData<bool, CoreGame.GameMode, string, string, string> EyeCases()
    {
        // The strings are the modifier, the eye expected on the head and the eye expected on the
        // other cells.
        var data = new TheoryData<bool, CoreGame.GameMode, string, string, string>();
        foreach (var sprite in BoardTestBed.Variants)
        {
            // The block puzzle has no countdown, so the head looks like the other cells in these
            // four cases.
            data.Add(sprite, CoreGame.GameMode.BlockPuzzle, "none", "white+pupil", "white+pupil");
            data.Add(sprite, CoreGame.GameMode.BlockPuzzle, "unstable", "white+spiral", "white+spiral");
            data.Add(sprite, CoreGame.GameMode.BlockPuzzle, "multi", "multi", "multi");
            data.Add(sprite, CoreGame.GameMode.BlockPuzzle, "infected", "white+pupil+infected", "white+pupil+infected");
            // In the clocked game the label takes the place of the pupil on the head, and the
            // other cells keep the eye of their modifier.
            data.Add(sprite, CoreGame.GameMode.OutOfMemory, "none", "white+label", "white+pupil");
            data.Add(sprite, CoreGame.GameMode.OutOfMemory, "unstable", "white+label", "white+spiral");
            // The infected mark is added to the label, whereas the spiral and the multi eye give
            // way to it.
            data.Add(sprite, CoreGame.GameMode.OutOfMemory, "infected", "white+label+infected", "white+pupil+infected");
            data.Add(sprite, CoreGame.GameMode.OutOfMemory, "multi", "white+label", "multi");
        }

        // Only the sprite board has the arrow.
        data.Add(true, CoreGame.GameMode.OutOfMemory, "arrow", "white+label+arrow", "white+pupil+arrow");
        // Without an arrow piece the canvas board falls back to the plain label and pupil.
        data.Add(false, CoreGame.GameMode.OutOfMemory, "arrow", "white+label", "white+pupil");
        return data;
    }

    [Theory]
    [MemberData(nameof(EyeCases))]
    public void TheHeadShowsTheCountdownInTheClockedGameAndEveryOtherCellAnEyeByModifier(
        bool sprite, CoreGame.GameMode mode, string modifier, string headEye, string otherEye)
    {
        var (bed, apps) = BoardTestBed.Showing(sprite, mode, ".A.", "AA.", "...");
        using (bed)
        {
            var app = apps['A'];
            // The modifier is set once the board has been drawn; "none" falls through to null.
            app.Modifier = modifier switch
            {
                "unstable" => new UnstableApplicationModifier(app),
                "multi" => new MultiThreadedApplicationModifier(app),
                "infected" => new InfectedApplicationModifier(app, 0),
                "arrow" => new ArrowApplicationModifier(app) { ArrowDirection = ArrowApplicationModifier.Direction.Left },
                _ => null,
            };
            // Makes the cells draw again, now with the modifier in place.
            foreach (var slot in app.AssignedSlots)
            {
                slot.Updated();
            }

            // The head is the leftmost cell with no own cell left of it or above it: (0, 1).
            Assert.Equal(headEye, bed.Cell(0, 1).Eye);
            // This cell has no own cell to its left or above it either, but it stands in column 1
            // and (0, 1) in column 0, so it is not the head.
            Assert.Equal(otherEye, bed.Cell(1, 0).Eye);
            Assert.Equal(otherEye, bed.Cell(1, 1).Eye);
            if (sprite && modifier == "arrow")
            {
                // An arrow pointing left is turned by 90 degrees. Checked on a cell other than the
                // head.
                Assert.Equal(90f, bed.Cell(1, 1).ArrowRotation);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APaintingOtherThanTheOptimumSwapsItsColoursOnlyOnceComplete(bool sprite)
    {
        // A standing line of three waits; painted lying down, a rotation, which is not its shape itself.
        var app = BoardTestBed.App(Shape.ShapeType.VLine3, brush: Color2.Green);
        var game = new CoreGame(4, 4, new BoardTestBed.Deal(app), CoreGame.GameMode.OutOfMemory) { };
        using var bed = BoardTestBed.Start(sprite, game);
        game.Tick();
        Assert.True(game.GenerateNewApp());
        var green = ColorConverter.Color2ToColor[Color2.Green];
        var greenShade = ColorConverter.Color2ToColor[Color2.GreenShade];

        Assert.True(game.AssignMemorySlot(app, bed.Slot(0, 0)));
        Assert.True(game.AssignMemorySlot(app, bed.Slot(1, 0)));
        // Two of three cells are painted, so the application is incomplete and still wears its
        // normal colours.
        Assert.Equal((green, greenShade), (bed.Cell(0, 0).Body, bed.Cell(0, 0).Shade));
        Assert.True(game.AssignMemorySlot(app, bed.Slot(2, 0)));
        // The third cell completes it, but three cells side by side are not the upright VLine3 it
        // asks for.
        Assert.False(app.OptimallyAssigned);
        for (var x = 0; x < 3; x++)
        {
            // Body and shade have traded colours on all three cells, including the two painted
            // before the last one.
            Assert.Equal((greenShade, green), (bed.Cell(x, 0).Body, bed.Cell(x, 0).Shade));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GreyedAndDisabledCellsShowNoMonsterAndOnlyTheSpriteBoardLeavesThemDark(bool sprite)
    {
        // One row of three cells: free, greyed (Inactive) and disabled.
        var (bed, _) = BoardTestBed.Showing(sprite, CoreGame.GameMode.OutOfMemory, ".~#");
        using (bed)
        {
            var free = bed.Cell(0, 0);
            var greyed = bed.Cell(1, 0);
            var disabled = bed.Cell(2, 0);
            Assert.All(new[] { free, greyed, disabled }, c => Assert.Empty(c.Pieces));
            Assert.All(new[] { free, greyed, disabled }, c => Assert.Equal(string.Empty, c.Eye));
            if (sprite)
            {
                // The free sprite cell rests at a glow of 0.2, while greyed and disabled ones are
                // fully dark.
                Assert.Equal(0.2f, free.Glow, 3);
                Assert.Equal(0f, greyed.Glow);
                Assert.Equal(0f, disabled.Glow);
            }
            else
            {
                // The canvas cells glow at their resting value from their first frame, disabled ones too.
                Assert.All(new[] { free, greyed, disabled }, c => Assert.Equal(0.1f, c.Glow, 3));
            }
        }
    }

    [Fact]
    public void AMarkedSlotShowsAHalfStoneOnTheSpriteBoardAndComesBackWhenAPaintingIsWiped()
    {
        var app = BoardTestBed.App(Shape.ShapeType.Single);
        var game = new CoreGame(3, 1, new BoardTestBed.Deal(app), CoreGame.GameMode.OutOfMemory);
        using var bed = BoardTestBed.Start(true, game);
        game.Tick();
        game.GenerateNewApp();
        var slot = bed.Slot(1, 0);
        slot.PendingPetrification = true;
        // The mark is a plain flag on the slot, so the test raises the update that draws it.
        slot.Updated();
        // Half opacity tells a mark from a finished stone, which is drawn at 1.
        Assert.Equal(0.5f, bed.Cell(1, 0).StoneAlpha);
        Assert.Equal(["stoneMonster"], bed.Cell(1, 0).Pieces);

        // Painting over the marked cell hides the half stone while the painting stands.
        Assert.True(game.AssignMemorySlot(game.UnassignedApp, slot));
        Assert.Equal(0f, bed.Cell(1, 0).StoneAlpha);
        // Wiping the unfinished painting frees the slot. Its mark was never lifted, so the half
        // stone shows again.
        game.CleanAssignement();
        Assert.Equal(0.5f, bed.Cell(1, 0).StoneAlpha);
    }

    [Fact]
    public void ASceneryGlowReachesTheSpriteCellsAtTheirNextDrawAndLeavesTheCanvasCellsAlone()
    {
        var (bed, _) = BoardTestBed.Showing(true, CoreGame.GameMode.OutOfMemory, "A.");
        using (bed)
        {
            var sceneries = new GameObject("Sceneries").AddComponent<Memfit.Shell.BackgroundTransitionController>();
            // The last argument is the glow that this scenery brings, chosen to differ from the
            // resting values 0.2 and 0.1.
            sceneries.Transitions.Add(new(null, Memfit.Shell.BackgroundTransitionController.Alignment.CENTER, 0.35f));
            sceneries.ImmediatelySwitchBackground();
            // Switching writes the new glow to the static field of the sprite cells; the canvas
            // cells have a field of their own, which keeps 0.1.
            Assert.Equal(0.35f, NonCanvasMemoryBlock.BlockHighlight);
            Assert.Equal(0.1f, MemoryBlock.BlockHighlight);
            // The two cells are redrawn by different routes: the occupied one by an update, the
            // free one by having its empty model set again.
            bed.Slot(0, 0).Updated();
            bed.Slot(1, 0).ApplicationModel = null;
            Assert.Equal(0.35f, bed.Cell(0, 0).Glow, 3);
            Assert.Equal(0.35f, bed.Cell(1, 0).Glow, 3);
        }
    }

    [Fact]
    public void TheCanvasBoardShowsNoMarkAndDrawsAFullStoneOverTheBody()
    {
        var (bed, _) = BoardTestBed.Showing(false, CoreGame.GameMode.OutOfMemory, ".*o");
        using (bed)
        {
            // The same mark that gives a half stone on the sprite board draws no piece here.
            Assert.Empty(bed.Cell(1, 0).Pieces);
            Assert.Equal(1f, bed.Cell(2, 0).StoneAlpha);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClearingASlotWipesTheCellAndEveryCellRedrawsOnItsOwnEvents(bool sprite)
    {
        var (bed, apps) = BoardTestBed.Showing(sprite, CoreGame.GameMode.BlockPuzzle, "AA", "..");
        using (bed)
        {
            var app = apps['A'];
            // The left cell owns the bridge to the right, in body and in shade.
            AssertPieces([S, "doubleMonster", SS, "doubleMonsterShade"], bed.Cell(0, 0));

            // The right cell leaves: the left one redraws on its update and loses its bridge.
            bed.Slot(1, 0).ApplicationModel = null;
            // The link is kept on both sides, in the slot's model and in the application's list,
            // so the test undoes both before the left cell redraws.
            app.AssignedSlots.Remove(bed.Slot(1, 0));
            Assert.Empty(bed.Cell(1, 0).Pieces);
            Assert.Equal(string.Empty, bed.Cell(1, 0).Eye);
            bed.Slot(0, 0).Updated();
            AssertPieces([S, SS], bed.Cell(0, 0));

            // A new monster arriving on the free slot draws at once.
            var other = new ApplicationModel { Brush = Color2.Red, MemoryRequired = 1 };
            // Listed first, then set on the slot, because the next line already triggers the
            // drawing.
            other.AssignedSlots.Add(bed.Slot(0, 1));
            bed.Slot(0, 1).ApplicationModel = other;
            AssertPieces([S, SS], bed.Cell(0, 1));
            Assert.Equal(ColorConverter.Color2ToColor[Color2.Red], bed.Cell(0, 1).Body);
        }
    }

    /// <summary>
    /// Compares the pieces as sorted lists, so a test may name them in whatever order reads best.
    /// </summary>
    private static void AssertPieces(string[] expected, CellProbe cell) => Assert.Equal(expected.Order(), cell.Pieces.Order());

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachCellWritesTheTimeLeftEveryFrame(bool sprite)
    {
        var (bed, apps) = BoardTestBed.Showing(sprite, CoreGame.GameMode.OutOfMemory, "A.");
        using (bed)
        {
            // The test raises no slot update after this; one frame step is all the cell gets to
            // show the new number.
            apps['A'].TimeLeft = 7;
            bed.Host.StepFrames(1);
            Assert.Equal("7", bed.Cell(0, 0).TimeText);
            // A free cell has an empty text, not a zero.
            Assert.Equal(string.Empty, bed.Cell(1, 0).TimeText);
            // A second value shows that the text keeps following the time and is not written just
            // once.
            apps['A'].TimeLeft = 6;
            bed.Host.StepFrames(1);
            Assert.Equal("6", bed.Cell(0, 0).TimeText);
        }
    }
}
