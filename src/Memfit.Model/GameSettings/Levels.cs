/*
 * Defines every puzzle level in code and hands them out by name. The static constructor fills the
 * id-to-name table and then builds the three worlds; each builder passes a set-up action to
 * Define, which creates the level, runs the action and stores the result under its name. Board,
 * Solitaire, All and WithAll are the shorthand those actions use. GetLevel returns the stored
 * object itself, so a change made by one caller is seen by the others.
 */
using B = Memfit.Model.GameSettings.StaticHelpers.Background;
using M = Memfit.Model.Rules.ApplicationModifierType;
using Memfit.Model.Rules;
using Mode = Memfit.Model.Rules.CoreGame.GameMode;
using ShapeType = Memfit.Model.Rules.Shape.ShapeType;
using static Memfit.Model.Rules.Shape.ShapeType;

namespace Memfit.Model.GameSettings;

/// <summary>
/// The 45 puzzle levels in three worlds of 15. Each level is one shared object for the whole process:
/// the level in play keeps its progress on it.
/// </summary>
public class Levels
{
    private const int LevelsPerWorld = 15;
    private const int WorldCount = 3;

    /// <summary>
    /// Ids run from 1 to 45 without gaps, in world order.
    /// </summary>
    public static readonly Dictionary<int, string> LevelIdToLevelName = [];
    public static readonly Dictionary<string, CustomLevelParameters> World1;
    public static readonly Dictionary<string, CustomLevelParameters> World2;
    public static readonly Dictionary<string, CustomLevelParameters> World3;

    static Levels()
    {
        // World 2, number 3 gets id 15 * 1 + 3 = 18 and the name World_2_Level_3.
        for (var world = 1; world <= WorldCount; world++)
        {
            for (var number = 1; number <= LevelsPerWorld; number++)
            {
                LevelIdToLevelName[(LevelsPerWorld * (world - 1)) + number] = LevelName(world, number);
            }
        }

        World1 = BuildWorld1();
        World2 = BuildWorld2();
        World3 = BuildWorld3();
    }

    public Levels()
    {
    }

    /// <summary>The shared level object of that name, or null when no world holds it.</summary>
    public static CustomLevelParameters? GetLevel(string? levelName)
    {
        // A dictionary lookup throws on a null key, so null is answered before the worlds are
        // searched.
        if (levelName == null)
        {
            return null;
        }

        // Names carry their world number, so a name can be in one world at most and the order of
        // the lookups does not change the result.
        if (World1.TryGetValue(levelName, out var level)
            || World2.TryGetValue(levelName, out level)
            || World3.TryGetValue(levelName, out level))
        {
            return level;
        }

        return null;
    }

    /// <summary>
    /// The table of ids and the dictionary keys both come from here, which keeps a name taken from
    /// LevelIdToLevelName valid for GetLevel.
    /// </summary>
    private static string LevelName(int world, int number) => $"World_{world}_Level_{number}";

