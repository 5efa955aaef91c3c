/*
 * Draws each hat from layered shapes on a canvas of fixed size. Register pairs a name with a
 * function that runs one hat's method through Draw, which supplies a new image and painter. Within
 * a hat the order of calls is the order of layers: later parts hide the joins and cut ends of
 * earlier ones, so moving a line changes the picture. Coordinates are canvas pixels with y
 * downwards, and many parts are placed to match numbers in neighbouring lines, so they have to be
 * moved together.
 */
using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// The collectible hats. Each sits on the top edge of a monster's head cell: the picture is
/// 128 wide and the brim rests near its bottom edge, which overlaps the head by about 16 pixels.
/// </summary>
public static class HatArt
{
    public const int Width = 128;
    public const int Height = 112;

    /// <summary>Hat names by tier (0, 1, 2); the hat catalogue uses exactly these names.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> Tiers =
    [
        ["cap", "beanie", "bow", "flower", "headphones", "propeller"],
        ["tophat", "cowboy", "chef", "pirate", "party"],
        ["crown", "wizard", "viking", "halo"],
    ];

    /// <summary>
    /// Flattens the tiers in order, lowest first, and does so again on each enumeration.
    /// </summary>
    public static IEnumerable<string> All => Tiers.SelectMany(t => t);

    /// <summary>
    /// Outline width of the main parts; small details pass thinner values of their own.
    /// </summary>
    private const float Line = 4.5f;
    private static readonly Color O = Ink.Outline;

    internal static void Register(ArtRegistrar add)
    {
        // These names are typed separately from Tiers, so a hat added, renamed or removed has to
        // be changed in both places.
        add("cap", Width, Height, () => Draw(Cap));
        add("beanie", Width, Height, () => Draw(Beanie));
        add("bow", Width, Height, () => Draw(Bow));
        add("flower", Width, Height, () => Draw(Flower));
        add("headphones", Width, Height, () => Draw(Headphones));
        add("propeller", Width, Height, () => Draw(Propeller));
        add("tophat", Width, Height, () => Draw(TopHat));
        add("cowboy", Width, Height, () => Draw(Cowboy));
        add("chef", Width, Height, () => Draw(Chef));
        add("pirate", Width, Height, () => Draw(Pirate));
        add("party", Width, Height, () => Draw(Party));
        add("crown", Width, Height, () => Draw(Crown));
        add("wizard", Width, Height, () => Draw(Wizard));
        add("viking", Width, Height, () => Draw(Viking));
        add("halo", Width, Height, () => Draw(Halo));
    }

    private static PixelImage Draw(Action<Painter> draw)
    {
        var img = new PixelImage(Width, Height);
        draw(new Painter(img));
        return img;
    }

    /// <summary>
    /// The upper half of an ellipse with a flat base at bottom. The rectangle is 2 pixels larger at
    /// the left, right and top, so only its lower edge cuts: Dome(60, 100, 40, 44) uses a rectangle
    /// from 18 to 102 across and 54 to 100 down, around an ellipse that starts at 20 and 56.
    /// </summary>
    private static SdfShape Dome(float cx, float bottom, float rx, float ry) =>
        SdfShape.Ellipse(cx, bottom, rx, ry).Intersect(SdfShape.Rect(cx - rx - 2, bottom - ry - 2, (2 * rx) + 4, ry + 2));

    /// <summary>
    /// A half-transparent white ellipse turned about its own centre, so x and y stay its middle at
    /// any angle. A negative deg lifts the right end. It has to come after the part it lies on.
    /// </summary>
    private static void Shine(Painter p, float x, float y, float rx, float ry, float deg = -25f) =>
        p.Fill(SdfShape.Ellipse(x, y, rx, ry).Rotate(deg, x, y), Ink.Grey(1f, 0.45f));

