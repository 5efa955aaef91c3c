/*
 * Draws the still frames that the tutorial popups play in sequence. Register pairs each name in
 * Sequences with a factory, which calls Frame to make an image with the common background and then
 * runs one scene method with a zero-based frame number. A scene builds its picture in layers:
 * Board first, then Monster, then the hand, sparkles or stones, and later layers cover earlier
 * ones. Scenes work in board cells that are turned into pixels from an origin, and they borrow
 * ready pictures such as the hand and the stars through Art.Get.
 */
using Memfit.Content.Drawing;

namespace Memfit.Content;

/// <summary>
/// Frames of the tutorial popups: small boards that show a rule step by step (painting a
/// monster, dropping a shape and clearing a row, each modifier at work, stones, challenge stars).
/// </summary>
public static class TutorialArt
{
    /// <summary>
    /// The 4 by 4 board sits in the middle: 80 of margin, 4 cells of 80 and 80 of margin make 480.
    /// </summary>
    public const int Size = 480;
    private const float Cell = 80f;
    private const float Origin = 80f; // the 4 x 4 board's top-left corner

    /// <summary>Frame names per popup, in the order the popup plays them.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> Sequences = new Dictionary<string, IReadOnlyList<string>>
    {
        ["OutOfMemory"] = Frames("tutorialOutOfMemory", 4),
        ["PuzzleMode"] = Frames("tutorialPuzzle", 4),
        ["Challenges"] = Frames("tutorialChallenges", 3),
        ["Infected"] = Frames("tutorialInfected", 3),
        ["Unstable"] = Frames("tutorialUnstable", 3),
        ["Multithreaded"] = Frames("tutorialMultithreaded", 3),
        ["Arrowhead"] = Frames("tutorialArrowhead", 3),
        ["Stones"] = Frames("tutorialStones", 3),
    };

    private static readonly Color Blue = Ink.Hex("2196F3");
    private static readonly Color BlueShade = Ink.Hex("1976D2");
    private static readonly Color Orange = Ink.Hex("FF9800");
    private static readonly Color OrangeShade = Ink.Hex("F57C00");
    private static readonly Color Green = Ink.Hex("4CAF50");
    private static readonly Color GreenShade = Ink.Hex("388E3C");
    private static readonly Color Pink = Ink.Hex("E91E63");
    private static readonly Color PinkShade = Ink.Hex("C2185B");
    private static readonly Color Purple = Ink.Hex("9C27B0");
    private static readonly Color PurpleShade = Ink.Hex("7B1FA2");

    /// <summary>
    /// Multi replaces the usual single eye with three small ones. Infected keeps the plain eye and
    /// gets slime on top.
    /// </summary>
    private enum EyeKind
    {
        Plain,
        Spiral,
        Multi,
        Infected,
        Arrow,
    }

    /// <summary>
    /// The loop limits 4 and 3 must match the counts given to Frames in Sequences. A limit that is
    /// too high throws on the name lookup, and one that is too low leaves names that have no
    /// picture registered here.
    /// </summary>
    internal static void Register(ArtRegistrar add)
    {
        for (var i = 0; i < 4; i++)
        {
            // A for loop has a single i shared by its lambdas, so each pass copies the value for
            // factories that may run after the loop has moved on.
            var frame = i;
            add(Sequences["OutOfMemory"][i], Size, Size, () => Frame(p => OutOfMemory(p, frame)));
            add(Sequences["PuzzleMode"][i], Size, Size, () => Frame(p => Puzzle(p, frame)));
        }

        for (var i = 0; i < 3; i++)
        {
            var frame = i;
            add(Sequences["Challenges"][i], Size, Size, () => Frame(p => Challenges(p, frame)));
            add(Sequences["Infected"][i], Size, Size, () => Frame(p => Infected(p, frame)));
            add(Sequences["Unstable"][i], Size, Size, () => Frame(p => Unstable(p, frame)));
            add(Sequences["Multithreaded"][i], Size, Size, () => Frame(p => Multithreaded(p, frame)));
            add(Sequences["Arrowhead"][i], Size, Size, () => Frame(p => Arrowhead(p, frame)));
            add(Sequences["Stones"][i], Size, Size, () => Frame(p => Stones(p, frame)));
        }
    }

