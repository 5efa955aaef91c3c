/*
 * Holds the expected setup of all 45 built-in levels and compares the catalogue with it: board,
 * goal, shapes, disabled cells, modifier lists and times. Ids map to names, and names to levels in
 * three worlds of fifteen. Levels.GetLevel hands out the stored object and not a copy, so
 * Initialize in one test changes what later lookups see. The tests for values as played call
 * Initialize themselves, while the others read lists and times through the Level helper without
 * doing so.
 */
using B = Memfit.Model.GameSettings.StaticHelpers.Background;
using M = Memfit.Model.Rules.ApplicationModifierType;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Mode = Memfit.Model.Rules.CoreGame.GameMode;
using static Memfit.Model.Rules.Shape.ShapeType;

namespace Memfit.Model.Tests.LevelData;

public class LevelCatalogueTests
{
    private const Mode Oom = Mode.OutOfMemory;
    private const Mode Bp = Mode.BlockPuzzle;

    // id, rule set as played, solitaire, width, height, goal as played, shape count, disabled count, scenery
    public static TheoryData<int, Mode, bool, int, int, int, int, int, B> Table => new()
    {
        { 1, Oom, false, 5, 5, 20, 25, 0, B.Grass },
        { 2, Bp, false, 5, 5, 20, 19, 0, B.Grass },
        { 3, Bp, true, 5, 5, 6, 6, 0, B.Grass },
        { 4, Bp, false, 5, 5, 25, 8, 0, B.Desert },
        { 5, Oom, false, 5, 5, 25, 14, 0, B.Desert },
        { 6, Bp, true, 5, 5, 7, 7, 0, B.Desert },
        { 7, Oom, false, 5, 5, 25, 8, 0, B.IceCave },
        { 8, Oom, false, 6, 6, 25, 8, 2, B.IceCave },
        { 9, Bp, false, 6, 6, 25, 10, 2, B.IceCave },
        { 10, Bp, true, 6, 6, 8, 8, 0, B.River },
        { 11, Oom, false, 6, 6, 25, 39, 0, B.River },
        { 12, Oom, false, 6, 6, 25, 25, 2, B.River },
        { 13, Bp, false, 6, 6, 25, 27, 2, B.City },
        { 14, Bp, true, 6, 6, 9, 9, 0, B.City },
        { 15, Oom, false, 5, 5, 25, 21, 0, B.City },
        { 16, Oom, false, 5, 5, 25, 6, 0, B.Canyon },
        { 17, Bp, true, 5, 6, 7, 7, 0, B.Canyon },
        { 18, Oom, false, 5, 5, 25, 10, 0, B.Canyon },
        { 19, Bp, false, 6, 6, 25, 25, 0, B.CherryBlossoms },
        { 20, Oom, false, 6, 6, 25, 8, 4, B.CherryBlossoms },
        { 21, Bp, true, 5, 7, 7, 7, 6, B.CherryBlossoms },
        { 22, Oom, false, 5, 6, 25, 9, 4, B.Rainbow },
        { 23, Bp, false, 5, 7, 25, 22, 4, B.Rainbow },
        { 24, Oom, false, 7, 7, 25, 39, 0, B.Rainbow },
        { 25, Bp, true, 6, 6, 9, 9, 0, B.Grass },
        { 26, Oom, false, 5, 5, 35, 27, 0, B.Grass },
        { 27, Bp, false, 7, 7, 30, 19, 4, B.Grass },
        { 28, Oom, false, 5, 7, 25, 21, 6, B.Canyon },
        { 29, Bp, true, 6, 6, 9, 9, 0, B.Canyon },
        { 30, Bp, false, 6, 7, 25, 56, 0, B.Canyon },
        { 31, Oom, false, 4, 4, 25, 6, 0, B.IceCave },
        { 32, Bp, true, 6, 6, 8, 8, 4, B.IceCave },
        { 33, Oom, false, 6, 6, 25, 8, 4, B.IceCave },
        { 34, Bp, false, 8, 8, 25, 40, 16, B.River },
        { 35, Bp, true, 6, 6, 8, 8, 4, B.River },
        { 36, Bp, false, 7, 7, 25, 43, 4, B.River },
        { 37, Oom, false, 5, 5, 25, 8, 1, B.CherryBlossoms },
        { 38, Bp, false, 6, 6, 25, 10, 4, B.CherryBlossoms },
        { 39, Oom, false, 6, 6, 25, 25, 4, B.CherryBlossoms },
        { 40, Bp, true, 5, 5, 6, 6, 0, B.Desert },
        { 41, Oom, false, 6, 6, 25, 14, 4, B.Desert },
        { 42, Bp, false, 6, 6, 25, 14, 4, B.Desert },
        { 43, Oom, false, 7, 7, 25, 8, 9, B.City },
        { 44, Bp, false, 8, 8, 25, 40, 4, B.City },
        { 45, Bp, true, 7, 7, 10, 10, 1, B.City },
    };

