using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

/// <summary>
/// An off-screen colour buffer that can be drawn into and then drawn as a texture. Its texture is
/// stored top row first, like an uploaded picture, when filled by <see cref="ScreenCapture"/>;
/// raylib's own drawing into it lands upside down, which <see cref="DrawnFlipped"/> records.
/// </summary>
public sealed class RaylibRenderTarget : IDisposable
{
    private RenderTexture2D _target;

    public RaylibRenderTarget(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _target = LoadColourOnly(width, height);

        RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        Texture = new RaylibTexture(_target.Texture, owned: false, _target.Id);
        Clear();
    }

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    /// <summary>The colour buffer as a texture; valid while the target lives.</summary>
    public RaylibTexture Texture { get; }

    /// <summary>True when the rows were last written by raylib drawing (bottom row first).</summary>
    public bool DrawnFlipped
    {
        get => Texture.FlipY;
        internal set => Texture.FlipY = value;
    }

    internal RenderTexture2D Target => _target;

    public bool IsDisposed => _target.Id == 0;

    /// <summary>Makes every pixel transparent black.</summary>
    public void Clear()
    {
        if (_target.Id == 0)
        {
            return;
        }

        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        RL.EndTextureMode();
        DrawnFlipped = false;
    }

    /// <summary>
    /// A framebuffer with a colour texture and no depth buffer: the game draws flat quads in
    /// order, and under a software renderer a depth buffer would cost as much memory as the colour.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourOnly(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        var colour = framebuffer == 0 ? 0 : Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colour != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }

        if (colour == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (colour != 0)
            {
                Rlgl.UnloadTexture(colour);
            }

            if (framebuffer != 0)
            {
                Rlgl.UnloadFramebuffer(framebuffer);
            }

            throw new InvalidOperationException($"Could not create a {width}x{height} render target.");
        }

        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public void Dispose()
    {
        if (_target.Id == 0)
        {
            return;
        }

        if (RL.IsWindowReady())
        {
            RL.UnloadRenderTexture(_target);
        }

        Texture.Dispose();
        _target = default;
    }
}
