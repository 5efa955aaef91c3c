using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Graphics;

/// <summary>Screen capture and texture copies, through the host's renderer.</summary>
public static class Graphics
{
    /// <summary>
    /// The frame as drawn so far, in a new texture of the screen's size. Call it from a routine
    /// resumed by <see cref="WaitForEndOfFrame"/>, when the whole frame has been drawn.
    /// </summary>
    public static Texture CaptureScreen()
    {
        var host = GameHost.Require();
        if (host.Phase != FramePhase.EndOfFrame)
        {
            Debug.LogWarning("Screen captured before the end of the frame; it may be incomplete.");
        }

        return host.Renderer.CaptureScreen();
    }

    /// <summary>A texture that can be drawn into, cleared to transparent.</summary>
    public static Texture CreateRenderTarget(int width, int height) => GameHost.Require().Renderer.CreateRenderTarget(width, height);

    /// <summary>Copies a whole texture into a render target at (x, y) pixels, top-left origin, y down.</summary>
    public static void CopyTexture(Texture source, Texture target, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsRenderTarget)
        {
            throw new ArgumentException("Textures can only be copied into a render target.", nameof(target));
        }

        GameHost.Require().Renderer.CopyTexture(source, target, x, y);
    }
}
