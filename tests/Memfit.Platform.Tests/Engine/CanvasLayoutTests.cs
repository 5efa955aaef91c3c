using System.Numerics;
using Memfit.Platform.Engine.Headless;

namespace Memfit.Platform.Tests.Engine;

/// <summary>A screen's layout is a function of its canvas's size, run again at each change of the window's size.</summary>
public sealed class CanvasLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly List<Vector2> _runs = [];

    public void Dispose() => _host.Dispose();

    private CanvasLayout Layout(Canvas canvas, Action<Vector2>? also = null)
    {
        var layout = canvas.GameObject.AddComponent<CanvasLayout>();
        layout.LayOut = size =>
        {
            _runs.Add(size);
            also?.Invoke(size);
        };
        layout.Apply();
        return layout;
    }

    public static TheoryData<int, int, float?> Windows => new()
    {
        { 1080, 1920, null },
        { 810, 1920, 810f },
        // Half as large, the same shape: the canvas keeps its size, so the layout stands.
        { 540, 960, null },
        { 1280, 720, 1280f * 1920f / 720f },
        // A minimised window keeps the last layout.
        { 1080, 0, null },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_layout_runs_again_only_when_the_canvas_changes_size(int width, int height, float? canvasWidth)
    {
        Layout(Canvas.CreateRoot("Screen"));
        _host.StepFrames(2);
        Assert.Equal([new Vector2(1080f, 1920f)], _runs);

        _host.HeadlessRenderer.ScreenWidth = width;
        _host.HeadlessRenderer.ScreenHeight = height;
        _host.StepFrames(3);

        if (canvasWidth is { } expected)
        {
            Assert.Equal(2, _runs.Count);
            Assert.Equal(expected, _runs[1].X, 2);
            Assert.Equal(1920f, _runs[1].Y, 2);
        }
        else
        {
            Assert.Single(_runs);
        }
    }

    [Fact]
    public void A_press_in_the_frame_of_a_resize_meets_the_new_layout()
    {
        var canvas = Canvas.CreateRoot("Screen");
        var box = GameObject.CreateUI("Corner", canvas.Transform);
        box.RectTransform!.SizeDelta = new Vector2(200f, 200f);
        box.AddComponent<Image>();
        var clicks = 0;
        box.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // 150 units in from the right side, whatever the width.
        Layout(canvas, size => box.RectTransform.AnchoredPosition = new Vector2((size.X / 2f) - 150f, 0f));
        _host.StepFrames(1);

        _host.HeadlessRenderer.ScreenWidth = 810;
        _host.Click(new Vector2(810f - 150f, 960f));
        Assert.Equal(1, clicks);
    }
}
