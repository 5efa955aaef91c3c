using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// Monster bodies, their shade layer and stones. Body and shade pieces are white so that the
/// cell views can tint them with the application's colour and its shade twin. The body is the
/// monster's whole silhouette; the shade is the same silhouette inset a little and set a few
/// pixels lower, so a rim of the brighter colour frames a darker face, thicker at the top.
/// </summary>
public static class MonsterArt
{
    /// <summary>Pieces coloured with the application's colour.</summary>
    public static readonly IReadOnlyList<string> BodyPieces =
    [
        "singleMonster", "doubleMonster", "doubleUpwardsMonster",
        "lowerLeftCornerMonster", "lowerRightCornerMonster", "upperLeftCornerMonster", "upperRightCornerMonster",
    ];

    /// <summary>Pieces coloured with the shade twin.</summary>
    public static readonly IReadOnlyList<string> ShadePieces =
    [
        "singleMonsterShade", "doubleMonsterShade", "doubleUpwardsMonsterShade", "doubleUpwardsFillMonsterShade",
        "lowerLeftCornerMonsterShade", "lowerRightCornerMonsterShade", "upperLeftCornerMonsterShade", "upperRightCornerMonsterShade",
    ];

    /// <summary>Stone pieces, drawn in their own colours (shown with a white tint).</summary>
    public static readonly IReadOnlyList<string> StonePieces =
    [
        "stoneMonster", "stoneDoubleMonster", "stoneDoubleUpwardsMonster", "stoneMonsterHalf",
    ];

    /// <summary>The big single monsters of the menus and summaries, tinted like the board pieces.</summary>
    public static readonly IReadOnlyList<string> MenuPieces = ["menuMonsterBody", "menuMonsterShade"];

    private const float O = (Art.PieceSize - Art.CellSize) / 2f; // the cell's top-left corner in the piece
    private const float C = Art.CellSize;
    private const float BodyRadius = 44f;
    private const float BodyFillet = 20f;
    private const float Inset = 14f;
    private const float Drop = 4f;
    private const float ShadeFillet = 14f;

    internal static void Register(ArtRegistrar add)
    {
        const int s = Art.PieceSize;
        add("singleMonster", s, s, () => Piece(SdfShape.RoundedRect(O, O, C, C, BodyRadius)));
        add("doubleMonster", s, s, () => Piece(SdfShape.Rect(O + (C / 2f), O, C, C)));
        add("doubleUpwardsMonster", s, s, () => Piece(SdfShape.Rect(O, O + (C / 2f), C, C)));
        add("upperRightCornerMonster", s, s, () => Piece(Fillet(O + C, O, +1, -1, BodyFillet)));
        add("upperLeftCornerMonster", s, s, () => Piece(Fillet(O, O, -1, -1, BodyFillet)));
        add("lowerRightCornerMonster", s, s, () => Piece(Fillet(O + C, O + C, +1, +1, BodyFillet)));
        add("lowerLeftCornerMonster", s, s, () => Piece(Fillet(O, O + C, -1, +1, BodyFillet)));

        const float a = O + Inset;         // left/top of the inset face
        const float b = O + C - Inset;     // right/bottom of the inset face
        const float w = C - (2 * Inset);
        add("singleMonsterShade", s, s, () => Piece(SdfShape.RoundedRect(a, a + Drop, w, w, BodyRadius - Inset)));
        add("doubleMonsterShade", s, s, () => Piece(SdfShape.Rect(O + (C / 2f), a + Drop, C, w)));
        add("doubleUpwardsMonsterShade", s, s, () => Piece(SdfShape.Rect(a, O - (C / 2f) + Drop, w, C)));
        // The hole between four inset faces at the cell's top-left corner, one pixel generous.
        add("doubleUpwardsFillMonsterShade", s, s, () => Piece(SdfShape.Rect(O - Inset - 1, O - Inset + Drop - 1, (2 * Inset) + 2, (2 * Inset) + 2)));
        add("upperRightCornerMonsterShade", s, s, () => Piece(Fillet(b, a + Drop, +1, -1, ShadeFillet)));
        add("upperLeftCornerMonsterShade", s, s, () => Piece(Fillet(a, a + Drop, -1, -1, ShadeFillet)));
        // The inner corners of the upper neighbour's face, closed from below.
        add("lowerRightCornerMonsterShade", s, s, () => Piece(Fillet(b, O - Inset + Drop, +1, +1, ShadeFillet)));
        add("lowerLeftCornerMonsterShade", s, s, () => Piece(Fillet(a, O - Inset + Drop, -1, +1, ShadeFillet)));

        add("stoneMonster", s, s, () => Stone(1f));
        add("stoneMonsterHalf", s, s, () => Stone(0.5f));
        add("stoneDoubleMonster", s, s, () => StoneBridge(SdfShape.RoundedRect(O + (C / 2f), O + 18, C, C - 36, 10)));
        add("stoneDoubleUpwardsMonster", s, s, () => StoneBridge(SdfShape.RoundedRect(O + 18, O + (C / 2f), C - 36, C, 10)));

        add("menuMonsterBody", s, s, MenuBody);
        add("menuMonsterShade", s, s, MenuShade);
    }