    /// <summary>
    /// A change to a level's data needs the matching change in its table row; the row's id also
    /// determines the expected name and world.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void EveryLevelIsSetUpAsListed(
        int id, Mode mode, bool solitaire, int width, int height, int goal, int shapes, int disabled, B scenery)
    {
        // Ids count from one, so one is taken off before dividing. Id 15 gives world 1, level 15;
        // id 16 gives world 2, level 1; id 45 gives world 3, level 15.
        var world = ((id - 1) / 15) + 1;
        var number = ((id - 1) % 15) + 1;
        var name = $"World_{world}_Level_{number}";
        Assert.Equal(name, Levels.LevelIdToLevelName[id]);

        var level = Levels.GetLevel(name)!;
        Assert.NotNull(level);
        // Has to run before the checks, because the table lists the rule set and goal as played.
        level.Initialize();

        Assert.Equal(name, level.Name);
        Assert.Equal(world, level.WorldSet);
        Assert.Equal(mode, level.GameMode);
        Assert.Equal(solitaire, level.IsSolitaire);
        Assert.Equal((width, height), (level.BoardWidth, level.BoardHeight));
        // In each solitaire row the goal equals the number of shapes, so changing such a level's
        // shape list means changing its goal in the table too.
        Assert.Equal(goal, level.Goal);
        Assert.Equal(shapes, level.ShapeTypes.Count);
        Assert.Equal(disabled, level.DisabledSlots.Count);
        Assert.Equal(scenery, level.Background);
    }

    public static TheoryData<int> Ids => [.. Enumerable.Range(1, 45)];

    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryLevelHoldsOnlyWhatItsBoardAndRulesCanUse(int id)
    {
        var level = Level(id);
        level.Initialize();
        var (width, height) = (level.BoardWidth, level.BoardHeight);

        // Disabled cells lie on the board, once each.
        var cells = level.DisabledSlots.Select(p => (p.Key, p.Value)).ToList();
        // Key is the column and Value the row, both counted from zero, so on a board five wide the
        // last valid column is 4.
        Assert.All(cells, c => Assert.True(c.Key >= 0 && c.Key < width && c.Value >= 0 && c.Value < height, $"{c}"));
        Assert.Equal(cells.Count, cells.Distinct().Count());

        // Shapes are real catalogue types, each listed once, and every one fits inside the board.
        Assert.DoesNotContain(None, level.ShapeTypes);
        Assert.Equal(level.ShapeTypes.Count, level.ShapeTypes.Distinct().Count());
        foreach (var type in level.ShapeTypes)
        {
            var coords = Shape.GetNormalizedCoords(type);
            // Coordinates count from zero: a largest X of 4 fits a width of 5 but not a width of
            // 4. Only the outer size is compared, so disabled cells play no part here.
            Assert.True(coords.Max(c => c.X) < width && coords.Max(c => c.Y) < height, $"{type} on {width}x{height}");
        }

        // Modifier lists are keyed by sizes the level actually deals, and only the clock rule set reads them.
        var sizes = level.ShapeTypes.Select(t => new Shape(t).Size).ToHashSet();
        Assert.All(level.AllowedModifiers, e =>
        {
            Assert.Contains(e.Key, sizes);
            // An empty list would act like a missing one, so a level that wants no modifier for a
            // size leaves the key out.
            Assert.NotEmpty(e.Value);
        });
        if (level.GameMode == Mode.BlockPuzzle)
        {
            // BlockPuzzle levels get their modifiers from a fixed draw, so a list here would have
            // no effect.
            Assert.Empty(level.AllowedModifiers);
        }

        Assert.True(level.MinimumExecutionTime <= level.MaximumExecutionTime);
        // No catalogue level changes the infection spread; one that did would need an exception
        // here.
        Assert.Equal((2, 3), (level.MinimumInfectionSpread, level.MaximumInfectionSpread));
    }

    [Fact]
    public void IdsRunFromOneToFortyFiveAndEveryNameIsInExactlyOneWorld()
    {
        // Sorted first, so the check is about which ids exist and not about the order they are
        // stored in.
        Assert.Equal(Enumerable.Range(1, 45), Levels.LevelIdToLevelName.Keys.Order());
        var worlds = new[]
        {
            Levels.World1, Levels.World2, Levels.World3,
        };
        Assert.All(worlds, w => Assert.Equal(15, w.Count));
        foreach (var (id, name) in Levels.LevelIdToLevelName)
        {
            Assert.Single(worlds, w => w.ContainsKey(name));
            // Ids 1 to 15 index the first world, 16 to 30 the second and 31 to 45 the third. Same
            // demands the identical object, so a level reached by name and one reached through its
            // world share their state.
            Assert.Same(worlds[(id - 1) / 15][name], Levels.GetLevel(name));
        }

        // Level order within a world is the insertion order of its map.
        Assert.Equal(
            Enumerable.Range(1, 15).Select(n => $"World_2_Level_{n}"),
            Levels.World2.Keys);
    }

    /// <summary>
    /// Null and empty names are accepted and give null, as do a world or level number past the end.
    /// The lower-case row shows that the lookup is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("World_4_Level_1")]
    [InlineData("World_1_Level_16")]
    [InlineData("world_1_level_1")]
    public void UnknownNamesGiveNoLevel(string? name) => Assert.Null(Levels.GetLevel(name));

    [Fact]
    public void SomeLevelsShareTheCatalogueListsAndOthersOwnTheirs()
    {
        // Levels 2 and 31 hold the very lists of ShapeFactory, so adding or removing a shape
        // through such a level would change the catalogue for all its users.
        Assert.Same(ShapeFactory.ShapesPerSize[4], Level(2).ShapeTypes);
        Assert.Same(ShapeFactory.ShapesPerSize[3], Level(31).ShapeTypes);
        // Level 27 has equal contents in a list of its own, which can change without touching the
        // catalogue.
        Assert.NotSame(ShapeFactory.ShapesPerSize[4], Level(27).ShapeTypes);
        Assert.Equal(ShapeFactory.ShapesPerSize[4], Level(27).ShapeTypes);
    }

    /// <summary>
    /// Order matters because the level factory picks a shape by its index in this list: the same
    /// random draw would give another shape after a reorder.
    /// </summary>
    [Fact]
    public void ShapeListsFollowTheirStoredOrder()
    {
        Assert.Equal([S_90, LongZ_0, R_180, ShortT_270, S_0, SquareR_90], Level(3).ShapeTypes);
        Assert.Equal(
            [.. ShapeFactory.ShapesPerSize[3], .. ShapeFactory.ShapesPerSize[4]],
            Level(1).ShapeTypes);
        // Three named shapes and the six three-cell ones make up the nine shapes the table lists
        // for level 22.
        Assert.Equal(
            [Square, HLine4, VLine4, .. ShapeFactory.ShapesPerSize[3]],
            Level(22).ShapeTypes);
        Assert.Equal(
            [Six_0, VLine4, J_180, ShortTJ_270, LongS_0, ShortTL_270, ShortT_0, LongZ_90, SquareR_90, ReversedSquareR_0],
            Level(45).ShapeTypes);
    }

    /// <summary>
    /// Repeated entries act as weights, since the factory picks one index evenly. Level 7 gives a
    /// three-cell shape an arrow one time in four. Level 33 leaves four-cell shapes plain three
    /// times in five and gives each of its two kinds one time in five. A list without None, as in
    /// level 15, puts a modifier on each application of that size.
    /// </summary>
    public static TheoryData<int, int, M[]> Modifiers => new()
    {
        { 7, 3, [M.None, M.None, M.None, M.Arrow] },
        { 12, 3, [M.None, M.None, M.Multithreaded] },
        { 12, 4, [M.None, M.None, M.None, M.Unstable] },
        { 15, 2, [M.Infected] },
        { 22, 3, [M.None, M.Multithreaded] },
        { 24, 5, [M.Arrow] },
        { 31, 3, [M.None, M.Arrow] },
        { 33, 4, [M.None, M.None, M.None, M.Multithreaded, M.Arrow] },
        { 43, 3, [M.Multithreaded] },
        { 43, 4, [M.Multithreaded] },
        { 43, 5, [M.Arrow] },
    };

    [Theory]
    [MemberData(nameof(Modifiers))]
    public void ModifierListsByCellCount(int id, int cells, M[] kinds) =>
        Assert.Equal(kinds, Level(id).AllowedModifiers[cells]);

    [Fact]
    public void DisabledCellsArePairsOfColumnAndRow()
    {
        Assert.Equal(
            [new(0, 2), new(0, 3), new(4, 3), new(4, 4)],
            Level(23).DisabledSlots);
        // The first five cells form a plus around the centre of the 7 by 7 board and the last four
        // are its corners. The stored order is compared too.
        Assert.Equal(
            [new(3, 3), new(3, 2), new(3, 4), new(2, 3), new(4, 3), new(0, 0), new(0, 6), new(6, 6), new(6, 0)],
            Level(43).DisabledSlots);
    }

    [Fact]
    public void ExecutionTimesDifferOnlyWhereListed()
    {
        Assert.Equal((11, 16), (Level(31).MinimumExecutionTime, Level(31).MaximumExecutionTime));
        Assert.Equal((11, 21), (Level(37).MinimumExecutionTime, Level(37).MaximumExecutionTime));
        // The two levels checked above are left out; the rest must all have the range 12 to 26.
        var others = Enumerable.Range(1, 45).Except([31, 37]).Select(Level);
        Assert.All(others, l => Assert.Equal((12, 26), (l.MinimumExecutionTime, l.MaximumExecutionTime)));
    }

    /// <summary>
    /// Returns the shared catalogue object without initializing it, so a test that needs the values
    /// as played has to call Initialize on the result.
    /// </summary>
    private static CustomLevelParameters Level(int id) =>
        Levels.GetLevel(Levels.LevelIdToLevelName[id])!;
}
