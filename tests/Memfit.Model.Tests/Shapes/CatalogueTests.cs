/*
 * Checks the shape catalogue against pictures written out by hand. Each row of the table gives a
 * type, its size, its picture and its cells in order, and the tests compare these with the
 * normalized cells, the stored points and the signature of the shape. A signature counts, for each
 * pattern of neighbours, how many cells have it. The remaining tests make sure that changing a
 * returned list or growing a shape does not reach the shared catalogue, which the placing rules
 * read as well.
 */
using System.Numerics;
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Shapes;

public class CatalogueTests
{
    // Value, cell count, picture (rows top to bottom) and the cells as (x, y), anchor first.
    public static readonly TheoryData<Shape.ShapeType, int, string, int[]> Rows = new()
    {
        { Shape.ShapeType.Square, 4, "##/##", new[] { 0, 1, 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.T_0, 5, "###/.#./.#.", new[] { 1, 2, 1, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.T_90, 5, "..#/###/..#", new[] { 2, 2, 0, 1, 1, 1, 2, 1, 2, 0 } },
        { Shape.ShapeType.T_180, 5, ".#./.#./###", new[] { 0, 2, 1, 2, 2, 2, 1, 1, 1, 0 } },
        { Shape.ShapeType.T_270, 5, "#../###/#..", new[] { 0, 2, 0, 1, 1, 1, 2, 1, 0, 0 } },
        { Shape.ShapeType.ShortT_0, 4, "###/.#.", new[] { 1, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.ShortT_90, 4, ".#/##/.#", new[] { 1, 2, 0, 1, 1, 1, 1, 0 } },
        { Shape.ShapeType.ShortT_180, 4, ".#./###", new[] { 0, 1, 1, 1, 2, 1, 1, 0 } },
        { Shape.ShapeType.ShortT_270, 4, "#./##/#.", new[] { 0, 2, 0, 1, 1, 1, 0, 0 } },
        { Shape.ShapeType.HLine2, 2, "##", new[] { 0, 0, 1, 0 } },
        { Shape.ShapeType.HLine3, 3, "###", new[] { 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.HLine4, 4, "####", new[] { 0, 0, 1, 0, 2, 0, 3, 0 } },
        { Shape.ShapeType.VLine2, 2, "#/#", new[] { 0, 1, 0, 0 } },
        { Shape.ShapeType.VLine3, 3, "#/#/#", new[] { 0, 2, 0, 1, 0, 0 } },
        { Shape.ShapeType.VLine4, 4, "#/#/#/#", new[] { 0, 3, 0, 2, 0, 1, 0, 0 } },
        { Shape.ShapeType.S_0, 4, ".##/##.", new[] { 0, 1, 1, 1, 1, 0, 2, 0 } },
        { Shape.ShapeType.S_90, 4, "#./##/.#", new[] { 1, 2, 0, 1, 1, 1, 0, 0 } },
        { Shape.ShapeType.Z_0, 4, "##./.##", new[] { 1, 1, 2, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.Z_90, 4, ".#/##/#.", new[] { 0, 2, 0, 1, 1, 1, 1, 0 } },
        { Shape.ShapeType.L_0, 4, "#./#./##", new[] { 0, 2, 1, 2, 0, 1, 0, 0 } },
        { Shape.ShapeType.L_90, 4, "..#/###", new[] { 0, 1, 1, 1, 2, 1, 2, 0 } },
        { Shape.ShapeType.L_180, 4, "##/.#/.#", new[] { 1, 2, 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.L_270, 4, "###/#..", new[] { 0, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.LongL_0, 5, "#../#../###", new[] { 0, 2, 1, 2, 2, 2, 0, 1, 0, 0 } },
        { Shape.ShapeType.LongL_90, 5, "..#/..#/###", new[] { 0, 2, 1, 2, 2, 2, 2, 1, 2, 0 } },
        { Shape.ShapeType.LongL_180, 5, "###/..#/..#", new[] { 2, 2, 2, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.LongL_270, 5, "###/#../#..", new[] { 0, 2, 0, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.J_0, 4, ".#/.#/##", new[] { 0, 2, 1, 2, 1, 1, 1, 0 } },
        { Shape.ShapeType.J_90, 4, "#../###", new[] { 0, 1, 1, 1, 2, 1, 0, 0 } },
        { Shape.ShapeType.J_180, 4, "##/#./#.", new[] { 0, 2, 0, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.J_270, 4, "###/..#", new[] { 2, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.Cross, 5, ".#./###/.#.", new[] { 1, 2, 0, 1, 1, 1, 2, 1, 1, 0 } },
        { Shape.ShapeType.Single, 1, "#", new[] { 0, 0 } },
        { Shape.ShapeType.R_0, 3, "##/#.", new[] { 0, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.R_90, 3, "##/.#", new[] { 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.R_180, 3, ".#/##", new[] { 0, 1, 1, 1, 1, 0 } },
        { Shape.ShapeType.R_270, 3, "#./##", new[] { 0, 1, 1, 1, 0, 0 } },
        { Shape.ShapeType.U_0, 5, "#.#/###", new[] { 0, 1, 1, 1, 2, 1, 0, 0, 2, 0 } },
        { Shape.ShapeType.U_90, 5, "##/#./##", new[] { 0, 2, 1, 2, 0, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.U_180, 5, "###/#.#", new[] { 0, 1, 2, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.U_270, 5, "##/.#/##", new[] { 0, 2, 1, 2, 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.Six_0, 6, "##/##/##", new[] { 0, 2, 1, 2, 0, 1, 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.Six_90, 6, "###/###", new[] { 0, 1, 1, 1, 2, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.Y_0, 6, "#.#/###/.#.", new[] { 1, 2, 0, 1, 1, 1, 2, 1, 0, 0, 2, 0 } },
        { Shape.ShapeType.Y_90, 6, ".##/##./.##", new[] { 1, 2, 2, 2, 0, 1, 1, 1, 1, 0, 2, 0 } },
        { Shape.ShapeType.Y_180, 6, ".#./###/#.#", new[] { 0, 2, 2, 2, 0, 1, 1, 1, 2, 1, 1, 0 } },
        { Shape.ShapeType.Y_270, 6, "##./.##/##.", new[] { 0, 2, 1, 2, 1, 1, 2, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.LongS_0, 5, ".##/.#./##.", new[] { 0, 2, 1, 2, 1, 1, 1, 0, 2, 0 } },
        { Shape.ShapeType.LongS_90, 5, "#../###/..#", new[] { 2, 2, 0, 1, 1, 1, 2, 1, 0, 0 } },
        { Shape.ShapeType.LongZ_0, 5, "##./.#./.##", new[] { 1, 2, 2, 2, 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.LongZ_90, 5, "..#/###/#..", new[] { 0, 2, 0, 1, 1, 1, 2, 1, 2, 0 } },
        { Shape.ShapeType.SquareR_0, 5, "###/##.", new[] { 0, 1, 1, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.SquareR_90, 5, "##/##/.#", new[] { 1, 2, 0, 1, 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.SquareR_180, 5, ".##/###", new[] { 0, 1, 1, 1, 2, 1, 1, 0, 2, 0 } },
        { Shape.ShapeType.SquareR_270, 5, "#./##/##", new[] { 0, 2, 1, 2, 0, 1, 1, 1, 0, 0 } },
        { Shape.ShapeType.ReversedSquareR_0, 5, "##./###", new[] { 0, 1, 1, 1, 2, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.ReversedSquareR_90, 5, "##/##/#.", new[] { 0, 2, 0, 1, 1, 1, 0, 0, 1, 0 } },
        { Shape.ShapeType.ReversedSquareR_180, 5, "###/.##", new[] { 1, 1, 2, 1, 0, 0, 1, 0, 2, 0 } },
        { Shape.ShapeType.ReversedSquareR_270, 5, ".#/##/##", new[] { 0, 2, 1, 2, 0, 1, 1, 1, 1, 0 } },
        { Shape.ShapeType.ShortTJ_0, 5, "#../###/.#.", new[] { 1, 2, 0, 1, 1, 1, 2, 1, 0, 0 } },
        { Shape.ShapeType.ShortTJ_90, 5, ".##/##./.#.", new[] { 1, 2, 0, 1, 1, 1, 1, 0, 2, 0 } },
        { Shape.ShapeType.ShortTJ_180, 5, ".#./###/..#", new[] { 2, 2, 0, 1, 1, 1, 2, 1, 1, 0 } },
        { Shape.ShapeType.ShortTJ_270, 5, ".#./.##/##.", new[] { 0, 2, 1, 2, 1, 1, 2, 1, 1, 0 } },
        { Shape.ShapeType.ShortTL_0, 5, "..#/###/.#.", new[] { 1, 2, 0, 1, 1, 1, 2, 1, 2, 0 } },
        { Shape.ShapeType.ShortTL_90, 5, ".#./##./.##", new[] { 1, 2, 2, 2, 0, 1, 1, 1, 1, 0 } },
        { Shape.ShapeType.ShortTL_180, 5, ".#./###/#..", new[] { 0, 2, 0, 1, 1, 1, 2, 1, 1, 0 } },
        { Shape.ShapeType.ShortTL_270, 5, "##./.##/.#.", new[] { 1, 2, 1, 1, 2, 1, 0, 0, 1, 0 } },
    };

    /// <summary>
    /// None is left out because it stands for no shape and has no cells to compare.
    /// </summary>
    public static IEnumerable<Shape.ShapeType> CatalogueTypes => Enum.GetValues<Shape.ShapeType>().Where(t => t != Shape.ShapeType.None);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_type_matches_its_picture(Shape.ShapeType type, int size, string picture, int[] cells)
    {
        // The numbers are read in pairs: 1, 2, 1, 1 become the cells (1,2) and (1,1). An odd last
        // number would be dropped by the division.
        var expected = Enumerable.Range(0, cells.Length / 2).Select(i => new Vector2(cells[2 * i], cells[(2 * i) + 1])).ToList();

        // Order counts here, because the first cell is the anchor that is laid on the chosen slot.
        // In the table it is the leftmost cell of the bottom row.
        Assert.Equal(expected, Shape.GetNormalizedCoords(type));
        Assert.Equal(size, expected.Count);
        // The picture is read in its own order, so both sides are sorted and only the set of cells
        // is compared. This guards the table itself against a slip between picture and numbers.
        Assert.Equal(
            BoardNotation.CellsOf(picture).OrderBy(c => c).ToList(),
            expected.Select(v => ((int)v.X, (int)v.Y)).OrderBy(c => c).ToList());

        var shape = new Shape(type);
        Assert.Equal(type, shape.Type);
        Assert.Equal(size, shape.Size);
        // The signature is worked out again from the picture, independently of the catalogue, and
        // both sides are sorted by pattern.
        Assert.Equal(Signature(BoardNotation.CellsOf(picture)), shape.Elements.OrderBy(e => e.Key).ToList());
    }

    [Fact]
    public void Catalogue_has_sixty_seven_types_with_distinct_signatures_and_the_expected_sizes()
    {
        // A new type changes these counts, the number of None and the size table further down, so
        // they have to be updated together.
        Assert.Equal(67, Shape.ShapeMap.Count);
        Assert.Equal(67, Shape.ShapeCoords.Count);
        Assert.Equal(67, (int)Shape.ShapeType.None);
        Assert.DoesNotContain(Shape.ShapeType.None, Shape.ShapeMap.Keys);

        var types = CatalogueTypes.ToList();
        for (var i = 0; i < types.Count; i++)
        {
            // Starting at i + 1 compares each pair once. Two types with equal signatures could not
            // be told apart by Equals, even if their pictures differ.
            for (var j = i + 1; j < types.Count; j++)
            {
                Assert.False(new Shape(types[i]).Equals(new Shape(types[j])), $"{types[i]} and {types[j]} share a signature");
            }
        }

        var bySize = types.GroupBy(t => new Shape(t).Size).ToDictionary(g => g.Key, g => g.Count());
        // The counts add up to the whole catalogue: 1 + 2 + 6 + 19 + 33 + 6 = 67.
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 2, [3] = 6, [4] = 19, [5] = 33, [6] = 6 }, bySize);
    }

    /// <summary>
    /// The middle of the frame is 72 / 2 = 36. A line of two has its points at 24 and 48 and a line
    /// of four at 0, 24, 48 and 72; both are centred on 36. These are whole numbers that a float
    /// holds exactly, so the comparison needs no tolerance.
    /// </summary>
    [Fact]
    public void Stored_points_are_centred_in_a_72_unit_frame_24_units_apart()
    {
        foreach (var (type, points) in Shape.ShapeCoords)
        {
            Assert.Equal(36f, (points.Min(p => p.X) + points.Max(p => p.X)) / 2f);
            Assert.Equal(36f, (points.Min(p => p.Y) + points.Max(p => p.Y)) / 2f);
            Assert.All(points, p => Assert.Equal(0f, (p.X - points.Min(q => q.X)) % 24f));
            Assert.Equal(new Shape(type).Size, points.Count);
        }
    }

    /// <summary>
    /// A family is the name without its rotation, so the four ReversedSquareR types share one.
    /// Lines have no rotation suffix and count by themselves, HLine4 apart from VLine4: 9 types
    /// stand alone and the other 58 form 17 families, 26 together.
    /// </summary>
    [Fact]
    public void There_are_twenty_six_families()
    {
        var families = CatalogueTypes.Select(Shape.FamilyOf).Distinct().ToList();

        Assert.Equal(26, families.Count);
        Assert.Contains("ReversedSquareR", families);
        Assert.Contains("HLine4", families);
    }

    /// <summary>
    /// Callers may change the list they get. Overwriting a cell and removing another must not show
    /// in the next call, nor in the cells a shape object returns.
    /// </summary>
    [Fact]
    public void Normalized_cells_are_a_fresh_list_every_time()
    {
        var first = Shape.GetNormalizedCoords(Shape.ShapeType.T_0);
        first[0] = new Vector2(9, 9);
        first.RemoveAt(1);

        var second = Shape.GetNormalizedCoords(Shape.ShapeType.T_0);

        Assert.Equal([new(1, 2), new(1, 1), new(0, 0), new(1, 0), new(2, 0)], second);
        Assert.NotSame(first, second);
        Assert.Equal(second, new Shape(Shape.ShapeType.T_0).GetNormalizedCoords());

        // The placing test reads the catalogue's own cells, which the change above did not reach.
        var game = Make.BlockPuzzle(3, 3, new ScriptedFactory());
        // The anchor of T_0 is (1,2), so on slot (1,2) the piece covers the board from column 0 to
        // 2. One slot further left its upper left cell would fall in column -1, and the placement
        // is refused.
        Assert.True(game.TryPlaceShape(game.Slots[1 + (2 * 3)], Shape.ShapeType.T_0));
        Assert.False(game.TryPlaceShape(game.Slots[0 + (2 * 3)], Shape.ShapeType.T_0));
    }

    /// <summary>
    /// Growing adds a cell to this shape, from 2 to 3. A shape that worked on the catalogue's own
    /// counts would change the type for every later user.
    /// </summary>
    [Fact]
    public void Growing_a_shape_built_from_a_type_leaves_the_catalogue_alone()
    {
        var shape = new Shape(Shape.ShapeType.HLine2);
        shape.Inflate(MemorySlot.SlotType.Right);

        Assert.Equal(3, shape.Size);
        Assert.Equal(2, new Shape(Shape.ShapeType.HLine2).Size);
        Assert.Equal(1, Shape.ShapeMap[Shape.ShapeType.HLine2][MemorySlot.SlotType.Right]);
        // Passes for a type that offers no writing interface as well as for one that reports
        // itself read-only. A plain dictionary would fail, since callers could cast it and change
        // the counts.
        Assert.False(Shape.ShapeMap[Shape.ShapeType.HLine2] is IDictionary<MemorySlot.SlotType, int> { IsReadOnly: false });
    }

    /// <summary>
    /// None can be asked for like a shape and gives an empty result, so callers need no special
    /// case to avoid an exception.
    /// </summary>
    [Fact]
    public void None_has_no_cells_and_no_signature()
    {
        Assert.Empty(Shape.GetNormalizedCoords(Shape.ShapeType.None));
        Assert.Equal(0, new Shape(Shape.ShapeType.None).Size);
    }

    /// <summary>
    /// Gives each cell a number from its neighbours: 1 above, 2 left, 4 below and 8 right, with y
    /// growing downwards. The cells are then counted by number. In a line of four the ends give 8
    /// and 2 and the two middle cells 2 + 8 = 10, so 10 has the count 2. The position of the shape
    /// does not matter, because only neighbours are looked at.
    /// </summary>
    internal static List<KeyValuePair<MemorySlot.SlotType, int>> Signature(IEnumerable<(int X, int Y)> cells)
    {
        // The set makes each neighbour lookup quick and drops a cell that is listed twice, which
        // would otherwise be counted twice.
        var set = cells.ToHashSet();
        return set
            .Select(c =>
                (set.Contains((c.X, c.Y - 1)) ? 1 : 0)
                | (set.Contains((c.X - 1, c.Y)) ? 2 : 0)
                | (set.Contains((c.X, c.Y + 1)) ? 4 : 0)
                | (set.Contains((c.X + 1, c.Y)) ? 8 : 0))
            .GroupBy(m => (MemorySlot.SlotType)m)
            .Select(g => KeyValuePair.Create(g.Key, g.Count()))
            .OrderBy(e => e.Key)
            .ToList();
    }
}
