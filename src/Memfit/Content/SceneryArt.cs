/*
 * Paints the background sceneries and clouds as a set of picture factories that the two register
 * methods hand to the registrar. A scenery is one layer method drawing in a plane of 720 by 960
 * units, and it runs once through a plain painter for the middle picture and twice through
 * shifted, half-scale views for the sides. Those runs must agree where they meet, so randomness
 * comes from generators seeded with constants and created inside the run, and the order of draws
 * is part of the picture. Layers go from back to front: Sky comes first because it overwrites the
 * whole image, and later shapes blend over it. Shapes outside a view cost only a clipped fill, so
 * the layer methods don't ask which picture they are painting.
 */
using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// The eight sceneries behind the board, in the order of the game's scenery values, and the
/// drifting clouds. A scenery is painted in layers (sky, far, middle, near) at half of its
/// 1440 by 1920 reference size; the renderer scales it up, which suits the soft shapes.
/// Each scenery also has its sides: the same layers carried on for 1024 units to the left and to
/// the right, painted at half the scenery's resolution, so a wide window shows sky, hills and
/// ground to its edges while the picture in the middle stays as it is.
/// </summary>
public static class SceneryArt
{
    /// <summary>Scenery names in the order Grass 0 to Rainbow 7.</summary>
    public static readonly IReadOnlyList<string> Sceneries =
        ["Grass", "Desert", "City", "River", "Canyon", "CherryBlossoms", "IceCave", "Rainbow"];

    /// <summary>
    /// Where each scenery's open sky lies, in rows of its picture (0 at the top): above its hills,
    /// dunes, roofs, walls, peaks and trees, below the ice cave's icicles. Clouds keep to it.
    /// </summary>
    public static readonly IReadOnlyList<(int Top, int Bottom)> SkyBands =
        [(0, 430), (0, 410), (0, 330), (0, 340), (0, 270), (0, 320), (230, 730), (0, 590)];

    /// <summary>
    /// The layer methods use literal coordinates in these units, such as 360 for the middle and 960
    /// for the bottom, so changing the size alone would crop or extend the art instead of scaling
    /// it.
    /// </summary>
    public const int Width = 720;
    public const int Height = 960;

    /// <summary>Reference size the scenery is laid out for, in screen pixels.</summary>
    public const int ReferenceWidth = 1440;
    public const int ReferenceHeight = 1920;

    /// <summary>Width of one side in screen pixels of the reference, beyond each edge of the scenery.</summary>
    public const int SideReferenceWidth = 1024;

    /// <summary>Pixels of one side in its picture; the sides have half the scenery's pixels per unit.</summary>
    public const int SideWidth = SideReferenceWidth * Width / ReferenceWidth / 2;

    /// <summary>
    /// Half of 960 is 480, the same factor that SideWidth applies across (512 units in 256 pixels).
    /// The side views have one scale for both axes, so the two must keep the same ratio.
    /// </summary>
    public const int SideHeight = Height / 2;

    // How far the sides reach in the scenery's own pixels.
    private const float Side = SideReferenceWidth * Width / (float)ReferenceWidth;

    // Side decorations keep this far from the scenery's edges, so they never reach into its picture.
    private const float SideMargin = 24f;

    /// <summary>
    /// The picture of a scenery's sides: the right side in the left half and the left side in the
    /// right half, so each side's edge against the scenery lies on the picture's border.
    /// </summary>
    public static string SidesOf(string scenery) => scenery + "Sides";

    // Each scenery's painting, in the order of the names.
    private static readonly Action<Painter>[] Layers = [Grass, Desert, City, River, Canyon, CherryBlossoms, IceCave, Rainbow];

    /// <summary>
    /// Layers and Sceneries are paired by index, so a scenery added to or moved in one list must be
    /// added or moved in the other, and in SkyBands too.
    /// </summary>
    internal static void Register(ArtRegistrar add)
    {
        for (var i = 0; i < Layers.Length; i++)
        {
            // The factory captures a local made anew on each pass. Capturing i instead would share
            // one variable between the factories, and one that runs after the loop would read i as
            // 8, past the end of Layers.
            var paint = Layers[i];
            add(Sceneries[i], Width, Height, () => Paint(paint));
        }

        add("cloud1", 256, 128, () => Cloud(1));
        add("cloud2", 256, 128, () => Cloud(2));
        add("cloud3", 256, 128, () => Cloud(3));
    }

