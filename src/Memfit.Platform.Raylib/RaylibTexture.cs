using System.Buffers;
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

    /// <summary>
    /// Uploads the picture. Call on the main thread with the window open. With
    /// <paramref name="mayChange"/> (nothing reads the picture again) its edges are bled in its own
    /// pixels instead of in a copy.
    /// </summary>
    public static RaylibTexture FromImage(PixelImage image, bool smooth = true, bool mayChange = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        var texture = WithBledEdges(image, mayChange, pixels => Upload(image.Width, image.Height, pixels));
        RL.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        Interlocked.Add(ref _pictureBytes, 4L * image.Width * image.Height);
        return new RaylibTexture(texture, owned: true);
    }

    /// <summary>Replaces the pixels of a texture made from a picture of the same size; <paramref name="mayChange"/> as for <see cref="FromImage"/>.</summary>
    public unsafe void Update(PixelImage image, bool mayChange = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Width != Width || image.Height != Height)
        {
            throw new ArgumentException($"Picture is {image.Width}x{image.Height}, texture is {Width}x{Height}.", nameof(image));
        }

        _ = WithBledEdges(image, mayChange, pixels =>
        {
            fixed (byte* p = pixels)
            {
                RL.UpdateTexture(Texture, p);
            }

            return Texture;
        });
    }

    /// <summary>Hands the picture's pixels with their edges bled to <paramref name="use"/>: its own when they are bled already or may be changed, else a pooled copy.</summary>
    private static Texture2D WithBledEdges(PixelImage image, bool mayChange, Func<byte[], Texture2D> use)
    {
        if (image.EdgesBled)
        {
            return use(image.Pixels);
        }

        if (mayChange)
        {
            image.BleedEdgesInPlace();
            return use(image.Pixels);
        }

        var pixels = ArrayPool<byte>.Shared.Rent(image.Pixels.Length);
        try
        {
            BleedIntoTransparent(image, pixels);
            return use(pixels);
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

    /// <summary>A copy of the pixels with their edges bled (<see cref="PixelImage.BleedEdgesInto"/>).</summary>
    internal static byte[] BleedIntoTransparent(PixelImage image)
    {
        var dst = new byte[image.Pixels.Length];
        BleedIntoTransparent(image, dst);
        return dst;
    }

    /// <summary>The same into a buffer at least as long as the picture's pixels.</summary>
    internal static void BleedIntoTransparent(PixelImage image, byte[] dst) => image.BleedEdgesInto(dst);
}
