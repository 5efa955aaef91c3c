/*
 * Sends pointer events through the headless host to a 5 by 5 board and checks which slots the
 * dealt application ends up in. Cell turns a column and row into the screen point to press, so the
 * tests can speak in board positions. The sprite board is the default; one test also runs on the
 * canvas board by swapping the fixture before launching.
 */
using System.Numerics;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Host;
using Platform = Memfit.Platform;

namespace Memfit.Tests.GameScreen.Screen;

/// <summary>Painting with the finger on the sprite board of the real scene, through the clickable twins.</summary>
public sealed class FingerPaintingSceneTests : IDisposable
{
    private GameScreenFixture _f = new(spriteBoard: true);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Must run before Launch. The old fixture goes first, because its Dispose resets the process
    /// state that the new constructor sets up.
    /// </summary>
    private void UseCanvasBoard(bool canvas)
    {
        if (canvas)
        {
            _f.Dispose();
            _f = new GameScreenFixture(canvasBoard: true);
        }
    }

    /// <summary>
    /// Cells are 128 wide, row 0 is at the top and the board is centred on the screen. On 1080 by
    /// 1920, Cell(1, 2, 5) is (-128, 0) plus (540, 960), so (412, 960).
    /// </summary>
    private static Vector2 Cell(int column, int row, int size) =>
        new Vector2((128 * column) - (64 * size) + 64, (64 * size) - (128 * row) - 64)
        + new Vector2(Memfit.Platform.Engine.Host.Screen.Width / 2f, Memfit.Platform.Engine.Host.Screen.Height / 2f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sliding_over_two_cells_paints_the_waiting_domino_and_lifting_the_finger_places_it(bool canvasBoard)
    {
        UseCanvasBoard(canvasBoard);
        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, DealingFactory.Of(Shape.ShapeType.HLine2, time: 100));
        var app = _f.Game.UnassignedApp!;

        _f.Host.PointerDown(Cell(1, 2, 5));
        // Moving 40 stays inside the pressed cell, which reaches 64 from its centre.
        _f.Host.MovePointer(Cell(1, 2, 5) + new Vector2(40f, 0f));
        _f.Host.MovePointer(Cell(2, 2, 5));
        Assert.True(_f.Screen.ShapeConfirmationPanel!.ActiveSelf);
        Assert.True(_f.Screen.ConfirmShapeButton!.ActiveSelf);
        _f.Host.PointerUp(Cell(2, 2, 5));

        Assert.False(_f.Game.IsAssigningSlots);
        Assert.Same(app, _f.Game.Slots[(2 * 5) + 1].ApplicationModel);
        Assert.Same(app, _f.Game.Slots[(2 * 5) + 2].ApplicationModel);
        Assert.False(_f.Screen.ShapeConfirmationPanel.ActiveSelf);
    }

    [Fact]
    public void With_confirm_to_place_the_painting_waits_for_the_confirm_button()
    {
        StaticGameSettings.OutOfMemoryMode_ConfirmToPlaceShape = true;
        _f.Launch(CoreGame.GameMode.OutOfMemory, 5, 5, DealingFactory.Of(Shape.ShapeType.HLine2, time: 100));

        _f.Host.PointerDown(Cell(3, 4, 5));
        _f.Host.MovePointer(Cell(3, 4, 5) + new Vector2(40f, 0f));
        _f.Host.MovePointer(Cell(4, 4, 5));
        _f.Host.PointerUp(Cell(4, 4, 5));
        // Lifting the finger keeps both painted cells but places nothing.
        Assert.True(_f.Game.IsAssigningSlots);
        Assert.Equal(2, _f.Game.SlotsAssigned);

        _f.Host.Click(_f.Screen.ConfirmShapeButton!);

        Assert.False(_f.Game.IsAssigningSlots);
        Assert.NotNull(_f.Game.Slots[(4 * 5) + 4].ApplicationModel);
    }
}