    private static void Cap(Painter p)
    {
        var red = Ink.Hex("E53935");
        // The visor comes first. It spans 46 to 122, and the dome, ending at 100, covers all but
        // its right end.
        p.FillOutlined(SdfShape.Ellipse(84, 98, 38, 9), Ink.Hex("C62828"), O, Line);
        p.FillOutlined(Dome(60, 100, 40, 44), Ink.Vertical(Ink.Hex("FF6F60"), red, 56, 100), O, Line);
        p.Fill(SdfShape.Capsule(60, 58, 60, 98, 2f), Ink.Hex("B71C1C", 0.6f));
        p.FillOutlined(SdfShape.Circle(60, 55, 6), Ink.Hex("FFCDD2"), O, 3.5f);
        // Lies on the lowest 6 pixels of the dome and stops 4 short of its base on either side.
        p.Fill(SdfShape.Rect(24, 94, 72, 6), Ink.Hex("FFFFFF", 0.5f));
        Shine(p, 44, 74, 10, 6);
    }

    private static void Beanie(Painter p)
    {
        var blue = Ink.Hex("1E88E5");
        p.FillOutlined(Dome(64, 92, 44, 46), Ink.Vertical(Ink.Hex("64B5F6"), blue, 46, 92), O, Line);
        for (var x = 36; x <= 92; x += 14)
        {
            // The rib tops follow the curve of the dome: the middle one starts at 58, the outer
            // ones, 28 pixels away, at about 68.
            p.Fill(SdfShape.Capsule(x, 58 + (MathF.Abs(x - 64) * 0.35f), x, 88, 1.6f), Ink.Hex("1565C0", 0.6f));
        }

        // Starts at 84 and so covers the lower ends of the ribs, which run to 88.
        p.FillOutlined(SdfShape.RoundedRect(18, 84, 92, 22, 10), Ink.Hex("FFB300"), O, Line);
        // Eight stitches, from 28 to 98; the next step, 108, is past the limit.
        for (var x = 28; x <= 100; x += 10)
        {
            p.Fill(SdfShape.Capsule(x, 89, x, 101, 1.5f), Ink.Hex("F57F17", 0.7f));
        }

        p.FillOutlined(SdfShape.Circle(64, 40, 13), Ink.Radial(Color.White, Ink.Hex("E0E0E0"), 60, 36, 16), O, Line);
        Shine(p, 46, 66, 9, 5);
    }

    private static void Bow(Painter p)
    {
        var pink = Ink.Hex("EC407A");
        // Grow rounds the corners and widens the triangle by 6 all round. The gradient below runs
        // from 52 to 106 for that reason: the points lie between 58 and 100.
        var left = SdfShape.Polygon((64, 80), (22, 58), (18, 100)).Grow(6f);
        var right = SdfShape.Polygon((64, 80), (106, 58), (110, 100)).Grow(6f);
        var fill = Ink.Vertical(Ink.Hex("F48FB1"), pink, 52, 106);
        p.FillOutlined(left, fill, O, Line);
        p.FillOutlined(right, fill, O, Line);
        p.Fill(SdfShape.Capsule(34, 70, 50, 80, 2f).Union(SdfShape.Capsule(94, 70, 78, 80, 2f)), Ink.Hex("AD1457", 0.6f));
        // The knot goes over the place where both loops meet at x = 64.
        p.FillOutlined(SdfShape.RoundedRect(52, 68, 24, 26, 9), Ink.Hex("F06292"), O, Line);
        p.Fill(SdfShape.Circle(32, 90, 3.5f).Union(SdfShape.Circle(98, 90, 3.5f)).Union(SdfShape.Circle(26, 70, 2.5f)).Union(SdfShape.Circle(102, 70, 2.5f)), Ink.Grey(1f, 0.85f));
        Shine(p, 58, 74, 4, 3);
    }

