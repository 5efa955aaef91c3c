/*
 * Checks shape recognition against plain geometry worked out here by brute force. FixedPolyominoes
 * grows the pieces of one to six cells, Rotations gives quarter turns, and the catalogue's
 * coordinates say which piece should carry which type. Paint rebuilds a piece as a Shape from
 * neighbour masks alone, after which Equals and Similar can compare it and FindType can name it.
 * The two static tables are built once and only read by the tests.
 */
using Memfit.Model.Rules;

namespace Memfit.Model.Tests.Shapes;

public class RecognitionTests
{
    private static readonly List<HashSet<(int X, int Y)>> AllPolyominoes = FixedPolyominoes(6);

    /// <summary>
    /// Coordinates become integer pairs so that SetEquals can match them with generated pieces,
    /// which also start at column 0 and row 0.
    /// </summary>
    private static readonly Dictionary<Shape.ShapeType, HashSet<(int X, int Y)>> CatalogueCells =
        CatalogueTests.CatalogueTypes.ToDictionary(
            t => t,
            t => Shape.GetNormalizedCoords(t).Select(v => ((int)v.X, (int)v.Y)).ToHashSet());

    [Fact]
    public void Every_fixed_polyomino_up_to_six_cells_is_recognised_as_itself_or_as_none()
    {
        // Proves the generator before its output is relied on: 1 + 2 + 6 + 19 + 63 + 216 = 307.
        // Turned and mirrored pieces count separately, shifted ones do not.
        Assert.Equal(307, AllPolyominoes.Count);
        Assert.Equal([1, 2, 6, 19, 63, 216], AllPolyominoes.GroupBy(p => p.Count).OrderBy(g => g.Key).Select(g => g.Count()));

        var recognised = 0;
        foreach (var cells in AllPolyominoes)
        {
            var painted = Paint(cells);
            painted.FindType();

            // The nullable cast makes a missing match null instead of the enum's default value.
            // SingleOrDefault throws if two catalogue types cover the same cells.
            var match = CatalogueCells.Where(c => c.Value.SetEquals(cells)).Select(c => (Shape.ShapeType?)c.Key).SingleOrDefault();
            if (match is { } type)
            {
                recognised++;
                Assert.Equal(type, painted.Type);
                Assert.True(new Shape(type).Equals(painted));
            }
            else
            {
                // Square is also the type of an unrecognised shape, so the name alone proves
                // little; the next check confirms that no catalogue shape equals this one.
                Assert.Equal(Shape.ShapeType.Square, painted.Type);
                Assert.DoesNotContain(CatalogueTests.CatalogueTypes, t => new Shape(t).Equals(painted));
            }
        }

        // Guards against a loop that passes by matching too little: 67 pieces are named and the
        // other 240 take the unrecognised branch.
        Assert.Equal(67, recognised);
    }

    [Fact]
    public void Similar_holds_exactly_between_quarter_turns_of_one_shape()
    {
        foreach (var optimum in CatalogueTests.CatalogueTypes)
        {
            // The turns include the unturned piece, so a type must be similar to itself. Mirror
            // images count only when a turn also produces them.
            var turns = Rotations(CatalogueCells[optimum]);
            foreach (var painted in CatalogueTests.CatalogueTypes)
            {
                var expected = turns.Any(t => t.SetEquals(CatalogueCells[painted]));
                // Assert.True carries a message naming the failing pair, which a bare comparison
                // of two booleans would not.
                Assert.True(
                    expected == new Shape(optimum).Similar(new Shape(painted)),
                    $"Similar({optimum}, {painted}) should be {expected}");
            }
        }
    }

