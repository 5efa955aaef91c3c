using Memfit.Platform;

namespace Memfit.GameScreen.Board;

/// <summary>The board scale: a board wider than the screen shrinks to leave a 50-unit margin.</summary>
internal static class BoardScale
{
    public static float For(Canvas? mainCanvas, int width)
    {
        var factor = mainCanvas?.ScaleFactor ?? 1f;
        var w = Screen.Width / (factor <= 0 ? 1f : factor);
        var boardWidth = 128f * width;
        return boardWidth > w ? (w - 50f) / boardWidth : 1f;
    }
}
