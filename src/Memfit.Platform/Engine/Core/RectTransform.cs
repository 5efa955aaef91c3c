using System.Numerics;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// The transform of an interface object: a rectangle placed by anchors (fractions of the parent's
/// rectangle), an anchored position of its pivot relative to the anchors, a size delta and a pivot
/// (fractions of its own rectangle). Units are canvas units; y points up.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    internal Canvas? DrivingCanvas { get; set; }

    /// <summary>The rectangle in its own local space, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (DrivingCanvas is not null)
            {
                return DrivingCanvas.CanvasSize;
            }

            var parentSize = (Parent as RectTransform)?.Size ?? Vector2.Zero;
            return (parentSize * (AnchorMax - AnchorMin)) + SizeDelta;
        }
    }

    /// <summary>Sets the size delta so that the rectangle has this size with the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = (Parent as RectTransform)?.Size ?? Vector2.Zero;
        SizeDelta = size - (parentSize * (AnchorMax - AnchorMin));
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public override Vector3 LocalPosition
    {
        get
        {
            if (DrivingCanvas is not null)
            {
                return new Vector3(DrivingCanvas.ScreenCenter, _z);
            }

            var p = AnchorReference() + AnchoredPosition;
            return new Vector3(p, _z);
        }

        set
        {
            _z = value.Z;
            if (DrivingCanvas is null)
            {
                AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            }
        }
    }

    public override Matrix3x2 LocalMatrix
    {
        get
        {
            if (DrivingCanvas is null)
            {
                return base.LocalMatrix;
            }

            var s = DrivingCanvas.ScaleFactor;
            var c = DrivingCanvas.ScreenCenter;
            return Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(c);
        }
    }

    /// <summary>True when the screen point (pixels, y up) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(LocalToWorldMatrix, out var inverse))
        {
            return false;
        }

        return Rect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    /// <summary>The four corners in world space (screen pixels for an overlay canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform parent)
        {
            return Vector2.Zero;
        }

        var pr = parent.Rect;
        var anchorMin = pr.Min + (pr.Size * AnchorMin);
        var anchorMax = pr.Min + (pr.Size * AnchorMax);
        return anchorMin + ((anchorMax - anchorMin) * Pivot);
    }

    internal override void CopyLayoutFrom(Transform source)
    {
        base.CopyLayoutFrom(source);
        if (source is RectTransform r)
        {
            AnchorMin = r.AnchorMin;
            AnchorMax = r.AnchorMax;
            AnchoredPosition = r.AnchoredPosition;
            SizeDelta = r.SizeDelta;
            Pivot = r.Pivot;
            _z = r._z;
        }
    }
}
