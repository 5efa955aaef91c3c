/*
 * Draws the interface pictures from signed-distance shapes with hard-coded coordinates, and gives
 * each one a string name. Register is the entry point: it hands the registrar a name, a size and a
 * delegate that paints the picture when it is called. Most delegates go through Draw, Plain, Face
 * or Icon, which create a blank image, paint it and return it, while the private shape builders
 * only describe outlines. No state is kept between pictures, but the layers inside one picture
 * depend on paint order, because later fills cover earlier ones. The public name lists repeat
 * names used in Register, so a rename has to be made in both places.
 */
using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// Interface pictures: buttons with their shade lips, panels, stars, the coin, the progress
/// bar, the icons (white silhouettes that the screens tint, with a shade copy beneath), the
/// checkmark, particles and the mask of the scenery change.
/// </summary>
public static class UiArt
{
    /// <summary>Tintable white button faces with their shade lip pictures.</summary>
    public static readonly IReadOnlyList<string> Buttons =
    [
        "button", "buttonShade", "roundButton", "roundButtonShade", "levelButton", "levelButtonShade", "hatButtonFrame", "hatButtonFill",
    ];

    /// <summary>White icon silhouettes, 96 by 96.</summary>
    public static readonly IReadOnlyList<string> Icons =
    [
        "iconPlay", "iconBack", "iconHome", "iconHelp", "iconShop", "iconLevels", "iconResume", "iconTrophy", "iconClose",
        "iconCheck", "iconUndo", "iconNext", "iconPrevious", "iconLock", "iconSoundOn", "iconSoundOff", "iconFlag",
    ];

    public static readonly IReadOnlyList<string> Particles = ["particle", "sparkle", "stoneChip"];

    /// <summary>
    /// The icon shapes use literal coordinates on a 96-pixel grid, so a different value here would
    /// crop them or leave a margin instead of scaling them.
    /// </summary>
    public const int IconSize = 96;

