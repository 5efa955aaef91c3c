/*
 * Completes the quad that Graphic derives from the rectangle with a texture, source area and
 * fitted size, then draws it. DrawGraphic gets the quad from TryGetQuad, which fails on an empty
 * size. Shadow copies derive from the finished quad, so they share its fit and rotation.
 */
using System.Numerics;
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

        // The material's texture wins over the sprite's and is used whole; with neither, the
        // texture stays null.
        var texture = Material?.MainTexture ?? Sprite?.Texture;
        var source = Material?.MainTexture is { } main ? new Rect(0, 0, main.Width, main.Height) : Sprite?.Rect ?? default;
        var size = quad.Size;
        if (PreserveAspect && Sprite is not null && Sprite.Rect.Height > 0 && size.Y > 0)
        {
            var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
            // Only the excess side shrinks: at aspect 2, 300x100 becomes 200x100 and 100x100
            // becomes 100x50.
            size = size.X / size.Y > aspect ? size with { X = size.Y * aspect } : size with { Y = size.X / aspect };
        }

        quad = quad with { Texture = texture, SourceRect = source, Size = size, Name = Sprite?.Name };
        return true;
    }

    internal override void DrawGraphic(IRenderer renderer, float alpha, MaskInteraction mask)
    {
        // A fully transparent picture draws no shadow either.
        if (Color.A * alpha <= 0f || !TryGetQuad(alpha, mask, out var quad))
        {
            return;
        }

        if (Shadow is { } shadow && shadow.Color.A * alpha > 0f)
        {
            var shade = quad with { Tint = shadow.Color with { A = shadow.Color.A * alpha } };
            var m = RectTransform.LocalToWorldMatrix;
            for (var copy = 0; copy < shadow.Copies; copy++)
            {
                renderer.DrawQuad(Shifted(shade, m, shadow.Shift(copy)));
            }
        }

        renderer.DrawQuad(quad);
    }

    // The quad moved by an offset in the picture's own units; back-end y grows downwards.
    private static QuadDraw Shifted(QuadDraw quad, Matrix3x2 m, Vector2 offset)
    {
        // TransformNormal applies scale and rotation without translation; at scale 2, unrotated,
        // (2, -3) moves the quad 4 right and 6 down.
        var d = Vector2.TransformNormal(offset, m);
        return quad with { Position = quad.Position + new Vector2(d.X, -d.Y) };
    }
}
