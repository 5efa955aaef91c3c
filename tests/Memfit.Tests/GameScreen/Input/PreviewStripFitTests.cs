using System.Numerics;
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Tests.GameScreen.Screen;

namespace Memfit.Tests.GameScreen.Input;

/// <summary>The strip of previews on canvases of several widths (the screen 1920 pixels high, so pixels are canvas units).</summary>
public sealed class PreviewStripFitTests : IDisposable
{
    // The preview's picture keeps a clear rim of 4 of its 256 pixels on each side.
    private const float PanelClearRim = 4f / 256f;

    private GameScreenFixture? _f;

    public void Dispose() => _f?.Dispose();

    private GameScreenFixture Start(int canvasWidth, CoreGame.GameMode mode)
    {
        _f = new GameScreenFixture(canvasWidth, 1920, spriteBoard: true);
        // Four in a row is the widest shape of the catalogue.
        _f.Launch(mode, mode == CoreGame.GameMode.BlockPuzzle ? 8 : 6, mode == CoreGame.GameMode.BlockPuzzle ? 8 : 6, DealingFactory.Of(Shape.ShapeType.HLine4));
        _f.Host.StepSeconds(0.3f);
        return _f;
    }

    private static (float Min, float Max) Span(GameObject o, float inset = 0f)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform!.GetWorldCorners(c);
        var min = MathF.Min(c[0].X, c[2].X);
        var max = MathF.Max(c[0].X, c[2].X);
        var rim = (max - min) * inset;
        return (min + rim, max - rim);
    }

    public static TheoryData<int, CoreGame.GameMode> Widths => new()
    {
        { 720, CoreGame.GameMode.BlockPuzzle },
        { 900, CoreGame.GameMode.BlockPuzzle },
        { 1080, CoreGame.GameMode.BlockPuzzle },
        { 720, CoreGame.GameMode.OutOfMemory },
        { 900, CoreGame.GameMode.OutOfMemory },
        { 1080, CoreGame.GameMode.OutOfMemory },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void Every_preview_and_its_cells_stay_inside_the_canvas(int canvasWidth, CoreGame.GameMode mode)
    {
        var f = Start(canvasWidth, mode);
        var previews = mode == CoreGame.GameMode.BlockPuzzle ? f.Screen.ShapePreviews : [f.Screen.ShapePreview!, f.Screen.NextAppShapePreview!];
        foreach (var preview in previews)
        {
            Assert.True(preview.ActiveInHierarchy, preview.Name);
            var (min, max) = Span(preview, PanelClearRim);
            Assert.True(min >= 0f && max <= canvasWidth, $"{preview.Name} spans {min:F0} .. {max:F0} of {canvasWidth}");
            foreach (var cell in preview.Transform.Children.Select(t => t.GameObject))
            {
                var (cmin, cmax) = Span(cell);
                Assert.True(cmin >= min && cmax <= max, $"{preview.Name}'s cell spans {cmin:F0} .. {cmax:F0}");
            }
        }

        // A reference-wide canvas keeps the layout as it was placed.
        if (canvasWidth == 1080)
        {
            Assert.All(previews, p => Assert.Equal(p == f.Screen.NextAppShapePreview ? Memfit.Scenes.GameplayScene.NextPreviewScale : 1f, p.Transform.LocalScale.X));
        }
    }

    [Theory]
    [InlineData(720)]
    [InlineData(900)]
    [InlineData(1080)]
    public void A_dragged_offer_shows_its_anchor_cell_under_the_pointer_and_drops_there(int canvasWidth)
    {
        var f = Start(canvasWidth, CoreGame.GameMode.BlockPuzzle);
        StaticGameSettings.PuzzleMode_ShapeOffset = false;
        var b = ShapeDragHandler.CanvasScale;
        Assert.True(canvasWidth >= 1080 ? b == 1f : b < 1f);
        var offer = f.Screen.ShapePreviews[2];
        var offered = f.Game.GetAppByIndex(2);

        // The centre of cell (2, 5) of the 8x8 board, centred on the screen at the board's scale.
        var pointer = (new Vector2((128 * 2) - (64 * 8) + 64, (64 * 8) - (128 * 5) - 64) * b) + new Vector2(canvasWidth / 2f, 960f);
        var from = HeadlessHost.CenterOf(offer);
        f.Host.PointerDown(from);
        f.Host.MovePointer(from + new Vector2(0f, 30f));
        f.Host.MovePointer(pointer);

        // A four in a row: its anchor is its first cell, at twice the board's scale, as big as a board cell.
        var anchor = offer.Transform.Children.First().GameObject;
        var (min, max) = Span(anchor);
        Assert.Equal(128f * b, max - min, 1);
        Assert.InRange(pointer.X, min, max);

        f.Host.PointerUp(pointer);
        f.Host.StepFrames(2);
        Assert.Equal([(5 * 8) + 2, (5 * 8) + 3, (5 * 8) + 4, (5 * 8) + 5], f.Game.Slots.Where(s => ReferenceEquals(s.ApplicationModel, offered)).Select(s => s.X + (s.Y * 8)).OrderBy(i => i));
        // Dealt again, it grows back to its size in the strip.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(Span(f.Screen.ShapePreviews[1]).Max - Span(f.Screen.ShapePreviews[1]).Min, Span(offer).Max - Span(offer).Min, 1);
    }
}