    /// <summary>
    /// The size given to the registrar is repeated inside many of the delegates, so both must
    /// change together.
    /// </summary>
    internal static void Register(ArtRegistrar add)
    {
        add("white", 8, 8, () => Solid(8, 8));
        // The last two numbers are the top and bottom of the shape (4 and 4 + 120 = 124), which
        // Face needs to place its gradient and gloss.
        add("button", 384, 144, () => Face(384, 144, SdfShape.RoundedRect(4, 4, 376, 120, 48), 4, 124));
        // Same canvas and outline as the face but 16 pixels lower, so when both are drawn at one
        // position the shade shows as a lip below. The canvas is 144 high to make room for it.
        add("buttonShade", 384, 144, () => Plain(384, 144, SdfShape.RoundedRect(4, 20, 376, 120, 48)));
        add("roundButton", 144, 160, () => Face(144, 160, SdfShape.Circle(72, 68, 64), 4, 132));
        add("roundButtonShade", 144, 160, () => Plain(144, 160, SdfShape.Circle(72, 88, 64)));
        add("levelButton", 192, 208, () => Face(192, 208, SdfShape.RoundedRect(6, 6, 180, 180, 44), 6, 186));
        add("levelButtonShade", 192, 208, () => Plain(192, 208, SdfShape.RoundedRect(6, 22, 180, 180, 44)));
        // The hole spans 18 to 174, while the fill picture spans 16 to 176. The 2-pixel overlap
        // keeps a gap from showing between frame and fill.
        add("hatButtonFrame", 192, 192, () => Plain(192, 192, SdfShape.RoundedRect(4, 4, 184, 184, 40).Subtract(SdfShape.RoundedRect(18, 18, 156, 156, 30))));
        add("hatButtonFill", 192, 192, () => Face(192, 192, SdfShape.RoundedRect(16, 16, 160, 160, 32), 16, 176));
        add("panel", 512, 512, Panel);
        add("star", 96, 96, () => Star(true));
        add("starEmpty", 96, 96, () => Star(false));
        add("starHalo", 96, 96, StarHalo);
        add("coin", 96, 96, Coin);
        add("progressFrame", 512, 48, ProgressFrame);
        add("progressFill", 512, 48, ProgressFill);
        add("checkmark", 96, 96, Checkmark);
        add("hand", 96, 96, Hand);
        add("maskCircle", 256, 256, () => Plain(256, 256, SdfShape.Circle(128, 128, 124)));

        add("iconPlay", IconSize, IconSize, () => Icon(SdfShape.Polygon((30, 18), (78, 48), (30, 78)).Grow(6)));
        add("iconBack", IconSize, IconSize, () => Icon(ArrowLeft()));
        // The door is subtracted last so that it cuts the finished union of roof and walls.
        add("iconHome", IconSize, IconSize, () => Icon(SdfShape.Polygon((48, 12), (86, 46), (10, 46)).Grow(3).Union(SdfShape.RoundedRect(22, 40, 52, 44, 6)).Subtract(SdfShape.RoundedRect(40, 58, 16, 28, 4))));
        add("iconHelp", IconSize, IconSize, Help);
        add("iconShop", IconSize, IconSize, () => Icon(Cart()));
        add("iconLevels", IconSize, IconSize, () => Icon(Grid()));
        add("iconResume", IconSize, IconSize, () => Icon(SdfShape.RoundedRect(16, 18, 16, 60, 5).Union(SdfShape.Polygon((44, 20), (84, 48), (44, 76)).Grow(5))));
        add("iconTrophy", IconSize, IconSize, () => Icon(Trophy()));
        add("iconClose", IconSize, IconSize, () => Icon(SdfShape.Capsule(24, 24, 72, 72, 9).Union(SdfShape.Capsule(72, 24, 24, 72, 9))));
        add("iconCheck", IconSize, IconSize, () => Icon(SdfShape.Capsule(18, 50, 40, 72, 9).Union(SdfShape.Capsule(40, 72, 80, 26, 9))));
        add("iconUndo", IconSize, IconSize, () => Icon(Undo()));
        add("iconNext", IconSize, IconSize, () => Icon(SdfShape.Capsule(34, 18, 64, 48, 9).Union(SdfShape.Capsule(64, 48, 34, 78, 9))));
        add("iconPrevious", IconSize, IconSize, () => Icon(SdfShape.Capsule(62, 18, 32, 48, 9).Union(SdfShape.Capsule(32, 48, 62, 78, 9))));
        // The shackle is a ring cropped to y below 44 before it joins the body, so the crop leaves
        // the body whole. The body starts at 42, which gives a 2-pixel overlap, and the keyhole is
        // cut last.
        add("iconLock", IconSize, IconSize, () => Icon(SdfShape.RoundedRect(18, 42, 60, 44, 10).Union(SdfShape.Circle(48, 40, 22).Subtract(SdfShape.Circle(48, 40, 12)).Intersect(SdfShape.Rect(0, 0, 96, 44))).Subtract(SdfShape.Capsule(48, 58, 48, 70, 5))));
        add("iconSoundOn", IconSize, IconSize, () => Icon(Speaker().Union(Waves())));
        add("iconSoundOff", IconSize, IconSize, () => Icon(Speaker().Union(SdfShape.Capsule(62, 36, 84, 60, 6)).Union(SdfShape.Capsule(84, 36, 62, 60, 6))));
        add("iconFlag", IconSize, IconSize, () => Icon(SdfShape.Capsule(24, 14, 24, 84, 5).Union(SdfShape.Polygon((26, 16), (78, 30), (26, 52)).Grow(3))));

        add("particle", 32, 32, () => Draw(32, 32, p => p.Fill(SdfShape.Circle(16, 16, 13), Ink.Radial(Color.White, Ink.Grey(1f, 0.6f), 16, 16, 14), 1.5f)));
        add("sparkle", 32, 32, () => Draw(32, 32, p =>
        {
            // The faint disc goes first so that the four-pointed star lies on top of it.
            p.Fill(SdfShape.Circle(16, 16, 10), Ink.Grey(1f, 0.35f), 6f);
            p.Fill(SdfShape.Star(16, 16, 15, 4, 4), Color.White);
        }));
        add("stoneChip", 24, 24, () => Draw(24, 24, p => p.FillOutlined(SdfShape.Polygon((6, 4), (19, 7), (21, 17), (10, 21), (3, 13)), Ink.Hex("9E9AAB"), Ink.Hex("4A4558"), 2.5f)));
    }

