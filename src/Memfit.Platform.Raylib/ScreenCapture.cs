using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Memfit.Platform.Raylib;

// The engine has types of the same names; inside this layer these names mean raylib's.
using Image = Raylib_cs.Image;

/// <summary>
/// Copies of what has been drawn this frame: into a square texture for the scene transition, into a
/// picture for tests, or into a PNG file. Call after the frame is drawn and before it is shown.
/// </summary>
public static partial class ScreenCapture
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>Side of the square that holds a frame of this size: the larger of the two.</summary>
    public static int SquareSide(int width, int height) => Math.Max(width, height);

    /// <summary>Where the frame sits in its square: centred on both axes.</summary>
    public static (int X, int Y) SquareOffset(int width, int height)
    {
        var side = SquareSide(width, height);
        return ((side - width) / 2, (side - height) / 2);
    }

    /// <summary>
    /// The frame drawn so far, centred in a new square target whose side is the larger of the
    /// screen's width and height; the margins are transparent, the frame is opaque. Top row first.
    /// A previous capture of the same side passed as <paramref name="reuse"/> is overwritten
    /// instead of making a new target.
    /// </summary>
    public static RaylibRenderTarget CaptureSquare(RaylibRenderTarget? reuse = null)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Math.Max(0, RL.GetRenderWidth()), h = Math.Max(0, RL.GetRenderHeight());
        var side = SquareSide(w, h);
        var (x0, y0) = SquareOffset(w, h);
        return CaptureInto(Reuse(reuse, side, side), w, h, x0, y0);
    }

    /// <summary>The frame drawn so far in a new target of the screen's size, opaque, top row first.</summary>
    public static RaylibRenderTarget Capture(RaylibRenderTarget? reuse = null)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Math.Max(0, RL.GetRenderWidth()), h = Math.Max(0, RL.GetRenderHeight());
        return CaptureInto(Reuse(reuse, w, h), w, h, 0, 0);
    }

    /// <summary>
    /// Copies the whole of a texture into a target with its top-left corner at (x, y), y down,
    /// replacing what was there (no blending). Both stay top row first.
    /// </summary>
    public static unsafe void Copy(RaylibTexture source, RaylibRenderTarget target, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (source.IsDisposed || target.IsDisposed)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        int w = source.Width, h = source.Height;

        // A texture of its own gets a framebuffer for the copy; a target already has one.
        var framebuffer = source.Framebuffer;
        var temporary = framebuffer == 0;
        if (temporary)
        {
            framebuffer = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(framebuffer, source.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }

        Rlgl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Target.Id);
        if (source.FlipY)
        {
            BlitFramebuffer(0, 0, w, h, x, y + h, x + w, y, GlColorBufferBit);
        }
        else
        {
            BlitFramebuffer(0, 0, w, h, x, y, x + w, y + h, GlColorBufferBit);
        }

        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (temporary)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }

        target.DrawnFlipped = false;
    }

    private static RaylibRenderTarget Reuse(RaylibRenderTarget? reuse, int width, int height)
    {
        // A minimised window has no pixels; its capture is one empty pixel.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (reuse is { IsDisposed: false } r && r.Width == width && r.Height == height)
        {
            return r;
        }

        reuse?.Dispose();
        return new RaylibRenderTarget(width, height);
    }

    /// <summary>
    /// Copies the frame drawn so far into a target with its top-left corner at (x, y), y down,
    /// top row first, without touching the rest of the target. The renderer's blending keeps the
    /// screen's alpha at one, so the copy is opaque.
    /// </summary>
    public static void CopyScreen(RaylibRenderTarget target, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(target);
        Rlgl.DrawRenderBatchActive();
        int w = Math.Max(0, RL.GetRenderWidth()), h = Math.Max(0, RL.GetRenderHeight());
        target.DrawnFlipped = false;
        if (w == 0 || h == 0 || target.IsDisposed)
        {
            return;
        }

        // The screen's bottom row is GL row 0; writing it to the last row of the frame's place
        // stores the picture top row first.
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Target.Id);
        BlitFramebuffer(0, 0, w, h, x, y + h, x + w, y, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private static RaylibRenderTarget CaptureInto(RaylibRenderTarget target, int w, int h, int x0, int y0)
    {
        // Only margins the frame leaves need clearing; the frame itself is copied over.
        if (x0 > 0 || y0 > 0 || w < target.Width || h < target.Height)
        {
            target.Clear();
        }

        CopyScreen(target, x0, y0);
        return target;
    }

    /// <summary>The frame drawn so far as a picture, top row first.</summary>
    public static unsafe PixelImage ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return ToPixelImage(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The pixels of a render target, top row first whichever way it was filled.</summary>
    public static unsafe PixelImage ReadTarget(RaylibRenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromTexture(target.Target.Texture);
        try
        {
            // GL hands the rows bottom first: as stored. Stored top-first means image row 0 is
            // already the top; raylib-drawn targets need turning over.
            if (target.DrawnFlipped)
            {
                RL.ImageFlipVertical(&image);
            }

            return ToPixelImage(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes the frame drawn so far as a PNG at the path (raylib's own screenshot keeps only the file name).</summary>
    public static void SavePng(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (!RL.ExportImage(image, path))
            {
                throw new IOException($"Could not write the screenshot to {path}.");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static unsafe PixelImage ToPixelImage(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            RL.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        }

        var picture = new PixelImage(image.Width, image.Height);
        new ReadOnlySpan<byte>(image.Data, picture.Pixels.Length).CopyTo(picture.Pixels);
        return picture;
    }

    // The binding of this call in Raylib-cs lost its parameters; the native one takes corners
    // (x0, y0, x1, y1) of source and destination.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
