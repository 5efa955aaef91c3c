using Memfit.Platform.Engine.Host;

namespace Memfit.GameScreen.Board;

/// <summary>The board scale: a board wider than the screen shrinks to leave a 50-unit margin.</summary>
internal static class BoardScale
{
    public static float For(Canvas? mainCanvas, int width)
    {
        var factor = mainCanvas?.ScaleFactor ?? 1f;
        return ToFit(128f * width, Screen.Width / (factor <= 0 ? 1f : factor));
    }

    /// <summary>The scale at which something <paramref name="contentWidth"/> wide fits a canvas that wide, as the board does.</summary>
    public static float ToFit(float contentWidth, float canvasWidth) =>
        contentWidth > canvasWidth ? (canvasWidth - 50f) / contentWidth : 1f;

    /// <summary>The scale at which something <paramref name="contentWidth"/> wide fits the width of a screen canvas on the current screen.</summary>
    public static float ToFitScreen(float contentWidth)
    {
        var reference = Canvas.DefaultReferenceResolution;
        return Screen.Height <= 0 ? 1f : ToFit(contentWidth, Screen.Width * reference.Y / Screen.Height);
    }
}
