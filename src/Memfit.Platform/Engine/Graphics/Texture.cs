using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Graphics;

/// <summary>
/// A picture the renderer can draw: made from a <see cref="PixelImage"/> drawn by code, or by the
/// renderer itself (a screen capture, a render target). The back end keeps its own data in
/// <see cref="BackendHandle"/>.
/// </summary>
public sealed class Texture
{
    public Texture(PixelImage source, string name = "")
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
        Width = source.Width;
        Height = source.Height;
        Name = name;
    }

    /// <summary>For back ends: a texture that exists only on their side.</summary>
    public Texture(int width, int height, string name, bool isRenderTarget)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        IsRenderTarget = isRenderTarget;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels the texture was made from; null for captures and render targets (unless a back end fills one in).</summary>
    public PixelImage? Source { get; set; }

    public bool IsRenderTarget { get; }

    public bool IsReleased { get; private set; }

    /// <summary>The back end's own data for this texture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Set when <see cref="Source"/> was changed after upload, so the back end uploads it again.</summary>
    public bool IsDirty { get; set; }

    /// <summary>
    /// Set when nothing reads <see cref="Source"/> once it is uploaded: a back end that keeps its own
    /// copy then lets go of it after the upload (and may change its pixels on the way), so the picture
    /// is not held twice. Whoever made the texture gives it a source again after <see cref="Unload"/>.
    /// </summary>
    public bool FreeSourceOnUpload { get; set; }

    /// <summary>
    /// The screen height (pixels) at which one pixel of the picture is drawn about one screen pixel
    /// across: on a screen at most half as high the back end may keep the picture at half its
    /// resolution, since it is never drawn larger; 0 keeps it whole. Source rectangles stay in the
    /// picture's full-size pixels either way.
    /// </summary>
    public int FullDetailScreenHeight { get; set; }

    /// <summary>
    /// Gives the texture its pixels when it is about to be drawn without any (before its first
    /// showing, or after <see cref="Unload"/>); called by the back end on the main thread, so what is
    /// drawn is drawn whole. Without it, a texture with no source draws nothing.
    /// </summary>
    public Action<Texture>? Repaint { get; set; }

    /// <summary>
    /// Frees the back end's copy and lets go of <see cref="Source"/>, for a picture not shown soon;
    /// unlike <see cref="Release"/> the texture stays usable: it draws nothing until it is given a
    /// source again, which is then uploaded anew.
    /// </summary>
    public void Unload()
    {
        Source = null;
        IsDirty = false;
        if (BackendHandle is not null)
        {
            GameHost.Current?.Renderer.ReleaseTexture(this);
        }
    }

    /// <summary>Frees the back end's copy; the texture must not be drawn afterwards.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        GameHost.Current?.Renderer.ReleaseTexture(this);
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
