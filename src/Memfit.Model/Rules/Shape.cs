/*
 * Describes the pieces of the game and recognises them. The static constructor turns each picture
 * into a signature, drawing coordinates and normalized cells, which all shapes then share
 * read-only. A shape made from a type borrows its signature from that catalogue; one made empty is
 * built up with Inflate, one neighbour mask per cell, and then named by FindType. Size and
 * equality come from the signature, while the coordinates and Similar go by Type.
 */
using System.Collections.ObjectModel;
using System.Numerics;

namespace Memfit.Model.Rules;

/// <summary>A polyomino of one to six cells, known by its neighbour signature.</summary>
public class Shape
{
    /// <summary>
    /// Both numbers and names carry meaning. The numbers index NormalizedCells, and the names are
    /// taken apart by FamilyOf and Similar, so renaming a member can change which pieces count as
    /// the same.
    /// </summary>
    public enum ShapeType
    {
            Square = 0,
            T_0 = 1,
            T_90 = 2,
            T_180 = 3,
            T_270 = 4,
            ShortT_0 = 5,
            ShortT_90 = 6,
            ShortT_180 = 7,
            ShortT_270 = 8,
            HLine2 = 9,
            HLine3 = 10,
            HLine4 = 11,
            VLine2 = 12,
            VLine3 = 13,
            VLine4 = 14,
            S_0 = 15,
            S_90 = 16,
            Z_0 = 17,
            Z_90 = 18,
            L_0 = 19,
            L_90 = 20,
            L_180 = 21,
            L_270 = 22,
            LongL_0 = 23,
            LongL_90 = 24,
            LongL_180 = 25,
            LongL_270 = 26,
            J_0 = 27,
            J_90 = 28,
            J_180 = 29,
            J_270 = 30,
            Cross = 31,
            Single = 32,
            R_0 = 33,
            R_90 = 34,
            R_180 = 35,
            R_270 = 36,
            U_0 = 37,
            U_90 = 38,
            U_180 = 39,
            U_270 = 40,
            Six_0 = 41,
            Six_90 = 42,
            Y_0 = 43,
            Y_90 = 44,
            Y_180 = 45,
            Y_270 = 46,
            LongS_0 = 47,
            LongS_90 = 48,
            LongZ_0 = 49,
            LongZ_90 = 50,
            SquareR_0 = 51,
            SquareR_90 = 52,
            SquareR_180 = 53,
            SquareR_270 = 54,
            ReversedSquareR_0 = 55,
            ReversedSquareR_90 = 56,
            ReversedSquareR_180 = 57,
            ReversedSquareR_270 = 58,
            ShortTJ_0 = 59,
            ShortTJ_90 = 60,
            ShortTJ_180 = 61,
            ShortTJ_270 = 62,
            ShortTL_0 = 63,
            ShortTL_90 = 64,
            ShortTL_180 = 65,
            ShortTL_270 = 66,
            /// <summary>
            /// Must stay the highest value: the table of normalized cells is sized from it, 67 + 1
            /// = 68 entries, and a type numbered above it would fall outside.
            /// </summary>
            None = 67,
    }

