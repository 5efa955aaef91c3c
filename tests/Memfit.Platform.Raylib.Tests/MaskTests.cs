/*
 * Checks how the renderer clips drawing to a mask, by drawing plain rectangles and reading single
 * pixels back. Each test passes its drawing to window.Frame, which returns the finished picture,
 * and probes points whose colour shows whether a rectangle was kept or cut. A draw names its own
 * mask interaction, so one mask can serve inside, outside and unclipped draws until it is replaced
 * or ended.
 */
using System.Numerics;
using Memfit.Platform.Engine.Backends;

namespace Memfit.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class MaskTests(WindowFixture window)
{
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// The mask reaches 100 from its centre. For the circle, (80, 80) is about 113 away and so
    /// outside. Turned by 45 degrees, the square reaches about 141 along the axes, so the diamond
    /// takes in (130, 0) but not (90, 90), the opposite of the upright square.
    /// </summary>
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
            // With no texture the whole rectangle acts as the mask, which serves both square and
            // diamond; only the rotation differs.
            var rotation = shape == "diamond" ? 45f : 0f;
            r.BeginMask(texture, Centre, new Vector2(200, 200), new Vector2(0.5f, 0.5f), rotation);
            var interaction = inside ? MaskInteraction.VisibleInside : MaskInteraction.VisibleOutside;
            // The rectangle covers the whole window, so the mask alone decides whether a probe is
            // green.
            r.DrawRectangle(Vector2.Zero, new Vector2(r.Width, r.Height), Vector2.Zero, 0, Pictures.Green, interaction);
            r.EndMask();
        }, $"mask-{shape}-{(inside ? "in" : "out")}");

        var seen = shot.At(Centre + new Vector2(dx, dy));
        // Only full green or none is accepted, so probe points have to stay clear of blended edge
        // pixels.
        Assert.Equal(drawn ? 255 : 0, seen.G);
    }

    [WindowFact]
    public void EachDrawChoosesInsideOutsideOrUnclippedUntilTheMaskEnds()
    {
        var shot = window.Frame(r =>
        {
            // A circle of radius 50 around (100, 100). The probe at (60, 140) is about 57 away,
            // inside the circle's bounding square but outside the circle, so it must be red.
            r.BeginMask(r.CircleTexture, new Vector2(100, 100), new Vector2(100, 100), new Vector2(0.5f, 0.5f), 0);
            r.DrawRectangle(new Vector2(0, 0), new Vector2(200, 200), Vector2.Zero, 0, Pictures.Red, MaskInteraction.VisibleOutside);
            r.DrawRectangle(new Vector2(80, 80), new Vector2(40, 40), Vector2.Zero, 0, Pictures.Green, MaskInteraction.VisibleInside);
            r.DrawRectangle(new Vector2(300, 0), new Vector2(50, 50), Vector2.Zero, 0, Pictures.Blue, MaskInteraction.None);

            // A new mask replaces the old one.
            r.BeginMask(null, new Vector2(300, 300), new Vector2(100, 100), Vector2.Zero, 0);
            // With a zero pivot the mask spans 300 to 400 both ways. The rectangle is larger, so
            // (350, 350) is kept and (260, 260) is cut.
            r.DrawRectangle(new Vector2(250, 250), new Vector2(200, 200), Vector2.Zero, 0, Pictures.Green, MaskInteraction.VisibleInside);
            // Lies within the first circle but outside the new mask. The probe at (70, 70) would
            // be white if the old mask still counted, and it stays black because the red draw was
            // also cut there.
            r.DrawRectangle(new Vector2(60, 60), new Vector2(20, 20), Vector2.Zero, 0, Color.White, MaskInteraction.VisibleInside);
            r.EndMask();
            // Once the mask has ended, asking for the inside no longer clips, so this rectangle
            // appears whole.
            r.DrawRectangle(new Vector2(0, 400), new Vector2(50, 50), Vector2.Zero, 0, Pictures.Blue, MaskInteraction.VisibleInside);
        });

        Assert.Equal((0, 255, 0), Rgb(shot.At(100, 100)));
        Assert.Equal((255, 0, 0), Rgb(shot.At(10, 10)));
        Assert.Equal((255, 0, 0), Rgb(shot.At(60, 140)));
        Assert.Equal((0, 0, 0), Rgb(shot.At(70, 70)));
        Assert.Equal((0, 0, 255), Rgb(shot.At(320, 20)));
        Assert.Equal((0, 255, 0), Rgb(shot.At(350, 350)));
        Assert.Equal((0, 0, 0), Rgb(shot.At(260, 260)));
        Assert.Equal((0, 0, 255), Rgb(shot.At(20, 420)));
        Assert.False(window.Platform.Drawing.HasMask);
    }

    [WindowFact]
    public void MaskShrunkToNothingHidesWhatIsInsideAndLeavesTheRestWhole()
    {
        var shot = window.Frame(r =>
        {
            r.BeginMask(r.CircleTexture, new Vector2(100, 100), Vector2.Zero, new Vector2(0.5f, 0.5f), 0);
            r.DrawRectangle(new Vector2(0, 0), new Vector2(200, 200), Vector2.Zero, 0, Pictures.Red, MaskInteraction.VisibleInside);
            r.DrawRectangle(new Vector2(300, 0), new Vector2(200, 200), Vector2.Zero, 0, Pictures.Green, MaskInteraction.VisibleOutside);
            r.EndMask();
        });

        Assert.Equal((0, 0, 0), Rgb(shot.At(100, 100)));
        Assert.Equal((0, 255, 0), Rgb(shot.At(400, 100)));
        // Only the green rectangle counts as a draw: the one inside an empty mask is dropped, not
        // submitted with nothing visible.
        Assert.Equal(1, window.Platform.Drawing.LastFrameStats.Draws);
    }

    private static (byte, byte, byte) Rgb((byte R, byte G, byte B, byte A) c) => (c.R, c.G, c.B);
}
