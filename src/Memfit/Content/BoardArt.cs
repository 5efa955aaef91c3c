/*
 * Paints the flat pictures of the board in code, each from signed-distance shapes filled one over
 * another, so the order of the fills decides what stays visible. The art catalogue calls the
 * registration method once, from its static constructor, and gets names, sizes and painting
 * methods; nothing is drawn at that point. A painting method runs later, when its picture is asked
 * for and the picture cache does not supply it, possibly on a worker thread beside others. Each
 * one therefore works on an image of its own and changes no shared state.
 */
using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// Board pictures: the cell background of each slot state, the backlight behind the board,
/// the preview cell and panel, and the modifier icons of the previews.
/// </summary>
public static class BoardArt
{
    /// <summary>Cell backgrounds by slot state: Active, Inactive, Purchaseable, Disabled.</summary>
    public static readonly IReadOnlyList<string> CellBackgrounds = ["cellActive", "cellInactive", "cellPurchaseable", "cellDisabled"];

    /// <summary>
    /// These names must match the registered ones, since the catalogue throws on an unknown name.
    /// The four icon names are in neither list.
    /// </summary>
    public static readonly IReadOnlyList<string> Other = ["boardBacklight", "previewBlock", "previewPanel"];

    /// <summary>
    /// Each size given here must equal that of the image its method creates: layout uses the
    /// registered size before anything is drawn, and packing an atlas page throws if they differ. A
    /// name already taken by another art module throws too.
    /// </summary>
    internal static void Register(ArtRegistrar add)
    {
        const int c = Art.CellSize;
        add("cellActive", c, c, CellActive);
        add("cellInactive", c, c, CellInactive);
        add("cellPurchaseable", c, c, CellPurchaseable);
        add("cellDisabled", c, c, CellDisabled);
        // At 512 a side this exceeds the 384 limit for packing, so it gets its own texture, while
        // the other pictures here go into atlas pages.
        add("boardBacklight", 512, 512, Backlight);
        add("previewBlock", 64, 64, PreviewBlock);
        add("previewPanel", 256, 256, PreviewPanel);
        add("iconInfected", 64, 64, IconInfected);
        add("iconUnstable", 64, 64, IconUnstable);
        add("iconMultithreaded", 64, 64, IconMultithreaded);
        add("iconArrow", 64, 64, IconArrow);
    }

    /// <summary>
    /// Shared by the four cell states so their edges line up: it spans 6 to 122 on both axes,
    /// leaving a 6 pixel margin.
    /// </summary>
    private static SdfShape CellSquare() => SdfShape.RoundedRect(6, 6, Art.CellSize - 12, Art.CellSize - 12, 26);

    /// <summary>White, so the cell's glow value becomes its alpha through the tint.</summary>
    private static PixelImage CellActive()
    {
        var img = new PixelImage(Art.CellSize, Art.CellSize);
        var p = new Painter(img);
        p.Fill(CellSquare(), Color.White);
        // A slightly brighter rim reads as a bevel even at low glow.
        p.Fill(CellSquare().Grow(-8f), Ink.Grey(0.86f));
        return img;
    }

    private static PixelImage CellInactive()
    {
        var img = new PixelImage(Art.CellSize, Art.CellSize);
        var p = new Painter(img);
        var sq = CellSquare();
        p.Fill(sq, Ink.Grey(0.12f, 0.55f));
        // Diagonal stripes: x + y is constant along each, and the value is negative, so inside,
        // where the sum modulo 24 lies between 8 and 16. A sum of 36 gives 12, then -4 * 0.7 =
        // -2.8, inside; a sum of 24 gives 0, then 8 * 0.7 = 5.6, outside. The 0.7 approximates
        // 1/√2, turning a step in the sum into distance across the stripe.
        var stripe = new SdfShape((x, y) => (MathF.Abs(((x + y) % 24f) - 12f) - 4f) * 0.7f, 0, 0, Art.CellSize, Art.CellSize).Intersect(sq.Grow(-6f));
        p.Fill(stripe, Ink.Grey(0.55f, 0.35f));
        p.Stroke(sq.Grow(-2f), Ink.Grey(0.8f, 0.25f), 3f);
        return img;
    }

    private static PixelImage CellPurchaseable()
    {
        var img = new PixelImage(Art.CellSize, Art.CellSize);
        var p = new Painter(img);
        var sq = CellSquare();
        p.Fill(sq, Ink.Grey(1f, 0.18f));
        // Dashed border: the outline ring masked by a pattern along the perimeter.
        var dash = new SdfShape(
            (x, y) =>
            {
                // The sign of sin(16a) cuts the full turn into 16 dashes and 16 gaps of 11.25
                // degrees each. The result is a plain in-or-out mask, not a distance; -10 lies
                // well below the ring's lowest value of -2.5, so the ring keeps its own edge
                // within a dash.
                var a = MathF.Atan2(y - 64, x - 64);
                return MathF.Sin(a * 16f) < 0f ? 10f : -10f;
            },
            0,
            0,
            Art.CellSize,
            Art.CellSize);
        // A band 5 pixels wide around the outline 3 pixels inside the square.
        var ring = new SdfShape((x, y) => MathF.Abs(sq.Grow(-3f).Distance(x, y)) - 2.5f, 0, 0, Art.CellSize, Art.CellSize);
        p.Fill(ring.Intersect(dash), Ink.Grey(1f, 0.85f));
        var plus = SdfShape.Capsule(64, 46, 64, 82, 6).Union(SdfShape.Capsule(46, 64, 82, 64, 6));
        p.FillOutlined(plus, Ink.Hex("FFD54F"), Ink.Outline, 4f);
        return img;
    }

