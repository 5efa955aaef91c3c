/*
 * Builds boards through BoardTestBed in the sprite and the canvas variant and checks their scale,
 * cell positions, draw order, hit-testing, rebuild and teardown. A test hands a CoreGame to the
 * bed, which builds the screen around it and starts the game; the test then reads the cells back
 * by their slot. The scale, the hat pools and the render mode live in static fields, so a bed
 * resets process state when it is built and again when it is disposed, and two beds must not
 * overlap. Probe is for the teardown test, which still has to read cells whose objects have been
 * destroyed.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Host;

namespace Memfit.Tests.GameScreen.Board;

public sealed class BoardBuildTests
{
    /// <summary>
    /// The factory deals nothing, so the board stays empty unless a test puts something on it.
    /// </summary>
    private static CoreGame Game(int width, int height) =>
        new(width, height, new BoardTestBed.NoApplications(), CoreGame.GameMode.BlockPuzzle);

    public static TheoryData<bool, int, int, float> ScaleCases()
    {
        var data = new TheoryData<bool, int, int, float>();
        foreach (var sprite in BoardTestBed.Variants)
        {
            // A screen 900 canvas units wide: an 8-wide board (1024) shrinks, a 5-wide one (640) keeps its size.
            data.Add(sprite, 8, 900, (900f - 50f) / 1024f);
            data.Add(sprite, 5, 900, 1f);
            // 1024 fits into 1080 even with the 50 units taken off (1030), so the scale stays 1.
            data.Add(sprite, 8, 1080, 1f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void ABoardWiderThanTheScreenShrinksAndPublishesItsScale(bool sprite, int width, int screenWidth, float expected)
    {
        // No case expects 0.5, so a leftover value cannot pass for a published one.
        ShapeDragHandler.CanvasScale = 0.5f;
        var bed = BoardTestBed.Start(sprite, Game(width, width), screenWidth);
        using (bed)
        {
            Assert.Equal(expected, ShapeDragHandler.CanvasScale, 4);
            Assert.Equal(expected, bed.Screen.Board!.Transform.LocalScale.X, 4);
            // Both variants are reduced to plain scale numbers here, so one assertion serves both
            // cell types.
            var cells = sprite ? bed.SpriteCells().Select(c => c.Scale) : bed.CanvasCells().Select(c => c.Scale);
            Assert.All(cells, s => Assert.Equal(expected, s, 4));
        }
    }

    [Fact]
    public void SpriteCellsSitCentredRowZeroOnTopWithLowerRowsDrawnInFront()
    {
        using var bed = BoardTestBed.Start(true, Game(8, 8));
        Assert.True(StaticGameSettings.NonCanvasRenderMode);
        var cells = bed.SpriteCells();
        Assert.Equal(64, cells.Count);
        // Cells are 128 units wide and y points up: the first column is centred at -(8 * 64) + 64
        // = -448, and row 0 gets the positive 448.
        Assert.Equal(new Vector3(-448, 448, -2), cells.Single(c => c._slot == bed.Slot(0, 0)).Transform.LocalPosition);
        Assert.Equal(new Vector3(448, -448, -2), cells.Single(c => c._slot == bed.Slot(7, 7)).Transform.LocalPosition);
        var row1 = cells.Single(c => c._slot == bed.Slot(0, 1));
        // Smaller Z is nearer the viewer, so from back to front the cell stacks body, shade, hat,
        // eye.
        Assert.Equal(-60f, row1.monster!.Transform.LocalPosition.Z);
        Assert.Equal(-80f, row1.monsterShade!.Transform.LocalPosition.Z);
        Assert.Equal(-600f, row1.monsterAddOns!.Transform.LocalPosition.Z);
        Assert.Equal(-1100f, row1.eyeContainer!.Transform.LocalPosition.Z);

        // Every hat is in front of every body and shade, every eye in front of every hat.
        var deepestHat = cells.Max(c => c.monsterAddOns!.Transform.Position.Z);
        // Comparing the nearest shade with the deepest hat covers the pairs across all 64 cells in
        // one assertion.
        Assert.True(cells.Min(c => c.monsterShade!.Transform.Position.Z) > deepestHat);
        // The hats do not share one depth; some lie nearer than the deepest, so hats of different
        // cells can overlap in a fixed order.
        Assert.True(deepestHat > cells.Min(c => c.monsterAddOns!.Transform.Position.Z));
        Assert.True(cells.Min(c => c.monsterAddOns!.Transform.Position.Z) > cells.Max(c => c.eyeContainer!.Transform.Position.Z));
    }

    [Fact]
    public void EachSpriteCellHasAClickableTwinOverItOnTheBoardCanvas()
    {
        // Width and height differ, so swapping x and y or counting the wrong side would show up.
        using var bed = BoardTestBed.Start(true, Game(5, 4));
        var twins = bed.Screen.BoardCanvas!.Transform.Children.Select(t => t.GameObject.GetComponent<NonCanvasMemoryBlockUIElement>()!).ToList();
        Assert.Equal(20, twins.Count);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                // The ray hits the twin, whose Block leads back to the sprite cell and from there
                // to the slot it stands for.
                var hit = bed.Host.RaycastAt(bed.ScreenPointOf(x, y));
                Assert.Same(bed.Slot(x, y), hit!.GetComponent<NonCanvasMemoryBlockUIElement>()!.Block!._slot);
            }
        }
    }

    [Fact]
    public void CanvasCellsAreLaidOutAsAGridCentredOnTheBoardWithSortingByRow()
    {
        using var bed = BoardTestBed.Start(false, Game(8, 8));
        var cells = bed.CanvasCells();
        // The positions match the sprite board except that Z is 0: canvas cells are layered by
        // SortingOrder instead of depth.
        Assert.Equal(new Vector3(-448, 448, 0), cells.Single(c => c._slot == bed.Slot(0, 0)).Transform.LocalPosition);
        Assert.Equal(new Vector3(448, -448, 0), cells.Single(c => c._slot == bed.Slot(7, 7)).Transform.LocalPosition);
        var row2 = cells.Single(c => c._slot == bed.Slot(3, 2));
        // A higher order draws later, which gives the same stack as on the sprite board: body,
        // shade, hat, eye.
        Assert.Equal([11, 13, 65, 115], new[] { row2.monster!.SortingOrder, row2.monsterShade!.SortingOrder, row2.monsterAddOns!.SortingOrder, row2.eye!.SortingOrder });
        // Steps of 7 visit 0 and 7, so the loops test the four corner cells.
        for (var y = 0; y < 8; y += 7)
        {
            for (var x = 0; x < 8; x += 7)
            {
                Assert.Same(bed.Slot(x, y), bed.Host.RaycastAt(bed.ScreenPointOf(x, y))!.GetComponent<MemoryBlock>()!._slot);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondBuildReplacesTheCellsAndTheHatPool(bool sprite)
    {
        using var bed = BoardTestBed.Start(sprite, Game(3, 3));
        // The cast to object gives both branches a common type. The static pool has to be read
        // before the rebuild replaces it.
        var first = sprite ? (object?)NonCanvasMemoryBlock.addOnManager : MemoryBlock.addOnManager;
        bed.Screen.InitializeUI();
        bed.Host.StepFrames(1);
        // Nine, not eighteen: the cells of the first build must be gone after the frame step.
        Assert.Equal(9, bed.Screen.Board!.Transform.ChildCount);
        Assert.NotSame(first, sprite ? NonCanvasMemoryBlock.addOnManager : MemoryBlock.addOnManager);

        // One set of effect handlers still listens, and the new cells draw.
        var slot = bed.Slot(1, 1);
        bed.Game.InvokeMemorySlotFreed(slot, Color2.Red);
        if (sprite)
        {
            // One burst is 20 coloured particles and 2 puffs. A second set of handlers left over
            // from the first build would make 44.
            Assert.Equal(22, bed.SpriteScreen.ParticlesLayer!.Transform.ChildCount);
        }

        var app = new ApplicationModel { Brush = Color2.Red, MemoryRequired = 1 };
        // The slot joins the application's list before it gets the model, because setting the
        // model redraws the cell at once.
        app.AssignedSlots.Add(slot);
        slot.ApplicationModel = app;
        Assert.Contains("singleMonster", bed.Cell(1, 1).Pieces);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CellsAndEffectsLeaveTheKeptGameWhenTheirObjectsGo(bool sprite)
    {
        // Blue for the first row and red for the second, so a destroyed cell that still redrew
        // would give itself away by its colour.
        var singles = Enumerable.Range(0, 6).Select(i => BoardTestBed.App(Shape.ShapeType.Single, brush: i < 3 ? Color2.Blue : Color2.Red)).ToArray();
        var game = new CoreGame(3, 3, new BoardTestBed.Deal(singles), CoreGame.GameMode.BlockPuzzle);
        using var bed = BoardTestBed.Start(sprite, game);
        // The probes are taken while the cells are still children of the board; a lookup by slot
        // would find nothing after the teardown.
        var corner = Probe(bed, 0, 0);
        var middle = Probe(bed, 1, 1);
        var particles = sprite ? bed.SpriteScreen.ParticlesLayer!.Transform : null;

        // While the board stands it answers the game: a cleared row pops and bursts (on the sprite board), a highlight lights.
        for (var x = 0; x < 3; x++)
        {
            // The third single completes row 0 of the 3-wide board and clears it.
            Assert.True(game.AssignOptimalShape(bed.Slot(x, 0), x));
        }

        Assert.Equal(sprite, bed.PlayedClips().Count > 0);
        // On the canvas board particles is null, and the lifted comparison null > 0 gives false,
        // which is the expected value there.
        Assert.Equal(sprite, particles?.Children.Count > 0);
        game.HighlightSlot(1, 1, 0.9f);
        Assert.Equal(0.9f, middle().Glow, 3);

        EngineObject.Destroy(bed.Screen.GameObject);
        EngineObject.Destroy(bed.Screen.Board!);
        bed.Host.StepFrames(1);
        // These values are taken after the teardown, so what follows is measured against a board
        // that is already gone.
        var clips = bed.PlayedClips().Count;
        var bursts = particles?.Children.Count;
        var blue = corner().Body;

        // The kept game goes on: its gone cells draw nothing, light nothing, and nothing pops or bursts.
        Assert.True(game.AssignOptimalShape(bed.Slot(0, 0), 0));
        // Checked after the first red single, before the row is full, so a clear cannot hide a
        // redraw.
        Assert.Equal(blue, corner().Body);
        Assert.True(game.AssignOptimalShape(bed.Slot(1, 0), 1));
        Assert.True(game.AssignOptimalShape(bed.Slot(2, 0), 2));
        game.HighlightSlot(1, 1, 0.3f);
        // The glow must keep the 0.9 from before the teardown and not take the 0.3 just sent.
        Assert.Equal(0.9f, middle().Glow, 3);
        Assert.Equal(clips, bed.PlayedClips().Count);
        Assert.Equal(bursts, particles?.Children.Count);
    }

    /// <summary>Reads the glow and the body colour of the cell of (x, y), also after its object has gone.</summary>
    private static Func<(float Glow, Color Body)> Probe(BoardTestBed bed, int x, int y)
    {
        var slot = bed.Slot(x, y);
        if (bed.IsSprite)
        {
            var cell = bed.SpriteCells().Single(c => c._slot == slot);
            // The closure holds the cell itself and reads its fields at each call, so it reports
            // the current state and needs no board.
            return () => (cell.image!.Color.A, cell.Color);
        }

        var canvasCell = bed.CanvasCells().Single(c => c._slot == slot);
        return () => (canvasCell.image!.Color.A, canvasCell.Color);
    }
}
