using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.GameScreen.Board;

/// <summary>The board scale: a board wider than the screen shrinks by the canvas fit rule.</summary>
internal static class BoardScale
{
    public static float For(Canvas? mainCanvas, int width)
    {
        var factor = mainCanvas?.ScaleFactor ?? 1f;
        return CanvasFit.ToFit(128f * width, Screen.Width / (factor <= 0 ? 1f : factor));
    }
}
