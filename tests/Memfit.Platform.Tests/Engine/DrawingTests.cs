using System.Collections;
using System.Numerics;
using Memfit.Platform;

namespace Memfit.Platform.Tests.Engine;

public sealed class DrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new(1080, 1920);

    public DrawingTests() => _host.HeadlessRenderer.Record = true;

    public void Dispose() => _host.Dispose();

    private static Sprite Dot(string name) => new(name, new PixelImage(4, 4));

    private List<string> Drawn()
    {
        _host.Step(HeadlessHost.Frame);
        return _host.HeadlessRenderer.LastFrame.Select(d => d.Describe()).ToList();
    }

    [Fact]
    public void WorldDrawsBySortingOrderThenDepthThenCanvasesByTheirOrder()
    {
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
        mask.AddComponent<Mask>().ShowMaskGraphic = false;
        GameObject.CreateUI("inside", mask.Transform).AddComponent<Image>().Sprite = Dot("inside");
        var cut = GameObject.CreateUI("outside", mask.Transform).AddComponent<Image>();
        cut.Sprite = Dot("outside");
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
    public void CanvasGroupAlphaFadesItsSubtree()
    {
        var canvas = Canvas.CreateRoot("c");
        var group = GameObject.CreateUI("group", canvas.Transform);
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = GameObject.CreateUI("img", group.Transform).AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);
        Drawn();
        Assert.Equal(0.4f, _host.HeadlessRenderer.LastFrame[0].Quad.Tint.A, 4);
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
            var animator = go.AddComponent<Animator>();
            animator.Controller = new AnimatorController().AddState("Idle", new AnimationClip("i", 1f, true, static (g, t) => g.Transform.LocalScale = new Vector3(t, t, 1)));
        }

        var owner = new GameObject("owner").AddComponent<Owner>();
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
        _host.HeadlessRenderer.Record = false;
        _host.StepFrames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(ticks > 20);
    }
}