    private static void Flower(Painter p)
    {
        // The stem is drawn before the petals, which cover its upper end.
        p.FillOutlined(SdfShape.Capsule(64, 74, 58, 106, 3f), Ink.Hex("43A047"), O, 3f);
        p.FillOutlined(SdfShape.Ellipse(76, 96, 14, 7).Rotate(-30, 76, 96), Ink.Hex("66BB6A"), O, 3.5f);
        SdfShape? petals = null;
        for (var i = 0; i < 6; i++)
        {
            // Six petals, 60 degrees apart. Their centres are 21 from the middle and so 21 from
            // each other, less than two radii of 15, so neighbours overlap.
            var a = i * MathF.PI / 3f;
            var petal = SdfShape.Circle(64 + (MathF.Cos(a) * 21), 54 + (MathF.Sin(a) * 21), 15);
            // Joining the petals before painting gives one outline around the flower instead of
            // one around each petal.
            petals = petals is null ? petal : petals.Union(petal);
        }

        p.FillOutlined(petals!, Ink.Radial(Ink.Hex("FFFFFF"), Ink.Hex("F8BBD0"), 64, 54, 38), O, Line);
        // The petals reach only to 6 pixels from the middle; this disc of radius 13 closes the
        // gap.
        p.FillOutlined(SdfShape.Circle(64, 54, 13), Ink.Radial(Ink.Hex("FFF176"), Ink.Hex("FFB300"), 60, 50, 15), O, Line);
        p.Fill(SdfShape.Circle(59, 49, 4), Ink.Grey(1f, 0.6f));
    }

    private static void Headphones(Painter p)
    {
        // Two circles with radii 54 and 44 leave a band 10 wide, and the rectangle keeps the half
        // above y = 100. The ear pads, drawn later, cover the cut ends.
        var band = SdfShape.Circle(64, 100, 54).Subtract(SdfShape.Circle(64, 100, 44)).Intersect(SdfShape.Rect(0, 0, 128, 100));
        p.FillOutlined(band, Ink.Hex("455A64"), O, Line);
        p.FillOutlined(SdfShape.RoundedRect(50, 42, 28, 10, 5), Ink.Hex("EF5350"), O, 3.5f);
        // The pads mirror each other about the canvas middle: 64 - 48 and 64 + 48.
        foreach (var x in new[] { 16f, 112f })
        {
            p.FillOutlined(SdfShape.RoundedRect(x - 15, 72, 30, 38, 12), Ink.Vertical(Ink.Hex("EF5350"), Ink.Hex("C62828"), 72, 110), O, Line);
            p.Fill(SdfShape.RoundedRect(x - 7, 80, 14, 22, 6), Ink.Hex("FFCDD2", 0.6f));
        }
    }

    private static void Propeller(Painter p)
    {
        var colours = new[] { Ink.Hex("FDD835"), Ink.Hex("E53935"), Ink.Hex("1E88E5"), Ink.Hex("43A047") };
        var dome = Dome(64, 104, 42, 40);
        // The outline is made by hand: the dome grown by half a line in the outline colour, then
        // the dome shrunk by half a line on top, leaving a rim one full line wide.
        p.Fill(dome.Grow(Line / 2f), O);
        var inner = dome.Grow(-Line / 2f);
        p.Fill(inner, (x, y) =>
        {
            // Above the base y - 104 is negative, so Atan2 runs from -pi at the left to 0 at the
            // right, and adding pi shifts that to start at 0.
            var ang = MathF.Atan2(y - 104, x - 64) + MathF.PI; // 0 .. pi across the dome
            // Four equal wedges. Straight up is pi / 2, which gives index 2. The clamp is needed
            // because an angle of pi gives 4, past the last colour.
            var i = Math.Clamp((int)(ang / MathF.PI * 4f), 0, 3);
            return colours[i];
        });
        p.Fill(SdfShape.Rect(22, 98, 84, 6), Ink.Hex("FFFFFF", 0.4f));
        p.FillOutlined(SdfShape.Capsule(64, 62, 64, 42, 3f), Ink.Hex("9E9E9E"), O, 3f);
        p.FillOutlined(SdfShape.Ellipse(42, 38, 22, 7).Rotate(-8, 42, 38), Ink.Hex("E53935"), O, 3.5f);
        p.FillOutlined(SdfShape.Ellipse(86, 38, 22, 7).Rotate(-8, 86, 38), Ink.Hex("1E88E5"), O, 3.5f);
        // The blades are centred 22 either side of x = 64 and are 22 long each way, so they meet
        // there; the hub hides the joint.
        p.FillOutlined(SdfShape.Circle(64, 40, 6), Ink.Hex("FDD835"), O, 3f);
        Shine(p, 46, 80, 8, 5);
    }