    /// <summary>
    /// The painter works directly on the new image, so the picture is complete once the callback
    /// returns.
    /// </summary>
    private static PixelImage Draw(int w, int h, Action<Painter> draw)
    {
        var img = new PixelImage(w, h);
        draw(new Painter(img));
        return img;
    }

    /// <summary>
    /// Sets each byte to 255 without a painter, which leaves every pixel full white and opaque
    /// right up to the border, with no softened edge.
    /// </summary>
    private static PixelImage Solid(int w, int h)
    {
        var img = new PixelImage(w, h);
        Array.Fill(img.Pixels, (byte)255);
        return img;
    }

    private static PixelImage Plain(int w, int h, SdfShape shape) => Draw(w, h, p => p.Fill(shape, Color.White));

    /// <summary>A tintable face: white with a soft top gloss and a slightly darker lower edge.</summary>
    private static PixelImage Face(int w, int h, SdfShape shape, float top, float bottom)
    {
        var img = new PixelImage(w, h);
        var p = new Painter(img);
        p.Fill(shape, Ink.Vertical(Color.White, Ink.Grey(0.9f), top, bottom));
        // The gloss is the shape shrunk by 8 pixels and cut to the upper 42% of the face. For
        // "button", top 4 and bottom 124 put the cut at 4 + 50.4 = 54.4, so the gloss runs from
        // about y 12 to 54.
        var gloss = shape.Grow(-8).Intersect(SdfShape.Rect(0, top, w, (bottom - top) * 0.42f));
        p.Fill(gloss, Ink.Grey(1f, 0.35f), 3f);
        return img;
    }

    private static PixelImage Panel()
    {
        var img = new PixelImage(512, 512);
        var p = new Painter(img);
        // The shadow must be painted first. It ends at y 500 and the frame at 488, so it shows
        // below the panel.
        p.Fill(SdfShape.RoundedRect(18, 30, 476, 470, 60), Ink.Grey(0f, 0.3f), 16f);
        p.Fill(SdfShape.RoundedRect(12, 12, 488, 476, 56), Ink.Hex("5E4B8B"));
        // The inset from the purple layer leaves a border of 12 pixels at the sides, 10 at the top
        // and 14 at the bottom.
        p.Fill(SdfShape.RoundedRect(24, 22, 464, 452, 46), Ink.Vertical(Ink.Hex("FFFDF7"), Ink.Hex("F1EAF9"), 22, 474));
        return img;
    }

    private static PixelImage Star(bool filled)
    {
        var img = new PixelImage(96, 96);
        var p = new Painter(img);
        // Both variants share this outline, so swapping an empty star for a filled one does not
        // shift its edge.
        var star = SdfShape.Star(48, 52, 42, 19, 5).Grow(3f);
        if (filled)
        {
            p.FillOutlined(star, Ink.Vertical(Ink.Hex("FFF176"), Ink.Hex("FFA000"), 10, 90), Ink.Outline, 5f);
            // The pivot equals the ellipse's own centre, so the highlight tilts in place.
            p.Fill(SdfShape.Ellipse(36, 40, 7, 4).Rotate(-35, 36, 40), Ink.Grey(1f, 0.75f));
        }
        else
        {
            p.FillOutlined(star, Ink.Hex("4D4466", 0.55f), Ink.Hex("2B2540", 0.8f), 5f);
        }

        return img;
    }

    /// <summary>A white silhouette just larger than a star, drawn under the stars that sit on the scenery.</summary>
    private static PixelImage StarHalo()
    {
        var img = new PixelImage(96, 96);
        new Painter(img).Fill(SdfShape.Star(48, 50, 40, 18, 5).Grow(5.5f), Ink.Grey(1f), 2f);
        return img;
    }