    // Rows top to bottom, "#" for a cell. Everything else about a catalogue type is derived from these.
    private static readonly Dictionary<ShapeType, string> Pictures = new()
    {
        [ShapeType.Square] = "##/##",
        [ShapeType.T_0] = "###/.#./.#.",
        [ShapeType.T_90] = "..#/###/..#",
        [ShapeType.T_180] = ".#./.#./###",
        [ShapeType.T_270] = "#../###/#..",
        [ShapeType.ShortT_0] = "###/.#.",
        [ShapeType.ShortT_90] = ".#/##/.#",
        [ShapeType.ShortT_180] = ".#./###",
        [ShapeType.ShortT_270] = "#./##/#.",
        [ShapeType.HLine2] = "##",
        [ShapeType.HLine3] = "###",
        [ShapeType.HLine4] = "####",
        [ShapeType.VLine2] = "#/#",
        [ShapeType.VLine3] = "#/#/#",
        [ShapeType.VLine4] = "#/#/#/#",
        [ShapeType.S_0] = ".##/##.",
        [ShapeType.S_90] = "#./##/.#",
        [ShapeType.Z_0] = "##./.##",
        [ShapeType.Z_90] = ".#/##/#.",
        [ShapeType.L_0] = "#./#./##",
        [ShapeType.L_90] = "..#/###",
        [ShapeType.L_180] = "##/.#/.#",
        [ShapeType.L_270] = "###/#..",
        [ShapeType.LongL_0] = "#../#../###",
        [ShapeType.LongL_90] = "..#/..#/###",
        [ShapeType.LongL_180] = "###/..#/..#",
        [ShapeType.LongL_270] = "###/#../#..",
        [ShapeType.J_0] = ".#/.#/##",
        [ShapeType.J_90] = "#../###",
        [ShapeType.J_180] = "##/#./#.",
        [ShapeType.J_270] = "###/..#",
        [ShapeType.Cross] = ".#./###/.#.",
        [ShapeType.Single] = "#",
        [ShapeType.R_0] = "##/#.",
        [ShapeType.R_90] = "##/.#",
        [ShapeType.R_180] = ".#/##",
        [ShapeType.R_270] = "#./##",
        [ShapeType.U_0] = "#.#/###",
        [ShapeType.U_90] = "##/#./##",
        [ShapeType.U_180] = "###/#.#",
        [ShapeType.U_270] = "##/.#/##",
        [ShapeType.Six_0] = "##/##/##",
        [ShapeType.Six_90] = "###/###",
        [ShapeType.Y_0] = "#.#/###/.#.",
        [ShapeType.Y_90] = ".##/##./.##",
        [ShapeType.Y_180] = ".#./###/#.#",
        [ShapeType.Y_270] = "##./.##/##.",
        [ShapeType.LongS_0] = ".##/.#./##.",
        [ShapeType.LongS_90] = "#../###/..#",
        [ShapeType.LongZ_0] = "##./.#./.##",
        [ShapeType.LongZ_90] = "..#/###/#..",
        [ShapeType.SquareR_0] = "###/##.",
        [ShapeType.SquareR_90] = "##/##/.#",
        [ShapeType.SquareR_180] = ".##/###",
        [ShapeType.SquareR_270] = "#./##/##",
        [ShapeType.ReversedSquareR_0] = "##./###",
        [ShapeType.ReversedSquareR_90] = "##/##/#.",
        [ShapeType.ReversedSquareR_180] = "###/.##",
        [ShapeType.ReversedSquareR_270] = ".#/##/##",
        [ShapeType.ShortTJ_0] = "#../###/.#.",
        [ShapeType.ShortTJ_90] = ".##/##./.#.",
        [ShapeType.ShortTJ_180] = ".#./###/..#",
        [ShapeType.ShortTJ_270] = ".#./.##/##.",
        [ShapeType.ShortTL_0] = "..#/###/.#.",
        [ShapeType.ShortTL_90] = ".#./##./.##",
        [ShapeType.ShortTL_180] = ".#./###/#..",
        [ShapeType.ShortTL_270] = "##./.##/.#.",
    };

    // Search order of recognition, and the order both maps are filled in.
    private static readonly ShapeType[] CatalogueOrder =
    [
        ShapeType.S_0, ShapeType.S_90, ShapeType.Z_0, ShapeType.Z_90,
        ShapeType.HLine2, ShapeType.HLine3, ShapeType.HLine4, ShapeType.VLine2, ShapeType.VLine3, ShapeType.VLine4,
        ShapeType.T_0, ShapeType.T_90, ShapeType.T_180, ShapeType.T_270,
        ShapeType.ShortT_0, ShapeType.ShortT_90, ShapeType.ShortT_180, ShapeType.ShortT_270,
        ShapeType.Square,
        ShapeType.L_0, ShapeType.L_90, ShapeType.L_180, ShapeType.L_270,
        ShapeType.LongL_0, ShapeType.LongL_90, ShapeType.LongL_180, ShapeType.LongL_270,
        ShapeType.J_0, ShapeType.J_90, ShapeType.J_180, ShapeType.J_270,
        ShapeType.Cross,
        ShapeType.U_0, ShapeType.U_90, ShapeType.U_180, ShapeType.U_270,
        ShapeType.R_0, ShapeType.R_90, ShapeType.R_180, ShapeType.R_270,
        ShapeType.Six_0, ShapeType.Six_90,
        ShapeType.LongS_0, ShapeType.LongS_90, ShapeType.LongZ_0, ShapeType.LongZ_90,
        ShapeType.Y_0, ShapeType.Y_90, ShapeType.Y_180, ShapeType.Y_270,
        ShapeType.ShortTJ_0, ShapeType.ShortTJ_90, ShapeType.ShortTJ_180, ShapeType.ShortTJ_270,
        ShapeType.ShortTL_0, ShapeType.ShortTL_90, ShapeType.ShortTL_180, ShapeType.ShortTL_270,
        ShapeType.SquareR_0, ShapeType.SquareR_90, ShapeType.SquareR_180, ShapeType.SquareR_270,
        ShapeType.ReversedSquareR_0, ShapeType.ReversedSquareR_90, ShapeType.ReversedSquareR_180, ShapeType.ReversedSquareR_270,
        ShapeType.Single,
    ];

