/*
 * Renders the art to PNG files so that it can be checked by eye. Main fills a grid with shrunken
 * pictures, adds rows of composed monsters below it, then saves the sheet, each picture at full
 * size, a strip of hats and one further monster. Fit does the shrinking for the sheet, while
 * Checker paints the backdrop of both the sheet and the hat strip, so that transparent areas show.
 */
using Memfit.Content;
using Memfit.Content.Drawing;
using Memfit.Tests.Content;

namespace Memfit.ContactSheet;

/// <summary>
/// Lays every picture out on one sheet, with a few monsters composed from their pieces, for a person to look at.
/// Writes the sheet as a PNG to the path given (contact-sheet.png by default), and every picture on its own in a
/// folder "memfit-art" beside it.
/// </summary>
public static class Program
{
    private const int Tile = 160;

    public static int Main(string[] args)
    {
        var path = Path.GetFullPath(args.Length > 0 ? args[0] : "contact-sheet.png");
        var names = Art.Names;
        const int columns = 12;
        var monsterRows = 2;
        // The division rounds up, so 30 pictures take (30 + 11) / 12 = 3 rows. Each monster row is
        // three tiles high, which adds 6 more.
        var rows = ((names.Count + columns - 1) / columns) + (monsterRows * 3);
        var sheet = new PixelImage(columns * Tile, rows * Tile);
        var p = new Painter(sheet);
        p.Cover(Checker);
        for (var i = 0; i < names.Count; i++)
        {
            var tile = Fit(Art.Get(names[i]), Tile - 8);
            // Centres the picture in its tile; one that is 152 wide gets a margin of (160 - 152) /
            // 2 = 4.
            p.Draw(tile, ((i % columns) * Tile) + ((Tile - tile.Width) / 2), ((i / columns) * Tile) + ((Tile - tile.Height) / 2));
        }

        var y0 = ((names.Count + columns - 1) / columns) * Tile;
        var x0 = 0;
        // Colour pairs are matched to boards by index, so there must be at least as many pairs as
        // boards.
        var palette = new[] { ("2196F3", "1976D2"), ("F44336", "D32F2F"), ("8BC34A", "689F38"), ("FFEB3B", "FBC02D"), ("9C27B0", "7B1FA2"), ("FF9800", "F57C00") };
        var boards = new[] { "XX/XX", "X./XX", "XXX/.X.", "XX./.XX", "X/X/X", "XXX/X.X/XXX" };
        for (var i = 0; i < boards.Length; i++)
        {
            var m = MonsterComposer.Parse(boards[i]);
            var img = MonsterComposer.Compose(m, Ink.Hex(palette[i].Item1), Ink.Hex(palette[i].Item2), eyes: true);
            var half = Fit(img, (Tile * 3) - 8);
            // Starts a new row when the next monster would cross the right edge. At the widest,
            // 472 plus a gap of 8, four fit: the fourth ends at 1440 + 472 = 1912 of 1920. Six
            // monsters therefore need at most the two rows reserved; more boards may need a larger
            // monsterRows.
            if (x0 + half.Width > sheet.Width)
            {
                x0 = 0;
                y0 += Tile * 3;
            }

            p.Draw(half, x0, y0);
            x0 += half.Width + 8;
        }

        // The target folder must already exist, because writing a file doesn't create its
        // directory.
        File.WriteAllBytes(path, PngWriter.Encode(sheet));
        var dir = Path.Combine(Path.GetDirectoryName(path)!, "memfit-art");
        Directory.CreateDirectory(dir);
        foreach (var name in names)
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngWriter.Encode(Art.Get(name)));
        }

        File.WriteAllBytes(Path.Combine(dir, "_hats.png"), PngWriter.Encode(HatParade()));
        File.WriteAllBytes(Path.Combine(dir, "_monsters.png"), PngWriter.Encode(MonsterComposer.Compose(MonsterComposer.Parse("XX./.XX/.X."), Ink.Hex("2196F3"), Ink.Hex("1976D2"), eyes: true)));
        Console.WriteLine($"{path} and {dir}");
        return 0;
    }

    /// <summary>A one-cell monster wearing each hat, placed the way the hat pictures expect.</summary>
    private static PixelImage HatParade()
    {
        var hats = HatArt.All.ToList();
        var img = new PixelImage(hats.Count * 144, 300);
        var p = new Painter(img);
        p.Cover(Checker);
        var one = MonsterComposer.Compose(MonsterComposer.Parse("X"), Ink.Hex("03A9F4"), Ink.Hex("0288D1"), eyes: true);
        for (var i = 0; i < hats.Count; i++)
        {
            // The composed cell starts at (128, 128); its top edge is the head's top.
            var x = (i * 144) + 8;
            // Moving back by one cell cancels the composed picture's border, so the cell itself
            // lands at (x, 160).
            p.Draw(one, x - Art.CellSize, 160 - Art.CellSize);
            // Drawn after the monster so that the hat covers the head; a hat HatArt.Height tall
            // ends at 176, 16 pixels below the head's top.
            p.Draw(Art.Get(hats[i]), x, 160 + 16 - HatArt.Height);
        }

        return img;
    }

    private static Color Checker(float x, float y) =>
        (((int)x / 16) + ((int)y / 16)) % 2 == 0 ? Ink.Hex("8A8FA8") : Ink.Hex("A4A9C0");

    /// <summary>Shrinks a picture by an integer factor (box filter) to fit a square.</summary>
    private static PixelImage Fit(PixelImage src, int box)
    {
        // Rounds up so that the longer side fits: 300 by 200 in a box of 152 gives 2, hence 150 by
        // 100. A picture that already fits gets 1 and keeps its size.
        var f = Math.Max(1, (int)MathF.Ceiling(Math.Max(src.Width, src.Height) / (float)box));
        var w = Math.Max(1, src.Width / f);
        var h = Math.Max(1, src.Height / f);
        var dst = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var j = 0; j < f; j++)
                {
                    for (var i = 0; i < f; i++)
                    {
                        // Pixels lie row by row, four bytes each with alpha last.
                        var k = ((((y * f) + j) * src.Width) + (x * f) + i) * 4;
                        var al = src.Pixels[k + 3] / 255f;
                        // Colour is weighted by alpha so that clear pixels don't darken the edges.
                        r += src.Pixels[k] / 255f * al;
                        g += src.Pixels[k + 1] / 255f * al;
                        b += src.Pixels[k + 2] / 255f * al;
                        a += al;
                    }
                }

                var n = f * f;
                // Dividing by the summed alpha undoes the weighting: one opaque red pixel among
                // four gives full red at alpha 0.25. A wholly clear block would divide by zero, so
                // it is set to clear directly.
                dst.SetPixel(x, y, a > 0 ? new Color(r / a, g / a, b / a, a / n) : Color.Clear);
            }
        }

        return dst;
    }
}