    private static PixelImage Coin()
    {
        var img = new PixelImage(96, 96);
        var p = new Painter(img);
        p.FillOutlined(SdfShape.Circle(48, 50, 40), Ink.Hex("F9A825"), Ink.Outline, 5f);
        // Rim and face both start at y 10, but the rim ends at 90 and the face at 82. The 8 pixels
        // left at the bottom make the coin look thick.
        p.Fill(SdfShape.Circle(48, 46, 36), Ink.Radial(Ink.Hex("FFF59D"), Ink.Hex("FFC107"), 40, 36, 44));
        p.Stroke(SdfShape.Circle(48, 46, 27), Ink.Hex("F9A825"), 4f);
        p.Fill(SdfShape.Star(48, 47, 16, 7, 5), Ink.Hex("FFB300"));
        p.Fill(SdfShape.Ellipse(34, 30, 8, 4).Rotate(-35, 34, 30), Ink.Grey(1f, 0.8f));
        return img;
    }

    private static PixelImage ProgressFrame()
    {
        var img = new PixelImage(512, 48);
        var p = new Painter(img);
        p.FillOutlined(SdfShape.RoundedRect(4, 4, 504, 40, 20), Ink.Hex("2A2440", 0.75f), Ink.Outline, 5f);
        return img;
    }

    private static PixelImage ProgressFill()
    {
        // Uses the same canvas size as the frame, with the bar inset 4 pixels further on each
        // side, so the two line up when drawn at the same position.
        var img = new PixelImage(512, 48);
        var p = new Painter(img);
        var light = Ink.Hex("9CCC65");
        var dark = Ink.Hex("7CB342");
        // Pixels with equal x + y share a colour, which makes diagonal stripes. A sum of 17 gives
        // band 0 (light), 18 gives band 1 (dark) and 36 gives band 2 (light again), so the pattern
        // repeats every 36 pixels.
        p.Fill(SdfShape.RoundedRect(8, 8, 496, 32, 16), (x, y) => ((int)((x + y) / 18f) % 2 == 0) ? light : dark);
        p.Fill(SdfShape.RoundedRect(16, 12, 480, 8, 4), Ink.Grey(1f, 0.45f));
        return img;
    }

    private static PixelImage Checkmark()
    {
        var img = new PixelImage(96, 96);
        var p = new Painter(img);
        p.FillOutlined(SdfShape.Circle(48, 48, 40), Ink.Vertical(Ink.Hex("81C784"), Ink.Hex("388E3C"), 8, 88), Ink.Outline, 5f);
        // The two strokes share the point (42, 64), so their round ends merge into one smooth
        // corner.
        p.Fill(SdfShape.Capsule(28, 50, 42, 64, 6.5f).Union(SdfShape.Capsule(42, 64, 70, 34, 6.5f)), Color.White);
        return img;
    }

    private static PixelImage Hand()
    {
        var img = new PixelImage(96, 96);
        var p = new Painter(img);
        // The smooth unions blend finger, palm and knuckles into a single shape, so the outline
        // below runs round the whole hand and not along the inner joins.
        var hand = SdfShape.Capsule(40, 14, 40, 50, 9)
            .SmoothUnion(SdfShape.RoundedRect(28, 44, 46, 42, 16), 8)
            .SmoothUnion(SdfShape.Capsule(56, 46, 56, 56, 8), 4)
            .SmoothUnion(SdfShape.Capsule(70, 50, 70, 60, 7), 4)
            .SmoothUnion(SdfShape.Capsule(28, 60, 20, 52, 7), 5);
        p.FillOutlined(hand, Ink.Vertical(Color.White, Ink.Hex("E6E1F0"), 10, 86), Ink.Outline, 5f);
        p.Fill(SdfShape.Capsule(38, 20, 38, 26, 3), Ink.Hex("F8BBD0", 0.8f));
        return img;
    }

    private static PixelImage Icon(SdfShape shape) => Draw(IconSize, IconSize, p => p.Fill(shape, Color.White));

