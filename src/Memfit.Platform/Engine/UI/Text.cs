using System.Numerics;

namespace Memfit.Platform;

/// <summary>Which point of a rectangle text is aligned to.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label inside its rectangle. It does not catch the pointer unless asked to.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = string.Empty;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Null: <see cref="Platform.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    internal override void DrawGraphic(IRenderer renderer, float alpha, MaskInteraction mask)
    {
        if (string.IsNullOrEmpty(Value) || Color.A * alpha <= 0f)
        {
            return;
        }

        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        Renderer.Decompose(m, out var angle, out var scale, out _);
        var font = Font ?? Platform.Font.Default;
        var pixelSize = FontSize * scale.Y;
        var measured = renderer.MeasureText(font, Value, pixelSize) / new Vector2(Math.Max(scale.X, 1e-6f), Math.Max(scale.Y, 1e-6f));
        var a = TextLayout.AnchorFraction(Alignment);

        // Local (y up) top-left corner of the text block inside the rectangle.
        var x = r.X + ((r.Width - measured.X) * a.X);
        var yTop = r.Y + measured.Y + ((r.Height - measured.Y) * a.Y);
        var screen = Vector2.Transform(new Vector2(x, yTop), m);
        renderer.DrawText(new TextDraw(
            font,
            Value,
            new Vector2(screen.X, Screen.Height - screen.Y),
            pixelSize,
            -angle,
            Color with { A = Color.A * alpha },
            mask));
    }
}

internal static class TextLayout
{
    /// <summary>The anchor as fractions: x from the left, y from the bottom.</summary>
    public static Vector2 AnchorFraction(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => new Vector2(0f, 1f),
        TextAnchor.UpperCenter => new Vector2(0.5f, 1f),
        TextAnchor.UpperRight => new Vector2(1f, 1f),
        TextAnchor.MiddleLeft => new Vector2(0f, 0.5f),
        TextAnchor.MiddleRight => new Vector2(1f, 0.5f),
        TextAnchor.LowerLeft => new Vector2(0f, 0f),
        TextAnchor.LowerCenter => new Vector2(0.5f, 0f),
        TextAnchor.LowerRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };
}