    /// <summary>The sides come last in the catalogue, so the start-up's background painting does them after everything else.</summary>
    internal static void RegisterSides(ArtRegistrar add)
    {
        for (var i = 0; i < Layers.Length; i++)
        {
            var paint = Layers[i];
            // Both sides share one picture of 512 by 480 pixels, 256 columns for each side.
            add(SidesOf(Sceneries[i]), 2 * SideWidth, SideHeight, () => PaintSides(paint));
        }
    }

    private static PixelImage Paint(Action<Painter> layers)
    {
        var img = new PixelImage(Width, Height);
        layers(new Painter(img));
        return img;
    }

    /// <summary>
    /// Runs the same layers through two views, then joins the results row by row. Each side gets
    /// its own image first because a painter's view maps onto a whole image and can't be confined
    /// to half of one.
    /// </summary>
    private static PixelImage PaintSides(Action<Painter> layers)
    {
        // 256 pixels for 512 units gives 0.5, so one side pixel covers two units, and the painter
        // widens edge fades to two units to match.
        const float scale = SideWidth / Side;
        var left = new PixelImage(SideWidth, SideHeight);
        // The view starts at x = -512, so its first pixel centre shows -511 and its last shows -1,
        // right up against the middle picture.
        layers(new Painter(left, -Side, 0f, scale));
        var right = new PixelImage(SideWidth, SideHeight);
        layers(new Painter(right, Width, 0f, scale));
        var img = new PixelImage(2 * SideWidth, SideHeight);
        // Bytes in one row of one side, at four bytes a pixel: 1024. A row of the joined picture
        // is twice that, hence the offsets of y * row * 2 below.
        var row = SideWidth * 4;
        for (var y = 0; y < SideHeight; y++)
        {
            // The right side's column 0 touches the scenery, so it goes to column 0 of the joined
            // picture; the left side's last column touches it too and ends up in the last column.
            Buffer.BlockCopy(right.Pixels, y * row, img.Pixels, y * row * 2, row);
            Buffer.BlockCopy(left.Pixels, y * row, img.Pixels, (y * row * 2) + row, row);
        }

        return img;
    }

    /// <summary>
    /// Replaces the pixels instead of blending, so it has to be the first layer. The gradient runs
    /// over scenery units, which gives the sides the same colour at the same height.
    /// </summary>
    private static void Sky(Painter p, Color top, Color bottom) =>
        p.Cover(Ink.Vertical(top, bottom, 0, Height));

    /// <summary>Everything below a wavy line: hills, dunes, banks and roofs.</summary>
    private static SdfShape Ridge(float baseY, float amplitude, float wavelength, uint seed)
    {
        // The value is the vertical gap to the line, negative below it. With baseY 560, amplitude
        // 120 and noise 0.5 the crest is at y = 500, so y = 520 gives -20 and is filled, while y =
        // 480 gives 20 and stays empty. The line depends on x alone, so it runs on unbroken into
        // the sides. The bounds allow for noise up to 1; a larger amplitude needs no other change.
        return new SdfShape(
            (x, y) =>
            {
                // A broad wave carries 70% of the height and one about a third as long carries
                // 30%. The second uses seed + 1 and another noise row, so the two don't rise and
                // fall together.
                var n = (ArtRandom.Noise(x / wavelength, 0.5f, seed) * 0.7f) + (ArtRandom.Noise(x / (wavelength * 0.37f), 3.5f, seed + 1) * 0.3f);
                return baseY - (amplitude * n) - y;
            },
            -Side,
            baseY - amplitude - 2,
            Width + Side,
            Height);
    }

