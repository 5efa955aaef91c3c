/*
 * Tests the dragging of a preview by itself: the offset that brings the anchor cell to the drag
 * point, the look and state of the offer during a drag, and the refusal of an offer that fits
 * nowhere. LaunchOffers starts a block-puzzle game and returns the first offer with its drag
 * handler; the tests then press, move and lift a simulated pointer. Much of the result is read
 * from static members of ShapeDragHandler, which are shared by the previews and outlast a drag.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;
using Memfit.Tests.GameScreen.Screen;

namespace Memfit.Tests.GameScreen.Input;

public sealed class ShapeDragTests : IDisposable
{
    private GameScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The expected x values agree with half the width missing from 1080. At 900 that is 90,
    /// divided by the board's scale of 900 / 1080, which gives 108; at 1200 it is -60, with no
    /// scaling.
    /// </summary>
    public static TheoryData<Vector2, int, float, Vector2> Offsets => new()
    {
        // A T of four (256 by 192) anchored in column 1.
        { new Vector2(256f, 192f), 1, 1080f, new Vector2(0f, 64f) },
        { new Vector2(256f, 192f), 1, 900f, new Vector2(108f, 64f) },
        { new Vector2(256f, 192f), 1, 1200f, new Vector2(-60f, 64f) },
        { new Vector2(128f, 128f), 0, 1080f, new Vector2(0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_shape_offset_puts_the_anchor_cell_under_the_drag_point_and_is_corrected_for_the_canvas_width(
        Vector2 size, int anchor, float canvasWidth, Vector2 expected)
    {
        var offset = ShapeDragHandler.ComputeShapeOffset(size, anchor, canvasWidth);
        Assert.Equal(expected.X, offset.X, 3);
        Assert.Equal(expected.Y, offset.Y, 3);
    }

    /// <summary>
    /// The 0.3 seconds pass before the offer is handed over, so callers take its resting position
    /// and centre from a scene that has already run.
    /// </summary>
    private (GameObject Offer, ShapeDragHandler Drag) LaunchOffers(int width, params Shape.ShapeType[] offers)
    {
        _f.Launch(CoreGame.GameMode.BlockPuzzle, width, width, new DealingFactory(offers.Select(t => DealingFactory.App(t)).ToArray()));
        _f.Host.StepSeconds(0.3f);
        var offer = _f.Screen.ShapePreviews[0];
        return (offer, offer.GetComponent<ShapeDragHandler>()!);
    }

    public static TheoryData<bool, int, int> Lifts => new()
    {
        { true, 1080, 1920 },
        { false, 1080, 1920 },
        { true, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Lifts))]
    public void A_dragged_offer_doubles_and_keeps_its_anchor_cell_on_the_drag_point_then_returns_to_rest(bool lift, int screenWidth, int screenHeight)
    {
        // The default fixture is released first, since this case may need another screen size.
        _f.Dispose();
        _f = new GameScreenFixture(screenWidth, screenHeight);
        StaticGameSettings.PuzzleMode_ShapeOffset = lift;
        var (offer, drag) = LaunchOffers(8, Shape.ShapeType.ShortT_0, Shape.ShapeType.Single, Shape.ShapeType.Single);
        var rt = offer.RectTransform!;
        var rest = rt.AnchoredPosition;
        var scale = screenHeight / 1920f;
        var from = HeadlessHost.CenterOf(offer);
        // The target is (500, 700) in canvas units whatever the screen. At 540 by 960 the scale is
        // 0.5 and the pointer goes to pixel (250, 350).
        var to = new Vector2(500f, 700f) * scale;

        _f.Host.PointerDown(from);
        _f.Host.MovePointer(from + new Vector2(0f, 40f * scale));
        _f.Host.MovePointer(to);

        // DragPoint is kept in canvas units, so the pointer is divided by the scale before the
        // lift is added: (500, 900) with it, (500, 700) without, on either screen size.
        var dragPoint = (to / scale) + new Vector2(0f, lift ? 200f : 0f);
        Assert.True(ShapeDragHandler.IsDragging);
        Assert.Equal(0, ShapeDragHandler.DraggedIndex);
        Assert.Equal(dragPoint.X, ShapeDragHandler.DragPoint.X, 3);
        Assert.Equal(dragPoint.Y, ShapeDragHandler.DragPoint.Y, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), rt.LocalScale);
        // While dragged, the offer must not catch pointer hits itself, and its panel picture is
        // hidden. Both are checked again after the release, as an offer left this way could not be
        // picked up again.
        Assert.False(offer.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.False(offer.GetComponent<Image>()!.Enabled);
        // The eyes look at the drag point's screen position.
        Assert.Equal(dragPoint.X * scale, ShapeDragHandler.LookAtPoint.X, 2);
        Assert.Equal(dragPoint.Y * scale, ShapeDragHandler.LookAtPoint.Y, 2);

        // "###/.#.": the anchor cell is the fifth cell; its centre sits on the drag point.
        _f.Host.StepFrames(1);
        // The index counts the gaps of the shape's grid as well: 0 to 2 are the bar, 3 is the
        // empty place left of the stem and 4 is the stem. Inactive children are skipped first.
        var anchorCell = offer.Transform.Children.Where(c => c.GameObject.ActiveSelf).ElementAt(4);
        var centre = anchorCell.TransformPoint(Vector2.Zero) / scale;
        Assert.Equal(dragPoint.X, centre.X, 1);
        Assert.Equal(dragPoint.Y, centre.Y, 1);

        _f.Host.PointerUp(to);

        Assert.False(ShapeDragHandler.IsDragging);
        // The index outlives the release on purpose of the drop: a cell reads it in the next
        // frame, once IsDragging is false. No frame has been stepped here, so it still names this
        // offer.
        Assert.Equal(0, ShapeDragHandler.DraggedIndex);
        Assert.Equal(Vector3.Zero, ShapeDragHandler.LookAtPoint);
        Assert.Equal(rest, rt.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0f), rt.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0f), rt.AnchorMax);
        Assert.Equal(Vector3.One, rt.LocalScale);
        Assert.True(offer.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.True(offer.GetComponent<Image>()!.Enabled);
        Assert.Same(drag, offer.GetComponent<ShapeDragHandler>());
    }

    [Fact]
    public void An_offer_that_fits_nowhere_shakes_with_its_error_sound_and_does_not_follow_the_finger()
    {
        // The audio holder is created and given a frame before the game starts, so that the error
        // sound has something to play it.
        ShellObjects.CreateAudioHolder();
        _f.Host.StepFrames(1);
        // A line of four on a board three wide.
        _f.Launch(CoreGame.GameMode.BlockPuzzle, 3, 3, new DealingFactory(DealingFactory.App(Shape.ShapeType.HLine4), DealingFactory.App(Shape.ShapeType.Single)));
        _f.Host.StepSeconds(0.3f);
        var offer = _f.Screen.ShapePreviews[0];
        // This is the precondition of the test: the game itself must have marked the first offer
        // as fitting nowhere.
        Assert.False(_f.Game.ShapeFitsState[0]);
        // A value other than the offer's own index 0 is planted, so finding 2 afterwards proves
        // that the refused drag never wrote to it.
        ShapeDragHandler.DraggedIndex = 2;
        var rest = offer.RectTransform!.AnchoredPosition;
        var from = HeadlessHost.CenterOf(offer);

        _f.Host.PointerDown(from);
        _f.Host.MovePointer(from + new Vector2(0f, 60f));
        _f.Host.MovePointer(from + new Vector2(0f, 300f));

        Assert.False(ShapeDragHandler.IsDragging);
        Assert.Equal(2, ShapeDragHandler.DraggedIndex);
        Assert.True(offer.GetComponent<ShakingGameObject>()!.shakingTime > 0f);
        Assert.Contains(_f.Host.RecordingAudio.Played, p => p.Clip.Name == "error");
        // The scale is still one after 300 units of movement, whereas an accepted drag would have
        // doubled it.
        Assert.Equal(Vector3.One, offer.RectTransform.LocalScale);

        _f.Host.PointerUp(from + new Vector2(0f, 300f));
        // The shake moves the offer about, so its position is compared with the resting one only
        // after 0.6 seconds, when the shaking must have ended.
        _f.Host.StepSeconds(0.6f);
        Assert.Equal(rest, offer.RectTransform.AnchoredPosition);
    }
}