    /// <summary>
    /// Names count from 1 but scenes count from 0, so tutorialPuzzle1 is drawn by Puzzle with frame
    /// 0.
    /// </summary>
    private static string[] Frames(string stem, int n) => Enumerable.Range(1, n).Select(i => $"{stem}{i}").ToArray();

    private static PixelImage Frame(Action<Painter> draw)
    {
        var img = new PixelImage(Size, Size);
        var p = new Painter(img);
        p.Fill(SdfShape.RoundedRect(8, 8, Size - 16, Size - 16, 40), Ink.Vertical(Ink.Hex("EDE7F6"), Ink.Hex("D1C4E9"), 8, Size - 8));
        draw(p);
        return img;
    }

    /// <summary>
    /// The point (ox, oy) is the corner of cell (0, 0), not of the backing plate, which reaches 10
    /// pixels further on each side. Cells are inset by 4, leaving gaps of 8 between them.
    /// </summary>
    private static void Board(Painter p, int cols = 4, int rows = 4, float ox = Origin, float oy = Origin)
    {
        p.Fill(SdfShape.RoundedRect(ox - 10, oy - 10, (cols * Cell) + 20, (rows * Cell) + 20, 22), Ink.Hex("3B3456"));
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < cols; x++)
            {
                p.Fill(SdfShape.RoundedRect(ox + (x * Cell) + 4, oy + (y * Cell) + 4, Cell - 8, Cell - 8, 16), Ink.Grey(1f, 0.16f));
            }
        }
    }

    /// <summary>
    /// Joins the cells into one outline. A negative grow shrinks it: with -2 a cell is 76 wide with
    /// a corner radius of 24. The list must hold at least one cell, or the result is null.
    /// </summary>
    private static SdfShape Silhouette((int X, int Y)[] cells, float ox, float oy, float grow)
    {
        SdfShape? shape = null;
        foreach (var (x, y) in cells)
        {
            var cell = SdfShape.RoundedRect(ox + (x * Cell) - grow, oy + (y * Cell) - grow, Cell + (2 * grow), Cell + (2 * grow), 26 + grow);
            shape = shape is null ? cell : shape.Union(cell);
        }

        // Close the seams between neighbouring cells.
        foreach (var (x, y) in cells)
        {
            // With grow -2, cell 0 covers 2 to 78 and cell 1 covers 82 to 158; the bridge from 40
            // to 120 fills the gap and the rounded corners beside it. Looking only right and down
            // is enough, since a left or upper neighbour finds the same pair from its own side.
            if (cells.Contains((x + 1, y)))
            {
                shape = shape!.Union(SdfShape.Rect(ox + (x * Cell) + (Cell / 2), oy + (y * Cell) - grow, Cell, Cell + (2 * grow)));
            }

            if (cells.Contains((x, y + 1)))
            {
                shape = shape!.Union(SdfShape.Rect(ox + (x * Cell) - grow, oy + (y * Cell) + (Cell / 2), Cell + (2 * grow), Cell));
            }
        }

        return shape!;
    }

    /// <summary>
    /// The shade is a smaller copy laid over the body, so the body colour remains visible as a rim.
    /// The alpha applies to these two fills only; the eyes keep full strength even on a
    /// half-transparent monster.
    /// </summary>
    private static void Monster(Painter p, (int X, int Y)[] cells, Color body, Color shade, EyeKind eyes = EyeKind.Plain, float ox = Origin, float oy = Origin, float alpha = 1f, float arrowDegrees = 0f)
    {
        p.Fill(Silhouette(cells, ox, oy, -2f), body.WithAlpha(alpha));
        p.Fill(Silhouette(cells, ox, oy, -11f).Translate(0, 3), shade.WithAlpha(alpha));
        foreach (var (x, y) in cells)
        {
            var cx = ox + (x * Cell) + (Cell / 2);
            var cy = oy + (y * Cell) + (Cell / 2);
            Eye(p, cx, cy, eyes, arrowDegrees);
        }
    }

    private static void Eye(Painter p, float cx, float cy, EyeKind kind, float arrowDegrees)
    {
        if (kind == EyeKind.Multi)
        {
            foreach (var (dx, dy) in new[] { (-11f, -7f), (11f, -7f), (0f, 10f) })
            {
                p.FillOutlined(SdfShape.Circle(cx + dx, cy + dy, 9), Color.White, Ink.Outline, 3f);
                p.Fill(SdfShape.Circle(cx + dx + 1, cy + dy + 1, 4), Ink.Outline);
            }

            return;
        }

        p.FillOutlined(SdfShape.Circle(cx, cy, 19), Color.White, Ink.Outline, 3.5f);
        switch (kind)
        {
            case EyeKind.Spiral:
                for (var i = 0; i < 3; i++)
                {
                    // Outlines half discs of radius 4, 9 and 14. The cut falls on the left for the
                    // first and third and on the right for the second, which gives the look of a
                    // spiral.
                    p.Stroke(SdfShape.Circle(cx, cy, 4 + (i * 5)).Subtract(SdfShape.Rect(cx - (i % 2 == 0 ? 20 : 0), cy - 20, 20, 40)), Ink.Hex("6A1B9A"), 2.5f);
                }

                break;
            case EyeKind.Arrow:
                // The arrow points up at zero degrees and turns about the centre of the eye.
                var arrow = SdfShape.Polygon((cx, cy - 14), (cx + 11, cy), (cx + 5, cy), (cx + 5, cy + 13), (cx - 5, cy + 13), (cx - 5, cy), (cx - 11, cy)).Rotate(arrowDegrees, cx, cy);
                p.FillOutlined(arrow, Ink.Hex("FFC107"), Ink.Outline, 2.5f);
                break;
            default:
                p.Fill(SdfShape.Circle(cx + 2, cy + 2, 8), Ink.Outline);
                p.Fill(SdfShape.Circle(cx - 1, cy - 2, 3), Color.White);
                break;
        }

        // Comes after the switch so that the slime lies over the finished eye. The lid keeps only
        // the part of a 22-pixel circle above cy - 8, a little wider than the eye, and the capsule
        // adds one drip.
        if (kind == EyeKind.Infected)
        {
            var slime = SdfShape.Circle(cx, cy, 22).Intersect(SdfShape.Rect(cx - 30, cy - 30, 60, 22)).SmoothUnion(SdfShape.Capsule(cx - 8, cy - 8, cx - 8, cy + 2, 4), 4);
            p.FillOutlined(slime, Ink.Hex("9CCC65"), Ink.Hex("33691E"), 2.5f);
        }
    }

    /// <summary>
    /// The offsets 40 and 14 are where the pointing finger ends in the hand picture of UiArt, so
    /// the fingertip lands on (x, y). Redrawing that hand means changing them here.
    /// </summary>
    private static void Hand(Painter p, float x, float y) => p.Draw(Art.Get("hand"), (int)x - 40, (int)y - 14);

    /// <summary>
    /// Centre of a column on a board at the default origin: column 2 gives 80 + 160 + 40 = 280.
    /// Scenes that move their board must work out the shifted coordinate themselves.
    /// </summary>
    private static float Cx(int x) => Origin + (x * Cell) + (Cell / 2);

    private static float Cy(int y) => Origin + (y * Cell) + (Cell / 2);

    private static void Sparkles(Painter p, float cx, float cy)
    {
        foreach (var (dx, dy, r) in new[] { (-30f, -26f, 9f), (28f, -18f, 7f), (0f, 28f, 8f), (34f, 20f, 5f) })
        {
            p.Fill(SdfShape.Star(cx + dx, cy + dy, r, r * 0.3f, 4), Ink.Hex("FFF59D"));
        }
    }

    private static void OutOfMemory(Painter p, int frame)
    {
        Board(p);
        Monster(p, [(3, 0), (3, 1)], Green, GreenShade);
        Monster(p, [(0, 3), (1, 3)], Pink, PinkShade);
        (int, int)[] shape = [(1, 0), (1, 1), (2, 1)];
        // Frames 0, 1 and 2 show one, two and three painted cells. There is always at least one,
        // which the painted[^1] below relies on.
        var painted = shape.Take(Math.Min(frame + 1, 3)).ToArray();
        if (frame < 3)
        {
            foreach (var (x, y) in painted)
            {
                p.Fill(SdfShape.RoundedRect(Origin + (x * Cell) + 6, Origin + (y * Cell) + 6, Cell - 12, Cell - 12, 18), Blue.WithAlpha(0.75f));
            }

            var (hx, hy) = painted[^1];
            Hand(p, Cx(hx), Cy(hy));
        }
        else
        {
            Monster(p, shape, Blue, BlueShade);
        }
    }

    private static void Puzzle(Painter p, int frame)
    {
        // Raising the board makes it end at 344, which leaves room for the waiting piece at 368.
        const float top = 24f;
        Board(p, 4, 4, Origin, top);
        // The bottom row has holes at columns 1 and 2, which the two-cell piece fills in frame 2.
        // In frame 3 that row is cleared, so the pink monster is gone and the green one keeps only
        // its upper cell.
        if (frame < 3)
        {
            Monster(p, [(0, 3)], Pink, PinkShade, oy: top);
            Monster(p, [(3, 2), (3, 3)], Green, GreenShade, oy: top);
        }
        else
        {
            Monster(p, [(3, 2)], Green, GreenShade, oy: top);
        }

        (int, int)[] piece = [(0, 0), (1, 0)];
        switch (frame)
        {
            case 0:
                Monster(p, piece, Orange, OrangeShade, ox: 160, oy: 368);
                Hand(p, 240, 408);
                break;
            case 1:
                // The piece hovers over columns 1 and 2, 24 pixels above the row it will drop
                // into. The hand holds it at the middle of its two cells, as in frame 0.
                Monster(p, piece, Orange, OrangeShade, ox: Origin + Cell, oy: top + (3 * Cell) - 24, alpha: 0.85f);
                Hand(p, Origin + (2 * Cell), top + (3 * Cell) + 16);
                break;
            case 2:
                Monster(p, [(1, 3), (2, 3)], Orange, OrangeShade, oy: top);
                Sparkles(p, Origin + (2 * Cell), top + (3.5f * Cell));
                break;
            default:
                Sparkles(p, Origin + Cell, top + (3.5f * Cell));
                Sparkles(p, Origin + (3 * Cell), top + (3.5f * Cell));
                break;
        }
    }

    private static void Challenges(Painter p, int frame)
    {
        Board(p, 4, 3, Origin, 150);
        Monster(p, [(0, 0), (1, 0), (1, 1)], Purple, PurpleShade, EyeKind.Spiral, Origin, 150);
        Monster(p, [(3, 0), (3, 1), (3, 2)], Green, GreenShade, EyeKind.Infected, Origin, 150);
        var star = Art.Get("star");
        var empty = Art.Get("starEmpty");
        for (var i = 0; i < 3; i++)
        {
            // Frame 0 shows one earned star and frame 2 shows three.
            p.Draw(i <= frame ? star : empty, 96 + (i * 100), 36);
        }
    }

    private static void Infected(Painter p, int frame)
    {
        Board(p);
        (int, int)[][] growth = [[(1, 1), (1, 2)], [(1, 1), (1, 2), (2, 2)], [(1, 1), (1, 2), (2, 2), (2, 1)]];
        Monster(p, growth[frame], Green, GreenShade, EyeKind.Infected);
        if (frame > 0)
        {
            // The sparkles mark the cell that has just grown: (2, 2) in frame 1 and (2, 1) in
            // frame 2.
            Sparkles(p, Cx(2), Cy(frame == 1 ? 2 : 1));
        }
    }

    private static void Unstable(Painter p, int frame)
    {
        Board(p);
        (int, int)[][] wobble = [[(1, 1), (2, 1), (1, 2)], [(1, 1), (2, 1), (2, 2)], [(1, 1), (1, 2), (2, 2)]];
        Monster(p, wobble[frame], Purple, PurpleShade, EyeKind.Spiral);
    }

    private static void Multithreaded(Painter p, int frame)
    {
        Board(p);
        (int, int)[][] scatter = [[(1, 1), (2, 1), (1, 2)], [(0, 1), (2, 1), (1, 3)], [(0, 0), (3, 1), (1, 3)]];
        var cells = scatter[frame];
        if (frame == 0)
        {
            Monster(p, cells, Orange, OrangeShade, EyeKind.Multi);
            return;
        }

        // One call per cell gives each its own outline, whereas frame 0 passes the cells together
        // so that they fuse into one body.
        foreach (var c in cells)
        {
            Monster(p, [c], Orange, OrangeShade, EyeKind.Multi);
        }
    }

    private static void Arrowhead(Painter p, int frame)
    {
        Board(p);
        (int, int)[] shape = [(0, 1), (0, 2)];
        // Shifts the shape one column to the right per frame, from column 0 to column 2.
        var moved = shape.Select(c => (c.Item1 + frame, c.Item2)).ToArray();
        Monster(p, moved, Blue, BlueShade, EyeKind.Arrow, arrowDegrees: 90f);
    }

    private static void Stones(Painter p, int frame)
    {
        Board(p);
        Monster(p, [(0, 3), (1, 3)], Pink, PinkShade);
        // The stone forms at (2, 2) over two frames. In the last, the blue monster completes the
        // bottom row beneath it and chips take the stone's place.
        var stone = Art.Get(frame == 0 ? "stoneMonsterHalf" : "stoneMonster");
        if (frame < 2)
        {
            DrawScaled(p, stone, Cx(2), Cy(2), Cell / Art.CellSize);
        }
        else
        {
            Monster(p, [(2, 3), (3, 3)], Blue, BlueShade);
            var chip = Art.Get("stoneChip");
            foreach (var (dx, dy) in new[] { (-24f, -10f), (18f, -22f), (6f, 14f), (-8f, 26f), (26f, 8f) })
            {
                // Subtracting 12 centres the 24-pixel chip on its point.
                p.Draw(chip, (int)(Cx(2) + dx) - 12, (int)(Cy(2) + dy) - 12);
            }
        }
    }

    /// <summary>Draws a picture scaled about its centre (nearest sample; the stones are soft enough).</summary>
    private static void DrawScaled(Painter p, PixelImage src, float cx, float cy, float scale)
    {
        var w = (int)(src.Width * scale);
        var h = (int)(src.Height * scale);
        var x0 = (int)(cx - (w / 2f));
        var y0 = (int)(cy - (h / 2f));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Walks the target pixels and divides back to the source, so no target pixel is
                // missed; at scale 0.5, column 3 reads source column 6. Min guards against
                // rounding past the last column.
                var sx = Math.Min(src.Width - 1, (int)(x / scale));
                var sy = Math.Min(src.Height - 1, (int)(y / scale));
                var c = src.GetPixel(sx, sy);
                if (c.A > 0f)
                {
                    p.Blend(x0 + x, y0 + y, c, 1f);
                }
            }
        }
    }
}
