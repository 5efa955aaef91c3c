namespace Memfit.Content.Drawing;

/// <summary>
/// Paints anti-aliased shapes into a picture with source-over blending. The art code works in
/// pixel units with y pointing down, the way the pictures are stored. A painter with a view paints
/// a window of the art's plane instead: pixel (x, y) shows the art point
/// (originX + (x + 0.5) / scale, originY + (y + 0.5) / scale), so one piece of art code can also
/// paint the parts beside its picture, at another resolution.
/// </summary>
public sealed class Painter(PixelImage image, float originX = 0f, float originY = 0f, float scale = 1f)
{
    private readonly float _ox = originX;
    private readonly float _oy = originY;
    private readonly float _scale = scale > 0f ? scale : throw new ArgumentOutOfRangeException(nameof(scale));

    public PixelImage Image { get; } = image;

    public int Width => Image.Width;

    public int Height => Image.Height;

    public void Fill(SdfShape shape, Color color) => Fill(shape, (_, _) => color);

    /// <summary>A solid fill whose edge fades over <paramref name="softness"/> pixels (glows, shadows).</summary>
    public void Fill(SdfShape shape, Color color, float softness) => Fill(shape, (_, _) => color, softness);

    /// <summary>Fills with a colour that may vary per pixel (gradients, patterns).</summary>
    public void Fill(SdfShape shape, Func<float, float, Color> paint, float softness = 1f)
    {
        // Edges fade over at least one pixel of this picture, however coarse its view.
        var edge = _scale >= 1f ? softness : MathF.Max(softness, 1f / _scale);
        var x0 = Math.Max(0, (int)MathF.Floor(((shape.MinX - _ox) * _scale) - (edge * _scale) - 1));
        var y0 = Math.Max(0, (int)MathF.Floor(((shape.MinY - _oy) * _scale) - (edge * _scale) - 1));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(((shape.MaxX - _ox) * _scale) + (edge * _scale) + 1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(((shape.MaxY - _oy) * _scale) + (edge * _scale) + 1));
        for (var y = y0; y <= y1; y++)
        {
            var py = _oy + ((y + 0.5f) / _scale);
            for (var x = x0; x <= x1; x++)
            {
                var px = _ox + ((x + 0.5f) / _scale);
                var d = shape.Distance(px, py);
                var coverage = Math.Clamp(0.5f - (d / edge), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                Blend(x, y, paint(px, py), coverage);
            }
        }
    }

    /// <summary>Draws a line of the given width centred on the shape's edge.</summary>
    public void Stroke(SdfShape shape, Color color, float width)
    {
        var half = width / 2f;
        var ring = new SdfShape((x, y) => MathF.Abs(shape.Distance(x, y)) - half, shape.MinX - half, shape.MinY - half, shape.MaxX + half, shape.MaxY + half);
        Fill(ring, color);
    }

    /// <summary>The cartoon look: a dark outline around the shape, then the fill inside it.</summary>
    public void FillOutlined(SdfShape shape, Color fill, Color outline, float width)
    {
        Fill(shape.Grow(width / 2f), outline);
        Fill(shape.Grow(-width / 2f), fill);
    }

    public void FillOutlined(SdfShape shape, Func<float, float, Color> fill, Color outline, float width)
    {
        Fill(shape.Grow(width / 2f), outline);
        Fill(shape.Grow(-width / 2f), fill);
    }

    /// <summary>Covers the whole picture with a per-pixel colour, replacing what was there.</summary>
    public void Cover(Func<float, float, Color> paint)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                Image.SetPixel(x, y, paint(_ox + ((x + 0.5f) / _scale), _oy + ((y + 0.5f) / _scale)));
            }
        }
    }

    /// <summary>Source-over blend of one colour at the given coverage.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var px = Image.Pixels;
        var i = ((y * Width) + x) * 4;
        var sa = Math.Clamp(c.A * coverage, 0f, 1f);
        if (sa <= 0f)
        {
            return;
        }

        var da = px[i + 3] / 255f;
        var oa = sa + (da * (1f - sa));
        var dr = px[i] / 255f;
        var dg = px[i + 1] / 255f;
        var db = px[i + 2] / 255f;
        var r = ((c.R * sa) + (dr * da * (1f - sa))) / oa;
        var g = ((c.G * sa) + (dg * da * (1f - sa))) / oa;
        var b = ((c.B * sa) + (db * da * (1f - sa))) / oa;
        px[i] = ToByte(r);
        px[i + 1] = ToByte(g);
        px[i + 2] = ToByte(b);
        px[i + 3] = ToByte(oa);
    }

    /// <summary>Multiplies the alpha of every pixel; used for the half-transparent variants.</summary>
    public void ScaleAlpha(float factor)
    {
        var px = Image.Pixels;
        for (var i = 3; i < px.Length; i += 4)
        {
            px[i] = ToByte(px[i] / 255f * factor);
        }
    }

    /// <summary>Draws another picture on top of this one at an offset.</summary>
    public void Draw(PixelImage source, int dx, int dy, float alpha = 1f)
    {
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                var i = ((y * source.Width) + x) * 4;
                var a = source.Pixels[i + 3];
                if (a == 0)
                {
                    continue;
                }

                var c = Color.FromBytes(source.Pixels[i], source.Pixels[i + 1], source.Pixels[i + 2], a);
                Blend(x + dx, y + dy, c, alpha);
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