    /// <summary>
    /// Stands in for types that ShapeMap does not hold, such as None, so that Size gives 0 and no
    /// caller meets a null signature.
    /// </summary>
    private static readonly IReadOnlyDictionary<MemorySlot.SlotType, int> EmptySignature =
        new ReadOnlyDictionary<MemorySlot.SlotType, int>(new Dictionary<MemorySlot.SlotType, int>());

    /// <summary>Signature of every catalogue type. Read-only, so a shape sharing one cannot corrupt recognition.</summary>
    public static readonly IReadOnlyDictionary<ShapeType, IReadOnlyDictionary<MemorySlot.SlotType, int>> ShapeMap;

    /// <summary>Cell centres of every catalogue type, centred in a 72 x 72 frame, 24 units apart.</summary>
    public static readonly IReadOnlyDictionary<ShapeType, IReadOnlyList<Vector2>> ShapeCoords;

    /// <summary>
    /// Runs after the static field initializers, so Pictures and CatalogueOrder are filled by now.
    /// A new type needs an entry in both: without a picture the lookup throws and Shape cannot be
    /// used at all, and without a place in the order the type gets no signature or cells.
    /// </summary>
    static Shape()
    {
        var map = new Dictionary<ShapeType, IReadOnlyDictionary<MemorySlot.SlotType, int>>();
        var coords = new Dictionary<ShapeType, IReadOnlyList<Vector2>>();
        foreach (var type in CatalogueOrder)
        {
            var cells = CellsOfPicture(Pictures[type]);
            map[type] = new ReadOnlyDictionary<MemorySlot.SlotType, int>(SignatureOf(cells));
            // The largest column plus one is the width, as the pictures count columns from 0.
            var width = cells.Max(c => c.X) + 1;
            var height = cells.Max(c => c.Y) + 1;
            // Half a step, 12 units, is taken off the centre for each cell beyond the first, then
            // each cell adds 24. A row of three starts at 36 - 24 = 12 and has its centres at 12,
            // 36 and 60; a row of four runs from 0 to 72.
            coords[type] = cells
                .Select(c => new Vector2(36 - (12 * (width - 1)) + (24 * c.X), 36 - (12 * (height - 1)) + (24 * c.Y)))
                .ToList()
                .AsReadOnly();
        }

        ShapeMap = new ReadOnlyDictionary<ShapeType, IReadOnlyDictionary<MemorySlot.SlotType, int>>(map);
        ShapeCoords = new ReadOnlyDictionary<ShapeType, IReadOnlyList<Vector2>>(coords);

        // Indexed by the enum's number, so a lookup needs no hashing.
        NormalizedCells = new (int X, int Y)[(int)ShapeType.None + 1][];
        // None has no points in coords, so the loop below would leave its entry null.
        NormalizedCells[(int)ShapeType.None] = [];
        foreach (var (type, points) in coords)
        {
            NormalizedCells[(int)type] = Normalize(points);
        }
    }

    // The normalized cells of every type, indexed by type, worked out once: the placing test runs them for every
    // free cell of the board on every end check and must not build lists to do it.
    private static readonly (int X, int Y)[][] NormalizedCells;

    /// <summary>
    /// Either a shared catalogue signature or the same object as _ownElements. The two fields must
    /// be switched together, or Inflate would count into a dictionary that nothing reads.
    /// </summary>
    private IReadOnlyDictionary<MemorySlot.SlotType, int> _elements;

    // Only a shape that owns its signature may grow it; a shared catalogue signature is copied first.
    private Dictionary<MemorySlot.SlotType, int>? _ownElements;

