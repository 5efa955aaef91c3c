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
        _target = RL.LoadRenderTexture(width, height);
        if (_target.Id == 0)
        {
            throw new InvalidOperationException($"Could not create a {width}x{height} render target.");
        }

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