    private static void TopHat(Painter p)
    {
        // The brim lies behind, and the tall part drawn next covers its middle.
        p.FillOutlined(SdfShape.Ellipse(64, 98, 52, 10), Ink.Hex("37323E"), O, Line);
        p.FillOutlined(SdfShape.RoundedRect(32, 18, 64, 82, 6), Ink.Horizontal(Ink.Hex("4A4453"), Ink.Hex("25212B"), 32, 96), O, Line);
        // Inset 2 pixels from the sides at 32 and 96, so the band does not stick out.
        p.Fill(SdfShape.Rect(34, 74, 60, 14), Ink.Hex("E53935"));
        p.Fill(SdfShape.Rect(34, 74, 60, 4), Ink.Hex("FF8A80", 0.7f));
        p.Fill(SdfShape.RoundedRect(40, 24, 8, 46, 4), Ink.Grey(1f, 0.22f));
    }

    private static void Cowboy(Painter p)
    {
        var brown = Ink.Hex("8D6E63");
        // The small ellipses sit 10 pixels higher than the main one, which turns the brim up at
        // both ends. They reach x = 0 and x = 128, the full width.
        var brim = SdfShape.Ellipse(64, 96, 60, 12).Union(SdfShape.Ellipse(10, 86, 10, 12)).Union(SdfShape.Ellipse(118, 86, 10, 12));
        p.FillOutlined(brim, Ink.Hex("795548"), O, Line);
        // The two points at y = 50 between the higher ones form the dents in the top; Grow then
        // softens the corners.
        var crown = SdfShape.Polygon((36, 94), (40, 40), (58, 50), (64, 42), (70, 50), (88, 40), (92, 94)).Grow(5f);
        p.FillOutlined(crown, Ink.Vertical(Ink.Hex("A1887F"), brown, 36, 96), O, Line);
        p.Fill(SdfShape.Rect(34, 78, 60, 10), Ink.Hex("4E342E"));
        // Centred on the hat band, which runs from 78 to 88.
        p.FillOutlined(SdfShape.Star(64, 83, 7, 3, 5), Ink.Hex("FFD54F"), O, 2f);
        Shine(p, 48, 58, 5, 10, 8);
    }

    private static void Chef(Painter p)
    {
        // Smooth unions let the puffs flow together without creases. Each one also pads the box by
        // 8, so after three it spans -6 to 126 across, well beyond the shape itself.
        var puff = SdfShape.Circle(40, 52, 22).SmoothUnion(SdfShape.Circle(64, 38, 26), 8).SmoothUnion(SdfShape.Circle(88, 52, 22), 8)
            .SmoothUnion(SdfShape.RoundedRect(34, 52, 60, 34, 6), 8);
        p.FillOutlined(puff, Ink.Radial(Color.White, Ink.Hex("E3E6EE"), 54, 34, 70), O, Line);
        // Overlaps the puff, whose lower block reaches to 86, and so hides its base.
        p.FillOutlined(SdfShape.RoundedRect(32, 80, 64, 24, 6), Ink.Hex("F5F5F5"), O, Line);
        p.Fill(SdfShape.Capsule(52, 84, 52, 100, 1.5f).Union(SdfShape.Capsule(76, 84, 76, 100, 1.5f)), Ink.Hex("BDBDBD"));
        p.Fill(SdfShape.Capsule(50, 56, 50, 74, 1.5f).Union(SdfShape.Capsule(78, 56, 78, 74, 1.5f)), Ink.Hex("C5CAD6"));
    }

