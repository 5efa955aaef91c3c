using System.Numerics;
using Memfit.GameScreen;
using Memfit.Model.Rules;

namespace Memfit.Tests.GameScreen.Board;

/// <summary>The drop test every cell runs each frame, on either board.</summary>
public sealed class DropTests
{
    /// <summary>A block-puzzle game on a 4 x 4 board offering a lying line of two in each slot.</summary>
    private static BoardTestBed Offering(bool sprite, int size = 4, int screenWidth = 1080)
    {
        var apps = Enumerable.Range(0, 6).Select(_ => BoardTestBed.App(Shape.ShapeType.HLine2)).ToArray();
        return BoardTestBed.Start(sprite, new CoreGame(size, size, new BoardTestBed.Deal(apps), CoreGame.GameMode.BlockPuzzle), screenWidth);
    }

    /// <summary>The drag point (canvas units from the screen's lower left) at a cell's lower-left corner plus an offset.</summary>
    private static Vector2 Corner(BoardTestBed bed, int x, int y, Vector2 offset)
    {
        var size = bed.MainCanvas.CanvasSize;
        var b = ShapeDragHandler.CanvasScale;
        return new Vector2((size.X / 2f) + (b * ((128 * x) - (64 * bed.Game.Width))), (size.Y / 2f) + (b * ((64 * bed.Game.Height) - (128 * (y + 1))))) + (offset * b);
    }

    private static void DragTo(BoardTestBed bed, Vector2 point)
    {
        ShapeDragHandler.IsDragging = true;
        ShapeDragHandler.DraggedIndex = 1;
        ShapeDragHandler.DragPoint = point;
        bed.Host.StepFrames(1);
        ShapeDragHandler.IsDragging = false;
        bed.Host.StepFrames(1);
    }

    public static TheoryData<bool, float, float, int, int> EdgeCases()
    {
        var data = new TheoryData<bool, float, float, int, int>();
        foreach (var sprite in BoardTestBed.Variants)
        {
            // The left and bottom edges belong to the cell, the right and top ones to the next.
            data.Add(sprite, 0f, 0f, 1, 2);
            data.Add(sprite, 64f, 64f, 1, 2);
            data.Add(sprite, 128f, 10f, 2, 2);
            data.Add(sprite, 10f, 128f, 1, 1);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void TheCellHoldingTheDragPointInTheLastDraggedFrameDropsTheShapeThere(bool sprite, float dx, float dy, int anchorX, int anchorY)
    {
        using var bed = Offering(sprite);
        DragTo(bed, Corner(bed, 1, 2, new Vector2(dx, dy)));

        Assert.NotNull(bed.Slot(anchorX, anchorY).ApplicationModel);
        Assert.NotNull(bed.Slot(anchorX + 1, anchorY).ApplicationModel);
        Assert.Equal(2, bed.Game.Slots.Count(s => s.ApplicationModel is not null));
        Assert.Equal(-1, ShapeDragHandler.DraggedIndex);
        Assert.Contains(bed.PlayedClips().Single(), new[] { "paint1", "paint2", "paint3", "paint4", "paint5", "paint6" });

        // With no offer dragged since, a point held over another cell drops nothing there.
        ShapeDragHandler.IsDragging = true;
        ShapeDragHandler.DragPoint = Corner(bed, 0, 0, new Vector2(64f, 64f));
        bed.Host.StepFrames(1);
        ShapeDragHandler.IsDragging = false;
        bed.Host.StepFrames(2);
        Assert.Equal(2, bed.Game.Slots.Count(s => s.ApplicationModel is not null));
        Assert.Single(bed.PlayedClips());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnAShrunkBoardTheDropSquaresShrinkWithIt(bool sprite)
    {
        // An 8-wide board on a screen 900 canvas units wide is drawn at about 0.83.
        using var bed = Offering(sprite, 8, 900);
        Assert.True(ShapeDragHandler.CanvasScale < 0.85f);
        DragTo(bed, Corner(bed, 6, 7, new Vector2(120, 120)));
        Assert.NotNull(bed.Slot(6, 7).ApplicationModel);
        Assert.NotNull(bed.Slot(7, 7).ApplicationModel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARefusedDropPlaysTheRefusalAndADragOffTheBoardDropsNothing(bool sprite)
    {
        using (var bed = Offering(sprite))
        {
            // The line would stick out on the right.
            DragTo(bed, Corner(bed, 3, 0, new Vector2(20, 20)));
            Assert.All(bed.Game.Slots, s => Assert.Null(s.ApplicationModel));
            Assert.Equal(["dropFail"], bed.PlayedClips());
            Assert.Equal(1, ShapeDragHandler.DraggedIndex);
        }

        using (var bed = Offering(sprite))
        {
            DragTo(bed, new Vector2(20, 20));
            Assert.All(bed.Game.Slots, s => Assert.Null(s.ApplicationModel));
            Assert.Empty(bed.PlayedClips());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HighlightingAFootprintOffTheBoardLightsNothing(bool sprite)
    {
        using var bed = Offering(sprite);
        var lit = new List<(int, int, float)>();
        bed.Game.MemorySlotHighlighted += (_, e) => lit.Add((e.Slot.X, e.Slot.Y, e.Value));
        void Highlight(int x, int y)
        {
            var slot = bed.Slot(x, y);
            if (sprite)
            {
                bed.SpriteCells().Single(c => c._slot == slot).HighlightShape(0, 0.7f);
            }
            else
            {
                bed.CanvasCells().Single(c => c._slot == slot).HighlightShape(0, 0.7f);
            }
        }

        Highlight(3, 0);
        Assert.Empty(lit);
        Highlight(2, 0);
        Assert.Equal([(2, 0, 0.7f), (3, 0, 0.7f)], lit);
        Assert.Equal(0.7f, bed.Cell(3, 0).Glow, 3);
    }
}