    /// <summary>
    /// The shadow is what remains of the square after cutting away a copy moved 10 pixels down; the
    /// 40 pixel limit keeps it to the top.
    /// </summary>
    private static PixelImage CellDisabled()
    {
        var img = new PixelImage(Art.CellSize, Art.CellSize);
        var p = new Painter(img);
        var sq = CellSquare();
        p.Fill(sq, Ink.Hex("1A1626", 0.45f));
        // An inner shadow along the top makes it read as a hole in the board.
        p.Fill(sq.Intersect(SdfShape.Rect(0, 0, Art.CellSize, 40)).Subtract(sq.Translate(0, 10)), Ink.Hex("000000", 0.35f), 4f);
        return img;
    }

    private static PixelImage Backlight()
    {
        var img = new PixelImage(512, 512);
        var p = new Painter(img);
        // Opaque, so the scenery behind never shows through the lower rows; the corners are kept
        // tight because the picture is stretched to the board and a wide rounding would cut the corner cells.
        p.Fill(SdfShape.RoundedRect(20, 28, 472, 472, 32), Ink.Grey(0f, 0.28f), 14f);
        p.Fill(SdfShape.RoundedRect(12, 12, 488, 488, 28), Ink.Vertical(Ink.Hex("3B3456"), Ink.Hex("2A2440"), 12, 500));
        // Inset by 2 from the panel, with the radius also 2 smaller, so the rim runs parallel to
        // the panel's corners.
        p.Stroke(SdfShape.RoundedRect(14, 14, 484, 484, 26), Ink.Grey(1f, 0.35f), 4f);
        return img;
    }

    private static PixelImage PreviewBlock()
    {
        var img = new PixelImage(64, 64);
        var p = new Painter(img);
        var sq = SdfShape.RoundedRect(3, 3, 58, 58, 14);
        // The white shape drawn next is 8 pixels shorter, so this grey shows as a darker lip along
        // the bottom.
        p.Fill(sq, Ink.Grey(0.78f));
        p.Fill(SdfShape.RoundedRect(3, 3, 58, 50, 14), Color.White);
        p.Fill(SdfShape.Ellipse(18, 15, 8, 4).Rotate(-25, 18, 15), Ink.Grey(1f, 0.9f));
        return img;
    }

    private static PixelImage PreviewPanel()
    {
        var img = new PixelImage(256, 256);
        new Painter(img).Fill(SdfShape.RoundedRect(4, 4, 248, 248, 40), Color.White);
        return img;
    }

    private static PixelImage IconInfected()
    {
        var img = new PixelImage(64, 64);
        var p = new Painter(img);
        // The triangle's base at y = 30 lies within the circle, so only its tip sticks out and the
        // smooth union rounds the joins into a drop.
        var drop = SdfShape.Circle(32, 38, 18).SmoothUnion(SdfShape.Polygon((32, 6), (44, 30), (20, 30)), 6);
        p.FillOutlined(drop, Ink.Vertical(Ink.Hex("AED581"), Ink.Hex("558B2F"), 8, 58), Ink.Outline, 4f);
        p.Fill(SdfShape.Circle(26, 34, 4).Union(SdfShape.Circle(38, 42, 3)).Union(SdfShape.Circle(30, 48, 2.5f)), Ink.Hex("33691E"));
        p.Fill(SdfShape.Ellipse(24, 26, 3, 6).Rotate(20, 24, 26), Ink.Grey(1f, 0.7f));
        return img;
    }

    private static PixelImage IconUnstable()
    {
        var img = new PixelImage(64, 64);
        var p = new Painter(img);
        p.FillOutlined(SdfShape.Circle(32, 32, 26), Ink.Radial(Ink.Hex("E1BEE7"), Ink.Hex("AB47BC"), 28, 26, 32), Ink.Outline, 4f);
        SdfShape? line = null;
        var (px, py) = (32f, 32f);
        // A spiral of 48 short capsules, 2.2 turns out from the centre. At i = 24, t is 0.5, the
        // angle 2.2π and the radius 9.5, giving about (39.7, 37.6). The end reaches 19 + 2.2 =
        // 21.2, inside the disc's 26.
        for (var i = 1; i <= 48; i++)
        {
            var t = i / 48f;
            var ang = t * MathF.PI * 4.4f;
            var x = 32 + (MathF.Cos(ang) * t * 19f);
            var y = 32 + (MathF.Sin(ang) * t * 19f);
            var seg = SdfShape.Capsule(px, py, x, y, 2.2f);
            line = line is null ? seg : line.Union(seg);
            (px, py) = (x, y);
        }

        // The loop has run by now, so the line is not null.
        p.Fill(line!, Ink.Hex("4A148C"));
        return img;
    }

    private static PixelImage IconMultithreaded()
    {
        var img = new PixelImage(64, 64);
        var p = new Painter(img);
        foreach (var (x, y) in new[] { (20f, 24f), (44f, 24f), (32f, 44f) })
        {
            p.FillOutlined(SdfShape.Circle(x, y, 11), Color.White, Ink.Outline, 3.5f);
            p.Fill(SdfShape.Circle(x + 1, y + 1.5f, 4.5f), Ink.Outline);
        }

        return img;
    }

    private static PixelImage IconArrow()
    {
        var img = new PixelImage(64, 64);
        var p = new Painter(img);
        // Points up, as y grows downwards: the tip is at y = 6 and the shaft ends at 58, the same
        // heights the gradient runs between.
        var arrow = SdfShape.Polygon((32, 6), (56, 32), (42, 32), (42, 58), (22, 58), (22, 32), (8, 32));
        p.FillOutlined(arrow, Ink.Vertical(Ink.Hex("FFE082"), Ink.Hex("FFB300"), 6, 58), Ink.Outline, 4f);
        return img;
    }
}
