/*
 * Draws short picture loops and keeps them as lists of sprites. Each public method passes Frames a
 * name and a drawing function; Frames runs the function only if the name is not yet cached, and
 * otherwise returns the stored list. The two board loops describe each frame as lists of cells and
 * leave the painting to BoardFrame, while the star loop paints directly. Cells are counted from
 * the top left, with row 3 at the bottom.
 */
using System.Numerics;
using Memfit.Content.Drawing;
using Memfit.Platform;

namespace Memfit.Content.Extra;

/// <summary>
/// The pictures of the game screen's tutorials: a small board on which a monster is painted cell
/// by cell (out-of-memory), one on which a shape drops and a row clears (block puzzle), and the
/// three stars of a challenge. Each is a short loop of frames, drawn on first use.
/// </summary>
public static class GameScreenTutorialArt
{
    public const int Size = 256;

    private const int Cells = 4;
    private const float Cell = 52f;
    /// <summary>
    /// Centres the grid: 4 cells of 52 make 208, leaving a margin of 24 on each side of the 256.
    /// </summary>
    private const float Origin = (Size - (Cells * Cell)) / 2f;

    private static readonly Color Board = Ink.Hex("2B2540", 0.35f);
    private static readonly Color Free = Ink.Grey(1f, 0.28f);
    private static readonly Color Monster = Ink.Hex("FF9E33");
    private static readonly Color Placed = Ink.Hex("33B8AD");
    private static readonly Color Finger = Ink.Grey(1f, 0.9f);

    /// <summary>
    /// Read and written only under Gate. The names must differ between loops, or one would return
    /// the other's pictures.
    /// </summary>
    private static readonly Dictionary<string, List<Sprite>> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Painting an L of three cells with a finger, then placing it.</summary>
    public static List<Sprite> OutOfMemory() => Frames("tutorialOutOfMemory", () =>
    {
        (int X, int Y)[] path = [(1, 1), (1, 2), (2, 2)];
        var frames = new List<PixelImage>();
        // Runs from 0 to 3 inclusive, so the loop opens on an empty board with the finger already
        // on the first cell.
        for (var n = 0; n <= path.Length; n++)
        {
            var painted = path.Take(n).ToList();
            var finger = n == 0 ? path[0] : path[n - 1];
            frames.Add(BoardFrame(painted, Monster, [], finger));
        }

        // The placed shape fills two frames, so it stays in view twice as long as each painting
        // step at an even frame rate.
        frames.Add(BoardFrame([.. path], Placed, [], null));
        frames.Add(BoardFrame([.. path], Placed, [], null));
        return frames;
    });

    /// <summary>A domino dropped into the last gap of the bottom row, which then clears.</summary>
    public static List<Sprite> BlockPuzzle() => Frames("tutorialBlockPuzzle", () =>
    {
        (int X, int Y)[] row = [(0, 3), (1, 3)];
        (int X, int Y)[] domino = [(2, 3), (3, 3)];
        (int X, int Y)[] rest = [(0, 2), (3, 1)];
        var frames = new List<PixelImage>();
        // The domino is shown in rows 0, 1 and 2; the frame after the loop has it landed in row 3
        // as ordinary cells.
        for (var lift = 3; lift >= 1; lift--)
        {
            var falling = domino.Select(c => (c.X, c.Y - lift)).ToList();
            frames.Add(BoardFrame([.. row, .. rest], Placed, falling, null));
        }

        frames.Add(BoardFrame([.. row, .. rest, .. domino], Placed, [], null));
        // Only the bottom row disappears; the remaining cells keep their places.
        frames.Add(BoardFrame([.. rest], Placed, [], null));
        frames.Add(BoardFrame([.. rest], Placed, [], null));
        return frames;
    });

    /// <summary>One, two and three stars.</summary>
    public static List<Sprite> Challenge() => Frames("tutorialChallenge", () =>
    {
        var frames = new List<PixelImage>();
        // Starts at 0, so the first of the four frames has all stars dim.
        for (var lit = 0; lit <= 3; lit++)
        {
            var image = new PixelImage(Size, Size);
            var p = new Painter(image);
            for (var i = 0; i < 3; i++)
            {
                // Centres at 48, 128 and 208 with an outer radius of 36 leave at least 8 pixels
                // between neighbours.
                var star = SdfShape.Star(48f + (i * 80f), 128f, 36f, 16f, 5);
                p.FillOutlined(star, i < lit ? Ink.Hex("FFD23F") : Ink.Grey(1f, 0.3f), Ink.Outline, 5f);
            }

            frames.Add(image);
        }

        return frames;
    });

    /// <summary>
    /// Paints back to front: panel, empty cells, settled cells, falling cells, finger. Later layers
    /// cover earlier ones, so a falling cell hides a settled one in the same place.
    /// </summary>
    private static PixelImage BoardFrame(List<(int X, int Y)> cells, Color color, List<(int X, int Y)> falling, (int X, int Y)? finger)
    {
        var image = new PixelImage(Size, Size);
        var p = new Painter(image);
        // The panel reaches 10 pixels past the grid on each side, from 14 to 242.
        p.Fill(SdfShape.RoundedRect(Origin - 10f, Origin - 10f, (Cells * Cell) + 20f, (Cells * Cell) + 20f, 22f), Board);
        for (var y = 0; y < Cells; y++)
        {
            for (var x = 0; x < Cells; x++)
            {
                p.Fill(CellShape(x, y), Free);
            }
        }

        foreach (var (x, y) in cells)
        {
            p.FillOutlined(CellShape(x, y), color, Ink.Outline, 4f);
        }

        foreach (var (x, y) in falling)
        {
            // Falling cells use Monster whatever color is passed, so a piece changes colour when
            // it lands.
            p.FillOutlined(CellShape(x, y), Monster, Ink.Outline, 4f);
        }

        if (finger is { } f)
        {
            // Shifted right and down from the cell's middle: for cell (1, 1) the centre 102, 102
            // becomes 112, 114.
            var c = CellCentre(f.X, f.Y) + new Vector2(10f, 12f);
            p.FillOutlined(SdfShape.Circle(c.X, c.Y, 17f), Finger, Ink.Outline, 4f);
        }

        return image;
    }

    /// <summary>
    /// An inset of 4 on each side leaves 8 pixels between neighbouring cells; cell (0, 0) spans 28
    /// to 72.
    /// </summary>
    private static SdfShape CellShape(int x, int y) =>
        SdfShape.RoundedRect(Origin + (x * Cell) + 4f, Origin + (y * Cell) + 4f, Cell - 8f, Cell - 8f, 10f);

    private static Vector2 CellCentre(int x, int y) => new(Origin + ((x + 0.5f) * Cell), Origin + ((y + 0.5f) * Cell));

    private static List<Sprite> Frames(string name, Func<List<PixelImage>> draw)
    {
        // The lock is held while drawing, so two first callers cannot draw the same loop twice;
        // callers of other loops wait as well.
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var sprites))
            {
                // ToList makes the sprites now, named by index from 0, such as tutorialChallenge0.
                // If drawing throws, nothing is stored and the next call tries again.
                sprites = draw().Select((image, i) => new Sprite($"{name}{i}", image)).ToList();
                Cache[name] = sprites;
            }

            // Callers share this one list, so changing it would change what later calls return.
            return sprites;
        }
    }
}
