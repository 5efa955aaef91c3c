using Memfit.Content;

namespace Memfit.Tests.Content;

/// <summary>
/// The pieces are laid out by the neighbour table, so what matters is what they make together:
/// a monster without holes, with nothing spilling out of its cells and with its darker face
/// inside its body.
/// </summary>
public class MonsterPieceTests
{
    public static TheoryData<string> Monsters() =>
    [
        "X",
        "XX",
        "X/X",
        "XX/XX",
        "X./XX",
        "XX/X.",
        ".X/XX",
        "XX/.X",
        "XXX/.X.",
        "XX./.XX",
        ".XX/XX.",
        "X.X/XXX",
        "XXX/X.X/XXX",
        "XXX/XXX",
        "XXXXXX",
    ];

    [Theory]
    [MemberData(nameof(Monsters))]
    public void The_body_fills_its_cells_and_stays_inside_them(string board)
    {
        var m = MonsterComposer.Parse(board);
        var body = MonsterComposer.Compose(m, Color.White, null);
        for (var y = 0; y < body.Height; y++)
        {
            for (var x = 0; x < body.Width; x++)
            {
                var a = ArtCatalogueTests.Alpha(body, x, y);
                if (SquareInside(m, x, y, 46))
                {
                    Assert.True(a >= 0.99f, $"{board}: hole at ({x}, {y})");
                }

                if (!NearCells(m, x, y, 22))
                {
                    Assert.True(a <= 0.01f, $"{board}: spill at ({x}, {y})");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Monsters))]
    public void The_shade_face_is_whole_and_lies_on_the_body(string board)
    {
        var m = MonsterComposer.Parse(board);
        var body = MonsterComposer.Compose(m, Color.White, null);
        var shade = MonsterComposer.Compose(m, null, Color.White);
        for (var y = 0; y < shade.Height; y++)
        {
            for (var x = 0; x < shade.Width; x++)
            {
                var s = ArtCatalogueTests.Alpha(shade, x, y);
                if (s > 0f)
                {
                    Assert.True(ArtCatalogueTests.Alpha(body, x, y) >= 0.99f, $"{board}: shade off the body at ({x}, {y})");
                }

                // Deep inside the cells the face is closed: no seams between cells, no hole in a 2 x 2.
                if (SquareInside(m, x, y, 52))
                {
                    Assert.True(s >= 0.99f, $"{board}: gap in the face at ({x}, {y})");
                }
            }
        }
    }

    [Fact]
    public void A_rim_of_the_body_colour_shows_around_the_face()
    {
        var m = MonsterComposer.Parse("X");
        var shade = MonsterComposer.Compose(m, null, Color.White);
        var c = Art.CellSize;
        // Centre of the cell is face, the middle of each edge is rim.
        Assert.True(ArtCatalogueTests.Alpha(shade, c + (c / 2), c + (c / 2)) > 0.99f);
        Assert.True(ArtCatalogueTests.Alpha(shade, c + (c / 2), c + 4) < 0.01f);
        Assert.True(ArtCatalogueTests.Alpha(shade, c + 4, c + (c / 2)) < 0.01f);
        Assert.True(ArtCatalogueTests.Alpha(shade, (2 * c) - 4, c + (c / 2)) < 0.01f);
    }

    /// <summary>True when the square of half-size r around the pixel lies in the monster's cells.</summary>
    private static bool SquareInside(bool[,] m, int x, int y, int r)
    {
        foreach (var (dx, dy) in new[] { (-r, -r), (r, -r), (-r, r), (r, r), (0, -r), (0, r), (-r, 0), (r, 0) })
        {
            if (!InCell(m, x + dx, y + dy))
            {
                return false;
            }
        }

        return InCell(m, x, y);
    }

    private static bool NearCells(bool[,] m, int x, int y, int r)
    {
        for (var dy = -r; dy <= r; dy += r)
        {
            for (var dx = -r; dx <= r; dx += r)
            {
                if (InCell(m, x + dx, y + dy))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool InCell(bool[,] m, int px, int py)
    {
        var c = Art.CellSize;
        if (px < 0 || py < 0)
        {
            return false;
        }

        return MonsterComposer.Holds(m, (px / c) - 1, (py / c) - 1);
    }
}