    /// <summary>
    /// Starts with no cells, so Size is 0 even though Type already says Square. Type describes the
    /// cells only after FindType has found a match.
    /// </summary>
    public Shape()
    {
        _ownElements = new Dictionary<MemorySlot.SlotType, int>();
        _elements = _ownElements;
        Type = ShapeType.Square;
    }

    /// <summary>
    /// Borrows the catalogue signature without copying it, which keeps dealing a piece cheap; None
    /// gives a shape without cells.
    /// </summary>
    public Shape(ShapeType type)
    {
        Type = type;
        _elements = ShapeMap.TryGetValue(type, out var signature) ? signature : EmptySignature;
    }

    /// <summary>
    /// Draws one type from the list, where repeated entries raise the odds: Square listed three
    /// times among four entries comes up three times in four. A null or empty list gives Square.
    /// </summary>
    public Shape(List<ShapeType> probabilities)
    {
        var type = ShapeType.Square;
        if (probabilities is { Count: > 0 })
        {
            type = probabilities[GameRandom.Range(0, probabilities.Count)];
        }

        // A drawn None or Single is replaced by Square, so this constructor does not deal a
        // one-cell piece.
        if (type is ShapeType.None or ShapeType.Single)
        {
            type = ShapeType.Square;
        }

        Type = type;
        _elements = ShapeMap.TryGetValue(type, out var signature) ? signature : EmptySignature;
    }

    /// <summary>The signature: how many cells have each neighbour mask.</summary>
    public IReadOnlyDictionary<MemorySlot.SlotType, int> Elements => _elements;

    /// <summary>
    /// Setting the type leaves the signature alone, so Size and Equals keep answering for the old
    /// cells.
    /// </summary>
    public ShapeType Type { get; set; }

    /// <summary>
    /// Each cell is counted under exactly one mask, so the counts add up to the number of cells.
    /// ShortT_0 has masks 8, 14, 2 and 1 once each, which makes 4.
    /// </summary>
    public int Size => _elements.Values.Sum();

    /// <summary>The family a type belongs to: its name up to the first underscore.</summary>
    internal static string FamilyOf(ShapeType type)
    {
        // T_0 and T_90 both give T, while HLine3 has no underscore and is a family of its own.
        var name = type.ToString();
        var cut = name.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? name : name[..cut];
    }

    /// <summary>The type's cells counted from 0, bottom row first, then left to right; the first is the anchor.</summary>
    /// <remarks>A new list every call: callers may reorder or change it.</remarks>
    public static List<Vector2> GetNormalizedCoords(ShapeType type)
    {
        // None and numbers outside the table give an empty list. T_0 gives (1, 2), (1, 1), (0, 0),
        // (1, 0), (2, 0), so its anchor is the foot of the stem and not a corner of the bounding
        // box.
        var cells = CellsOf(type);
        var list = new List<Vector2>(cells.Length);
        foreach (var (x, y) in cells)
        {
            list.Add(new Vector2(x, y));
        }

        return list;
    }

    /// <summary>The normalized cells of the type as the catalogue keeps them, anchor first; empty for none.</summary>
    internal static ReadOnlySpan<(int X, int Y)> CellsOf(ShapeType type) =>
        (uint)type < (uint)NormalizedCells.Length ? NormalizedCells[(int)type] : [];

    public List<Vector2> GetNormalizedCoords() => GetNormalizedCoords(Type);

    /// <summary>
    /// Adds one cell, given by its neighbour mask. Type is not updated, so call FindType once all
    /// cells are in.
    /// </summary>
    public void Inflate(MemorySlot.SlotType type)
    {
        // The first growth of a borrowed signature copies it; the catalogue and the other shapes
        // of that type keep theirs.
        if (_ownElements is null)
        {
            _ownElements = new Dictionary<MemorySlot.SlotType, int>(_elements);
            _elements = _ownElements;
        }

        // A mask not seen before counts from 0.
        _ownElements[type] = _ownElements.GetValueOrDefault(type) + 1;
    }

    /// <summary>
    /// Takes the first catalogue type whose signature matches. If none does, Type keeps its earlier
    /// value, so an unchanged Type does not prove a match.
    /// </summary>
    public void FindType()
    {
        foreach (var type in CatalogueOrder)
        {
            if (SameSignature(_elements, ShapeMap[type]))
            {
                Type = type;
                return;
            }
        }
    }

