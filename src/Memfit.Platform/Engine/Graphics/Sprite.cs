using System.Numerics;

namespace Memfit.Platform.Engine.Graphics;

/// <summary>
/// A picture to draw: a rectangle of a texture (the whole texture or a cell of an atlas), a pivot
/// (fraction of the rectangle, from the bottom left, y up) and pixels per world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite over a whole picture drawn by code.</summary>
    public Sprite(string name, PixelImage image, Vector2? pivot = null, float pixelsPerUnit = 1f)
        : this(name, new Texture(image, name), null, pivot, pixelsPerUnit)
    {
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels, top-left origin.</summary>
    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => Rect.Size / PixelsPerUnit;

    public override string ToString() => $"Sprite '{Name}'";
}
