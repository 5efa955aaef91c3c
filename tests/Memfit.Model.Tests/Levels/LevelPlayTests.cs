/*
 * Checks how a level deals shapes, counts them and takes part in a game. Levels come from the
 * built-in table or are built by hand as CustomLevelParameters. Where a test needs known draws, a
 * RandomScope puts a scripted or seeded source in the process-wide slot. Initialize prepares the
 * level, Reset starts a fresh run and GetNextShape then deals. The last two tests hand the level
 * to a CoreGame and follow its progress and placement counters there.
 */
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;
using Memfit.Platform.Engine.Animation;
using static Memfit.Model.Rules.Shape.ShapeType;

namespace Memfit.Model.Tests.LevelData;

public class LevelPlayTests
{
    public static TheoryData<string> SolitaireLevels =>
        [.. Levels.LevelIdToLevelName.Values.Where(n => Levels.GetLevel(n)!.IsSolitaire)];

    [Fact]
    public void TwelveLevelsAreSolitaire() => Assert.Equal(12, SolitaireLevels.Count);

    [Theory]
    [MemberData(nameof(SolitaireLevels))]
    public void ASolitaireDeckCoversEveryPlayableCellExactly(string name)
    {
        // Lines never clear in these levels, so the deck can only be placed whole if it fills the board.
        var level = Levels.GetLevel(name)!;
        // Adds up the cells of the whole deck. The sum must equal width times height minus the
        // disabled cells, so changing one shape or one disabled slot in a level breaks the match.
        var cells = level.ShapeTypes.Sum(t => new Shape(t).Size);
        Assert.Equal((level.BoardWidth * level.BoardHeight) - level.DisabledSlots.Count, cells);
    }

    [Theory]
    [MemberData(nameof(SolitaireLevels))]
    public void ASolitaireGameDealsItsDeckOnceInShuffledOrderThenNothing(string name)
    {
        // Seeding from the name's length keeps the shuffle repeatable for each level.
        using var scope = new RandomScope(new SystemRandomSource(name.Length));
        var level = Levels.GetLevel(name)!;
        // Copied before Initialize, so that a shuffle done in place on ShapeTypes would show up in
        // the last assertion.
        var stored = level.ShapeTypes.ToList();
        level.Initialize();
        // The second call is deliberate: the goal must still equal the deck size and not grow with
        // each Initialize.
        level.Initialize();
        Assert.Equal((CoreGame.GameMode.BlockPuzzle, stored.Count), (level.GameMode, level.Goal));

        level.Reset();
        var dealt = Enumerable.Range(0, stored.Count).Select(_ => level.GetNextShape()).ToList();

        // Both sides are sorted because only the contents are fixed here. The later comparison
        // with ShapeTypes is unsorted, so it also proves that the stored order survives dealing.
        Assert.Equal(stored.Order(), dealt.Order());
        Assert.Equal(None, level.GetNextShape());
        Assert.Equal(stored, level.ShapeTypes);
    }

    [Fact]
    public void EveryGameOnASolitaireLevelStartsFromZeroWithANewOrder()
    {
        // Shuffle draws run from the top index down; all-zero draws and all-top draws give different orders.
        var level = Levels.GetLevel("World_1_Level_3")!;
        level.Initialize();
        var first = new ScriptedRandom();
        using (new RandomScope(first))
        {
            // The scripted source is active only during Reset, so its IntCalls hold the draws of
            // the shuffle and nothing from dealing.
            level.Reset();
        }

        // Moves both counters off zero, so that the zeros asserted later must come from the second
        // Reset.
        level.AddToProgress();
        level.ShapePlaced();
        // Takes all six shapes, which means the next Reset has to refill the deck as well as
        // reorder it.
        var firstOrder = Enumerable.Range(0, 6).Select(_ => level.GetNextShape()).ToList();

        var second = new ScriptedRandom(ScriptedRandom.Highest);
        using (new RandomScope(second))
        {
            level.Reset();
        }

        Assert.Equal((0, 0), (level.Progress, level.ShapesPlaced));
        // Six shapes take five draws, with the upper bound falling from 6 to 2. The last shape
        // left has nothing to swap with, so there is no draw for it.
        Assert.Equal([(0, 6), (0, 5), (0, 4), (0, 3), (0, 2)], first.IntCalls);
        Assert.Equal([S_90, LongZ_0, R_180, ShortT_270, S_0, SquareR_90], Enumerable.Range(0, 6).Select(_ => level.GetNextShape()));
        Assert.NotEqual(firstOrder, [S_90, LongZ_0, R_180, ShortT_270, S_0, SquareR_90]);
    }