    private static Dictionary<string, CustomLevelParameters> BuildWorld1()
    {
        var w = new Dictionary<string, CustomLevelParameters>();
        Define(w, 1, 1, l =>
        {
            l.Goal = 20;
            l.ShapeTypes = All(3, 4);
        });
        Define(w, 1, 2, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            l.Goal = 20;
            l.ShapeTypes = ShapeFactory.ShapesPerSize[4];
        });
        Define(w, 1, 3, l => Solitaire(l, S_90, LongZ_0, R_180, ShortT_270, S_0, SquareR_90));
        Define(w, 1, 4, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            l.ShapeTypes = [ShortT_0, ShortT_90, ShortT_180, ShortT_270, R_0, R_90, R_180, R_270];
            l.Background = B.Desert;
        });
        Define(w, 1, 5, l =>
        {
            // WithAll appends the size 3 shapes behind the eight listed ones, skipping those
            // already there.
            l.ShapeTypes = WithAll([ShortT_0, ShortT_90, ShortT_180, ShortT_270, S_0, S_90, Z_0, Z_90], 3);
            l.Background = B.Desert;
        });
        Define(w, 1, 6, l =>
        {
            Solitaire(l, L_270, R_0, ShortT_180, VLine2, S_90, Square, ShortT_270);
            l.Background = B.Desert;
        });
        Define(w, 1, 7, l =>
        {
            l.ShapeTypes = [ShortT_0, ShortT_90, ShortT_180, ShortT_270, R_0, R_90, R_180, R_270];
            // Repeated entries act as weights: if one is picked evenly, Arrow comes up one time in
            // four.
            l.AllowedModifiers = new() { [3] = [M.None, M.None, M.None, M.Arrow] };
            l.Background = B.IceCave;
        });
        Define(w, 1, 8, l =>
        {
            // Cells count from zero, so (0, 0) and (5, 5) are two opposite corners of the 6x6
            // board, leaving 34 open cells.
            Board(l, 6, 6, 0, 0, 5, 5);
            l.ShapeTypes = [J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270];
            l.AllowedModifiers = new() { [4] = [M.None, M.None, M.None, M.Unstable] };
            l.Background = B.IceCave;
        });
        Define(w, 1, 9, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            // The other pair of opposite corners: (0, 5) and (5, 0).
            Board(l, 6, 6, 0, 5, 5, 0);
            l.ShapeTypes = [ShortT_0, ShortT_90, ShortT_180, ShortT_270, HLine3, VLine3, S_0, S_90, Z_0, Z_90];
            l.Background = B.IceCave;
        });
        Define(w, 1, 10, l =>
        {
            Board(l, 6, 6);
            Solitaire(l, HLine4, T_270, T_180, SquareR_90, S_0, Z_90, R_0, Six_90);
            l.Background = B.River;
        });
        Define(w, 1, 11, l =>
        {
            Board(l, 6, 6);
            l.ShapeTypes = All(3, 5);
            l.AllowedModifiers = new() { [5] = [M.None, M.None, M.None, M.Unstable] };
            l.Background = B.River;
        });
        Define(w, 1, 12, l =>
        {
            // Closes (2, 3) and (3, 2), two diagonal neighbours among the four centre cells.
            Board(l, 6, 6, 2, 3, 3, 2);
            l.ShapeTypes = All(3, 4);
            // The keys 4 and 3 match the two sizes All collects. In an even pick Unstable would
            // come up one time in four and Multithreaded one time in three.
            l.AllowedModifiers = new()
            {
                [4] = [M.None, M.None, M.None, M.Unstable],
                [3] = [M.None, M.None, M.Multithreaded],
            };
            l.Background = B.River;
        });
        Define(w, 1, 13, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            Board(l, 6, 6, 3, 2, 2, 3);
            l.ShapeTypes = All(2, 3, 4);
            l.Background = B.City;
        });
        Define(w, 1, 14, l =>
        {
            Board(l, 6, 6);
            Solitaire(l, VLine3, J_270, L_0, LongS_90, U_0, Z_0, R_270, ShortT_180, ShortT_90);
            l.Background = B.City;
        });
        Define(w, 1, 15, l =>
        {
            l.ShapeTypes = All(2, 4);
            // The list for 2 holds nothing but Infected, so unlike the list for 4 it leaves no
            // plain outcome to pick.
            l.AllowedModifiers = new()
            {
                [4] = [M.None, M.None, M.None, M.Unstable],
                [2] = [M.Infected],
            };
            l.Background = B.City;
        });
        return w;
    }

    private static Dictionary<string, CustomLevelParameters> BuildWorld2()
    {
        var w = new Dictionary<string, CustomLevelParameters>();
        Define(w, 2, 1, l =>
        {
            l.ShapeTypes = [ShortT_0, ShortT_90, ShortT_180, ShortT_270, R_90, R_270];
            l.Background = B.Canyon;
        });
        Define(w, 2, 2, l =>
        {
            // No disabled cells are passed, so the whole 5x6 board of 30 cells is open.
            Board(l, 5, 6);
            Solitaire(l, Z_0, J_270, ShortT_270, ShortT_180, ShortTL_180, L_90, LongL_180);
            l.Background = B.Canyon;
        });
        Define(w, 2, 3, l =>
        {
            l.ShapeTypes = [J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270, HLine3, VLine3];
            l.Background = B.Canyon;
        });
        Define(w, 2, 4, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            Board(l, 6, 6);
            l.ShapeTypes = All(4, 6);
            l.Background = B.CherryBlossoms;
        });
        Define(w, 2, 5, l =>
        {
            // The four pairs are the corners, which leaves 32 of 36 cells.
            Board(l, 6, 6, 0, 0, 0, 5, 5, 5, 5, 0);
            l.ShapeTypes = [J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270];
            l.Background = B.CherryBlossoms;
        });
        Define(w, 2, 6, l =>
        {
            // Closes the middle three cells, y 2 to 4, of both outer columns: 35 - 6 = 29 cells
            // stay open and the board narrows to three columns there.
            Board(l, 5, 7, 0, 2, 0, 3, 0, 4, 4, 2, 4, 3, 4, 4);
            Solitaire(l, R_270, ShortT_0, Z_0, Z_90, T_270, J_90, ReversedSquareR_180);
            l.Background = B.CherryBlossoms;
        });
        Define(w, 2, 7, l =>
        {
            // The corners of a board that is not square: x is 0 or 4, y is 0 or 5, leaving 26
            // cells.
            Board(l, 5, 6, 0, 0, 4, 0, 0, 5, 4, 5);
            l.ShapeTypes = WithAll([Square, HLine4, VLine4], 3);
            l.AllowedModifiers = new() { [3] = [M.None, M.Multithreaded] };
            l.Background = B.Rainbow;
        });
        Define(w, 2, 8, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            // The closed cells are (0, 2) and (0, 3) on one side and (4, 3) and (4, 4) on the
            // other, so the board looks the same after a half turn; 31 cells stay open.
            Board(l, 5, 7, 0, 2, 0, 3, 4, 3, 4, 4);
            l.ShapeTypes =
            [
                R_0, R_90, R_180, R_270, ShortT_0, ShortT_90, ShortT_180, ShortT_270,
                J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270, Square, VLine3, S_0, S_90, Z_0, Z_90,
            ];
            l.Background = B.Rainbow;
        });
        Define(w, 2, 9, l =>
        {
            Board(l, 7, 7);
            l.ShapeTypes = All(5, 6);
            // Shapes of sizes 5 and 6 are in play, but only 5 has a modifier list.
            l.AllowedModifiers = new() { [5] = [M.Arrow] };
            l.Background = B.Rainbow;
        });
        Define(w, 2, 10, l =>
        {
            Board(l, 6, 6);
            // No background is set here or in the next two levels, so they keep the one a new
            // level starts with.
            Solitaire(l, VLine4, S_90, Z_90, T_0, ShortT_90, U_90, Z_0, HLine2, J_0);
        });
        Define(w, 2, 11, l =>
        {
            l.Goal = 35;
            l.ShapeTypes = All(2, 3, 4);
        });
        Define(w, 2, 12, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            l.Goal = 30;
            Board(l, 7, 7, 0, 0, 0, 6, 6, 6, 6, 0);
            // The spread makes a new list for this level, so editing it leaves the catalogue's
            // entry for size 4 alone.
            l.ShapeTypes = [.. ShapeFactory.ShapesPerSize[4]];
        });
        Define(w, 2, 13, l =>
        {
            // The same narrowed 29-cell board as level 6 of this world.
            Board(l, 5, 7, 0, 2, 0, 3, 0, 4, 4, 2, 4, 3, 4, 4);
            l.ShapeTypes = All(2, 4);
            l.AllowedModifiers = new()
            {
                [4] = [M.None, M.None, M.None, M.Unstable],
                [2] = [M.Infected],
            };
            l.Background = B.Canyon;
        });
        Define(w, 2, 14, l =>
        {
            Board(l, 6, 6);
            Solitaire(l, Square, LongS_0, Z_90, VLine2, VLine4, SquareR_270, R_90, T_180, L_180);
            l.Background = B.Canyon;
        });
        Define(w, 2, 15, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            Board(l, 6, 7);
            // The catalogue shapes of sizes 4 and 5 follow the four R shapes, in that order.
            l.ShapeTypes = WithAll([R_0, R_90, R_180, R_270], 4, 5);
            l.Background = B.Canyon;
        });
        return w;
    }

    private static Dictionary<string, CustomLevelParameters> BuildWorld3()
    {
        var w = new Dictionary<string, CustomLevelParameters>();
        Define(w, 3, 1, l =>
        {
            // A full board of just 16 cells, with an execution time range set for this level in
            // place of the starting values.
            Board(l, 4, 4);
            l.MinimumExecutionTime = 11;
            l.MaximumExecutionTime = 16;
            l.ShapeTypes = ShapeFactory.ShapesPerSize[3];
            l.AllowedModifiers = new() { [3] = [M.None, M.Arrow] };
            l.Background = B.IceCave;
        });
        Define(w, 3, 2, l =>
        {
            // The pairs go round the 2x2 block in the centre, leaving a ring of 32 cells that is
            // two cells wide.
            Board(l, 6, 6, 2, 2, 2, 3, 3, 3, 3, 2);
            Solitaire(l, HLine4, S_0, SquareR_0, ShortT_90, R_0, R_180, ShortTJ_180, J_90);
            l.Background = B.IceCave;
        });
        Define(w, 3, 3, l =>
        {
            Board(l, 6, 6, 2, 2, 2, 3, 3, 3, 3, 2);
            l.ShapeTypes = [J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270];
            // Five entries: in an even pick Multithreaded and Arrow would each come up one time in
            // five.
            l.AllowedModifiers = new() { [4] = [M.None, M.None, M.None, M.Multithreaded, M.Arrow] };
            l.Background = B.IceCave;
        });
        Define(w, 3, 4, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            // Sixteen pairs close a 2x2 block in each corner of the 8x8 board, leaving a cross of
            // 48 cells with arms four cells wide.
            Board(l, 8, 8, 0, 0, 0, 1, 1, 1, 1, 0, 6, 6, 6, 7, 7, 7, 7, 6, 0, 6, 0, 7, 1, 7, 1, 6, 6, 0, 6, 1, 7, 0, 7, 1);
            l.ShapeTypes = WithAll([Square], 3, 5);
            l.Background = B.River;
        });
        Define(w, 3, 5, l =>
        {
            // Closes four separate cells, each one step in diagonally from a corner, so the outer
            // ring stays whole.
            Board(l, 6, 6, 1, 1, 1, 4, 4, 4, 4, 1);
            Solitaire(l, L_270, U_180, Cross, ShortT_270, S_0, HLine3, R_90, J_0);
            l.Background = B.River;
        });
        Define(w, 3, 6, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            Board(l, 7, 7, 0, 0, 0, 6, 6, 6, 6, 0);
            l.ShapeTypes = WithAll([HLine4, VLine4, HLine2, VLine2], 3, 5);
            l.Background = B.River;
        });
        Define(w, 3, 7, l =>
        {
            // Closes only the centre cell, which leaves 24 of 25.
            Board(l, 5, 5, 2, 2);
            l.MinimumExecutionTime = 11;
            l.MaximumExecutionTime = 21;
            l.ShapeTypes = [J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270];
            l.Background = B.CherryBlossoms;
        });
        Define(w, 3, 8, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            Board(l, 6, 6, 2, 2, 2, 3, 3, 3, 3, 2);
            l.ShapeTypes = [J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270, VLine4, HLine4];
            l.Background = B.CherryBlossoms;
        });
        Define(w, 3, 9, l =>
        {
            Board(l, 6, 6, 1, 1, 1, 4, 4, 4, 4, 1);
            l.ShapeTypes = WithAll([U_0, U_90, U_180, U_270, VLine3, HLine3], 4);
            l.Background = B.CherryBlossoms;
        });
        Define(w, 3, 10, l =>
        {
            Solitaire(l, L_270, L_180, ShortT_90, R_270, LongL_0, LongZ_0);
            l.Background = B.Desert;
        });
        Define(w, 3, 11, l =>
        {
            // Closes the middle two cells, y 2 and 3, of both outer columns.
            Board(l, 6, 6, 0, 2, 0, 3, 5, 2, 5, 3);
            l.ShapeTypes =
            [
                J_0, J_90, J_180, J_270, L_0, L_90, L_180, L_270, S_0, S_90, Z_0, Z_90, VLine2, HLine2,
            ];
            l.AllowedModifiers = new() { [2] = [M.Infected] };
            l.Background = B.Desert;
        });
        Define(w, 3, 12, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            // Level 11's board with x and y swapped: the gaps are now in the first and last rows.
            Board(l, 6, 6, 2, 0, 3, 0, 2, 5, 3, 5);
            l.ShapeTypes =
            [
                ShortT_0, ShortT_90, ShortT_180, ShortT_270, S_0, S_90, Z_0, Z_90,
                R_0, R_90, R_180, R_270, Cross, ShapeType.Single,
            ];
            l.Background = B.Desert;
        });
        Define(w, 3, 13, l =>
        {
            // The first five pairs form a plus around the centre (3, 3) and the last four are the
            // corners, so 49 - 9 = 40 cells stay open.
            Board(l, 7, 7, 3, 3, 3, 2, 3, 4, 2, 3, 4, 3, 0, 0, 0, 6, 6, 6, 6, 0);
            l.ShapeTypes = [Square, Cross, LongS_0, LongS_90, LongZ_0, LongZ_90, VLine3, HLine3];
            // Each list has one entry, so no key offers a plain outcome.
            l.AllowedModifiers = new()
            {
                [3] = [M.Multithreaded],
                [4] = [M.Multithreaded],
                [5] = [M.Arrow],
            };
            l.Background = B.City;
        });
        Define(w, 3, 14, l =>
        {
            l.GameMode = Mode.BlockPuzzle;
            // Closes the 2x2 block in the centre, leaving 60 of 64 cells.
            Board(l, 8, 8, 3, 3, 3, 4, 4, 4, 4, 3);
            l.ShapeTypes = WithAll([Square], 3, 5);
            l.Background = B.City;
        });
        Define(w, 3, 15, l =>
        {
            Board(l, 7, 7, 3, 3);
            Solitaire(
                l, Six_0, VLine4, J_180, ShortTJ_270, LongS_0, ShortTL_270, ShortT_0, LongZ_90, SquareR_90, ReversedSquareR_0);
            l.Background = B.City;
        });
        return w;
    }

    private static void Define(
        Dictionary<string, CustomLevelParameters> world, int worldSet, int number, Action<CustomLevelParameters> setUp)
    {
        // WorldSet and Name are in place before the action runs, so a set-up can rely on them; it
        // must not change Name, which becomes the key below.
        var level = new CustomLevelParameters { WorldSet = worldSet, Name = LevelName(worldSet, number) };
        setUp(level);
        // Add throws on a name already present, so using a number twice in a world fails while the
        // class is being initialised instead of silently replacing a level.
        world.Add(level.Name, level);
    }

    /// <summary>Board size, then the disabled cells as x, y pairs.</summary>
    private static void Board(CustomLevelParameters level, int width, int height, params int[] disabled)
    {
        level.BoardWidth = width;
        level.BoardHeight = height;
        // Takes the values two at a time: 0, 0, 5, 5 gives (0, 0) and (5, 5). Nothing is checked
        // against the width and height, so the pairs must be kept within the board by hand.
        for (var i = 0; i + 1 < disabled.Length; i += 2)
        {
            // Cells are added to the list, not set in its place, so a second Board call on a level
            // would keep the first call's cells.
            level.DisabledSlots.Add(new KeyValuePair<int, int>(disabled[i], disabled[i + 1]));
        }
    }

    // Rule set and goal stay at their defaults; Initialize turns them into block-puzzle and the deck size.
    private static void Solitaire(CustomLevelParameters level, params ShapeType[] deck)
    {
        level.IsSolitaire = true;
        // The order given here is the order stored, and a shape may be listed more than once if
        // the deck needs it.
        level.ShapeTypes = [.. deck];
    }

    /// <summary>
    /// Starts from a new empty list on each call, so levels with the same sizes do not share one.
    /// </summary>
    private static List<ShapeType> All(params int[] sizes) => WithAll([], sizes);

    /// <summary>The list followed by every catalogue shape of the given sizes not already in it.</summary>
    private static List<ShapeType> WithAll(List<ShapeType> list, params int[] sizes)
    {
        // Size must be a key or index the catalogue holds; shapes are appended size by size, in
        // the order the sizes are given.
        foreach (var size in sizes)
        {
            foreach (var type in ShapeFactory.ShapesPerSize[size])
            {
                // Keeps a hand-listed shape from appearing twice, which would double its chance in
                // an even draw.
                if (!list.Contains(type))
                {
                    list.Add(type);
                }
            }
        }

        // This is the caller's own list, extended in place, so pass a fresh one and never a list
        // from ShapesPerSize.
        return list;
    }
}
