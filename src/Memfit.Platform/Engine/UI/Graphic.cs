using System.Numerics;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.UI;

/// <summary>
/// Dark copies drawn beneath a label's words or a picture so they read over any backdrop: one copy
/// shifted by <paramref name="Offset"/> (a drop shadow), or, with <paramref name="Outline"/>, eight
/// copies around it at that distance. A picture's copies are its shape in the shadow's colour.
/// Offsets are canvas units; y grows upwards.
/// </summary>
public readonly record struct GraphicShadow(Color Color, Vector2 Offset, bool Outline = false)
{
    // The eight directions of an outline.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>How many dark copies are drawn: eight for an outline, else one.</summary>
    internal int Copies => Outline ? OutlineDirections.Length : 1;

    /// <summary>Where copy <paramref name="copy"/> is drawn from the graphic, in canvas units.</summary>
    internal Vector2 Shift(int copy) => Outline ? OutlineDirections[copy] * Offset.Length() : Offset;
}

/// <summary>Something drawn on a canvas inside its rectangle; it can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Null: no shadow. Drawn before the graphic, with it, so it follows every change of it (texts, sizes, visibility).</summary>
    public GraphicShadow? Shadow { get; set; }

    /// <summary>Whether the pointer can hit it. A hit on a graphic whose object has no handler still stops the pointer there.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    /// <summary>Under a <see cref="Mask"/>: drawn inside its shape (the default) or only outside it.</summary>
    public MaskInteraction MaskInteraction { get; set; } = MaskInteraction.VisibleInside;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    internal override void OnAttached()
    {
        if (Transform is not Memfit.Platform.Engine.Core.RectTransform)
        {
            throw new InvalidOperationException($"{GetType().Name} needs an interface object (GameObject.CreateUI).");
        }
    }

    internal abstract void DrawGraphic(IRenderer renderer, float alpha, MaskInteraction mask);

    /// <summary>The quad covering the rectangle, in back-end pixels.</summary>
    internal bool TryGetQuad(float alpha, out QuadDraw quad) => TryGetQuad(alpha, MaskInteraction.None, out quad);

    internal virtual bool TryGetQuad(float alpha, MaskInteraction mask, out QuadDraw quad)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        Renderer.Decompose(m, out var angle, out var scale, out var flip);
        var pivotScreen = Vector2.Transform(Vector2.Zero, m);
        var size = r.Size * scale;
        var pivotFromTopLeft = r.Size.X == 0 || r.Size.Y == 0
            ? new Vector2(0.5f, 0.5f)
            : new Vector2(-r.X / r.Width, (r.Y + r.Height) / r.Height);
        var tint = Color;
        quad = new QuadDraw(
            null,
            default,
            new Vector2(pivotScreen.X, Screen.Height - pivotScreen.Y),
            size,
            pivotFromTopLeft,
            -angle,
            tint with { A = tint.A * alpha },
            Material,
            mask,
            false,
            flip);
        return size.X > 0 && size.Y > 0;
    }
}
