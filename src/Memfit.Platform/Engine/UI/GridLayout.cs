using System.Numerics;

namespace Memfit.Platform.Engine.UI;

/// <summary>
/// Lays the object's active children out in a grid of equal cells, row by row from the top left,
/// <see cref="Columns"/> to a row. On an interface object the grid is placed inside its rectangle
/// by <see cref="Alignment"/> and the padding, and interface children are sized to the cell; on a
/// world object the grid is placed around the object's origin by the same alignment. The layout
/// runs every frame after the start pass and again before drawing; <see cref="Apply"/> runs it at once.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    /// <summary>Cells per row, at least 1.</summary>
    public int Columns { get; set; } = 1;

    public float PaddingLeft { get; set; }

    public float PaddingTop { get; set; }

    /// <summary>Where the block of cells sits: upper left (after the padding) or centred, and so on.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Give interface children the cell's size.</summary>
    public bool ResizeChildren { get; set; } = true;

    public void Apply()
    {
        var count = CountActive();
        if (count == 0)
        {
            return;
        }

        var columns = Math.Max(1, Columns);
        var origin = BlockTopLeft(count);
        var index = 0;
        foreach (var child in Transform.ChildList)
        {
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            var column = index % columns;
            var row = index / columns;
            index++;
            var center = new Vector2(
                origin.X + (column * (CellSize.X + Spacing.X)) + (CellSize.X / 2f),
                origin.Y - (row * (CellSize.Y + Spacing.Y)) - (CellSize.Y / 2f));
            if (child is RectTransform rt)
            {
                if (ResizeChildren)
                {
                    rt.SetSize(CellSize);
                }

                var size = rt.Size;
                var pivotOffset = (rt.Pivot - new Vector2(0.5f, 0.5f)) * size;
                var z = rt.LocalPosition.Z;
                rt.LocalPosition = new Vector3(center + pivotOffset, z);
            }
            else
            {
                child.LocalPosition = new Vector3(center, child.LocalPosition.Z);
            }
        }
    }

    protected override void OnEnable() => GameObject.World.Layouts.Add(this);

    protected override void OnDisable() => GameObject.World.Layouts.Remove(this);

    private int CountActive()
    {
        var n = 0;
        foreach (var child in Transform.ChildList)
        {
            if (child.GameObject.ActiveSelf)
            {
                n++;
            }
        }

        return n;
    }

    private Vector2 BlockTopLeft(int count)
    {
        var columns = Math.Max(1, Columns);
        var usedColumns = Math.Min(columns, Math.Max(1, count));
        var rows = Math.Max(1, (count + columns - 1) / columns);
        var width = (usedColumns * CellSize.X) + ((usedColumns - 1) * Spacing.X);
        var height = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        var area = Transform is RectTransform rt ? rt.Rect : new Rect(0, 0, 0, 0);
        var a = TextLayout.AnchorFraction(Alignment);
        var inner = new Rect(area.X + PaddingLeft, area.Y, Math.Max(0, area.Width - PaddingLeft), Math.Max(0, area.Height - PaddingTop));
        var x = inner.X + ((inner.Width - width) * a.X);
        var yBottom = inner.Y + ((inner.Height - height) * a.Y);
        return new Vector2(x, yBottom + height);
    }
}
