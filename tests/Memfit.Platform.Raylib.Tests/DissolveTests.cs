/*
 * Draws a red picture through the dissolve material over a known background and reads pixels back
 * to see which parts survive. The pattern is a horizontal ramp, so a pattern value corresponds to
 * a screen column and a single row of pixels is enough to judge the result. Where the ramp lies
 * below "_Percentage" the red picture has to be gone, elsewhere it has to remain. The tests share
 * one window through the fixture, while each creates its own materials and disposes its own
 * pattern and capture.
 */
using System.Numerics;
using Memfit.Shell;

namespace Memfit.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class DissolveTests(WindowFixture window)
{
    private const float Smoothness = 0.1f;

    /// <summary>
    /// The start value lies a full smoothness below -0.1, here -0.2, so even pattern value 0 is
    /// outside the soft edge. At 0.5 the probes at 0.3 and 0.7 sit 0.2 to either side, twice the
    /// smoothness of 0.1, which keeps them out of the blended band.
    /// </summary>
    public static TheoryData<float, float, bool> Cases => new()
    {
        // "_Percentage", pattern value probed (0 left .. 1 right of the square), captured frame still there?
        { -0.1f - Smoothness, 0f, true },
        { -0.1f - Smoothness, 1f, true },
        { 0.5f, 0.3f, false },
        { 0.5f, 0.7f, true },
        { 1.1f, 1f, false },
        { 1.1f, 0f, false },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void FrameGoesWherePatternIsBelowPercentage(float percentage, float patternValue, bool frameShown)
    {
        var r = window.Platform.Drawing;
        using var pattern = RaylibTexture.FromImage(Pictures.HorizontalRamp(256, 4));
        var material = window.DissolveMaterial(Smoothness);
        material.SetTexture("_Texture2D", pattern);
        material.SetFloat("_Percentage", percentage);
        using var capture = CaptureSolid(Pictures.Red);
        var side = capture.Width;
        // The capture is a square that need not match the window's shape. Drawing it at the
        // negated offset puts its pixel (x0, y0) on the screen's corner, and the probe column
        // below subtracts the same x0.
        var (x0, y0) = ScreenCapture.SquareOffset(r.Width, r.Height);

        var shot = window.Frame(rr =>
        {
            rr.Clear(Pictures.Blue);
            rr.DrawTexture(capture.Texture, new Vector2(-x0, -y0), new Vector2(side, side), Vector2.Zero, 0, Color.White, material: material);
        });

        // Probe the screen column that shows this pattern value, inside the screen.
        var x = Math.Clamp((int)(patternValue * (side - 1)) - x0, 2, r.Width - 3);
        var seen = shot.At(x, r.Height / 2);
        // Red without blue means the captured frame is still there; blue without red means the
        // background shows through.
        Assert.Equal(frameShown ? (255, 0) : (0, 255), (seen.R, seen.B));
    }

    /// <summary>The transition's end points mean "all of the frame" and "none of it" for every pattern value.</summary>
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_frame_covers_everything_at_the_start_and_nothing_at_the_end(bool atStart)
    {
        var r = window.Platform.Drawing;
        const float smoothness = ScreenTransitionShader.DefaultSmoothness;
        using var pattern = RaylibTexture.FromImage(Pictures.HorizontalRamp(256, 4));
        var material = window.DissolveMaterial(smoothness);
        material.SetTexture("_Texture2D", pattern);
        // 1.1 lies above the ramp's highest value of 1, so no column may keep the frame.
        material.SetFloat("_Percentage", atStart ? -0.1f - smoothness : 1.1f);

        // A red frame over the whole window, the pattern stretched with it: 0 at the left edge, 1 at the right.
        var shot = window.Frame(rr =>
        {
            rr.Clear(Pictures.Blue);
            rr.DrawTexture(rr.WhiteTexture, Vector2.Zero, new Vector2(r.Width, r.Height), Vector2.Zero, 0, Pictures.Red, material: material);
        });

        var expected = atStart ? (255, 0) : (0, 255);
        // Checks the full row, edge columns included, because the ends of the ramp are where a
        // remnant of the wrong picture would show first.
        var wrong = Enumerable.Range(0, r.Width).Where(x => (shot.At(x, r.Height / 2).R, shot.At(x, r.Height / 2).B) != expected).ToList();
        Assert.True(wrong.Count == 0, $"{wrong.Count} columns show the wrong picture, the first at x = {wrong.FirstOrDefault()}");
    }

    [WindowFact]
    public void StoredPercentageOfANewMaterialLeavesTheImageClear()
    {
        var r = window.Platform.Drawing;
        var material = window.DissolveMaterial();
        using var pattern = RaylibTexture.FromImage(Pictures.HorizontalRamp(16, 1));
        material.SetTexture("_Texture2D", pattern);
        using var capture = CaptureSolid(Pictures.Red);

        // The percentage is left at the material's stored value, and nothing else is drawn, so
        // black at the probe means the red picture did not appear.
        var shot = window.Frame(rr => rr.DrawTexture(capture.Texture, Vector2.Zero, new Vector2(200, 200), Vector2.Zero, 0, Color.White, material: material));

        Assert.Equal(1.1f, material.GetFloat("_Percentage"));
        Assert.True(material.HasProperty("_Smoothness") && material.HasProperty("_Percentage") && material.HasProperty("_Texture2D"));
        Assert.Equal((0, 0, 0), (shot.At(100, 100).R, shot.At(100, 100).G, shot.At(100, 100).B));
    }

    [WindowFact]
    public void TwoMaterialsOfOneShaderKeepTheirOwnValuesInOneFrame()
    {
        var r = window.Platform.Drawing;
        using var pattern = RaylibTexture.FromImage(Pictures.HorizontalRamp(16, 1));
        var shown = window.DissolveMaterial();
        shown.SetTexture("_Texture2D", pattern);
        shown.SetFloat("_Percentage", -0.5f);
        var gone = window.DissolveMaterial();
        gone.SetTexture("_Texture2D", pattern);
        using var capture = CaptureSolid(Pictures.Red);

        var shot = window.Frame(rr =>
        {
            rr.DrawTexture(capture.Texture, new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero, 0, Color.White, material: shown);
            rr.DrawTexture(capture.Texture, new Vector2(200, 0), new Vector2(100, 100), Vector2.Zero, 0, Color.White, material: gone);
            // The first material is used again after the second in the same frame, so its -0.5
            // must be applied anew; values left over from the other material would make this
            // square vanish.
            rr.DrawTexture(capture.Texture, new Vector2(0, 200), new Vector2(100, 100), Vector2.Zero, 0, Color.White, material: shown);
        });

        Assert.Equal(255, shot.At(50, 50).R);
        Assert.Equal(0, shot.At(250, 50).R);
        Assert.Equal(255, shot.At(50, 250).R);
    }

    /// <summary>
    /// Fills a frame with one colour and captures it from inside the draw callback, before the
    /// frame ends. The caller owns the returned target and has to dispose it.
    /// </summary>
    private RaylibRenderTarget CaptureSolid(Color color)
    {
        RaylibRenderTarget? capture = null;
        window.Frame(r =>
        {
            r.Clear(color);
            capture = r.CaptureSquare();
        });
        return capture!;
    }
}
