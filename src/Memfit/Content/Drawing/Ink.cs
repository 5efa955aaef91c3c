using System.Globalization;

namespace Memfit.Content.Drawing;

/// <summary>Colour helpers for the art code: hex literals, shading and simple gradients.</summary>
public static class Ink
{
    /// <summary>The dark outline of the cartoon look: a deep blue-grey rather than black.</summary>
    public static readonly Color Outline = Hex("2B2540");

    public static Color Hex(string rrggbb, float alpha = 1f)
    {
        var v = int.Parse(rrggbb, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, alpha);
    }

    public static Color Grey(float v, float alpha = 1f) => new(v, v, v, alpha);

    public static Color Darker(Color c, float amount) =>
        new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);

    public static Color Lighter(Color c, float amount) =>
        new(c.R + ((1f - c.R) * amount), c.G + ((1f - c.G) * amount), c.B + ((1f - c.B) * amount), c.A);

    /// <summary>A top-to-bottom gradient between two heights.</summary>
    public static Func<float, float, Color> Vertical(Color top, Color bottom, float y0, float y1) =>
        (_, y) => Color.Lerp(top, bottom, (y - y0) / (y1 - y0));

    /// <summary>A left-to-right gradient between two x values.</summary>
    public static Func<float, float, Color> Horizontal(Color left, Color right, float x0, float x1) =>
        (x, _) => Color.Lerp(left, right, (x - x0) / (x1 - x0));

    /// <summary>A radial gradient from a centre colour to an edge colour at radius r.</summary>
    public static Func<float, float, Color> Radial(Color centre, Color edge, float cx, float cy, float r) =>
        (x, y) => Color.Lerp(centre, edge, MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / r);
}
