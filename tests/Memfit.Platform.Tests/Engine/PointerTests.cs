/*
 * Drives a scripted pointer over canvases in a headless host and checks which components receive
 * which events. Recorder components append "name:event" to a shared list, which the tests compare
 * with the expected sequence. A test builds its boxes, steps one frame so that they are in place,
 * and then presses, moves or releases. Further tests cover button clicks, the back key, masks and
 * the conversion between screen, canvas and world points.
 */
using System.Numerics;
using CsCheck;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Tests.Engine;

public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// At this size a canvas unit is one pixel, so offsets from Center can be compared directly
    /// with box sizes and positions.
    /// </summary>
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>An image of 200 x 200 canvas units centred at (x, y) from the canvas centre, logging its events.</summary>
    private Recorder Box(string name, Transform parent, float x, float y, bool moves = false)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.AnchoredPosition = new Vector2(x, y);
        go.RectTransform.SizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        // Only a MoveRecorder listens for moves. Plain boxes leave them out, which keeps the
        // expected logs of the other tests down to presses and releases.
        Recorder r = moves ? go.AddComponent<MoveRecorder>() : go.AddComponent<Recorder>();
        // Replaces the recorder's own empty list, so the boxes of a test write into one log in the
        // order the events arrive.
        r.Log = _log;
        return r;
    }

    private static Vector2 Center => new(540, 960);

    /// <summary>
    /// Canvas order decides before creation order: "later" is the newest box but lies on the canvas
    /// with order 0, beneath "over" at 5. The release is 500 to the right, far outside the box's
    /// half width of 100, and still goes to the pressed box.
    /// </summary>
    [Fact]
    public void DownGoesToTheTopmostTargetAndUpToThePressedOneWhereverReleased()
    {
        var low = Canvas.CreateRoot("low", 0);
        var high = Canvas.CreateRoot("high", 5);
        Box("under", low.Transform, 0, 0);
        Box("over", high.Transform, 0, 0);
        Box("later", low.Transform, 0, 0);
        _host.Step(HeadlessHost.Frame);

        _host.PointerDown(Center);
        _host.PointerUp(Center + new Vector2(500, 0));
        Assert.Equal(["over:down", "over:up"], _log);
    }

    [Fact]
    public void ClickNeedsReleaseOverTheSameHandlerAndNoDrag()
    {
        var canvas = Canvas.CreateRoot("c");
        var button = Box("button", canvas.Transform, 0, 0).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step(HeadlessHost.Frame);

        _host.Click(Center);
        Assert.Equal(1, clicks);
        _host.PointerDown(Center);
        // 400 away from the middle is outside the button, whose half height is 100, so the press
        // ends without a click.
        _host.PointerUp(Center + new Vector2(0, 400));
        Assert.Equal(1, clicks);
        button.Interactable = false;
        _host.Click(Center);
        Assert.Equal(1, clicks);

        button.Interactable = true;
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        // The group on the canvas switches off the button below it, although the button's own
        // Interactable is true again.
        group.Interactable = false;
        _host.Click(Center);
        Assert.Equal(1, clicks);
        group.Interactable = true;

        // A press and release that both fall between two frames still clicks.
        _host.ScriptedInput.TapPending = true;
        _host.Step(HeadlessHost.Frame);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Five held frames count as one press. The released frames in between let the key go up, so
    /// PressBack is seen as a second press.
    /// </summary>
    [Fact]
    public void BackKeyIsAPressNotAHold()
    {
        var presses = 0;
        var counter = new GameObject("back").AddComponent<BackCounter>();
        counter.Pressed = () => presses++;
        _host.ScriptedInput.EscapeHeld = true;
        _host.StepFrames(5);
        _host.ScriptedInput.EscapeHeld = false;
        _host.StepFrames(2);
        _host.PressBack();
        Assert.Equal(2, presses);
    }

    public static TheoryData<string, string> BlockingCases => new()
    {
        { "plain", "front:down" },
        { "group off", "back:down" },
        { "front hidden", "back:down" },
        { "raycaster off", "back:down" },
        { "image not a target", "back:down" },
    };

    /// <summary>
    /// The two boxes lie exactly on top of each other, and only the first log entry matters: it
    /// names the box that got the press. "plain" has no case in the switch and so leaves the front
    /// box blocking.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockingCases))]
    public void FrontTargetBlocksUnlessTurnedTransparent(string setup, string expected)
    {
        var back = Canvas.CreateRoot("back", 0);
        var front = Canvas.CreateRoot("front", 10);
        Box("back", back.Transform, 0, 0);
        var frontBox = Box("front", front.Transform, 0, 0);
        switch (setup)
        {
            case "group off":
                front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "front hidden":
                frontBox.GameObject.SetActive(false);
                break;
            case "raycaster off":
                front.GetComponent<GraphicRaycaster>()!.Enabled = false;
                break;
            case "image not a target":
                frontBox.GetComponent<Image>()!.RaycastTarget = false;
                break;
        }

        _host.Step(HeadlessHost.Frame);
        _host.Click(Center);
        Assert.Equal(expected, _log[0]);
    }

    /// <summary>
    /// The cover fills the screen and has no handler. The pointer still stops at it and doesn't
    /// fall through to "back", so the log stays empty.
    /// </summary>
    [Fact]
    public void TargetWithoutHandlerStillStopsThePointer()
    {
        var back = Canvas.CreateRoot("back", 0);
        Box("back", back.Transform, 0, 0);
        var overlay = Canvas.CreateRoot("overlay", 100);
        var cover = GameObject.CreateUI("cover", overlay.Transform);
        cover.RectTransform!.Stretch();
        cover.AddComponent<Image>();
        _host.Step(HeadlessHost.Frame);
        _host.Click(Center);
        Assert.Empty(_log);
        Assert.Same(cover, _host.RaycastAt(new Vector2(10, 10)));
    }

    /// <summary>
    /// The label is hit first but handles nothing, so the event climbs to its parent.
    /// </summary>
    [Fact]
    public void HandlerIsFoundOnAParentOfTheHitChild()
    {
        var canvas = Canvas.CreateRoot("c");
        var parent = Box("parent", canvas.Transform, 0, 0);
        var label = GameObject.CreateUI("label", parent.Transform);
        label.AddComponent<Image>();
        _host.Step(HeadlessHost.Frame);
        _host.Click(Center);
        Assert.Equal(["parent:down", "parent:up"], _log);
    }

    /// <summary>
    /// The shape reaches 100 from the middle and "other" spans 400 to 600 above it. At 250 the
    /// pointer is over neither, so begin and drag are logged without a move. At 500 the move goes
    /// to "other" while the drag still goes to the shape. On release, up comes before end.
    /// </summary>
    [Fact]
    public void DragBeginsPastTheThresholdAndStaysWithItsOwner()
    {
        var canvas = Canvas.CreateRoot("c");
        var dragged = Box("shape", canvas.Transform, 0, 0, moves: true);
        dragged.GameObject.AddComponent<DragRecorder>().Log = _log;
        Box("other", canvas.Transform, 0, 500, moves: true);
        _host.Step(HeadlessHost.Frame);

        _host.PointerDown(Center);
        _host.MovePointer(Center + new Vector2(4, 0)); // under the threshold: no drag yet
        Assert.DoesNotContain("shape:begin", _log);
        _host.MovePointer(Center + new Vector2(0, 250));
        _host.MovePointer(Center + new Vector2(0, 500)); // over "other": the drag stays with the shape
        _host.PointerUp(Center + new Vector2(0, 500));

        Assert.Equal(
            ["shape:move", "shape:down", "shape:move", "shape:begin", "shape:drag", "other:move", "shape:drag", "shape:up", "shape:end"],
            _log);
    }

    /// <summary>
    /// The boxes cover x 390 to 690 and y 1010 to 1310 or 610 to 910. The random range of 300 to
    /// 780 by 660 to 1260 therefore hits both boxes, the gap between them and the empty sides.
    /// </summary>
    [Fact]
    public void AnyPointerSequenceKeepsPressesAndDragsPaired()
    {
        // Random moves and presses over two draggable boxes, ending with a release: every down
        // gets one up, every drag begin one end, and drags come only between them, to one owner.
        var step = Gen.Select(Gen.Float[300f, 780f], Gen.Float[660f, 1260f], Gen.Bool, (x, y, held) => (x, y, held));
        step.Array[1, 30].Sample(
            steps =>
            {
                // A new host and log for each sample, so a pointer left held in one sequence can't
                // leak into the next.
                using var host = new HeadlessHost(1080, 1920);
                var log = new List<string>();
                var canvas = Canvas.CreateRoot("c");
                foreach (var (name, y) in new[] { ("a", 200f), ("b", -200f) })
                {
                    var box = GameObject.CreateUI(name, canvas.Transform);
                    box.RectTransform!.AnchoredPosition = new Vector2(0, y);
                    box.RectTransform.SizeDelta = new Vector2(300, 300);
                    box.AddComponent<Image>();
                    box.AddComponent<MoveRecorder>().Log = log;
                    box.AddComponent<DragRecorder>().Log = log;
                }

                foreach (var (x, y, held) in steps)
                {
                    host.ScriptedInput.MoveTo(new Vector2(x, y));
                    host.ScriptedInput.PointerHeld = held;
                    host.Step(HeadlessHost.Frame);
                }

                // Closes a press that may still be open after the random steps; without it a
                // sequence ending with the pointer held would fail the check for no fault of the
                // engine.
                host.PointerUp(host.ScriptedInput.Position);
                return PairedAndOwned(log);
            },
            iter: 150,
            threads: 1);
    }

    /// <summary>
    /// Replays the log as a small state machine that holds the pressed and the dragged box. For
    /// example down, begin, drag, up, end on "a" passes, while an end before the up, or a drag on
    /// "b" meanwhile, fails. An empty log passes.
    /// </summary>
    private static bool PairedAndOwned(List<string> log)
    {
        string? pressed = null, dragging = null;
        foreach (var entry in log)
        {
            var who = entry[..entry.IndexOf(':', StringComparison.Ordinal)];
            // Checked against the state before this entry is applied. Moves fall to the default
            // and are allowed at any time.
            var ok = entry[(who.Length + 1)..] switch
            {
                "down" => pressed is null,
                "up" => pressed == who,
                "begin" => pressed == who && dragging is null,
                "drag" => dragging == who,
                "end" => dragging == who && pressed is null,
                _ => true,
            };
            if (!ok)
            {
                return false;
            }

            switch (entry[(who.Length + 1)..])
            {
                case "down":
                    pressed = who;
                    break;
                case "up":
                    pressed = null;
                    break;
                case "begin":
                    dragging = who;
                    break;
                case "end":
                    dragging = null;
                    break;
            }
        }

        // Anything still pressed or dragged at the end means an event without its partner.
        return pressed is null && dragging is null;
    }

    /// <summary>
    /// A move of (3, 3) is about 4.2 pixels and stays under the drag threshold. As no drag began,
    /// the release must not report the end of one.
    /// </summary>
    [Fact]
    public void NoDragEndWithoutABegin()
    {
        var canvas = Canvas.CreateRoot("c");
        var dragged = Box("shape", canvas.Transform, 0, 0);
        dragged.GameObject.AddComponent<DragRecorder>().Log = _log;
        _host.Step(HeadlessHost.Frame);
        _host.PointerDown(Center);
        _host.MovePointer(Center + new Vector2(3, 3));
        _host.PointerUp(Center + new Vector2(3, 3));
        Assert.DoesNotContain("shape:begin", _log);
        Assert.DoesNotContain("shape:end", _log);
    }

    /// <summary>
    /// The window shows 100 x 100 of a box of 800 x 800. A click 300 to the right lies within the
    /// box, half width 400, but outside the window's 50, so it hits nothing.
    /// </summary>
    [Fact]
    public void MaskedOutPartsAreNotHit()
    {
        var canvas = Canvas.CreateRoot("c");
        var window = GameObject.CreateUI("window", canvas.Transform);
        window.RectTransform!.SizeDelta = new Vector2(100, 100);
        // The window is no target itself, yet its Mask still limits where its child can be hit.
        window.AddComponent<Image>().RaycastTarget = false;
        window.AddComponent<Mask>();
        var big = Box("big", window.Transform, 0, 0);
        big.RectTransform.SizeDelta = new Vector2(800, 800);
        _host.Step(HeadlessHost.Frame);

        _host.Click(Center + new Vector2(300, 0));
        Assert.Empty(_log);
        _host.Click(Center);
        Assert.Equal(["big:down", "big:up"], _log);
    }

    [Fact]
    public void CanvasScalesByScreenHeightAndConvertsPoints()
    {
        // Objects created from here on belong to this newer, smaller host, as the scale of 960 /
        // 1920 = 0.5 shows.
        using var small = new HeadlessHost(540, 960);
        var canvas = Canvas.CreateRoot("c");
        var box = GameObject.CreateUI("box", canvas.Transform);
        box.RectTransform!.AnchoredPosition = new Vector2(100, -200);
        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080, 1920), canvas.CanvasSize);
        var screen = box.Transform.Position;
        Assert.Equal(new Vector3(270 + 50, 480 - 100, 0), screen);
        Assert.Equal(new Vector2(100, -200), canvas.ScreenToCanvasPoint(new Vector2(screen.X, screen.Y)));

        var camera = new GameObject("camera").AddComponent<Camera>();
        // (540, 960) is the upper right corner of this screen, (270, 480) pixels from its middle.
        // At two units per pixel that is (540, 960) in the world, so the equal numbers come from
        // the scale and not from a missing conversion.
        var world = camera.ScreenToWorldPoint(new Vector3(540, 960, 0));
        Assert.Equal(new Vector3(540, 960, 0), world); // the camera's view is 1920 units high
        Assert.Equal(new Vector3(540, 960, 0), camera.WorldToScreenPoint(world));
    }

    private class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// The cast throws on a world object; Box creates its objects with CreateUI, so theirs is a
        /// RectTransform.
        /// </summary>
        public RectTransform RectTransform => (RectTransform)Transform;

        public void OnPointerDown(PointerEventData eventData) => Log.Add($"{GameObject.Name}:down");

        public void OnPointerUp(PointerEventData eventData) => Log.Add($"{GameObject.Name}:up");

    }

    private sealed class MoveRecorder : Recorder, IPointerMoveHandler
    {
        public void OnPointerMove(PointerEventData eventData) => Log.Add($"{GameObject.Name}:move");
    }

    private sealed class BackCounter : Component
    {
        public Action? Pressed { get; set; }

        protected override void Update()
        {
            // GetKeyDown is true only in the frame where the key goes down, which is what makes a
            // held key count once.
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                Pressed?.Invoke();
            }
        }
    }

    /// <summary>
    /// Separate from Recorder, so it can sit beside one on the same object without logging presses
    /// twice, and only objects that carry it can be dragged.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; set; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}:begin");

        public void OnDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}:drag");

        public void OnEndDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}:end");
    }
}
