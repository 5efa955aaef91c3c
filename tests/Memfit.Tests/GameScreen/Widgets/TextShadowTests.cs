/*
 * Checks that a label given a shadow is drawn twice, the dark copy right before its face, and that
 * the copy keeps up with the label. The test turns on recording in the headless renderer, steps
 * the harness one frame after each change and reads the text draws of that last frame, whose list
 * order stands for what lies over what.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Headless;
using Memfit.Shell;

namespace Memfit.Tests.GameScreen.Widgets;

public sealed class TextShadowTests : IDisposable
{
    private readonly ScreenHarness _h = new();

    public void Dispose() => _h.Dispose();

    private List<TextDraw> DrawnTexts() =>
        _h.Host.HeadlessRenderer.LastFrame.Where(d => d.Kind == DrawKind.Text).Select(d => d.Text).ToList();

    [Fact]
    public void A_shadowed_label_draws_a_dark_copy_beneath_it_over_the_scenery_and_follows_its_words()
    {
        _h.Host.HeadlessRenderer.Record = true;
        var label = _h.Load(canvas =>
        {
            // Sorting order -10 puts this canvas behind the harness's own, so "cloud" has to come
            // first in the draws and the shadow lands over it.
            var sky = Canvas.CreateRoot("Sky", -10, raycast: false);
            ScreenHarness.Label("Cloud", sky.Transform).Value = "cloud";
            var score = UiKit.Label("Score", canvas, "0", 110f, new Vector2(600f, 130f), Vector2.Zero, Color.White);
            score.Shadow = new GraphicShadow(UiKit.SceneryShadow with { A = 0.5f }, new Vector2(4f, -8f));
            return score;
        });
        _h.Host.Step(ScreenHarness.Frame);
        var texts = DrawnTexts();
        Assert.Equal(["cloud", "0", "0"], texts.Select(t => t.Text));
        var (shadow, face) = (texts[1], texts[2]);
        Assert.Equal(Color.White, face.Color);
        Assert.InRange(shadow.Color.A, 0.3f, 0.7f);
        Assert.True(shadow.Color.R < 0.3f && shadow.Color.G < 0.3f && shadow.Color.B < 0.3f);
        Assert.Equal(face.FontSize, shadow.FontSize);
        Assert.True(shadow.Position.Y > face.Position.Y, "the shadow falls below the label (back-end y grows down)");

        // Only the label is changed here; the shadow has to take over the new words and size by
        // the next frame.
        label.Value = "1250";
        label.FontSize = 90f;
        _h.Host.Step(ScreenHarness.Frame);
        Assert.Equal(["cloud", "1250", "1250"], DrawnTexts().Select(t => t.Text));
        // Skipping the cloud leaves shadow and face, both compared with the face at index 2.
        Assert.All(DrawnTexts().Skip(1), t => Assert.Equal(DrawnTexts()[2].FontSize, t.FontSize));

        label.GameObject.SetActive(false);
        _h.Host.Step(ScreenHarness.Frame);
        Assert.Equal(["cloud"], DrawnTexts().Select(t => t.Text));
    }
}
