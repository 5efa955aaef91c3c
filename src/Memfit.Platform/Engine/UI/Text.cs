using System.Numerics;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.UI;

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

    /// <summary>Shows a number; the strings of numbers are cached, so a counter written every frame does not allocate.</summary>
    public void SetValue(int number) => Value = NumberStrings.Get(number);

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Null: <see cref="Memfit.Platform.Engine.Graphics.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces so that no line is wider than the rectangle.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the words, down to <see cref="MinFontSize"/>, until every line fits the rectangle's width and all lines its height.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line height in canvas units below which <see cref="ShrinkToFit"/> does not go.</summary>
    public float MinFontSize { get; set; } = 12f;

    private readonly List<string> _lines = [];
    private readonly List<float> _lineWidths = [];
    private LayoutKey? _laidOut;
    private float _fittedSize;
    private float _lineHeight;

    internal override void OnCopied()
    {
        _laidOut = null;
    }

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
        var font = Font ?? Memfit.Platform.Engine.Graphics.Font.Default;
        var pixelSize = FontSize * scale.Y;
        var unitsPerPixel = 1f / Math.Max(scale.Y, 1e-6f);
        pixelSize = LayOut(renderer, font, pixelSize, r.Width * scale.X, r.Height * scale.Y, MinFontSize * scale.Y);
        var a = TextLayout.AnchorFraction(Alignment);
        var lineHeight = _lineHeight * unitsPerPixel;
        var blockHeight = lineHeight * _lines.Count;
        var top = r.Y + blockHeight + ((r.Height - blockHeight) * a.Y);
        if (Shadow is { } shadow && shadow.Color.A * alpha > 0f)
        {
            var shade = shadow.Color with { A = shadow.Color.A * alpha };
            for (var copy = 0; copy < shadow.Copies; copy++)
            {
                DrawLines(renderer, font, r, m, scale.X, a.X, top, lineHeight, pixelSize, angle, shade, mask, shadow.Shift(copy));
            }
        }

        DrawLines(renderer, font, r, m, scale.X, a.X, top, lineHeight, pixelSize, angle, Color with { A = Color.A * alpha }, mask, Vector2.Zero);
    }

    private void DrawLines(IRenderer renderer, Font font, Rect r, Matrix3x2 m, float scaleX, float alignX, float top, float lineHeight, float pixelSize, float angle, Color color, MaskInteraction mask, Vector2 offset)
    {
        for (var i = 0; i < _lines.Count; i++)
        {
            var width = _lineWidths[i] * (1f / Math.Max(scaleX, 1e-6f));
            var x = r.X + ((r.Width - width) * alignX) + offset.X;
            var screen = Vector2.Transform(new Vector2(x, top - (i * lineHeight) + offset.Y), m);
            renderer.DrawText(new TextDraw(font, _lines[i], new Vector2(screen.X, Screen.Height - screen.Y), pixelSize, -angle, color, mask));
        }
    }

    /// <summary>
    /// Splits the text into lines once per change of text, size, rectangle or font (not per frame);
    /// returns the pixel size the lines were laid out at.
    /// </summary>
    private float LayOut(IRenderer renderer, Font font, float pixelSize, float maxWidth, float maxHeight, float minSize)
    {
        // The height only matters to a label that shrinks to fit it.
        var key = new LayoutKey(Value, pixelSize, maxWidth, ShrinkToFit ? maxHeight : 0f, font, WordWrap, ShrinkToFit);
        if (_laidOut == key)
        {
            return _fittedSize;
        }

        _laidOut = key;
        var size = pixelSize;
        SplitLines(renderer, font, size, maxWidth);
        while (ShrinkToFit && size > minSize && !Fits(maxWidth, maxHeight))
        {
            size = MathF.Max(minSize, size * 0.95f);
            SplitLines(renderer, font, size, maxWidth);
        }

        _fittedSize = size;
        return size;
    }

    private bool Fits(float maxWidth, float maxHeight)
    {
        var widest = 0f;
        foreach (var width in _lineWidths)
        {
            widest = MathF.Max(widest, width);
        }

        return widest <= maxWidth && _lineHeight * _lines.Count <= maxHeight;
    }

    private void SplitLines(IRenderer renderer, Font font, float pixelSize, float maxWidth)
    {
        _lines.Clear();
        _lineWidths.Clear();
        _lineHeight = renderer.MeasureText(font, "Ag", pixelSize).Y;
        foreach (var paragraph in Value.Split('\n'))
        {
            if (!WordWrap || maxWidth <= 0)
            {
                AddLine(renderer, font, pixelSize, paragraph);
                continue;
            }

            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(font, candidate, pixelSize).X > maxWidth)
                {
                    AddLine(renderer, font, pixelSize, line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            AddLine(renderer, font, pixelSize, line);
        }
    }

    private readonly record struct LayoutKey(string Text, float Size, float Width, float Height, Font Font, bool Wrap, bool Shrink);

    private void AddLine(IRenderer renderer, Font font, float pixelSize, string line)
    {
        _lines.Add(line);
        _lineWidths.Add(renderer.MeasureText(font, line, pixelSize).X);
    }
}

/// <summary>Cached decimal strings of the numbers texts show most (counters, scores, times).</summary>
public static class NumberStrings
{
    private const int Min = -100;
    private const int Max = 10_000;
    private static readonly string?[] Cache = new string?[Max - Min + 1];

    public static string Get(int number)
    {
        if (number < Min || number > Max)
        {
            return number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        ref var slot = ref Cache[number - Min];
        return slot ??= number.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