    [Fact]
    public void ALevelThatIsNotSolitaireDealsFromItsListWithRepetition()
    {
        var level = Levels.GetLevel("World_2_Level_1")!;
        // The draws are indexes into the level's six shapes: 5 gives R_270, 0 gives ShortT_0, 5
        // gives R_270 again and 2 gives ShortT_180.
        var random = ScriptedRandom.Strict(5, 0, 5, 2);
        using var scope = new RandomScope(random);
        level.Initialize();
        level.Reset();

        Assert.Equal([R_270, ShortT_0, R_270, ShortT_180], Enumerable.Range(0, 4).Select(_ => level.GetNextShape()));
        Assert.All(random.IntCalls, c => Assert.Equal((0, 6), c));
        // Dealing leaves the list at six entries, which is what lets index 5 come up twice.
        Assert.Equal(6, level.ShapeTypes.Count);
    }

    [Fact]
    public void ALevelWithNothingToDealGivesNoShape()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict());
        Assert.Equal(None, new CustomLevelParameters().GetNextShape());

        // A solitaire level takes its goal from the deck size, so an empty deck gives goal 0 and
        // the first deal already returns None.
        var emptyDeck = new CustomLevelParameters { IsSolitaire = true };
        emptyDeck.Initialize();
        emptyDeck.Reset();
        Assert.Equal((0, None), (emptyDeck.Goal, emptyDeck.GetNextShape()));
    }

    [Fact]
    public void DealingAndPlacingAreCountedAndAnnounced()
    {
        var level = new CustomLevelParameters { Goal = 2 };
        var log = new List<string>();
        // The handler reads the counter while the event runs, so "dealt 1" in the log proves that
        // the count is raised before the announcement.
        level.ProgressUpdated += (s, e) => log.Add($"dealt {level.Progress} {ReferenceEquals(s, level)} {e == EventArgs.Empty}");
        level.ShapesPlacedUpdated += (s, e) => log.Add($"placed {level.ShapesPlaced} {ReferenceEquals(s, level)}");

        level.AddToProgress();
        level.AddToProgress();
        level.ShapePlaced();
        // Two shapes are dealt but one is placed. Both checks use the same Goal of 2, yet
        // GoalAchieved follows Progress and ShapesGoalAchieved follows ShapesPlaced.
        Assert.True(level.GoalAchieved);
        Assert.False(level.ShapesGoalAchieved);
        level.ShapePlaced();

        Assert.True(level.ShapesGoalAchieved);
        Assert.Equal(["dealt 1 True True", "dealt 2 True True", "placed 1 True", "placed 2 True"], log);
    }

    [Fact]
    public void ALevelGameSwitchesOffItsDisabledCellsAndResetsTheLevel()
    {
        using var scope = new RandomScope(new SystemRandomSource(3));
        var level = Levels.GetLevel("World_3_Level_13")!;
        level.Initialize();
        // Non-zero values make it visible that constructing the game resets the level.
        level.Progress = 7;
        level.ShapesPlaced = 4;

        var game = new CoreGame(level.BoardWidth, level.BoardHeight, new CustomLevelApplicationFactory(level), level);

        Assert.Equal((0, 0), (level.Progress, level.ShapesPlaced));
        var disabled = game.Slots.Where(s => s.State == MemorySlot.SlotState.Disabled).Select(s => (s.X, s.Y));
        // Each disabled slot is a pair with the column as key and the row as value. Both sides are
        // sorted because the two collections may list the cells differently.
        Assert.Equal(level.DisabledSlots.Select(p => (p.Key, p.Value)).Order(), disabled.Order());
        Assert.Null(game.GameModifier);
    }

    [Fact]
    public void ProgressRunsAheadOfPlacementAndOnlyPlacementsCompleteTheLevel()
    {
        // Three single cells on a 4x1 board leave one cell free at the end, so the game ends
        // through the goal and not through a full board.
        var level = new CustomLevelParameters { Goal = 3, ShapeTypes = [Shape.ShapeType.Single] };
        var game = new CoreGame(4, 1, new CustomLevelApplicationFactory(level), level);
        using var scope = new RandomScope(new ScriptedRandom());
        var completed = 0;
        game.LevelComplete += (_, _) => completed++;
        game.Start();

        Make.ClockUntilArrival(game);
        // By the first arrival the game has already drawn three shapes from the level. Progress
        // therefore equals the goal with nothing placed, and this must not end the game.
        Assert.Equal((3, 0), (level.Progress, level.ShapesPlaced));
        Assert.False(game.IsGameOver);

        for (var x = 0; x < 3; x++)
        {
            // The first shape arrived before the loop, so the clock only has to run for the second
            // and third.
            if (x > 0)
            {
                Make.ClockUntilArrival(game);
            }

            Assert.True(game.AssignMemorySlot(game.UnassignedApp, game.Slots[x]));
            game.FinalizeAssigningSlots(game.UnassignedApp);
            Assert.Equal(x == 2 ? 1 : 0, completed);
        }

        Assert.Equal((3, 3), (level.Progress, level.ShapesPlaced));
        Assert.True(game.IsGameOver);
        Assert.False(game.Finished);
    }
}