    /// <summary>
    /// The glow reaches 2.4 radii and is painted first so that the core covers its middle. A sun at
    /// x = 590 with radius 54 glows as far as 719.6, just inside the picture's edge at 720.
    /// </summary>
    private static void SoftSun(Painter p, float x, float y, float r, Color core, Color glow)
    {
        p.Fill(SdfShape.Circle(x, y, r * 2.4f), (px, py) =>
        {
            // The distance as a share of the glow's radius. Squaring the remainder makes the light
            // drop quickly: halfway out, a quarter of the glow's alpha is left.
            var d = MathF.Sqrt(((px - x) * (px - x)) + ((py - y) * (py - y))) / (r * 2.4f);
            return glow.WithAlpha(glow.A * MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 2f));
        });
        p.Fill(SdfShape.Circle(x, y, r), core);
    }

    /// <summary>
    /// Here x and y are the centre of the leftmost ball, not of the whole cloud, which spans about
    /// x - 26s to x + 88s. The balls are merged into one shape before filling; separate translucent
    /// fills would show darker or denser patches where they overlap.
    /// </summary>
    private static void Puff(Painter p, float x, float y, float s, float alpha)
    {
        var shape = SdfShape.Circle(x, y, 26 * s)
            .SmoothUnion(SdfShape.Circle(x + (30 * s), y - (12 * s), 32 * s), 10 * s)
            .SmoothUnion(SdfShape.Circle(x + (64 * s), y, 24 * s), 10 * s)
            .SmoothUnion(SdfShape.RoundedRect(x - (10 * s), y - (4 * s), 84 * s, 28 * s, 14 * s), 8 * s);
        p.Fill(shape, Ink.Vertical(Ink.Grey(1f, alpha), Ink.Hex("DDE7F5", alpha), y - (44 * s), y + (24 * s)));
    }

    /// <summary>
    /// The point (x, y) is where the tree stands. The trunk goes 4s below it to sit in the ground,
    /// and the crown reaches about 68s above it and 32s to each side.
    /// </summary>
    private static void Tree(Painter p, float x, float y, float s, Color leaves)
    {
        p.Fill(SdfShape.RoundedRect(x - (6 * s), y - (30 * s), 12 * s, 34 * s, 4 * s), Ink.Hex("6D4C41"));
        var crown = SdfShape.Circle(x, y - (44 * s), 24 * s).SmoothUnion(SdfShape.Circle(x - (16 * s), y - (30 * s), 16 * s), 6 * s).SmoothUnion(SdfShape.Circle(x + (16 * s), y - (30 * s), 16 * s), 6 * s);
        p.Fill(crown, Ink.Vertical(Ink.Lighter(leaves, 0.2f), Ink.Darker(leaves, 0.15f), y - (70 * s), y - (14 * s)));
        p.Fill(SdfShape.Circle(x - (8 * s), y - (52 * s), 7 * s), Ink.Grey(1f, 0.18f));
    }

    /// <summary>Small things strewn over the scenery, and as densely over its sides.</summary>
    private static void Sprinkle(Painter p, uint seed, int count, float y0, float y1, Func<ArtRandom, float, float, SdfShape> shape, Color c)
    {
        // The scenery's own items use up this generator before the sides start on a second one, so
        // changing how the sides are strewn leaves the middle picture as it was. The shape
        // callback draws from the same generator after x and y, so an extra draw in it moves the
        // items that follow.
        var r = new ArtRandom(seed);
        for (var i = 0; i < count; i++)
        {
            var x = r.Range(0f, Width);
            var y = r.Range(y0, y1);
            p.Fill(shape(r, x, y), c);
        }

        var sides = new ArtRandom(seed + 7919);
        // Scales the count by the strewn width of a side, 488 units against 720: 70 items in the
        // scenery give 47 on each side, rounded down. The loop then alternates between left and
        // right.
        var perSide = (int)(count * (Side - SideMargin) / Width);
        for (var i = 0; i < 2 * perSide; i++)
        {
            var x = i % 2 == 0 ? sides.Range(-Side, -SideMargin) : sides.Range(Width + SideMargin, Width + Side);
            var y = sides.Range(y0, y1);
            p.Fill(shape(sides, x, y), c);
        }
    }

    /// <summary>A row of things across the left side, each drawn ending at the given x, so none reaches into the scenery.</summary>
    private static void LeftRow(uint seed, float minStep, float maxStep, Action<ArtRandom, float> drawEndingAt)
    {
        // The right side can simply continue a scenery's left-to-right loop, but starting that
        // loop farther left would shift its random draws and rearrange the middle. This separate
        // row walks left from x = 0 instead. The callback shares the generator that picks the
        // steps, so its draws affect the spacing too.
        var r = new ArtRandom(seed);
        for (var end = 0f; end > -Side; end -= r.Range(minStep, maxStep))
        {
            drawEndingAt(r, end);
        }
    }

    private static void Grass(Painter p)
    {
        Sky(p, Ink.Hex("6EC6FF"), Ink.Hex("D6F1FF"));
        SoftSun(p, 590, 130, 54, Ink.Hex("FFF59D"), Ink.Hex("FFF9C4", 0.7f));
        Puff(p, 70, 150, 1.2f, 0.95f);
        Puff(p, 330, 250, 0.8f, 0.9f);
        p.Fill(Ridge(560, 120, 260, 11), Ink.Vertical(Ink.Hex("A5D6A7"), Ink.Hex("81C784"), 440, 700));
        p.Fill(Ridge(680, 110, 200, 12), Ink.Vertical(Ink.Hex("81C784"), Ink.Hex("4CAF50"), 570, 820));
        Tree(p, 90, 640, 1.2f, Ink.Hex("43A047"));
        Tree(p, 640, 660, 1.0f, Ink.Hex("388E3C"));
        p.Fill(Ridge(820, 60, 180, 13), Ink.Vertical(Ink.Hex("66BB6A"), Ink.Hex("2E7D32"), 760, 960));
        // The two flower layers need different seeds: items get their position from the first
        // draws, so equal seeds would put the pink flowers on top of the yellow ones.
        Sprinkle(p, 5, 70, 800, 955, (r, x, y) => SdfShape.Circle(x, y, r.Range(2.5f, 5f)), Ink.Hex("FFF59D"));
        Sprinkle(p, 6, 50, 800, 955, (r, x, y) => SdfShape.Circle(x, y, r.Range(2.5f, 5f)), Ink.Hex("F8BBD0"));
        Sprinkle(p, 7, 160, 790, 960, (r, x, y) => SdfShape.Capsule(x, y, x + r.Range(-3f, 3f), y - r.Range(8f, 16f), 1.6f), Ink.Hex("1B5E20", 0.55f));
    }

    private static void Desert(Painter p)
    {
        Sky(p, Ink.Hex("FFB74D"), Ink.Hex("FFF3E0"));
        SoftSun(p, 180, 170, 70, Ink.Hex("FFFDE7"), Ink.Hex("FFE082", 0.8f));
        p.Fill(SdfShape.Polygon((420, 560), (540, 420), (660, 560)), Ink.Hex("E0A96D"));
        // The shaded flank shares the peak and the right foot with the mountain before it, so
        // moving one means moving the other.
        p.Fill(SdfShape.Polygon((540, 420), (660, 560), (600, 560)), Ink.Hex("C58B4E"));
        p.Fill(SdfShape.Polygon((300, 560), (370, 480), (440, 560)), Ink.Hex("D49A5E"));
        p.Fill(Ridge(600, 90, 300, 21), Ink.Vertical(Ink.Hex("FFCC80"), Ink.Hex("FFB74D"), 500, 760));
        p.Fill(Ridge(760, 80, 240, 22), Ink.Vertical(Ink.Hex("FFB74D"), Ink.Hex("F57C00"), 680, 960));
        foreach (var (x, y, s) in new[] { (110f, 800f, 1.3f), (620f, 760f, 1f) })
        {
            // The arms and trunk are joined into one shape so that the outline runs around the
            // whole cactus; outlining the parts one by one would draw lines across the joints.
            var cactus = SdfShape.Capsule(x, y, x, y - (110 * s), 14 * s)
                .Union(SdfShape.Capsule(x - (30 * s), y - (70 * s), x - (30 * s), y - (40 * s), 9 * s))
                .Union(SdfShape.Capsule(x - (30 * s), y - (40 * s), x, y - (40 * s), 9 * s))
                .Union(SdfShape.Capsule(x + (28 * s), y - (90 * s), x + (28 * s), y - (60 * s), 9 * s))
                .Union(SdfShape.Capsule(x + (28 * s), y - (60 * s), x, y - (60 * s), 9 * s));
            p.FillOutlined(cactus, Ink.Horizontal(Ink.Hex("8BC34A"), Ink.Hex("558B2F"), x - (40 * s), x + (40 * s)), Ink.Hex("33691E"), 3f);
        }

        Sprinkle(p, 23, 60, 820, 960, (r, x, y) => SdfShape.Ellipse(x, y, r.Range(3f, 8f), r.Range(1.5f, 3f)), Ink.Hex("E65100", 0.35f));
    }

    private static void City(Painter p)
    {
        Sky(p, Ink.Hex("5C4B9B"), Ink.Hex("FF8A65"));
        SoftSun(p, 520, 430, 60, Ink.Hex("FFE0B2"), Ink.Hex("FFAB91", 0.7f));
        Sprinkle(p, 31, 40, 0, 300, (r, x, y) => SdfShape.Circle(x, y, r.Range(1f, 2.2f)), Ink.Grey(1f, 0.8f));
        void FarBuilding(float x, float h, float w) => p.Fill(SdfShape.Rect(x, 640 - h, w, h + 10), Ink.Hex("7E6BB5", 0.85f));
        var far = new ArtRandom(32);
        // Runs past the right edge to x = 1232 to fill the right side as well. Height, width and
        // step are drawn in that order, which fixes the skyline.
        for (var x = -10f; x < Width + Side; x += far.Range(40f, 70f))
        {
            var h = far.Range(140f, 300f);
            FarBuilding(x, h, far.Range(36f, 60f));
        }

        LeftRow(34, 40f, 70f, (r, end) =>
        {
            var h = r.Range(140f, 300f);
            var w = r.Range(36f, 60f);
            FarBuilding(end - w, h, w);
        });

        // The windows draw from the generator that also sizes and spaces the buildings, one draw a
        // window, so a change to the window grid moves the buildings after it. The walls go down
        // to y = 800, behind the road that starts at 780.
        void NearBuilding(ArtRandom r, float x, float w, float h)
        {
            var top = 760 - h;
            p.Fill(SdfShape.Rect(x, top, w, h + 40), Ink.Hex("3F3470"));
            for (var wy = top + 16; wy < 740; wy += 26)
            {
                // Stops 14 short of the right wall so that a window 10 wide keeps a margin. A
                // building 60 wide gets two columns, at 10 and 30, and one 96 wide gets four.
                for (var wx = x + 10; wx < x + w - 14; wx += 20)
                {
                    var lit = r.NextFloat() < 0.45f;
                    p.Fill(SdfShape.RoundedRect(wx, wy, 10, 14, 2), lit ? Ink.Hex("FFE082") : Ink.Hex("5A4D91"));
                }
            }
        }

        var near = new ArtRandom(33);
        for (var x = -20f; x < Width + Side; x += near.Range(70f, 110f))
        {
            var w = near.Range(60f, 96f);
            NearBuilding(near, x, w, near.Range(160f, 330f));
        }

        LeftRow(35, 70f, 110f, (r, end) =>
        {
            var w = r.Range(60f, 96f);
            NearBuilding(r, end - w, w, r.Range(160f, 330f));
        });

        p.Fill(SdfShape.Rect(-Side, 780, Width + (2 * Side), 180), Ink.Vertical(Ink.Hex("4A4458"), Ink.Hex("2E2A38"), 780, 960));
        // Starts five whole steps before 20, at -580, which covers the left side and still puts
        // marks at 20, 140 and so on in the middle.
        for (var x = 20f - (120 * 5); x < Width + Side; x += 120)
        {
            p.Fill(SdfShape.RoundedRect(x, 866, 60, 8, 4), Ink.Hex("FFF59D", 0.8f));
        }
    }

    private static void River(Painter p)
    {
        Sky(p, Ink.Hex("81D4FA"), Ink.Hex("E1F5FE"));
        Puff(p, 420, 140, 1.1f, 0.95f);
        p.Fill(Ridge(470, 120, 220, 41), Ink.Vertical(Ink.Hex("B2DFDB"), Ink.Hex("80CBC4"), 350, 600));
        // The meadow begins at 460, above the ridge's base line at 470, so no sky shows between
        // the hills and the flat ground.
        p.Fill(SdfShape.Rect(-Side, 460, Width + (2 * Side), 500), Ink.Vertical(Ink.Hex("AED581"), Ink.Hex("689F38"), 460, 960));
        // The river widens as it comes closer.
        var river = new SdfShape(
            (x, y) =>
            {
                // t goes from 0 at y = 470 to 1 at y = 960, and the swing of the centre grows with
                // it. At the top the water spans 346 to 374; at y = 715 the centre is near 425 and
                // the half width 109, so it spans about 316 to 534.
                var t = (y - 470) / 490f;
                var centre = 360 + (MathF.Sin(t * 3.2f) * 130f * t);
                var half = 14 + (t * 190);
                return MathF.Abs(x - centre) - half;
            },
            0,
            470,
            Width,
            Height);
        p.Fill(river, Ink.Vertical(Ink.Hex("4FC3F7"), Ink.Hex("0288D1"), 470, 960));
        // Glints are cut to the water, 6 units inside the banks. Those strewn over the sides miss
        // the river and paint nothing.
        Sprinkle(p, 42, 40, 520, 950, (r, x, y) => SdfShape.Capsule(x, y, x + r.Range(10f, 30f), y, 1.5f).Intersect(river.Grow(-6)), Ink.Grey(1f, 0.6f));
        Sprinkle(p, 43, 50, 760, 960, (r, x, y) => SdfShape.Capsule(x, y, x + r.Range(-4f, 4f), y - r.Range(20f, 40f), 2.2f).Subtract(river), Ink.Hex("33691E", 0.8f));
        Tree(p, 80, 560, 0.9f, Ink.Hex("558B2F"));
        Tree(p, 660, 580, 1.1f, Ink.Hex("689F38"));
    }

    private static void Canyon(Painter p)
    {
        Sky(p, Ink.Hex("4FC3F7"), Ink.Hex("FFE0B2"));
        SoftSun(p, 600, 120, 44, Ink.Hex("FFFDE7"), Ink.Hex("FFF59D", 0.6f));
        var bands = new[] { Ink.Hex("E57373"), Ink.Hex("D35D47"), Ink.Hex("BF4F36"), Ink.Hex("A8432E") };
        // Bands are 38 units high and repeat after four. At y = 330 with noise 0.5 the sum is 345,
        // which is band 9, and 9 % 4 picks the second colour. The noise depends on x only, so the
        // bands bend together. The clamp keeps a negative remainder from becoming a bad index.
        Func<float, float, Color> strata = (x, y) => bands[Math.Clamp((int)((y + (ArtRandom.Noise(x / 80f, 1f, 51) * 30f)) / 38f) % 4, 0, 3)];
        // The walls run on as plateaus beyond both edges.
        p.Fill(SdfShape.Polygon((-Side, 342), (0, 330), (150, 320), (170, 960), (-Side, 960)).Union(SdfShape.Polygon((560, 300), (720, 290), (Width + Side, 280), (Width + Side, 960), (540, 960))), strata);
        p.Fill(SdfShape.Polygon((260, 520), (420, 510), (440, 600), (240, 600)), Ink.Hex("CD6E55"));
        p.Fill(Ridge(820, 50, 160, 52), Ink.Vertical(Ink.Hex("D7866B"), Ink.Hex("8D3A26"), 760, 960));
        // The lit rims repeat the top corners of the wall polygons, so the two must be edited
        // together.
        p.Fill(SdfShape.Polygon((-Side, 342), (0, 330), (150, 320), (160, 345), (0, 352), (-Side, 364)), Ink.Hex("FFAB91", 0.6f));
        p.Fill(SdfShape.Polygon((560, 300), (720, 290), (Width + Side, 280), (Width + Side, 308), (720, 318), (552, 324)), Ink.Hex("FFAB91", 0.6f));
        Sprinkle(p, 53, 30, 830, 960, (r, x, y) => SdfShape.Ellipse(x, y, r.Range(6f, 14f), r.Range(3f, 6f)), Ink.Hex("6D2C1E", 0.5f));
    }

    private static void CherryBlossoms(Painter p)
    {
        Sky(p, Ink.Hex("F8BBD0"), Ink.Hex("FFF1F6"));
        p.Fill(SdfShape.Polygon((200, 560), (360, 330), (520, 560)), Ink.Hex("B39DDB", 0.8f));
        // The snow cap's lower corners sit on the mountain's flanks: 43 units below the peak, the
        // slope of 160 across to 230 down gives about 30 to each side, hence 330 and 390.
        p.Fill(SdfShape.Polygon((330, 373), (360, 330), (390, 373), (375, 390), (360, 378), (345, 392)), Color.White);
        p.Fill(Ridge(640, 60, 240, 61), Ink.Vertical(Ink.Hex("C5E1A5"), Ink.Hex("9CCC65"), 560, 760));
        foreach (var (x, y, s) in new[] { (100f, 720f, 1.5f), (610f, 700f, 1.3f) })
        {
            p.Fill(SdfShape.Capsule(x, y, x + (10 * s), y - (130 * s), 9 * s).Union(SdfShape.Capsule(x + (6 * s), y - (80 * s), x + (50 * s), y - (120 * s), 5 * s)), Ink.Hex("5D4037"));
            // Seeded with the tree's x, so the two crowns differ, and moving a tree sideways also
            // reshapes its blossom. Crowns may cross the picture's edge, since the side views
            // paint the same circles.
            var bloom = new ArtRandom((uint)x);
            for (var i = 0; i < 14; i++)
            {
                var bx = x + (bloom.Range(-70f, 80f) * s);
                var by = y - (bloom.Range(110f, 190f) * s);
                p.Fill(SdfShape.Circle(bx, by, bloom.Range(22f, 34f) * s), i % 3 == 0 ? Ink.Hex("F48FB1") : Ink.Hex("F8BBD0"));
            }
        }

        p.Fill(Ridge(840, 40, 200, 62), Ink.Vertical(Ink.Hex("AED581"), Ink.Hex("7CB342"), 790, 960));
        Sprinkle(p, 63, 70, 0, 960, (r, x, y) => SdfShape.Ellipse(x, y, 5, 3).Rotate(r.Range(0f, 180f), x, y), Ink.Hex("EC407A", 0.6f));
    }

    private static void IceCave(Painter p)
    {
        Sky(p, Ink.Hex("0D2B52"), Ink.Hex("3C7CB8"));
        // The fade is 80 units wide, centred on the outline, which turns the ellipse into a dim
        // glow without a visible rim.
        p.Fill(SdfShape.Ellipse(360, 480, 300, 380), Ink.Hex("81D4FA", 0.18f), 80f);
        void Icicle(float x, float len, float w) =>
            p.Fill(SdfShape.Polygon((x, -4), (x + w, -4), (x + (w / 2f), len)), Ink.Vertical(Ink.Hex("E1F5FE"), Ink.Hex("81D4FA"), 0, len));
        var ice = new ArtRandom(71);
        for (var x = -10f; x < Width + Side; x += ice.Range(30f, 60f))
        {
            // Lengths stay below 220 because the cave's entry in SkyBands starts at 230; longer
            // icicles would hang into the clouds' range.
            var len = ice.Range(60f, 220f);
            Icicle(x, len, ice.Range(14f, 30f));
        }

        LeftRow(74, 30f, 60f, (r, end) =>
        {
            var len = r.Range(60f, 220f);
            var w = r.Range(14f, 30f);
            Icicle(end - w, len, w);
        });

        p.Fill(Ridge(820, 80, 150, 72), Ink.Vertical(Ink.Hex("B3E5FC"), Ink.Hex("4FC3F7"), 740, 960));
        foreach (var (x, y, h) in new[] { (80f, 860f, 120f), (130f, 880f, 80f), (600f, 850f, 140f), (650f, 880f, 90f), (560f, 890f, 70f) })
        {
            var crystal = SdfShape.Polygon((x - 18, y), (x - 14, y - h + 20), (x, y - h), (x + 14, y - h + 20), (x + 18, y));
            p.FillOutlined(crystal, Ink.Horizontal(Ink.Hex("E1F5FE"), Ink.Hex("4FC3F7"), x - 18, x + 18), Ink.Hex("01579B"), 3f);
        }

        Sprinkle(p, 73, 60, 0, 960, (r, x, y) => SdfShape.Star(x, y, r.Range(3f, 7f), 1.2f, 4), Ink.Grey(1f, 0.8f));
    }

    private static void Rainbow(Painter p)
    {
        Sky(p, Ink.Hex("B3E5FC"), Ink.Hex("FCE4EC"));
        var arcs = new[] { "EF5350", "FFA726", "FFEE58", "66BB6A", "42A5F5", "7E57C2" };
        for (var i = 0; i < arcs.Length; i++)
        {
            // Each ring is 26 wide and the radius shrinks by 26, so one ring's inner edge is the
            // next one's outer edge: 420 to 394, then 394 to 368. The translucent rings therefore
            // meet without overlapping, and the hills painted later hide the lower part of the
            // circles.
            var r = 420 - (i * 26);
            var arc = SdfShape.Circle(360, 660, r).Subtract(SdfShape.Circle(360, 660, r - 26));
            p.Fill(arc, Ink.Hex(arcs[i], 0.85f));
        }

        Puff(p, 10, 640, 1.5f, 1f);
        Puff(p, 560, 640, 1.5f, 1f);
        p.Fill(Ridge(760, 90, 220, 81), Ink.Vertical(Ink.Hex("F8BBD0"), Ink.Hex("F48FB1"), 660, 900));
        p.Fill(Ridge(860, 60, 180, 82), Ink.Vertical(Ink.Hex("CE93D8"), Ink.Hex("AB47BC"), 800, 960));
        Sprinkle(p, 83, 40, 0, 500, (r, x, y) => SdfShape.Star(x, y, r.Range(4f, 9f), 1.6f, 4), Ink.Grey(1f, 0.85f));
    }

    private static PixelImage Cloud(int kind)
    {
        var img = new PixelImage(256, 128);
        var p = new Painter(img);
        var r = new ArtRandom((uint)(kind * 97));
        var shape = SdfShape.RoundedRect(24, 66, 208, 44, 22);
        // Kinds 1 to 3 get 4 to 6 balls. There must be at least two, as the spacing divides by n -
        // 1.
        var n = 3 + kind;
        for (var i = 0; i < n; i++)
        {
            var x = 44 + (i * (168f / (n - 1)));
            // Balls shrink towards the ends: with four, the outer ones keep 0.625 of the drawn
            // radius and the inner ones 0.875. A larger ball is also centred higher, so the cloud
            // piles up in the middle while its base stays fairly level.
            var rad = r.Range(24f, 44f) * (1f - (MathF.Abs(i - ((n - 1) / 2f)) / n));
            shape = shape.SmoothUnion(SdfShape.Circle(x, 84 - (rad * 0.6f), rad + 10), 12);
        }

        // The shadow goes first so that the cloud covers all but the part showing below and to the
        // right.
        p.Fill(shape.Translate(4, 6), Ink.Hex("7FA8D8", 0.25f), 6f);
        p.Fill(shape, Ink.Vertical(Color.White, Ink.Hex("E3ECF8"), 20, 112));
        return img;
    }
}