    private static PixelImage Help() => Draw(IconSize, IconSize, p =>
    {
        // The wedge from the ring's centre opens the lower left of the question mark. The stem
        // ends at 62 + 6 = 68 and the dot starts at 80 - 7 = 73, leaving a 5-pixel gap.
        var hook = SdfShape.Circle(48, 36, 22).Subtract(SdfShape.Circle(48, 36, 10)).Subtract(SdfShape.Polygon((48, 36), (10, 60), (10, 40)));
        p.Fill(hook.Union(SdfShape.Capsule(48, 52, 48, 62, 6)).Union(SdfShape.Circle(48, 80, 7)), Color.White);
    });

    private static SdfShape ArrowLeft() =>
        SdfShape.Polygon((14, 48), (48, 16), (48, 36), (82, 36), (82, 60), (48, 60), (48, 80)).Grow(3);

    /// <summary>
    /// The wheels' tops, at 80 - 7 = 73, just touch the lower edge of the bottom rail, at 68 + 5 =
    /// 73.
    /// </summary>
    private static SdfShape Cart() =>
        SdfShape.Polygon((22, 26), (84, 26), (76, 60), (30, 60)).Grow(3)
            .Union(SdfShape.Capsule(8, 16, 22, 16, 5)).Union(SdfShape.Capsule(22, 16, 32, 66, 5)).Union(SdfShape.Capsule(32, 68, 78, 68, 5))
            .Union(SdfShape.Circle(38, 80, 7)).Union(SdfShape.Circle(72, 80, 7));

    private static SdfShape Grid()
    {
        // Starts as null because there is no empty shape to begin from; the first square becomes
        // the seed, so the result is set once the loops have run.
        SdfShape? g = null;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Squares of 20 at steps of 26 leave 6-pixel gaps and span 12 to 84, which centres
                // the grid on the 96-pixel canvas.
                var s = SdfShape.RoundedRect(12 + (i * 26), 12 + (j * 26), 20, 20, 5);
                g = g is null ? s : g.Union(s);
            }
        }

        return g!;
    }

    /// <summary>
    /// Each handle has its hole cut before it joins the cup; subtracting the holes after the union
    /// would also bite into the bowl.
    /// </summary>
    private static SdfShape Trophy() =>
        SdfShape.Polygon((24, 14), (72, 14), (66, 48), (30, 48)).Grow(4)
            .SmoothUnion(SdfShape.Circle(48, 42, 18), 6)
            .Union(SdfShape.Circle(22, 30, 12).Subtract(SdfShape.Circle(22, 30, 6)))
            .Union(SdfShape.Circle(74, 30, 12).Subtract(SdfShape.Circle(74, 30, 6)))
            .Union(SdfShape.Rect(42, 58, 12, 16))
            .Union(SdfShape.RoundedRect(28, 72, 40, 12, 4));

    /// <summary>
    /// The rectangle removes the ring's lower left part. The bar at y 26 to 38 matches the ring's
    /// top band (54 - 28 to 54 - 16) and carries it on into the arrowhead.
    /// </summary>
    private static SdfShape Undo() =>
        SdfShape.Circle(52, 54, 28).Subtract(SdfShape.Circle(52, 54, 16)).Subtract(SdfShape.Rect(0, 40, 52, 60))
            .Union(SdfShape.Polygon((10, 40), (36, 22), (36, 58)).Grow(2))
            .Union(SdfShape.Rect(30, 26, 22, 12));

    private static SdfShape Speaker() =>
        SdfShape.RoundedRect(12, 36, 20, 24, 4).Union(SdfShape.Polygon((24, 38), (52, 16), (52, 80), (24, 58)).Grow(2));

    /// <summary>
    /// The wedge is applied last so that it trims both rings to arcs on the right, clear of the
    /// speaker cone.
    /// </summary>
    private static SdfShape Waves() =>
        SdfShape.Circle(52, 48, 20).Subtract(SdfShape.Circle(52, 48, 13))
            .Union(SdfShape.Circle(52, 48, 34).Subtract(SdfShape.Circle(52, 48, 27)))
            .Intersect(SdfShape.Polygon((56, 48), (96, 6), (96, 90)));
}