    private static void Pirate(Painter p)
    {
        // The last point, at y = 80, lies above the lower corners at 90, so the lower edge arches
        // upwards.
        var hat = SdfShape.Polygon((8, 90), (30, 52), (64, 36), (98, 52), (120, 90), (64, 80)).Grow(6f);
        p.FillOutlined(hat, Ink.Vertical(Ink.Hex("3E3A45"), Ink.Hex("1F1C24"), 36, 96), O, Line);
        // A thin trim along that same arch, with its upper middle point also at (64, 80).
        p.Fill(SdfShape.Polygon((14, 90), (64, 80), (114, 90), (64, 86)).Grow(2f), Ink.Hex("FFCA28"));
        // Skull and bones.
        p.Fill(SdfShape.Capsule(48, 76, 80, 58, 3f).Union(SdfShape.Capsule(48, 58, 80, 76, 3f)), Color.White);
        // Drawn after the bones, so that the skull covers their crossing at (64, 67).
        p.Fill(SdfShape.Circle(64, 58, 11).Union(SdfShape.RoundedRect(58, 62, 12, 10, 3)), Color.White);
        p.Fill(SdfShape.Circle(60, 57, 3).Union(SdfShape.Circle(68, 57, 3)), Ink.Outline);
    }

    private static void Party(Painter p)
    {
        var cone = SdfShape.Polygon((64, 14), (96, 100), (32, 100)).Grow(3f);
        // A hand-made outline again, as the stripes need a colour for each point.
        p.Fill(cone.Grow(Line / 2f), O);
        var c1 = Ink.Hex("AB47BC");
        var c2 = Ink.Hex("FFEE58");
        // Slanted stripes 14 pixels high: (64, 14) gives 46 / 14, so 3 and c2, while (64, 28)
        // gives 60 / 14, so 4 and c1. The cast rounds towards zero, which is harmless only because
        // the sum stays positive across the cone.
        p.Fill(cone.Grow(-Line / 2f), (x, y) => (((int)((y + (x * 0.5f)) / 14f)) % 2 == 0) ? c1 : c2);
        foreach (var (x, y) in new[] { (54f, 64f), (74f, 80f), (62f, 44f), (46f, 88f) })
        {
            p.Fill(SdfShape.Circle(x, y, 3.2f), Ink.Hex("29B6F6"));
        }

        // Centred on the cone's tip; the band after it covers the base.
        p.FillOutlined(SdfShape.Circle(64, 14, 9), Ink.Hex("FF7043"), O, 3.5f);
        p.FillOutlined(SdfShape.RoundedRect(28, 96, 72, 10, 5), Ink.Hex("FF7043"), O, 3.5f);
    }

    private static void Crown(Painter p)
    {
        var body = SdfShape.Polygon((22, 100), (18, 40), (42, 66), (64, 28), (86, 66), (110, 40), (106, 100)).Grow(3f);
        p.FillOutlined(body, Ink.Vertical(Ink.Hex("FFE082"), Ink.Hex("FFA000"), 28, 100), O, Line);
        p.FillOutlined(SdfShape.RoundedRect(20, 84, 88, 18, 5), Ink.Hex("FFB300"), O, Line);
        // Each ball is centred 2 pixels above a spike of the body, so a moved spike needs its ball
        // moved too.
        foreach (var (x, y) in new[] { (18f, 38f), (64f, 26f), (110f, 38f) })
        {
            p.FillOutlined(SdfShape.Circle(x, y, 6), Ink.Hex("FFF59D"), O, 3f);
        }

        // This gem and the two round ones share the centre line y = 93 of the band, which runs
        // from 84 to 102.
        p.FillOutlined(SdfShape.Polygon((64, 84), (72, 93), (64, 102), (56, 93)), Ink.Hex("E53935"), O, 2.5f);
        p.FillOutlined(SdfShape.Circle(38, 93, 5), Ink.Hex("1E88E5"), O, 2.5f);
        p.FillOutlined(SdfShape.Circle(90, 93, 5), Ink.Hex("43A047"), O, 2.5f);
        Shine(p, 40, 64, 4, 9, 10);
    }

