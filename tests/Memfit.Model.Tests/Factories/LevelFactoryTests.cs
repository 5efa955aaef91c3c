/*
 * Covers the factory that deals a custom level: it draws shapes, times and modifiers from the
 * level's settings, counts each deal in the level's Progress, and returns null once the goal is
 * reached. Factory and level share that state, so Reset comes before a full deal. Scripted tests
 * check single draws, and catalogue tests deal whole levels from a seeded source. The rule set
 * decides where modifiers come from: OutOfMemory reads the level's list for the cell count,
 * BlockPuzzle uses a fixed draw out of twenty.
 */
using M = Memfit.Model.Rules.ApplicationModifierType;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;
using static Memfit.Model.Rules.Shape.ShapeType;

namespace Memfit.Model.Tests.Factories;

public class LevelFactoryTests
{
    [Fact]
    public void ALevelDealsExactlyItsGoalThenNothing()
    {
        var level = new CustomLevelParameters { Goal = 6, ShapeTypes = [Square, T_0] };
        var factory = new CustomLevelApplicationFactory(level);
        using (new RandomScope(new SystemRandomSource(2)))
        {
            level.Reset();
            Assert.All(Enumerable.Range(0, 6), _ => Assert.NotNull(factory.GenerateApp()));
        }

        // The script is empty because a finished level must answer null without asking for a
        // random number. The second call shows that it stays finished.
        var random = ScriptedRandom.Strict();
        using (new RandomScope(random))
        {
            Assert.Null(factory.GenerateApp());
            Assert.Null(factory.GenerateApp());
        }

        Assert.Equal(6, level.Progress);
        Assert.Empty(random.IntCalls);
    }

    [Fact]
    public void ALevelFactoryDrawsNameTimeColourShapeThenModifierFromTheLevel()
    {
        var level = new CustomLevelParameters
        {
            ShapeTypes = [Square, HLine3, J_0],
            MinimumExecutionTime = 11,
            MaximumExecutionTime = 16,
            MinimumInfectionSpread = 5,
            MaximumInfectionSpread = 7,
            AllowedModifiers = new() { [3] = [M.None, M.Infected] },
        };
        CustomLevelApplicationFactory factory;
        using (new RandomScope(new SystemRandomSource(1)))
        {
            factory = new CustomLevelApplicationFactory(level);
        }

        // Name 0, time 16, shape index 1 for HLine3, pick 1 from the three-cell list for Infected,
        // and 7 as the infection roll.
        var random = ScriptedRandom.Strict(0, 16, 1, 1, 7);
        ApplicationModel app;
        using (new RandomScope(random))
        {
            app = factory.GenerateApp()!;
        }

        // Upper bounds are exclusive, so the level's inclusive maximums 16 and 7 appear as 17 and
        // 8. The bounds 3 and 2 are the lengths of the shape list and the modifier list.
        Assert.Equal([(0, 1), (11, 17), (0, 3), (0, 2), (5, 8)], random.IntCalls);
        Assert.Equal((16, HLine3, 3), (app.EstimatedTime, app.OptimumShape!.Type, app.MemoryRequired));
        Assert.Equal(7, Assert.IsType<InfectedApplicationModifier>(app.Modifier).InfectionSpreadRoll);
        Assert.Equal(1, level.Progress);
    }

    // pick from the list of the application's cell count -> kind; a size without a list draws no pick
    [Theory]
    [InlineData(Square, 3, M.Unstable)]
    [InlineData(Square, 0, M.None)]
    [InlineData(Square, 2, M.None)]
    [InlineData(HLine3, -1, M.None)]
    public void AnOutOfMemoryLevelPicksTheModifierFromTheListForTheCellCount(Shape.ShapeType shape, int pick, M kind)
    {
        // Only four cells have a list. Its three None entries work as weights: index 3 alone gives
        // Unstable, one pick in four.
        var level = new CustomLevelParameters
        {
            ShapeTypes = [shape],
            AllowedModifiers = new() { [4] = [M.None, M.None, M.None, M.Unstable] },
        };
        var factory = NewFactory(level);
        var random = ScriptedRandom.Strict(0, 12, 0);
        // HLine3 has three cells and so no list here; its row uses -1 to leave the pick out of the
        // script.
        if (pick >= 0)
        {
            random.Then(pick);
        }

        using var scope = new RandomScope(random);
        var app = factory.GenerateApp()!;

        Assert.Equal(kind, app.Modifier?.Type() ?? M.None);
        Assert.Equal(0, random.Remaining);
        Assert.Equal(pick >= 0 ? 4 : 3, random.IntCalls.Count);
    }

