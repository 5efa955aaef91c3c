/*
 * Drags an offer from the preview strip with simulated pointer events and checks where the real
 * game scene places it. The points are worked out in canvas units and scaled to pixels, so the
 * same drag runs on screens of two sizes and on both board types. After the release a few frames
 * must run, because the cells do the dropping in their frame step. A placement resets the dragged
 * index to -1, while a miss leaves it as it was.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Tests.GameScreen.Screen;
using Platform = Memfit.Platform;

namespace Memfit.Tests.GameScreen.Input;

/// <summary>Dragging an offer onto the sprite board of the real scene.</summary>
public sealed class DragAndDropBoardTests : IDisposable
{
    private GameScreenFixture _f = new(spriteBoard: true);

    public void Dispose() => _f.Dispose();

    /// <summary>The screen point of a cell's centre on an unscaled board centred on the screen.</summary>
    private static Vector2 CellOnScreen(int column, int row, int width, int height, float pixelsPerUnit) =>
        new Vector2((128 * column) - (64 * width) + 64, (64 * height) - (128 * row) - 64) * pixelsPerUnit
        + new Vector2(Memfit.Platform.Engine.Host.Screen.Width / 2f, Memfit.Platform.Engine.Host.Screen.Height / 2f);

    public static TheoryData<bool, int, int, bool> Cases => new()
    {
        { true, 1080, 1920, true },
        { false, 1080, 1920, true },
        { true, 540, 960, true },
        { true, 1080, 1920, false },
        { false, 540, 960, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_offer_released_over_a_cell_is_placed_with_its_anchor_cell_there(bool lift, int screenWidth, int screenHeight, bool spriteBoard)
    {
        // The field has already built a default fixture, which must go before one with this case's
        // screen and board replaces it. Dispose then releases the replacement.
        _f.Dispose();
        _f = new GameScreenFixture(screenWidth, screenHeight, spriteBoard, canvasBoard: !spriteBoard);
        StaticGameSettings.PuzzleMode_ShapeOffset = lift;
        // "###/.#.": the anchor is the stem below the middle of the bar.
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, new DealingFactory(
            DealingFactory.App(Shape.ShapeType.ShortT_0), DealingFactory.App(Shape.ShapeType.Single)));
        _f.Host.StepSeconds(0.3f);
        var game = _f.Game;
        var offered = game.GetAppByIndex(0)!;
        var ppu = screenHeight / 1920f;
        // On a screen of 1080 by 1920 the centre of cell (3, 5) is (476, 768), and the shift makes
        // it (486, 748), so the drop does not depend on hitting the exact centre.
        var target = CellOnScreen(3, 5, 8, 8, ppu) + new Vector2(10f, -20f) * ppu;
        // With the lift on, the drag point runs 200 canvas units above the finger, so the finger
        // is held that much lower to bring the drag point onto the target.
        var finger = target - new Vector2(0f, lift ? 200f * ppu : 0f);
        var from = HeadlessHost.CenterOf(_f.Screen.ShapePreviews[0]);

        _f.Host.PointerDown(from);
        _f.Host.MovePointer(from + new Vector2(0f, 30f * ppu));
        _f.Host.MovePointer(finger);
        _f.Host.PointerUp(finger);
        _f.Host.StepFrames(2);

        Assert.Equal(-1, ShapeDragHandler.DraggedIndex);
        // Slots are numbered x + 8y. The anchor at (3, 5) is 43, and the bar one row above it
        // covers 34, 35 and 36.
        int[] expected = [(4 * 8) + 2, (4 * 8) + 3, (4 * 8) + 4, (5 * 8) + 3];
        Assert.Equal(expected, game.Slots.Where(s => ReferenceEquals(s.ApplicationModel, offered)).Select(s => s.X + (s.Y * 8)).OrderBy(i => i));
        // The offer was dealt again at once.
        Assert.NotSame(offered, game.GetAppByIndex(0));
    }

    [Fact]
    public void An_offer_released_off_the_board_returns_and_nothing_is_placed()
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 8, 8, DealingFactory.Of(Shape.ShapeType.Single));
        _f.Host.StepSeconds(0.3f);
        var offered = _f.Game.GetAppByIndex(1);
        var from = HeadlessHost.CenterOf(_f.Screen.ShapePreviews[1]);

        _f.Host.PointerDown(from);
        _f.Host.MovePointer(from + new Vector2(0f, 30f));
        // The board covers x from 28 to 1052 and y from 448 to 1472 here, so this point misses it
        // on both axes.
        _f.Host.MovePointer(new Vector2(20f, 1700f));
        _f.Host.PointerUp(new Vector2(20f, 1700f));
        _f.Host.StepFrames(2);

        Assert.Equal(1, ShapeDragHandler.DraggedIndex);
        Assert.All(_f.Game.Slots, s => Assert.Null(s.ApplicationModel));
        Assert.Same(offered, _f.Game.GetAppByIndex(1));
    }
}
