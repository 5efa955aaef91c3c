using System.Numerics;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Graphics;

/// <summary>
/// Something drawn in the world through the main camera. World renderers are drawn before every
/// canvas, by <see cref="SortingOrder"/> and then by depth (higher z further back) and then by
/// the order in which they became active.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>How the drawing relates to an active <see cref="SpriteMask"/>.</summary>
    public MaskInteraction MaskInteraction { get; set; }

    internal long Sequence;
    internal float SortDepth;

    internal abstract void Draw(IRenderer renderer, Camera camera);

    protected override void OnEnable() => GameObject.World.Render.AddRenderer(this);

    protected override void OnDisable() => GameObject.World.Render.Renderers.Remove(this);

    internal static void Decompose(Matrix3x2 m, out float angle, out Vector2 scale, out bool flip)
    {
        var sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var det = (m.M11 * m.M22) - (m.M12 * m.M21);
        var sy = sx == 0 ? 0 : det / sx;
        flip = sy < 0;
        scale = new Vector2(sx, MathF.Abs(sy));
    }
}

/// <summary>Draws a sprite at its object's position, rotation and scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public Material? Material { get; set; }

    internal override void Draw(IRenderer renderer, Camera camera)
    {
        if (Sprite is null || Color.A <= 0f)
        {
            return;
        }

        var m = Transform.LocalToWorldMatrix;
        Decompose(m, out var angle, out var scale, out var flip);
        var ppu = camera.PixelsPerUnit;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        var size = Sprite.WorldSize * scale * ppu;
        var pivot = new Vector2(Sprite.Pivot.X, 1f - Sprite.Pivot.Y);
        renderer.DrawQuad(new QuadDraw(
            Material?.MainTexture ?? Sprite.Texture,
            Sprite.Rect,
            new Vector2(screen.X, Screen.Height - screen.Y),
            size,
            pivot,
            -angle,
            Color,
            Material,
            MaskInteraction,
            FlipX,
            FlipY ^ flip) { Name = Sprite.Name });
    }
}

/// <summary>Text drawn in the world, centred on its object unless aligned otherwise.</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Shows a number without allocating once the number's string is cached.</summary>
    public void SetValue(int number) => Text = NumberStrings.Get(number);

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 48f;

    public Font? Font { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Which point of the text sits on the object's position.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    internal override void Draw(IRenderer renderer, Camera camera)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f)
        {
            return;
        }

        Decompose(Transform.LocalToWorldMatrix, out var angle, out var scale, out _);
        var size = FontSize * scale.Y * camera.PixelsPerUnit;
        var font = Font ?? Memfit.Platform.Engine.Graphics.Font.Default;
        var measured = renderer.MeasureText(font, Text, size);
        var screen = camera.WorldToScreenPoint(Transform.Position);
        var anchor = TextLayout.AnchorFraction(Alignment);
        var topLeft = new Vector2(screen.X - (measured.X * anchor.X), Screen.Height - screen.Y - (measured.Y * (1f - anchor.Y)));
        renderer.DrawText(new TextDraw(font, Text, topLeft, size, -angle, Color, MaskInteraction));
    }
}

/// <summary>
/// A world mask: renderers whose <see cref="Renderer.MaskInteraction"/> is set draw only inside
/// (or only outside) this sprite's opaque pixels. One world mask is in effect at a time (the first active).
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    protected override void OnEnable() => GameObject.World.Render.SpriteMasks.Add(this);

    protected override void OnDisable() => GameObject.World.Render.SpriteMasks.Remove(this);

    internal bool TryGetShape(Camera camera, out QuadDraw shape)
    {
        shape = default;
        if (Sprite is null)
        {
            return false;
        }

        Renderer.Decompose(Transform.LocalToWorldMatrix, out var angle, out var scale, out var flip);
        var screen = camera.WorldToScreenPoint(Transform.Position);
        shape = new QuadDraw(
            Sprite.Texture,
            Sprite.Rect,
            new Vector2(screen.X, Screen.Height - screen.Y),
            Sprite.WorldSize * scale * camera.PixelsPerUnit,
            new Vector2(Sprite.Pivot.X, 1f - Sprite.Pivot.Y),
            -angle,
            Color.White,
            null,
            MaskInteraction.None,
            false,
            flip);
        return true;
    }
}