    public static readonly TheoryData<Shape.ShapeType, Shape.ShapeType, bool, bool> Pairs = new()
    {
        { Shape.ShapeType.T_0, Shape.ShapeType.T_0, true, true },
        { Shape.ShapeType.T_0, Shape.ShapeType.T_90, false, true },
        { Shape.ShapeType.HLine3, Shape.ShapeType.VLine3, false, true },
        { Shape.ShapeType.VLine4, Shape.ShapeType.HLine4, false, true },
        { Shape.ShapeType.HLine3, Shape.ShapeType.VLine4, false, false },
        { Shape.ShapeType.L_0, Shape.ShapeType.J_0, false, false },
        { Shape.ShapeType.Z_0, Shape.ShapeType.S_0, false, false },
        { Shape.ShapeType.ShortTJ_0, Shape.ShapeType.ShortTL_0, false, false },
        { Shape.ShapeType.SquareR_0, Shape.ShapeType.ReversedSquareR_0, false, false },
        { Shape.ShapeType.LongS_0, Shape.ShapeType.LongZ_0, false, false },
        { Shape.ShapeType.ShortT_0, Shape.ShapeType.T_0, false, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Equal_and_similar_between_named_pairs(Shape.ShapeType optimum, Shape.ShapeType painted, bool equal, bool similar)
    {
        Assert.Equal(equal, new Shape(optimum).Equals(new Shape(painted)));
        Assert.Equal(similar, new Shape(optimum).Similar(new Shape(painted)));
    }

    [Fact]
    public void An_empty_shape_is_an_unrecognised_square_of_no_cells()
    {
        var shape = new Shape();
        shape.FindType();

        Assert.Equal(0, shape.Size);
        Assert.Equal(Shape.ShapeType.Square, shape.Type);
        Assert.Empty(shape.Elements);
    }

    [Theory]
    [InlineData(new[] { MemorySlot.SlotType.Right, MemorySlot.SlotType.Left }, Shape.ShapeType.HLine2)]
    [InlineData(new[] { MemorySlot.SlotType.None }, Shape.ShapeType.Single)]
    [InlineData(new[] { MemorySlot.SlotType.Bottom, MemorySlot.SlotType.BottomTop, MemorySlot.SlotType.Top }, Shape.ShapeType.VLine3)]
    public void Inflating_masks_builds_a_recognisable_signature(MemorySlot.SlotType[] masks, Shape.ShapeType expected)
    {
        var shape = new Shape();
        foreach (var mask in masks)
        {
            // Each call adds one cell, described by the sides on which it has a neighbour: Right
            // then Left makes two cells side by side, so no coordinates are needed.
            shape.Inflate(mask);
        }

        // Equality is checked before FindType runs, which shows that it does not need the type to
        // be set.
        Assert.True(shape.Equals(new Shape(expected)));
        shape.FindType();
        Assert.Equal(expected, shape.Type);
    }

    [Fact]
    public void Equality_ignores_the_type_name()
    {
        // Paint leaves FindType to the caller, so the type is still the initial Square although
        // the cells form T_0.
        var painted = Paint(CatalogueCells[Shape.ShapeType.T_0]);

        Assert.Equal(Shape.ShapeType.Square, painted.Type);
        Assert.True(painted.Equals(new Shape(Shape.ShapeType.T_0)));
        Assert.True(new Shape(Shape.ShapeType.T_0).Equals(painted));
    }

    [Fact]
    public void A_straight_line_of_five_is_neither_equal_nor_similar_to_any_five_cell_optimum()
    {
        var line = Paint([(0, 0), (1, 0), (2, 0), (3, 0), (4, 0)]);
        line.FindType();

        Assert.Equal(Shape.ShapeType.Square, line.Type);
        foreach (var optimum in ShapeFactory.ShapesPerSize[5])
        {
            Assert.False(new Shape(optimum).Equals(line));
            Assert.False(new Shape(optimum).Similar(line));
        }
    }

    [Fact]
    public void Null_and_foreign_objects_are_never_equal_or_similar()
    {
        var square = new Shape(Shape.ShapeType.Square);

        Assert.False(square.Equals(null));
        Assert.False(square.Similar(null));
        // A string and a bare enum value stand for foreign objects; even one that names the same
        // shape must give false.
        Assert.False(square.Equals("Square"));
        Assert.False(square.Similar(Shape.ShapeType.Square));
    }

    /// <summary>
    /// Builds a shape from cells in any position. Signature gives each neighbour mask with its
    /// count, and each mask is inflated that many times, so only masks reach the shape. Repeated
    /// cells collapse in the set first.
    /// </summary>
    internal static Shape Paint(IEnumerable<(int X, int Y)> cells)
    {
        var set = cells.ToHashSet();
        var shape = new Shape();
        foreach (var mask in CatalogueTests.Signature(set).SelectMany(e => Enumerable.Repeat(e.Key, e.Value)))
        {
            shape.Inflate(mask);
        }

        return shape;
    }

    /// <summary>
    /// Returns four entries starting with the given cells; a symmetric piece appears more than
    /// once, which does no harm to the Any test.
    /// </summary>
    private static List<HashSet<(int X, int Y)>> Rotations(HashSet<(int X, int Y)> cells)
    {
        var turns = new List<HashSet<(int X, int Y)>>();
        var current = cells;
        for (var i = 0; i < 4; i++)
        {
            turns.Add(current);
            // A quarter turn maps (x, y) to (-y, x) and can leave negative columns, so the result
            // is shifted back: (0,0), (1,0), (1,1) turns into (0,0), (0,1), (-1,1) and ends as
            // (1,0), (1,1), (0,1).
            current = Normalize(current.Select(c => (-c.Y, c.X)));
        }

        return turns;
    }

    /// <summary>
    /// Shifts the cells so that the smallest column and row are 0, making equal pieces equal sets.
    /// It needs at least one cell, since Min throws on an empty list.
    /// </summary>
    private static HashSet<(int X, int Y)> Normalize(IEnumerable<(int X, int Y)> cells)
    {
        var list = cells.ToList();
        var minX = list.Min(c => c.X);
        var minY = list.Min(c => c.Y);
        return list.Select(c => (c.X - minX, c.Y - minY)).ToHashSet();
    }

    /// <summary>
    /// Grows pieces layer by layer, adding one neighbouring cell to each distinct piece of the
    /// previous size. The layer built after the last size is dropped unused.
    /// </summary>
    private static List<HashSet<(int X, int Y)>> FixedPolyominoes(int maxCells)
    {
        var seen = new HashSet<string>();
        var result = new List<HashSet<(int X, int Y)>>();
        var layer = new List<HashSet<(int X, int Y)>> { new() { (0, 0) } };
        for (var size = 1; size <= maxCells; size++)
        {
            var next = new List<HashSet<(int X, int Y)>>();
            foreach (var poly in layer)
            {
                var key = Key(poly);
                // The same piece is reached by several routes: the single cell has four neighbours
                // but yields only two distinct dominoes. Duplicates are dropped here, before they
                // are grown further.
                if (!seen.Add(key))
                {
                    continue;
                }

                result.Add(poly);
                foreach (var (x, y) in poly)
                {
                    foreach (var n in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    {
                        if (!poly.Contains(n))
                        {
                            next.Add(Normalize(poly.Append(n)));
                        }
                    }
                }
            }

            layer = next;
        }

        return result;
    }

    /// <summary>
    /// Sorting gives one text per set, since a HashSet promises no order. Only normalised cells
    /// yield comparable keys.
    /// </summary>
    private static string Key(HashSet<(int X, int Y)> cells) =>
        string.Join(";", cells.OrderBy(c => c.X).ThenBy(c => c.Y));
}
