/*
 * Builds small scenes on a headless host, steps a frame and checks the draws its renderer
 * recorded: their order, place, size, tint and mask state. The constructor turns recording on, and
 * LastFrame then holds the draws of the newest step, so a change to the scene shows only after
 * another step. Expected positions follow from the 1080 x 1920 screen, whose middle is (540, 960)
 * with y growing down, while scene coordinates grow up. The last test turns recording off and
 * measures memory use instead.
 */
using System.Collections;
using System.Numerics;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Routines;

namespace Memfit.Platform.Tests.Engine;

public sealed class DrawingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a host of its own, and
    /// Dispose ends it before the next test makes another.
    /// </summary>
    private readonly HeadlessHost _host = new(1080, 1920);

    public DrawingTests() => _host.HeadlessRenderer.Record = true;

    public void Dispose() => _host.Dispose();

    /// <summary>Writes the frame count into its text every frame, as the board's time labels do.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Set in Awake, which runs before the first Update, so Update can use it without a check.
        /// </summary>
        private WorldText? _text;

        protected override void Awake() => _text = GameObject.AddComponent<WorldText>();

        /// <summary>
        /// The remainder keeps the value between 0 and 9 while still changing it from one frame to
        /// the next, so the text is never idle during the allocation test.
        /// </summary>
        protected override void Update() => _text!.SetValue(Time.FrameCount % 10);
    }

    /// <summary>
    /// The name is what matters here: it is how a test recognises the sprite in a described draw or
    /// as a texture name.
    /// </summary>
    private static Sprite Dot(string name) => new(name, new PixelImage(4, 4));

    /// <summary>
    /// Steps the host one frame before reading, so each call advances time and runs the components'
    /// updates.
    /// </summary>
    private List<string> Drawn()
    {
        _host.Step(HeadlessHost.Frame);
        return _host.HeadlessRenderer.LastFrame.Select(d => d.Describe()).ToList();
    }

    [Fact]
    public void WorldDrawsBySortingOrderThenDepthThenCanvasesByTheirOrder()
    {
        // Within sorting order 0 the sprite at z 10 is drawn before the one at z -1, and order 5
        // comes after both in spite of its z of 0. The canvases follow the whole world in the
        // order 1, 10, 20.
        new GameObject("camera").AddComponent<Camera>();
        SpriteRenderer Sprite(string name, int order, float z)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = Dot(name);
            r.SortingOrder = order;
            return r;
        }

        Sprite("front", 5, 0);
        Sprite("far", 0, 10);
        Sprite("near", 0, -1);
        var top = Canvas.CreateRoot("top", 10);
        var bottom = Canvas.CreateRoot("bottom", 1);
        GameObject.CreateUI("hud", top.Transform).AddComponent<Image>().Sprite = Dot("hud");
        var panel = GameObject.CreateUI("panel", bottom.Transform);
        panel.AddComponent<Image>().Sprite = Dot("panel");
        var nested = GameObject.CreateUI("nested", panel.Transform);
        var nestedCanvas = nested.AddComponent<Canvas>();
        // With its own sorting, the nested canvas leaves its parent's place at order 1 and is
        // drawn at 20, after the canvas at 10. Without this its order would not lift it above the
        // hud.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 20;
        nested.AddComponent<Image>().Sprite = Dot("nested");
        var label = GameObject.CreateUI("label", panel.Transform).AddComponent<Text>();
        label.Value = "hello";

        Assert.Equal(["far", "near", "front", "panel", "hello", "hud", "nested"], Drawn());
    }

    [Fact]
    public void SpriteLandsWhereTheCameraPutsIt()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        // The sprite stands 480 units right of the camera and 960 above it. From the screen's
        // middle that gives x = 540 + 480 = 1020 and y = 960 - 960 = 0, the top edge. The flip of
        // y also reverses the turn, so 90 degrees becomes -90.
        cam.Transform.Position = new Vector3(100, 0, -10);
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(100 + 480, 960, 0);
        go.Transform.LocalRotation = 90;
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", new PixelImage(128, 64));
        _host.Step(HeadlessHost.Frame);
        var quad = _host.HeadlessRenderer.LastFrame[0].Quad;
        Assert.Equal(new Vector2(540 + 480, 0), quad.Position); // 1 pixel per unit on a 1920-high screen; y flipped
        Assert.Equal(new Vector2(128, 64), quad.Size);
        Assert.Equal(-90f, quad.Rotation, 3);
    }

    [Fact]
    public void MaskWrapsItsChildrenAndACutOutIsMarkedOutside()
    {
        var canvas = Canvas.CreateRoot("c");
        var mask = GameObject.CreateUI("mask", canvas.Transform);
        mask.AddComponent<Image>().Sprite = Dot("shape");
        // The shape still cuts its children but is not drawn as a picture, so it appears only as
        // the quad of BeginMask.
        mask.AddComponent<Mask>().ShowMaskGraphic = false;
        GameObject.CreateUI("inside", mask.Transform).AddComponent<Image>().Sprite = Dot("inside");
        var cut = GameObject.CreateUI("outside", mask.Transform).AddComponent<Image>();
        cut.Sprite = Dot("outside");
        // The cut-out stays between BeginMask and EndMask, since it needs the same shape; only the
        // mark on its quad says to draw where the shape is not.
        cut.MaskInteraction = MaskInteraction.VisibleOutside;
        GameObject.CreateUI("after", canvas.Transform).AddComponent<Image>().Sprite = Dot("after");

        Assert.Equal(["BeginMask", "inside", "outside", "EndMask", "after"], Drawn());
        var frame = _host.HeadlessRenderer.LastFrame;
        Assert.Equal("shape", frame[0].Quad.Texture?.Name);
        Assert.Equal(MaskInteraction.VisibleInside, frame[1].Quad.Mask);
        Assert.Equal(MaskInteraction.VisibleOutside, frame[2].Quad.Mask);
        Assert.Equal(MaskInteraction.None, frame[4].Quad.Mask);
    }

    [Fact]
    public void TextWrapsAtSpacesAndCentresEachLine()
    {
        var canvas = Canvas.CreateRoot("c");
        var label = GameObject.CreateUI("label", canvas.Transform);
        label.RectTransform!.SizeDelta = new Vector2(500, 400);
        var text = label.AddComponent<Text>();
        text.FontSize = 100; // the headless renderer measures 50 pixels per character, 120 per line
        // "one two" is 7 characters, 350 wide, and adding " three" would make 650, over the limit
        // of 500. "three four" is exactly 500 wide, so a line that just fills the width must not
        // be broken.
        text.Value = "one two three four";
        _host.Step(HeadlessHost.Frame);

        var lines = _host.HeadlessRenderer.LastFrame.Select(d => d.Text).ToList();
        Assert.Equal(["one two", "three four"], lines.Select(l => l.Text));
        Assert.Equal(540 - 175, lines[0].Position.X, 3); // 350 wide, centred on the screen's middle
        Assert.Equal(540 - 250, lines[1].Position.X, 3);
        Assert.Equal(960 - 120, lines[0].Position.Y, 3); // two lines of 120 centred vertically
        Assert.Equal(960, lines[1].Position.Y, 3);
    }

    /// <summary>
    /// Puts one label on a new root canvas, centred on the screen. Nothing is laid out until the
    /// caller steps the host, so properties set after this call still count for the first frame.
    /// </summary>
    private Text Label(string value, Vector2 size, float fontSize)
    {
        var label = GameObject.CreateUI("label", Canvas.CreateRoot("c").Transform);
        label.RectTransform!.SizeDelta = size;
        var text = label.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Value = value;
        return text;
    }

    // 50 pixels per character and 120 per line at size 100.
    [Theory]
    [InlineData("fits", 400f, 100f)]            // 200 wide: kept
    [InlineData("a longer one", 400f, 84f)]     // two lines of "a longer" and "one" need 240 > 200 high at 100
    [InlineData("unbreakablewordhere", 200f, 30f)] // 285 wide even at 30: stops at the smallest size
    public void ShrinkToFitKeepsTheSizeThatFitsAndShrinksTheRestDownToTheSmallest(string value, float width, float expectedAtMost)
    {
        // For "a longer one", two lines fit a height of 200 at up to 200 / 2.4 = 83.3, where "a
        // longer" is about 333 wide. On one line its 12 characters would need size 66.7 or less to
        // fit 400, so wrapping allows the larger text. The row's 84 is an upper bound just above
        // that size.
        var text = Label(value, new Vector2(width, 200f), 100f);
        text.ShrinkToFit = true;
        text.MinFontSize = 30f;
        _host.Step(HeadlessHost.Frame);

        var lines = _host.HeadlessRenderer.LastFrame.Select(d => d.Text).ToList();
        Assert.All(lines, l => Assert.InRange(l.FontSize, 30f, expectedAtMost));
        // The unbreakable word is left out of these checks, since at the smallest size it is still
        // wider than its box.
        if (expectedAtMost > 30f)
        {
            Assert.All(lines, l => Assert.True(l.Text.Length * l.FontSize * 0.5f <= width, l.Text));
            Assert.True(lines.Count * lines[0].FontSize * 1.2f <= 200f);
            // For the bound of 84 the size must be at least 75.6, which rules out shrinking to the
            // one-line size of 66.7.
            Assert.True(lines[0].FontSize >= expectedAtMost * 0.9f, "shrinks no further than it must");
        }

        Assert.Equal(100f, text.FontSize); // the label's own size is left alone
    }

    [Fact]
    public void AShadowIsDrawnFirstAtItsOffsetAndAnOutlineAllRound()
    {
        var text = Label("hi", new Vector2(400f, 200f), 100f);
        var ink = new Color(0f, 0f, 0f, 0.5f);
        // The offset is given with y growing up, so -8 puts the shadow 8 pixels lower on the
        // screen. The shadow has to be drawn before the face, or it would cover the letters.
        text.Shadow = new GraphicShadow(ink, new Vector2(6f, -8f));
        _host.Step(HeadlessHost.Frame);
        var drawn = _host.HeadlessRenderer.LastFrame.Select(d => d.Text).ToList();
        Assert.Equal([ink, Color.White], drawn.Select(d => d.Color));
        Assert.Equal(drawn[1].Position + new Vector2(6f, 8f), drawn[0].Position); // draws' y grows down

        // For an outline the length of the offset is the radius of the rim, here 5. Eight copies
        // lie on that circle and the face comes last, nine draws in all.
        text.Shadow = new GraphicShadow(ink, new Vector2(5f, 0f), Outline: true);
        _host.Step(HeadlessHost.Frame);
        drawn = _host.HeadlessRenderer.LastFrame.Select(d => d.Text).ToList();
        Assert.Equal(9, drawn.Count);
        Assert.Equal(Color.White, drawn[^1].Color);
        var face = drawn[^1].Position;
        Assert.All(drawn.SkipLast(1), d => Assert.Equal(5f, Vector2.Distance(d.Position, face), 3));
        // The distance alone would pass if copies lay on top of one another; distinct positions
        // show that the rim really goes round.
        Assert.Equal(8, drawn.SkipLast(1).Select(d => d.Position).Distinct().Count());
    }

    [Fact]
    public void APicturesOutlineIsItsShapeInTheShadowsColourAllRoundAndFollowsItsScaleAndFade()
    {
        var canvas = Canvas.CreateRoot("c");
        var group = GameObject.CreateUI("group", canvas.Transform);
        var fade = group.AddComponent<CanvasGroup>();
        var icon = GameObject.CreateUI("icon", group.Transform).AddComponent<Image>();
        icon.Sprite = Dot("icon");
        icon.RectTransform.SizeDelta = new Vector2(96f, 96f);
        var ink = new Color(0.1f, 0.1f, 0.2f, 0.8f);
        // The rim repeats the icon's own texture and size at a radius of 4, tinted with this ink,
        // beneath an untinted face.
        icon.Shadow = new GraphicShadow(ink, new Vector2(4f, 0f), Outline: true);

        // Each call steps a frame, so changes made to the scene between two calls are in the
        // second result.
        List<QuadDraw> Quads()
        {
            _host.Step(HeadlessHost.Frame);
            return _host.HeadlessRenderer.LastFrame.Select(d => d.Quad).ToList();
        }

        var drawn = Quads();
        Assert.Equal(9, drawn.Count);
        var face = drawn[^1];
        Assert.Equal(Color.White, face.Tint);
        Assert.All(drawn.SkipLast(1), d =>
        {
            Assert.Equal(ink, d.Tint);
            Assert.Same(face.Texture, d.Texture);
            Assert.Equal(face.Size, d.Size);
            Assert.Equal(4f, Vector2.Distance(d.Position, face.Position), 3);
        });
        Assert.Equal(8, drawn.SkipLast(1).Select(d => d.Position).Distinct().Count());

        // Twice as large on screen: the rim grows with it; half faded: so is the rim.
        group.RectTransform!.LocalScale = new Vector3(2f, 2f, 1f);
        fade.Alpha = 0.5f;
        drawn = Quads();
        Assert.All(drawn.SkipLast(1), d => Assert.Equal(8f, Vector2.Distance(d.Position, drawn[^1].Position), 3));
        Assert.All(drawn.SkipLast(1), d => Assert.Equal(0.4f, d.Tint.A, 4));

        // Disabling the image takes its rim away with it; the frame is empty because the icon is
        // the only thing drawn.
        icon.Enabled = false;
        Assert.Empty(Quads());
    }

    [Fact]
    public void CanvasGroupAlphaFadesItsSubtree()
    {
        var canvas = Canvas.CreateRoot("c");
        var group = GameObject.CreateUI("group", canvas.Transform);
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = GameObject.CreateUI("img", group.Transform).AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        // Called only for the frame it steps. The group's alpha multiplies the image's own: 0.5 x
        // 0.8 = 0.4.
        Drawn();
        Assert.Equal(0.4f, _host.HeadlessRenderer.LastFrame[0].Quad.Tint.A, 4);
    }

    /// <summary>
    /// The rectangle's origin is its middle, so its top-left corner is (-500, 300), and 64 in from
    /// there is (-436, 236). The centred block is 2 x 64 + 16 = 144 wide and 2 x 64 + 8 = 136 high;
    /// half a cell in from its corner gives (-72 + 32, 68 - 32) = (-40, 36). The plain object has
    /// no rectangle and centres the block on its own origin.
    /// </summary>
    public static TheoryData<bool, TextAnchor, float, float> GridCases => new()
    {
        // interface parent?, alignment, expected centre of the first cell (x, y) in parent space
        // a 1000 x 600 rectangle, padding 32: the first cell's centre is 32 + 32 in from the top-left corner
        { true, TextAnchor.UpperLeft, -436, 236 },

        // a 144 x 136 block (two columns, two rows) centred: its top-left corner is (-72, 68)
        { true, TextAnchor.MiddleCenter, -40, 36 },
        { false, TextAnchor.MiddleCenter, -40, 36 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void GridLaysChildrenOutRowByRowFromTheTopLeft(bool ui, TextAnchor alignment, float firstX, float firstY)
    {
        var canvas = Canvas.CreateRoot("c");
        var parent = ui ? GameObject.CreateUI("grid", canvas.Transform) : new GameObject("grid");
        if (ui)
        {
            parent.RectTransform!.SizeDelta = new Vector2(1000, 600);
        }

        var grid = parent.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(64, 64);
        grid.Spacing = new Vector2(16, 8);
        grid.Columns = 2;
        grid.Alignment = alignment;
        grid.PaddingLeft = alignment == TextAnchor.UpperLeft ? 32 : 0;
        grid.PaddingTop = alignment == TextAnchor.UpperLeft ? 32 : 0;
        var cells = new List<Transform>();
        // Three cells in two columns leave the second row half full, and the block is still
        // measured as two whole rows and columns.
        for (var i = 0; i < 3; i++)
        {
            cells.Add((ui ? GameObject.CreateUI($"cell{i}", parent.Transform) : new GameObject($"cell{i}", parent.Transform)).Transform);
        }

        _host.Step(HeadlessHost.Frame);
        Assert.Equal(new Vector2(firstX, firstY), new Vector2(cells[0].LocalPosition.X, cells[0].LocalPosition.Y));
        // One column over is a cell plus the horizontal gap, 64 + 16 = 80; one row down is 64 + 8
        // = 72, taken from y because parent space grows up.
        Assert.Equal(cells[0].LocalPosition.X + 80, cells[1].LocalPosition.X);
        Assert.Equal(cells[0].LocalPosition.Y, cells[1].LocalPosition.Y);
        Assert.Equal(cells[0].LocalPosition.X, cells[2].LocalPosition.X);
        Assert.Equal(cells[0].LocalPosition.Y - 72, cells[2].LocalPosition.Y);
        // Only interface cells have a size for the grid to set; with plain objects it sets
        // positions alone.
        if (ui)
        {
            Assert.Equal(new Vector2(64, 64), ((RectTransform)cells[2]).Size);
        }
    }

    [Fact]
    public void SteadyFramesDoNotAllocate()
    {
        new GameObject("camera").AddComponent<Camera>();
        var canvas = Canvas.CreateRoot("c");
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject($"s{i}");
            go.AddComponent<SpriteRenderer>().Sprite = Dot("s");
            var ui = GameObject.CreateUI($"u{i}", canvas.Transform);
            ui.AddComponent<Image>();
            ui.AddComponent<Text>().Value = "12";
            go.AddComponent<Counter>();
            var animator = go.AddComponent<Animator>();
            animator.Controller = new AnimatorController().AddState("Idle", new AnimationClip("i", 1f, true, static (g, t) => g.Transform.LocalScale = new Vector3(t, t, 1)));
        }

        var owner = new GameObject("owner").AddComponent<Owner>();
        // One wait object serves every round of the coroutine. Making a new one inside the loop
        // would itself allocate and fail the test.
        var wait = new WaitForSeconds(0.1f);
        IEnumerator Tick()
        {
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }

        owner.StartCoroutine(Tick());
        var ticks = 0;
        owner.InvokeRepeating(() => ticks++, 0f, 0.2f);
        // Recording, which the constructor turned on, is kept out of the measurement.
        _host.HeadlessRenderer.Record = false;
        // These frames come before the first reading so that one-time work, such as starting
        // components and filling buffers, is not counted against the steady state.
        _host.StepFrames(30);
        // The counter covers managed allocations of the current thread alone, so work moved to
        // another thread would escape this check.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the repeating call really ran; a scene that stood still would also allocate
        // nothing.
        Assert.True(ticks > 20);
    }
}
