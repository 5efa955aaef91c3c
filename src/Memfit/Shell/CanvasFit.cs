namespace Memfit.Shell;

/// <summary>
/// The fit rule of every strip, card and board: something wider than its canvas shrinks so that it
/// leaves a 50-unit margin; anything that fits keeps its size.
/// </summary>
public static class CanvasFit
{
    /// <summary>What a shrunk piece leaves free across the canvas, in canvas units.</summary>
    public const float Margin = 50f;

    /// <summary>The scale at which something <paramref name="contentWidth"/> wide fits a canvas <paramref name="canvasWidth"/> wide.</summary>
    public static float ToFit(float contentWidth, float canvasWidth) =>
        contentWidth > canvasWidth ? (canvasWidth - Margin) / contentWidth : 1f;
}