    /// <summary>
    /// The filler of an inner corner: a small square at the corner point reaching into the
    /// empty diagonal side (dx, dy), with a quarter circle taken out so the corner curves.
    /// </summary>
    private static SdfShape Fillet(float x, float y, int dx, int dy, float r)
    {
        var sx = dx > 0 ? x : x - r;
        var sy = dy > 0 ? y : y - r;
        var square = SdfShape.Rect(sx - 0.5f, sy - 0.5f, r + 1f, r + 1f);
        return square.Subtract(SdfShape.Circle(x + (dx * r), y + (dy * r), r));
    }

    private static PixelImage Piece(SdfShape shape)
    {
        var img = new PixelImage(Art.PieceSize, Art.PieceSize);
        new Painter(img).Fill(shape, Color.White);
        return img;
    }

    private static SdfShape RockOutline()
    {
        var r = new ArtRandom(41);
        var pts = new (float X, float Y)[11];
        for (var i = 0; i < pts.Length; i++)
        {
            var ang = (i / (float)pts.Length * MathF.PI * 2f) - (MathF.PI / 2f);
            var rad = r.Range(46f, 56f);
            pts[i] = (128f + (MathF.Cos(ang) * rad * 1.08f), 132f + (MathF.Sin(ang) * rad * 0.92f));
        }

        return SdfShape.Polygon(pts).Grow(6f);
    }

    private static PixelImage Stone(float alpha)
    {
        var img = new PixelImage(Art.PieceSize, Art.PieceSize);
        var p = new Painter(img);
        var rock = RockOutline();
        // A soft contact shadow keeps the stone on the board.
        p.Fill(SdfShape.Ellipse(128, 186, 56, 10), Ink.Grey(0f, 0.25f), 6f);
        var top = Ink.Hex("B8B4C2");
        var bottom = Ink.Hex("6F6A7D");
        p.FillOutlined(rock, (x, y) => Color.Lerp(top, bottom, ((y - 72f) / 120f) + ((ArtRandom.Noise(x / 9f, y / 9f, 7) - 0.5f) * 0.25f)), Ink.Outline, 5f);
        // Lit upper facet and darker lower facet.
        p.Fill(SdfShape.Polygon((92, 104), (128, 84), (162, 98), (150, 118), (108, 122)).Grow(4f), Ink.Hex("D2CFDB", 0.55f));
        p.Fill(SdfShape.Polygon((96, 160), (130, 170), (166, 154), (170, 168), (130, 184), (92, 172)).Grow(2f), Ink.Hex("56516A", 0.45f));
        // Cracks.
        p.Fill(SdfShape.Capsule(118, 126, 132, 142, 2.2f).Union(SdfShape.Capsule(132, 142, 126, 158, 2.0f)).Union(SdfShape.Capsule(132, 142, 148, 146, 1.8f)), Ink.Hex("4A4558"));
        p.Fill(SdfShape.Capsule(90, 138, 100, 146, 1.8f), Ink.Hex("4A4558"));
        // Sparkle of a highlight.
        p.Fill(SdfShape.Ellipse(110, 100, 9, 5).Rotate(-20, 110, 100), Ink.Grey(1f, 0.7f));
        if (alpha < 1f)
        {
            p.ScaleAlpha(alpha);
        }

        return img;
    }

    private static PixelImage StoneBridge(SdfShape shape)
    {
        var img = new PixelImage(Art.PieceSize, Art.PieceSize);
        new Painter(img).Fill(shape, Ink.Hex("8E8A9B"));
        return img;
    }

    private static SdfShape MenuSilhouette() =>
        SdfShape.RoundedRect(40, 36, 176, 176, 70)
            .SmoothUnion(SdfShape.Ellipse(88, 214, 26, 18), 10)
            .SmoothUnion(SdfShape.Ellipse(168, 214, 26, 18), 10);

    private static PixelImage MenuBody()
    {
        var img = new PixelImage(Art.PieceSize, Art.PieceSize);
        new Painter(img).Fill(MenuSilhouette(), Color.White);
        return img;
    }

    private static PixelImage MenuShade()
    {
        var img = new PixelImage(Art.PieceSize, Art.PieceSize);
        new Painter(img).Fill(SdfShape.RoundedRect(40, 36, 176, 176, 70).Grow(-16).Translate(0, 6), Color.White);
        return img;
    }
}
