/*
 * Checks that the text of each gameplay tutorial is drawn inside its card with some room to spare.
 * For one title per case, the test builds the whole set of popups, leaves just the named one open,
 * and records what the headless renderer draws. Each text draw is then measured and compared with
 * the card's rectangle, which ScreenBox converts into the same pixel coordinates.
 */
using System.Numerics;
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Tutorial;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;

namespace Memfit.Tests.GameScreen.Tutorial;

public sealed class TutorialLayoutTests : IDisposable
{
    /// <summary>Room kept free inside the card's rectangle: its rim and a little air.</summary>
    private const float Margin = 40f;

    private readonly ScreenHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Taken from the panels' own list, so a title added there becomes a case without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Tutorials => [.. GameplayPanels.AllTutorials];

    [Theory]
    [MemberData(nameof(Tutorials))]
    public void Every_line_of_a_tutorial_stays_inside_its_card_with_a_margin(string title)
    {
        var popups = _h.Load(canvas =>
        {
            // The screen only holds the popups here; it stays inactive so it never starts a game.
            var holder = new GameObject("Screen");
            holder.SetActive(false);
            GameplayPanels.BuildTutorials(holder.AddComponent<NonCanvasCoreGameScreen>(), canvas);
            return canvas.GameObject.GetComponentsInChildren<FlippingImageController>(true).ToList();
        });
        // Single throws unless exactly one popup carries the title, so a missing or duplicated
        // title fails the case.
        var popup = popups.Single(p => p.PopupTitle == title);
        foreach (var other in popups)
        {
            // The other cards are closed so that their text does not enter the recorded frame and
            // get measured against this card.
            other.PopupHandle!.SetActive(other == popup);
        }

        // Must be on before the run, as LastFrame is read from what was recorded.
        _h.Host.HeadlessRenderer.Record = true;
        _h.Run(1f); // past the card's pop-in
        var card = popup.PopupHandle!.Transform.Find("Card")!.GameObject.RectTransform!;
        var (left, top, right, bottom) = ScreenBox(card);
        var lines = _h.Host.HeadlessRenderer.LastFrame.Where(d => d.Kind == DrawKind.Text).Select(d => d.Text).ToList();

        // Guards against an empty pass, since the loop below would accept a frame without text. A
        // wrapped line matches when it begins a Text's value; empty lines are excluded because any
        // string starts with an empty one.
        Assert.Contains(lines, l => l.Text.Length > 0 && popup.PopupHandle.GetComponentsInChildren<Text>().Any(t => t.Value.StartsWith(l.Text, StringComparison.Ordinal)));
        foreach (var line in lines)
        {
            // Measured with the draw's own font and size. The position counts as the text's top
            // left corner: with a card from 100 to 500, a line must start at 140 or later and end
            // by 460.
            var size = _h.Host.HeadlessRenderer.MeasureText(line.Font, line.Text, line.FontSize);
            Assert.True(line.Position.X >= left + Margin && line.Position.X + size.X <= right - Margin, $"\"{line.Text}\" runs into the card's side");
            Assert.True(line.Position.Y >= top + Margin && line.Position.Y + size.Y <= bottom - Margin, $"\"{line.Text}\" runs into the card's top or bottom");
        }
    }

    /// <summary>The rectangle's corners in the draws' coordinates: pixels from the top left.</summary>
    private static (float Left, float Top, float Right, float Bottom) ScreenBox(RectTransform rt)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        // Starting from the opposite extremes lets the first corner replace all four values.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            (minX, maxX) = (MathF.Min(minX, c.X), MathF.Max(maxX, c.X));
            (minY, maxY) = (MathF.Min(minY, c.Y), MathF.Max(maxY, c.Y));
        }

        // World Y grows upward and draw Y downward, so the highest corner becomes the top. With a
        // height of 1000, corners from 200 to 700 give top 300 and bottom 800.
        return (minX, Memfit.Platform.Engine.Host.Screen.Height - maxY, maxX, Memfit.Platform.Engine.Host.Screen.Height - minY);
    }
}
