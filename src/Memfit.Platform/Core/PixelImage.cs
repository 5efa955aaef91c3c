using System.Numerics;
using System.Runtime.InteropServices;

namespace Memfit.Platform.Core;

/// <summary>
/// An RGBA8 picture in memory, drawn by code. The renderer turns it into a texture;
/// tests read its pixels directly.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>
    /// True for a picture made by <see cref="WithEdgesBled"/> (or read back so from a picture cache):
    /// its edges already carry their colour, so an upload need not bleed them again. Such a picture is
    /// finished; it is not drawn on.
    /// </summary>
    public bool EdgesBled { get; internal set; }

    /// <summary>
    /// The picture at half its width and height (rounded up), each pixel the mean of up to four:
    /// alpha averaged, colour weighted by alpha, so visible edges keep their colour; a block with
    /// nothing visible keeps the mean of its (bled) colours. Bled edges stay bled.
    /// </summary>
    public PixelImage Halved()
    {
        var half = new PixelImage((Width + 1) / 2, (Height + 1) / 2) { EdgesBled = EdgesBled };
        if ((long)half.Width * half.Height >= 1 << 16)
        {
            Parallel.For(0, half.Height, y => HalveRow(half, y));
        }
        else
        {
            for (var y = 0; y < half.Height; y++)
            {
                HalveRow(half, y);
            }
        }

        return half;
    }

    private void HalveRow(PixelImage half, int y)
    {
        var src = Pixels;
        var dst = half.Pixels;
        {
            for (var x = 0; x < half.Width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0, pr = 0, pg = 0, pb = 0, n = 0;
                for (var dy = 0; dy < 2; dy++)
                {
                    var sy = Math.Min((2 * y) + dy, Height - 1);
                    for (var dx = 0; dx < 2; dx++)
                    {
                        var i = ((sy * Width) + Math.Min((2 * x) + dx, Width - 1)) * 4;
                        int sa = src[i + 3];
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        pr += src[i] * sa;
                        pg += src[i + 1] * sa;
                        pb += src[i + 2] * sa;
                        a += sa;
                        n++;
                    }
                }

                var o = ((y * half.Width) + x) * 4;
                dst[o] = (byte)(a > 0 ? (pr + (a / 2)) / a : r / n);
                dst[o + 1] = (byte)(a > 0 ? (pg + (a / 2)) / a : g / n);
                dst[o + 2] = (byte)(a > 0 ? (pb + (a / 2)) / a : b / n);
                dst[o + 3] = (byte)((a + (n / 2)) / n);
            }
        }
    }

    /// <summary>A copy with its edges bled (<see cref="BleedEdgesInto"/>); itself when they are already.</summary>
    public PixelImage WithEdgesBled()
    {
        if (EdgesBled)
        {
            return this;
        }

        var bled = new PixelImage(Width, Height) { EdgesBled = true };
        BleedEdgesInto(bled.Pixels);
        return bled;
    }

    /// <summary>
    /// Copies the pixels into a buffer at least as long as them, where every fully transparent
    /// pixel next to a visible one takes the average colour of its visible neighbours (alpha stays
    /// 0). Bilinear sampling then fades edges to the picture's own colour instead of to black.
    /// </summary>
    public void BleedEdgesInto(byte[] dst)
    {
        ArgumentNullException.ThrowIfNull(dst);
        Pixels.CopyTo(dst, 0);
        Bleed(Pixels, dst);
    }

    /// <summary>
    /// Bleeds the edges in the picture's own pixels, with no copy, for a picture nothing else reads:
    /// the same result as <see cref="BleedEdgesInto"/>, since only transparent pixels are written and
    /// only visible ones are read. It is then <see cref="EdgesBled"/>.
    /// </summary>
    public void BleedEdgesInPlace()
    {
        if (!EdgesBled)
        {
            Bleed(Pixels, Pixels);
            EdgesBled = true;
        }
    }

    private void Bleed(byte[] source, byte[] dst)
    {
        // An opaque picture (a scenery, a pattern) has no edge to bleed: a quick look says so.
        if (!HasTransparentPixel(source))
        {
            return;
        }

        int w = Width, h = Height;

        // Rows are independent (each reads the source, writes only itself); a big atlas is
        // spread over the cores.
        if ((long)w * h >= 1 << 18)
        {
            Parallel.For(0, h, y => BleedRow(source, dst, w, h, y));
        }
        else
        {
            for (var y = 0; y < h; y++)
            {
                BleedRow(source, dst, w, h, y);
            }
        }
    }

    private bool HasTransparentPixel(byte[] pixels)
    {
        var px = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan(0, Width * Height * 4));
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var mask = new Vector<uint>(alpha);
            for (; i + Vector<uint>.Count <= px.Length; i += Vector<uint>.Count)
            {
                if (Vector.EqualsAny(new Vector<uint>(px[i..]) & mask, Vector<uint>.Zero))
                {
                    return true;
                }
            }
        }

        for (; i < px.Length; i++)
        {
            if ((px[i] & alpha) == 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void BleedRow(byte[] source, byte[] target, int w, int h, int y)
    {
        var src = MemoryMarshal.Cast<byte, uint>(source.AsSpan(0, w * h * 4));
        var dst = MemoryMarshal.Cast<byte, uint>(target.AsSpan(0, w * h * 4));
        var row = y * w;
        for (var x = 0; x < w; x++)
        {
            if (Alpha(src[row + x]) != 0)
            {
                continue;
            }

            int r = 0, g = 0, b = 0, n = 0;
            for (var dy = -1; dy <= 1; dy++)
            {
                var ny = y + dy;
                if ((uint)ny >= (uint)h)
                {
                    continue;
                }

                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = x + dx;
                    if ((uint)nx >= (uint)w)
                    {
                        continue;
                    }

                    var c = src[(ny * w) + nx];
                    if (Alpha(c) == 0)
                    {
                        continue;
                    }

                    r += Red(c);
                    g += Green(c);
                    b += Blue(c);
                    n++;
                }
            }

            if (n > 0)
            {
                dst[row + x] = Pack((byte)(r / n), (byte)(g / n), (byte)(b / n));
            }
        }
    }

    // Pixels are R, G, B, A bytes in memory; as a number that order depends on the machine.
    private static int Alpha(uint c) => BitConverter.IsLittleEndian ? (int)(c >> 24) : (int)(c & 0xFF);

    private static int Red(uint c) => BitConverter.IsLittleEndian ? (int)(c & 0xFF) : (int)(c >> 24);

    private static int Green(uint c) => (int)((c >> (BitConverter.IsLittleEndian ? 8 : 16)) & 0xFF);

    private static int Blue(uint c) => (int)((c >> (BitConverter.IsLittleEndian ? 16 : 8)) & 0xFF);

    private static uint Pack(byte r, byte g, byte b) => BitConverter.IsLittleEndian
        ? r | ((uint)g << 8) | ((uint)b << 16)
        : ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
