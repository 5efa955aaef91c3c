using System.Buffers;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

// The engine has types of the same names; inside this layer these names mean raylib's.
using Image = Raylib_cs.Image;

/// <summary>
/// A texture on the GPU. Made from a code-drawn <see cref="PixelImage"/> or owned by a render target;
/// row 0 of the picture is the top (texture v = 0).
/// </summary>
public sealed class RaylibTexture : IDisposable
{
    private static long _pictureBytes;
    private readonly bool _owned;

    internal RaylibTexture(Texture2D texture, bool owned, uint framebuffer = 0)
    {
        Texture = texture;
        _owned = owned;
        Framebuffer = framebuffer;
    }

    /// <summary>The framebuffer this texture is the colour buffer of (a render target's), or 0.</summary>
    internal uint Framebuffer { get; }

    internal Texture2D Texture { get; private set; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool IsDisposed { get; private set; }

    /// <summary>True when the rows are stored bottom first (a target raylib drew into); drawing turns it upright.</summary>
    internal bool FlipY { get; set; }

    /// <summary>Bytes of the pictures on the GPU now (four per pixel; render targets and the font not counted).</summary>
    public static long PictureBytes => Interlocked.Read(ref _pictureBytes);

    /// <summary>Uploads the picture. Call on the main thread with the window open.</summary>
    public static RaylibTexture FromImage(PixelImage image, bool smooth = true)
    {
        ArgumentNullException.ThrowIfNull(image);
        var pixels = ArrayPool<byte>.Shared.Rent(image.Pixels.Length);
        Texture2D texture;
        try
        {
            BleedIntoTransparent(image, pixels);
            texture = Upload(image.Width, image.Height, pixels);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }

        RL.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        Interlocked.Add(ref _pictureBytes, 4L * image.Width * image.Height);
        return new RaylibTexture(texture, owned: true);
    }

    /// <summary>Replaces the pixels of a texture made from a picture of the same size.</summary>
    public unsafe void Update(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Width != Width || image.Height != Height)
        {
            throw new ArgumentException($"Picture is {image.Width}x{image.Height}, texture is {Width}x{Height}.", nameof(image));
        }

        var pixels = ArrayPool<byte>.Shared.Rent(image.Pixels.Length);
        try
        {
            BleedIntoTransparent(image, pixels);
            fixed (byte* p = pixels)
            {
                RL.UpdateTexture(Texture, p);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(pixels);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        if (_owned)
        {
            Interlocked.Add(ref _pictureBytes, -4L * Width * Height);
        }

        if (_owned && RL.IsWindowReady())
        {
            RL.UnloadTexture(Texture);
        }

        Texture = default;
    }

    private static unsafe Texture2D Upload(int width, int height, byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.LoadTextureFromImage(image);
        }
    }

    /// <summary>
    /// Copies of the pixels where every fully transparent pixel next to a visible one takes the
    /// average colour of its visible neighbours (alpha stays 0). Bilinear sampling then fades
    /// edges to the sprite's own colour instead of to black.
    /// </summary>
    internal static byte[] BleedIntoTransparent(PixelImage image)
    {
        var dst = new byte[image.Pixels.Length];
        BleedIntoTransparent(image, dst);
        return dst;
    }

    /// <summary>The same into a buffer at least as long as the picture's pixels.</summary>
    internal static void BleedIntoTransparent(PixelImage image, byte[] dst)
    {
        image.Pixels.CopyTo(dst, 0);
        int w = image.Width, h = image.Height;

        // Rows are independent (each reads the source, writes only itself); a big atlas is
        // spread over the cores.
        if ((long)w * h >= 1 << 18)
        {
            Parallel.For(0, h, y => BleedRow(image.Pixels, dst, w, h, y));
        }
        else
        {
            for (var y = 0; y < h; y++)
            {
                BleedRow(image.Pixels, dst, w, h, y);
            }
        }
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
}