    // the draw in [0, 20) -> kind, whatever the level's own lists say
    [Theory]
    [InlineData(0, M.None)]
    [InlineData(1, M.Infected)]
    [InlineData(2, M.Unstable)]
    [InlineData(3, M.Multithreaded)]
    [InlineData(4, M.Arrow)]
    [InlineData(5, M.None)]
    [InlineData(19, M.None)]
    public void ABlockPuzzleLevelGivesEachKindOneTimeInTwenty(int draw, M kind)
    {
        // The list would make each Square unstable if it were read, so the other results prove
        // that this rule set ignores it.
        var level = new CustomLevelParameters
        {
            GameMode = CoreGame.GameMode.BlockPuzzle,
            ShapeTypes = [Square],
            AllowedModifiers = new() { [4] = [M.Unstable] },
        };
        var factory = NewFactory(level);
        // The fourth value is the kind draw. ThenLowest covers the further draw that some kinds
        // need for their own value.
        var random = ScriptedRandom.Strict(0, 12, 0, draw).ThenLowest();
        using var scope = new RandomScope(random);

        var app = factory.GenerateApp()!;

        Assert.Equal(kind, app.Modifier?.Type() ?? M.None);
        // Index 3 follows the draws for name, time and shape.
        Assert.Equal((0, 20), random.IntCalls[3]);
        if (kind == M.Infected)
        {
            // The roll is 2 or 3, from the level's default infection spread.
            Assert.Equal((2, 4), random.IntCalls[4]);
        }
    }

    [Fact]
    public void ALevelWithNoShapesEndsItsSupplyInsteadOfFailing()
    {
        var level = new CustomLevelParameters { ShapeTypes = [] };
        var factory = NewFactory(level);
        using var scope = new RandomScope(new ScriptedRandom());

        Assert.Null(factory.GenerateApp());
        // A failed deal must not count towards the goal.
        Assert.Equal(0, level.Progress);
    }

    [Fact]
    public void AnEmptyModifierListMeansNoModifier()
    {
        // Here the size has a list with nothing in it, unlike a size that has no list at all; both
        // give a plain application.
        var level = new CustomLevelParameters { ShapeTypes = [Square], AllowedModifiers = new() { [4] = [] } };
        var factory = NewFactory(level);
        using var scope = new RandomScope(new ScriptedRandom());

        Assert.Null(factory.GenerateApp()!.Modifier);
    }

    [Fact]
    public void EveryCatalogueLevelDealsOnlyItsOwnShapesAndItsGoal()
    {
        using var scope = new RandomScope(new SystemRandomSource(8));
        foreach (var name in Levels.LevelIdToLevelName.Values)
        {
            var level = Levels.GetLevel(name)!;
            // Initialize comes first because the goal and rules compared below are the ones as
            // played, and Reset then clears the progress.
            level.Initialize();
            level.Reset();
            var factory = new CustomLevelApplicationFactory(level);
            var dealt = new List<ApplicationModel>();
            // The loop ends only when the factory returns null, so it depends on the goal being
            // enforced.
            while (factory.GenerateApp() is { } app)
            {
                dealt.Add(app);
            }

            Assert.Equal(level.Goal, dealt.Count);
            Assert.All(dealt, a => Assert.Contains(a.OptimumShape!.Type, level.ShapeTypes));
            Assert.All(dealt, a => Assert.InRange(a.EstimatedTime, level.MinimumExecutionTime, level.MaximumExecutionTime));
            // BlockPuzzle levels are left out because their modifiers do not come from the level's
            // lists.
            if (level.GameMode == CoreGame.GameMode.OutOfMemory)
            {
                Assert.All(dealt.Where(a => a.Modifier != null), a =>
                    Assert.Contains(a.Modifier!.Type(), level.AllowedModifiers[a.MemoryRequired]));
            }
        }
    }

    [Fact]
    public void InWorldThreeLevelThirteenEveryThreeOrFourCellApplicationIsMultithreadedAndEveryFiveCellOneAnArrow()
    {
        using var scope = new RandomScope(new SystemRandomSource(4));
        var level = Levels.GetLevel("World_3_Level_13")!;
        level.Initialize();
        level.Reset();
        var factory = new CustomLevelApplicationFactory(level);
        var apps = Enumerable.Range(0, level.Goal).Select(_ => factory.GenerateApp()!).ToList();

        // This is level id 43, whose lists for three, four and five cells hold one kind each and
        // no None entry, so no application can come out plain.
        Assert.All(apps, a => Assert.Equal(a.MemoryRequired == 5 ? M.Arrow : M.Multithreaded, a.Modifier!.Type()));
    }

    /// <summary>
    /// Resets the level and builds the factory under a throwaway source, which ends on return. The
    /// caller can then open its own scope with a script that starts at the first draw of
    /// GenerateApp.
    /// </summary>
    private static CustomLevelApplicationFactory NewFactory(CustomLevelParameters level)
    {
        using (new RandomScope(new SystemRandomSource(1)))
        {
            level.Reset();
            return new CustomLevelApplicationFactory(level);
        }
    }
}
