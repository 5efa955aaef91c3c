/*
 * Builds on the base class's tinted quad by adding a texture, source area and optional aspect fit,
 * then hands the result to the renderer.
 */
using Memfit.Platform.Engine.Backends;

namespace Memfit.Platform.Engine.UI;

/// <summary>A sprite (or, without one, a plain rectangle) stretched over its rectangle and tinted by its colour.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override bool TryGetQuad(float alpha, MaskInteraction mask, out QuadDraw quad)
    {
        if (!base.TryGetQuad(alpha, mask, out quad))
        {
            return false;
        }

        // The material's main texture wins over the sprite and is used whole; with neither, the
        // texture stays null and only the tint shows.
        var texture = Material?.MainTexture ?? Sprite?.Texture;
        var source = Material?.MainTexture is { } main ? new Rect(0, 0, main.Width, main.Height) : Sprite?.Rect ?? default;
        var size = quad.Size;
        if (PreserveAspect && Sprite is not null && Sprite.Rect.Height > 0 && size.Y > 0)
        {
            var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
            // Only the overlong side shrinks: a square sprite in a 200 by 100 quad gives 2 > 1, so
            // 100 by 100. Position and pivot fraction stay unchanged.
            size = size.X / size.Y > aspect ? size with { X = size.Y * aspect } : size with { Y = size.X / aspect };
        }

        quad = quad with { Texture = texture, SourceRect = source, Size = size, Name = Sprite?.Name };
        return true;
    }

    internal override void DrawGraphic(IRenderer renderer, float alpha, MaskInteraction mask)
    {
        // Fully transparent images skip the quad work; an empty rectangle makes TryGetQuad return
        // false.
        if (Color.A * alpha <= 0f || !TryGetQuad(alpha, mask, out var quad))
        {
            return;
        }

        renderer.DrawQuad(quad);
    }
}
