/*
 * Builds 2D shapes as a distance function plus a bounding box, in coordinates where y grows
 * downwards. The static methods create basic shapes, and the instance methods wrap existing ones:
 * each returns a new shape whose function calls the operands' Distance, and works out a new box.
 * Building a shape samples nothing, so the whole chain of nested functions runs anew for each
 * point asked about. A new combinator has to supply both halves, since the box is never derived
 * from the function.
 */
namespace Memfit.Content.Drawing;

/// <summary>
/// A shape given by its signed distance (negative inside, in pixels) and a box that holds it.
/// Distances make anti-aliasing, outlines and unions one-liners for the art code.
/// </summary>
public sealed class SdfShape
{
    private readonly Func<float, float, float> _distance;

    /// <summary>
    /// The box is stored as given and not checked against the function, so the caller must pass one
    /// that encloses the shape.
    /// </summary>
    public SdfShape(Func<float, float, float> distance, float minX, float minY, float maxX, float maxY)
    {
        _distance = distance;
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    public float MinX { get; }

    public float MinY { get; }

    public float MaxX { get; }

    public float MaxY { get; }

    public float Distance(float x, float y) => _distance(x, y);

    /// <summary>
    /// The distance to the centre minus the radius: with r = 5, a point 3 across and 4 down from
    /// the centre gives 0, exactly on the edge.
    /// </summary>
    public static SdfShape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>Ellipse by the usual gradient-scaled approximation; exact enough for a one-pixel edge.</summary>
    public static SdfShape Ellipse(float cx, float cy, float rx, float ry)
    {
        return new(
            (x, y) =>
            {
                var px = (x - cx) / rx;
                var py = (y - cy) / ry;
                // Length in units of the radii: 1 on the edge, less inside, more outside.
                var k0 = MathF.Sqrt((px * px) + (py * py));
                var qx = (x - cx) / (rx * rx);
                var qy = (y - cy) / (ry * ry);
                // Dividing by this turns the unitless result back into pixels. For a circle of
                // radius r at distance d, k0 is d/r and k1 is d/r², so the result is exactly d -
                // r.
                var k1 = MathF.Sqrt((qx * qx) + (qy * qy));
                // At the centre both lengths are 0 and the division would give NaN, so the smaller
                // radius is returned as the depth.
                return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
            },
            cx - rx,
            cy - ry,
            cx + rx,
            cy + ry);
    }

    public static SdfShape Rect(float x, float y, float w, float h) => RoundedRect(x, y, w, h, 0f);

    public static SdfShape RoundedRect(float x, float y, float w, float h, float r)
    {
        // Half the shorter side is the largest radius that fits; more would make hx or hy
        // negative. A 20 by 10 box with r = 8 gets r = 5, hence fully round ends.
        r = MathF.Min(r, MathF.Min(w, h) / 2f);
        var cx = x + (w / 2f);
        var cy = y + (h / 2f);
        var hx = (w / 2f) - r;
        var hy = (h / 2f) - r;
        return new(
            (px, py) =>
            {
                // Abs folds the four quadrants into one, measured against the box shrunk by r on
                // each side.
                var qx = MathF.Abs(px - cx) - hx;
                var qy = MathF.Abs(py - cy) - hy;
                var ox = MathF.Max(qx, 0f);
                var oy = MathF.Max(qy, 0f);
                // The root is the distance outside the inner box, the Min term the negative depth
                // inside it, and taking off r rounds the corners. For a 10 by 10 box at 0,0 with r
                // = 0, point (13, 14) gives 3 and 4, so 5; the centre gives -5.
                return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
            },
            x,
            y,
            x + w,
            y + h);
    }

    /// <summary>A thick line with round ends.</summary>
    public static SdfShape Capsule(float x1, float y1, float x2, float y2, float r)
    {
        var dx = x2 - x1;
        var dy = y2 - y1;
        // The floor prevents a division by zero when both ends coincide; the capsule is then a
        // plain disc.
        var len2 = MathF.Max((dx * dx) + (dy * dy), 1e-6f);
        return new(
            (px, py) =>
            {
                // Position of the nearest point along the line, 0 to 1. The clamp makes points
                // beyond an end measure to that end, which rounds it.
                var t = Math.Clamp((((px - x1) * dx) + ((py - y1) * dy)) / len2, 0f, 1f);
                var ex = px - (x1 + (t * dx));
                var ey = py - (y1 + (t * dy));
                return MathF.Sqrt((ex * ex) + (ey * ey)) - r;
            },
            MathF.Min(x1, x2) - r,
            MathF.Min(y1, y2) - r,
            MathF.Max(x1, x2) + r,
            MathF.Max(y1, y2) + r);
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static SdfShape Polygon(params (float X, float Y)[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs three points.", nameof(points));
        }

        // A private copy, so that a caller who later changes the array does not alter the shape.
        var pts = points.ToArray();
        return new(
            (px, py) =>
            {
                var d = float.MaxValue;
                var inside = false;
                // j trails i and starts at the last point, so the closing edge is covered too.
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var (ax, ay) = pts[j];
                    var (bx, by) = pts[i];
                    var ex = bx - ax;
                    var ey = by - ay;
                    var wx = px - ax;
                    var wy = py - ay;
                    // The floor keeps an edge between two equal points from dividing by zero.
                    var t = Math.Clamp(((wx * ex) + (wy * ey)) / MathF.Max((ex * ex) + (ey * ey), 1e-6f), 0f, 1f);
                    var qx = wx - (ex * t);
                    var qy = wy - (ey * t);
                    // Squared distances are compared, so one root at the end is enough.
                    d = MathF.Min(d, (qx * qx) + (qy * qy));
                    // Even-odd test: each edge crossing the point's row to its right flips the
                    // flag. Using > on both ends counts a shared corner once and skips horizontal
                    // edges, so by - ay is never 0 in the division.
                    if ((ay > py) != (by > py) && px < (((bx - ax) * (py - ay)) / (by - ay)) + ax)
                    {
                        inside = !inside;
                    }
                }

                return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
            },
            pts.Min(p => p.X),
            pts.Min(p => p.Y),
            pts.Max(p => p.X),
            pts.Max(p => p.Y));
    }

    /// <summary>A star with n points, the first pointing up (rotated by degrees).</summary>
    public static SdfShape Star(float cx, float cy, float outer, float inner, int n, float degrees = 0f)
    {
        var pts = new (float X, float Y)[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            // Steps of half a point's angle alternate outer and inner corners: 36 degrees for n =
            // 5. The -90 turns the first corner up, and n = 1 yields two corners, which Polygon
            // rejects.
            var a = ((degrees - 90f) * MathF.PI / 180f) + (i * MathF.PI / n);
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = (cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return Polygon(pts);
    }

    public SdfShape Union(SdfShape other) =>
        new((x, y) => MathF.Min(Distance(x, y), other.Distance(x, y)), MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));

    /// <summary>A smooth union: blobs melt into each other over about k pixels.</summary>
    public SdfShape SmoothUnion(SdfShape other, float k) =>
        new(
            (x, y) =>
            {
                var a = Distance(x, y);
                var b = other.Distance(x, y);
                // Blend weight: 1 where this shape is nearer by k or more, 0 where the other is. k
                // must be above 0.
                var h = Math.Clamp(0.5f + (0.5f * (b - a) / k), 0f, 1f);
                // The last term pulls the edge outwards, most where both distances are equal, by k
                // / 4: with a = b = 2 and k = 8 the result is 0, so the edge passes there.
                return (b * (1f - h)) + (a * h) - (k * h * (1f - h));
            },
            MathF.Min(MinX, other.MinX) - k,
            MathF.Min(MinY, other.MinY) - k,
            MathF.Max(MaxX, other.MaxX) + k,
            MathF.Max(MaxY, other.MaxY) + k);

    /// <summary>
    /// The box is the overlap of both boxes; if they do not meet, a Min ends up above its Max.
    /// </summary>
    public SdfShape Intersect(SdfShape other) =>
        new((x, y) => MathF.Max(Distance(x, y), other.Distance(x, y)), MathF.Max(MinX, other.MinX), MathF.Max(MinY, other.MinY), MathF.Min(MaxX, other.MaxX), MathF.Min(MaxY, other.MaxY));

    /// <summary>
    /// Negating the other distance swaps its inside and outside. Cutting cannot enlarge the shape,
    /// so this box still holds.
    /// </summary>
    public SdfShape Subtract(SdfShape other) =>
        new((x, y) => MathF.Max(Distance(x, y), -other.Distance(x, y)), MinX, MinY, MaxX, MaxY);

    /// <summary>Grows (positive) or shrinks (negative) the shape by a number of pixels.</summary>
    public SdfShape Grow(float amount) =>
        new((x, y) => Distance(x, y) - amount, MinX - amount, MinY - amount, MaxX + amount, MaxY + amount);

    /// <summary>
    /// The sample point moves the opposite way to the shape, while the box moves with it.
    /// </summary>
    public SdfShape Translate(float dx, float dy) =>
        new((x, y) => Distance(x - dx, y - dy), MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);

    /// <summary>Rotates about a point, in degrees clockwise on screen (y down).</summary>
    public SdfShape Rotate(float degrees, float cx, float cy)
    {
        var a = degrees * MathF.PI / 180f;
        var c = MathF.Cos(a);
        var s = MathF.Sin(a);
        // Distance from the pivot to the farthest box corner. A square of that half-width holds
        // the shape at any angle, but is looser than needed, and more so with a distant pivot.
        var r = MathF.Sqrt(MathF.Max(
            MathF.Max(Sq(MinX - cx) + Sq(MinY - cy), Sq(MaxX - cx) + Sq(MinY - cy)),
            MathF.Max(Sq(MinX - cx) + Sq(MaxY - cy), Sq(MaxX - cx) + Sq(MaxY - cy))));
        return new(
            (x, y) =>
            {
                var dx = x - cx;
                var dy = y - cy;
                // Turns the sample point back by the angle. At 90 degrees a point just below the
                // pivot reads the one just right of it, so right moves to below, which is
                // clockwise.
                return Distance(cx + (c * dx) + (s * dy), cy - (s * dx) + (c * dy));
            },
            cx - r,
            cy - r,
            cx + r,
            cy + r);
    }

    private static float Sq(float v) => v * v;
}
