using System.Numerics;
using Memfit.Shell;

namespace Memfit.GameScreen.Widgets;

/// <summary>
/// Builds the number, bar and star widgets with the game's art, for the scenes that show them.
/// Every reference a widget needs is set; the caller places and wires the result.
/// </summary>
public static class WidgetParts
{
    public const float StarSize = 96f;

    /// <summary>A framed horizontal bar whose fill grows from the left edge.</summary>
    public static ProgressBarController CreateProgressBar(Transform parent, string name, Vector2 size, Vector2 position, ProgressBarController.ProgressionType type, Color fill)
    {
        var root = UiKit.Rect(name, parent, size, position);
        UiKit.Picture("Frame", root.Transform, "progressFrame", size);
        var pad = MathF.Round(size.Y * 0.14f);
        var fillImage = UiKit.Picture("Fill", root.Transform, "progressFill", new Vector2(size.X - (2f * pad), size.Y - (2f * pad)), default, fill);
        var rt = fillImage.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(pad, 0f);
        var bar = root.AddComponent<ProgressBarController>();
        bar.ProgressBar = rt;
        bar.Type = type;
        return bar;
    }

    /// <summary>The tier stars of a running challenge, all three switched off until the game lights them.</summary>
    public static ChallengeTierUpdater CreateChallengeStars(Transform parent, float starSize = StarSize)
    {
        var (root, stars) = CreateStarRow("ChallengeTiers", parent, starSize);

        // The row sits on the scenery: a light halo keeps the empty slots readable on the dark ones.
        foreach (var star in stars)
        {
            var rt = star.RectTransform;
            var halo = UiKit.Picture("Halo", root.Transform, "starHalo", rt.SizeDelta * 1.2f, rt.AnchoredPosition, new Color(1f, 1f, 1f, 0.55f));
            halo.Transform.SetAsFirstSibling();
        }

        var updater = root.AddComponent<ChallengeTierUpdater>();
        updater.Stars = stars;
        return updater;
    }

    /// <summary>Three empty star outlines (tinted by <paramref name="outline"/>) with a switched-off gold star over each, left to right.</summary>
    public static (GameObject Row, List<Image> Stars) CreateStarRow(string name, Transform parent, float starSize = StarSize, Vector2 position = default, Color? outline = null)
    {
        var gap = starSize * 1.1f;
        var root = UiKit.Rect(name, parent, new Vector2(gap * 3f, starSize), position);
        var stars = new List<Image>(3);
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * gap;
            var lift = i == 1 ? starSize * 0.12f : 0f; // the middle star sits a little higher
            UiKit.Picture($"Slot{i}", root.Transform, "starEmpty", new Vector2(starSize, starSize), new Vector2(x, lift), outline);
            var star = UiKit.Picture($"Star{i}", root.Transform, "star", new Vector2(starSize, starSize), new Vector2(x, lift));
            star.Enabled = false;
            stars.Add(star);
        }

        return (root, stars);
    }

    /// <summary>A coin with an animated number beside it.</summary>
    public static CounterUpdater CreateCoinCounter(Transform parent, Vector2 position, float fontSize = 96f, Color? color = null)
    {
        var root = UiKit.Rect("Coins", parent, new Vector2(fontSize * 5f, fontSize * 1.2f), position);
        // Coin and number sit near the middle, so the usual two- or three-digit counts look centred.
        UiKit.Picture("Coin", root.Transform, "coin", new Vector2(fontSize, fontSize), new Vector2(-fontSize * 1.1f, 0f));
        var text = UiKit.Label("Value", root.Transform, "0", fontSize, new Vector2(fontSize * 3.4f, fontSize * 1.2f), new Vector2(fontSize * 1.2f, 0f), color ?? UiKit.Ink, TextAnchor.MiddleLeft);
        var counter = root.AddComponent<CounterUpdater>();
        counter.counterText = text;
        return counter;
    }
}