    /// <summary>
    /// Type plays no part, and neither does the position of the cells. Equal signatures have equal
    /// sums, so the hash code below agrees with this.
    /// </summary>
    public override bool Equals(object? obj) => obj is Shape other && SameSignature(_elements, other._elements);

    // Shapes are compared by signature and never used as keys.
    public override int GetHashCode() => Size;

    /// <summary>Asked of the optimum shape about a painted one: is it the same piece turned?</summary>
    public bool Similar(object? obj)
    {
        if (obj is not Shape other)
        {
            return false;
        }

        // Covers turned pieces such as L_0 and L_90. L and J are different families, so mirror
        // images do not match.
        if (FamilyOf(Type) == FamilyOf(other.Type))
        {
            return true;
        }

        // Lines carry their direction in the first letter, so HLine3 and VLine3 are compared as
        // Line3, and HLine2 against VLine3 fails on the length. The test for Line is needed
        // because S_0 and Z_0 would otherwise both shorten to _0 and match.
        var mine = Type.ToString();
        var theirs = other.Type.ToString();
        return mine.Contains("Line", StringComparison.Ordinal) && mine[1..] == theirs[1..];
    }

    private static bool SameSignature(
        IReadOnlyDictionary<MemorySlot.SlotType, int> a,
        IReadOnlyDictionary<MemorySlot.SlotType, int> b)
    {
        // With equally many masks on both sides, checking those of a against b is enough. Without
        // this test an empty signature would match everything.
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var (mask, count) in a)
        {
            if (!b.TryGetValue(mask, out var other) || other != count)
            {
                return false;
            }
        }

        return true;
    }

    // Cells counted from the smallest x and y, in steps of 24; bottom row first, then left to right.
    private static (int X, int Y)[] Normalize(IReadOnlyList<Vector2> points)
    {
        // The centres are whole numbers, so the cast to int loses nothing.
        var minX = points.Min(p => (int)p.X);
        var minY = points.Min(p => (int)p.Y);
        // Undoes the centring: the x values 12, 36 and 60 become 0, 1 and 2. Y grows downwards, so
        // descending order puts the bottom row first, and the leftmost cell of that row becomes
        // the anchor.
        return points
            .Select(p => ((int)((p.X - minX) / 24f), (int)((p.Y - minY) / 24f)))
            .OrderByDescending(c => c.Item2)
            .ThenBy(c => c.Item1)
            .ToArray();
    }

    /// <summary>
    /// Reads the picture row by row with y = 0 at the top, so .##/##. gives (1, 0), (2, 0), (0, 1),
    /// (1, 1).
    /// </summary>
    private static List<(int X, int Y)> CellsOfPicture(string picture)
    {
        var cells = new List<(int X, int Y)>();
        var rows = picture.Split('/');
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                // Every other character is a gap, but it still takes up a column.
                if (rows[y][x] == '#')
                {
                    cells.Add((x, y));
                }
            }
        }

        return cells;
    }

    /// <summary>
    /// Counts the cells by neighbour mask, using the same bits as MemorySlot.Type so that cells
    /// read from a board can be compared with the catalogue. HLine3 gives Right, RightLeft and Left
    /// once each.
    /// </summary>
    private static Dictionary<MemorySlot.SlotType, int> SignatureOf(List<(int X, int Y)> cells)
    {
        var set = cells.ToHashSet();
        var signature = new Dictionary<MemorySlot.SlotType, int>();
        foreach (var (x, y) in cells)
        {
            var mask = MemorySlot.SlotType.None;
            // Row numbers grow downwards, so the cell above is at y - 1.
            if (set.Contains((x, y - 1)))
            {
                mask |= MemorySlot.SlotType.Top;
            }

            if (set.Contains((x - 1, y)))
            {
                mask |= MemorySlot.SlotType.Left;
            }

            if (set.Contains((x, y + 1)))
            {
                mask |= MemorySlot.SlotType.Bottom;
            }

            if (set.Contains((x + 1, y)))
            {
                mask |= MemorySlot.SlotType.Right;
            }

            // Cells with the same mask share an entry: the four tips of Cross have four different
            // masks, but the two upper tips of Y_0 both count under Bottom. A cell without
            // neighbours, as in Single, counts under None.
            signature[mask] = signature.GetValueOrDefault(mask) + 1;
        }

        return signature;
    }
}
