using System.Numerics;

namespace Memfit.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class MaskTests(WindowFixture window)
{
    private static readonly Vector2 Centre = new(270, 480);

    public static TheoryData<string, bool, int, int, bool> Cases => new()
    {
        // mask shape, keep inside, probe offset from the centre, drawn there?
        { "circle", true, 0, 0, true },
        { "circle", true, 90, 0, true },
        { "circle", true, 80, 80, false },
        { "circle", false, 0, 0, false },
        { "circle", false, 80, 80, true },
        { "circle", false, 200, 0, true },
        { "square", true, 90, 90, true },
        { "square", true, 0, 110, false },
        { "square", false, 0, 110, true },
        { "diamond", true, 130, 0, true },
        { "diamond", true, 90, 90, false },
        { "diamond", false, 90, 90, true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void MaskKeepsWhatIsInsideOrOnlyWhatIsOutside(string shape, bool inside, int dx, int dy, bool drawn)
    {
        var shot = window.Frame(r =>
        {
            // The square is 200 wide; the diamond is that square turned 45 degrees.
            var texture = shape == "circle" ? r.CircleTexture : null;
            var rotation = shape == "diamond" ? 45f : 0f;
            r.PushMask(texture, Centre, new Vector2(200, 200), new Vector2(0.5f, 0.5f), rotation, inside);
            r.DrawRectangle(Vector2.Zero, new Vector2(r.Width, r.Height), Vector2.Zero, 0, Pictures.Green);
            r.PopMask();
        }, $"mask-{shape}-{(inside ? "in" : "out")}");

        var seen = shot.At(Centre + new Vector2(dx, dy));
        Assert.Equal(drawn ? 255 : 0, seen.G);
    }

    [WindowFact]
    public void InnerMaskAppliesUntilPoppedThenTheOuterOneAndThenNone()
    {
        var shot = window.Frame(r =>
        {
            r.PushMask(null, Vector2.Zero, new Vector2(300, 300), Vector2.Zero, 0, inside: true);
            r.PushMask(r.CircleTexture, new Vector2(100, 100), new Vector2(100, 100), new Vector2(0.5f, 0.5f), 0, inside: false);
            r.DrawRectangle(new Vector2(0, 0), new Vector2(200, 200), Vector2.Zero, 0, Pictures.Red);
            r.PopMask();
            r.DrawRectangle(new Vector2(250, 0), new Vector2(100, 100), Vector2.Zero, 0, Pictures.Green);
            r.PopMask();
            r.DrawRectangle(new Vector2(0, 400), new Vector2(50, 50), Vector2.Zero, 0, Pictures.Blue);
            r.PopMask();
        });

        Assert.Equal((0, 0, 0), Rgb(shot.At(100, 100)));
        Assert.Equal((255, 0, 0), Rgb(shot.At(10, 10)));
        Assert.Equal((0, 255, 0), Rgb(shot.At(290, 50)));
        Assert.Equal((0, 0, 0), Rgb(shot.At(320, 50)));
        Assert.Equal((0, 0, 255), Rgb(shot.At(20, 420)));
        Assert.Equal(0, window.Platform.Renderer.MaskDepth);
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B);
}
