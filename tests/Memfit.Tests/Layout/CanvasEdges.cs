using System.Numerics;

namespace Memfit.Tests.Layout;

/// <summary>Where pieces of a screen land on a canvas the screen's pixels wide (the screen 1920 pixels high, so pixels are canvas units).</summary>
internal static class CanvasEdges
{
    public static (Vector2 Min, Vector2 Max) Box(GameObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.RectTransform!.GetWorldCorners(c);
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    public static bool Overlap(GameObject a, GameObject b)
    {
        var (amin, amax) = Box(a);
        var (bmin, bmax) = Box(b);
        return amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
    }

    /// <summary>The shown pictures under <paramref name="root"/> that reach past a side of a canvas <paramref name="width"/> wide, with their spans.</summary>
    public static List<string> PicturesPastTheSides(GameObject root, float width)
    {
        var cut = new List<string>();
        foreach (var image in root.GetComponentsInChildren<Image>())
        {
            if (!image.Enabled || image.Color.A <= 0f)
            {
                continue;
            }

            var (min, max) = Box(image.GameObject);
            if (min.X < -0.5f || max.X > width + 0.5f)
            {
                cut.Add($"{PathOf(image.GameObject)} spans {min.X:F0} .. {max.X:F0} of {width}");
            }
        }

        return cut;
    }

    private static string PathOf(GameObject o) =>
        o.Transform.Parent is { } parent ? PathOf(parent.GameObject) + "/" + o.Name : o.Name;
}
