using Memfit.Content;
using Memfit.Content.Drawing;

namespace Memfit.Tests.Content;

/// <summary>
/// Lays monster pieces out the way the board views do, from a little board drawing:
/// rows separated by '/', 'X' a cell of the monster, '.' an empty cell. Pieces go on by the
/// neighbour table of the cell drawing; each row draws its bodies and then its shades, the
/// order the board's sorting gives them.
/// </summary>
internal static class MonsterComposer
{
    public static bool[,] Parse(string board)
    {
        var rows = board.Split('/');
        var cells = new bool[rows[0].Length, rows.Length];
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                cells[x, y] = rows[y][x] == 'X';
            }
        }

        return cells;
    }

    /// <summary>Body pieces of one cell, by the neighbour table.</summary>
    public static List<string> BodyPieces(bool[,] m, int x, int y)
    {
        bool At(int dx, int dy) => Holds(m, x + dx, y + dy);
        var list = new List<string> { "singleMonster" };
        if (At(1, 0)) { list.Add("doubleMonster"); }
        if (At(0, -1) && At(1, 0) && !At(1, -1)) { list.Add("upperRightCornerMonster"); }
        if (At(0, -1) && At(-1, 0) && !At(-1, -1)) { list.Add("upperLeftCornerMonster"); }
        if (At(0, 1)) { list.Add("doubleUpwardsMonster"); }
        if (At(0, 1) && At(1, 0) && !At(1, 1)) { list.Add("lowerRightCornerMonster"); }
        if (At(0, 1) && At(-1, 0) && !At(-1, 1)) { list.Add("lowerLeftCornerMonster"); }
        return list;
    }

    /// <summary>Shade pieces of one cell, by the neighbour table.</summary>
    public static List<string> ShadePieces(bool[,] m, int x, int y)
    {
        bool At(int dx, int dy) => Holds(m, x + dx, y + dy);
        var list = new List<string> { "singleMonsterShade" };
        if (At(1, 0)) { list.Add("doubleMonsterShade"); }
        if (At(0, -1)) { list.Add("doubleUpwardsMonsterShade"); }
        if (At(0, -1) && At(1, 0) && !At(1, -1)) { list.Add("upperRightCornerMonsterShade"); }
        if (At(0, -1) && At(-1, 0) && !At(-1, -1)) { list.Add("upperLeftCornerMonsterShade"); }
        if (At(0, -1) && !At(1, 0) && At(1, -1)) { list.Add("lowerRightCornerMonsterShade"); }
        if (At(0, -1) && !At(-1, 0) && At(-1, -1)) { list.Add("lowerLeftCornerMonsterShade"); }
        if (At(0, -1) && At(-1, 0) && At(-1, -1)) { list.Add("doubleUpwardsFillMonsterShade"); }
        return list;
    }

    /// <summary>
    /// Composes the monster with a one-cell margin. With <paramref name="body"/> or
    /// <paramref name="shade"/> null that layer is left out (for coverage checks).
    /// </summary>
    public static PixelImage Compose(bool[,] m, Color? body, Color? shade, bool eyes = false)
    {
        var w = m.GetLength(0);
        var h = m.GetLength(1);
        var img = new PixelImage((w + 2) * Art.CellSize, (h + 2) * Art.CellSize);
        var p = new Painter(img);
        for (var y = 0; y < h; y++)
        {
            for (var pass = 0; pass < 2; pass++)
            {
                var tint = pass == 0 ? body : shade;
                if (tint is null)
                {
                    continue;
                }

                for (var x = 0; x < w; x++)
                {
                    if (!m[x, y])
                    {
                        continue;
                    }

                    var pieces = pass == 0 ? BodyPieces(m, x, y) : ShadePieces(m, x, y);
                    foreach (var piece in pieces)
                    {
                        DrawTinted(p, Art.Get(piece), ((x + 1) * Art.CellSize) - ((Art.PieceSize - Art.CellSize) / 2), ((y + 1) * Art.CellSize) - ((Art.PieceSize - Art.CellSize) / 2), tint.Value);
                    }
                }
            }
        }

        if (eyes)
        {
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    if (m[x, y])
                    {
                        var cx = ((x + 1) * Art.CellSize) + (Art.CellSize / 2);
                        var cy = ((y + 1) * Art.CellSize) + (Art.CellSize / 2);
                        p.Draw(Art.Get("eyeWhite"), cx - 40, cy - 40);
                        p.Draw(Art.Get("eyePupil"), cx - 20 + 4, cy - 20 + 3);
                    }
                }
            }
        }

        return img;
    }

    public static void DrawTinted(Painter p, PixelImage src, int dx, int dy, Color tint)
    {
        for (var y = 0; y < src.Height; y++)
        {
            for (var x = 0; x < src.Width; x++)
            {
                var i = ((y * src.Width) + x) * 4;
                var a = src.Pixels[i + 3];
                if (a == 0)
                {
                    continue;
                }

                var c = new Color(src.Pixels[i] / 255f * tint.R, src.Pixels[i + 1] / 255f * tint.G, src.Pixels[i + 2] / 255f * tint.B, a / 255f * tint.A);
                p.Blend(x + dx, y + dy, c, 1f);
            }
        }
    }

    public static bool Holds(bool[,] m, int x, int y) =>
        x >= 0 && y >= 0 && x < m.GetLength(0) && y < m.GetLength(1) && m[x, y];
}