    private static void Wizard(Painter p)
    {
        // The points at (64, 32), (92, 8) and (84, 40) bend the tip to the right.
        var cone = SdfShape.Polygon((44, 94), (64, 32), (92, 8), (84, 40), (88, 94)).Grow(4f);
        p.FillOutlined(cone, Ink.Vertical(Ink.Hex("7E57C2"), Ink.Hex("4527A0"), 8, 96), O, Line);
        // Here the brim comes after the cone and hides its lower edge.
        p.FillOutlined(SdfShape.Ellipse(64, 98, 58, 10), Ink.Hex("512DA8"), O, Line);
        p.FillOutlined(SdfShape.Star(70, 62, 9, 4, 5, 10), Ink.Hex("FFEE58"), O, 2.5f);
        p.FillOutlined(SdfShape.Star(58, 82, 6, 2.5f, 5, -8), Ink.Hex("FFEE58"), O, 2f);
        p.Fill(SdfShape.Circle(80, 34, 2.5f).Union(SdfShape.Circle(54, 48, 2f)), Ink.Hex("FFF9C4"));
    }

    private static void Viking(Painter p)
    {
        // The gradient is tied to canvas height, not to a shape, so both horns shade alike.
        var horn = Ink.Vertical(Ink.Hex("FFF8E1"), Ink.Hex("D7CCC8"), 20, 90);
        // Two capsules sharing the point (16, 56), with radii 9 and 5, make a bent horn that
        // narrows upwards. The right horn repeats them mirrored about x = 64.
        var leftHorn = SdfShape.Capsule(28, 82, 16, 56, 9).SmoothUnion(SdfShape.Capsule(16, 56, 14, 28, 5), 8);
        var rightHorn = SdfShape.Capsule(100, 82, 112, 56, 9).SmoothUnion(SdfShape.Capsule(112, 56, 114, 28, 5), 8);
        p.FillOutlined(leftHorn, horn, O, Line);
        p.FillOutlined(rightHorn, horn, O, Line);
        // Drawn after the horns so that their roots disappear behind the helmet.
        p.FillOutlined(Dome(64, 102, 42, 50), Ink.Vertical(Ink.Hex("CFD8DC"), Ink.Hex("78909C"), 52, 102), O, Line);
        p.FillOutlined(SdfShape.RoundedRect(20, 90, 88, 14, 5), Ink.Hex("A1887F"), O, Line);
        p.FillOutlined(SdfShape.RoundedRect(58, 52, 12, 44, 4), Ink.Hex("B0BEC5"), O, 3f);
        // No rivet at 64, where the nose guard crosses the band.
        foreach (var x in new[] { 32f, 48f, 80f, 96f })
        {
            p.Fill(SdfShape.Circle(x, 97, 2.5f), Ink.Hex("5D4037"));
        }

        Shine(p, 44, 70, 8, 5);
    }

    private static void Halo(Painter p)
    {
        // A pale glow and a deep gold ring, so the halo reads on a yellow button as well as on a green one.
        p.Fill(SdfShape.Ellipse(64, 70, 58, 26), Ink.Hex("FFFFFF", 0.6f), 10f);
        // The hole leaves the ring 17 wide at the sides but 9 at the top and bottom, so it looks
        // like a flat ring seen at a slant. The gradient's 53 to 87 are the ring's own top and
        // bottom.
        var ring = SdfShape.Ellipse(64, 70, 48, 17).Subtract(SdfShape.Ellipse(64, 70, 31, 8));
        p.FillOutlined(ring, Ink.Vertical(Ink.Hex("FFCA28"), Ink.Hex("EF6C00"), 53, 87), O, Line);
        p.Fill(SdfShape.Ellipse(42, 61, 9, 2.5f).Rotate(-12, 42, 61), Ink.Grey(1f, 0.7f));
        // Four points with an inner radius far below the outer one give a thin sparkle.
        p.Fill(SdfShape.Star(104, 48, 7, 2, 4), Ink.Hex("FFFDE7"));
        p.Fill(SdfShape.Star(24, 46, 5, 1.5f, 4), Ink.Hex("FFFDE7"));
    }
}
