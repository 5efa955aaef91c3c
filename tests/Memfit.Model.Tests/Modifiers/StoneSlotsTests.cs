/*
 * Checks the stone rules of out-of-memory games: an arriving application may mark an empty cell,
 * and the next placement turns marks into stones and crumbles stones beside the placed piece. Some
 * tests call the StoneSlotsGameModifier's handlers directly on a parsed board, while others run a
 * whole CoreGame to check event order, resuming and greyed pockets. Marks live on the slots as
 * PendingPetrification, and the modifier itself keeps the count of arrivals without a mark.
 * Scripted draws separate the roll that decides on a mark from the shuffle that picks the cell.
 */
using Memfit.Model.Rules;
using Memfit.Model.Tests.Bot;
using Memfit.Model.Tests.TestSupport;
using Memfit.Platform.Engine.Animation;

namespace Memfit.Model.Tests.Modifiers;

public class StoneSlotsTests
{
    /// <summary>
    /// Particle colours for a stone that forms and one that crumbles. The channels run from 0 to 1,
    /// hence the division by 255.
    /// </summary>
    private static readonly Color Formed = new(140 / 255f, 149 / 255f, 172 / 255f, 1f);
    private static readonly Color Crumbled = new(183 / 255f, 189 / 255f, 206 / 255f, 1f);

    // One character per arrival: the roll drawn (0 marks a cell), or '-' where no roll may be drawn and a cell is marked.
    [Theory]
    [InlineData("0000")]
    [InlineData("111-")]
    [InlineData("0111-")]
    [InlineData("111-111-")]
    [InlineData("10111-0")]
    [InlineData("231-13")]
    public void AnArrivalMarksOneTimeInFourAndTheFourthInARowAlways(string schedule)
    {
        // Not strict, because an arrival that marks also shuffles the empty cells, and those draws
        // do not matter here.
        var random = new ScriptedRandom();
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse(CoreGame.GameMode.OutOfMemory, ".....", ".....", ".....");
        var stones = Assert.IsType<StoneSlotsGameModifier>(board.Game.GameModifier);

        // In "10111-0" the first arrival misses, the second marks and restarts the count, three
        // more miss, the sixth marks without a roll, and the last rolls again because the forced
        // mark also restarted the count.
        foreach (var arrival in schedule)
        {
            // Forgets earlier draws, so that the first recorded call belongs to this arrival.
            random.ClearDraws();
            if (arrival != '-')
            {
                random.Then(arrival - '0');
            }

            stones.CoreGame_NewUnassignedApplication(board.Game, new CoreGame.ApplicationEventArgs(new ApplicationModel()));

            var marked = board.Game.Slots.Count(s => s.PendingPetrification);
            // Only the first draw is examined, since a forced mark still draws for the shuffle.
            // The roll is recognised by its range.
            var rolled = random.IntCalls.Count > 0 && random.IntCalls[0] == (0, StoneSlotsGameModifier.CreateStoneRoll);
            Assert.Equal(arrival != '-', rolled);
            Assert.Equal(arrival is '0' or '-' ? 1 : 0, marked);
            foreach (var slot in board.Game.Slots)
            {
                // Clears the marks so that the next count shows only what the next arrival adds.
                slot.PendingPetrification = false;
            }
        }
    }

    [Fact]
    public void AMarkIsDrawnFromEveryEmptyCellWhateverItsState()
    {
        // The first 0 wins the roll; the second is the shuffle draw between the two empty cells.
        var random = ScriptedRandom.Strict(0, 0);
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse(CoreGame.GameMode.OutOfMemory, "AAx", "A#A");
        var events = board.RecordCellEvents();
        var stones = (StoneSlotsGameModifier)board.Game.GameModifier!;

        stones.onApplicationGenerated();

        // Two empty cells, one shuffle draw: with 0 the greyed cell and the disabled cell swap places.
        Assert.Equal([(0, 4), (0, 2)], random.IntCalls);
        // In board order the greyed cell (2,0) comes before the disabled cell (1,1). The swap puts
        // the disabled one first, and the first cell is the one marked.
        Assert.True(board.At(1, 1).PendingPetrification);
        Assert.False(board.At(2, 0).PendingPetrification);
        Assert.Equal(["updated 1,1"], events);
    }

    [Fact]
    public void AFullBoardMarksNothingButStillStartsTheCountAgain()
    {
        // The first roll hits but finds no empty cell. If it counted as a miss, the fourth arrival
        // would be forced and draw no roll, leaving three draws instead of four.
        var random = ScriptedRandom.Strict(0, 1, 1, 1);
        using var scope = new RandomScope(random);
        var board = TestBoard.Parse(CoreGame.GameMode.OutOfMemory, "AB", "CD");
        var stones = (StoneSlotsGameModifier)board.Game.GameModifier!;

        for (var arrival = 0; arrival < 4; arrival++)
        {
            stones.onApplicationGenerated();
        }

        Assert.Equal(4, random.IntCalls.Count);
        Assert.DoesNotContain(board.Game.Slots, s => s.PendingPetrification);
    }

    [Fact]
    public void ResumeAnnouncementsNeitherCountNorMark()
    {
        var random = ScriptedRandom.Strict(1).ThenLowest();
        using var scope = new RandomScope(random);
        var game = new CoreGame(5, 5, new ScriptedFactory { Maker = () => Make.App(Shape.ShapeType.Square) }, CoreGame.GameMode.OutOfMemory);
        game.Start();
        game.Tick();
        Assert.True(game.GenerateNewApp());
        random.ClearDraws();
        // With the fallback removed and the record cleared, a roll made while resuming could not
        // pass unnoticed.
        random.Fallback = null;

        var copy = new CoreGame(game);
        // Resume announces the waiting application a second time. It was already counted when it
        // first arrived, so the stone rule must ignore this.
        copy.Resume();

        Assert.Empty(random.IntCalls);
        Assert.DoesNotContain(copy.Slots, s => s.PendingPetrification);
    }

    [Fact]
    public void StonesRunBeforeHandlersAddedLater()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict(0).ThenLowest());
        var game = new CoreGame(5, 5, new ScriptedFactory { Maker = () => Make.App(Shape.ShapeType.Square) }, CoreGame.GameMode.OutOfMemory);
        // The value -1 would mean that the handler never ran, which keeps that failure apart from
        // a count of 0.
        var markedWhenAnnounced = -1;
        // This handler is added after the game's constructor has attached the stone rule, so it
        // must already see the mark when the arrival is announced.
        game.NewUnassignedApplication += (_, _) => markedWhenAnnounced = game.Slots.Count(s => s.PendingPetrification);
        game.Start();
        game.Tick();
        game.GenerateNewApp();

        Assert.Equal(1, markedWhenAnnounced);
    }

    [Fact]
    public void APlacementCrumblesNeighbouringStonesLeftTopRightBottomEachOnce()
    {
        var board = TestBoard.Parse(CoreGame.GameMode.OutOfMemory, ".s...", "sAs..", ".AA..", "..s.s");
        // Keeps hold of the stones before they crumble, because the cells will no longer refer to
        // them afterwards.
        var stonesOnBoard = board.Game.Slots.Where(s => s.ApplicationModel is { IsStone: true })
            .ToDictionary(s => s, s => s.ApplicationModel!);
        var particles = RecordParticles(board.Game);

        ((StoneSlotsGameModifier)board.Game.GameModifier!).onApplicationAssigned(board['A']);

        // The stone at (4,3) touches no cell of A and stays.
        Assert.Equal([".....", ".A...", ".AA..", "....s"], board.Render());
        // (1,1) clears its left, top and right stones in turn, then (2,2) clears the one below it.
        // (2,1) borders both cells but is reported once.
        Assert.Equal(["0,1", "1,0", "2,1", "2,3"], particles.Select(p => $"{p.Slot.X},{p.Slot.Y}"));
        Assert.All(particles, p => Assert.Equal((Crumbled, false), (p.Color, p.WithSFX)));
        // Crumbling must also empty the stone's own list, not just the cell's reference to it.
        Assert.All(stonesOnBoard.Where(p => p.Key.ApplicationModel == null), p => Assert.Empty(p.Value.AssignedSlots));
    }

    [Fact]
    public void APlacementTurnsStillFreeMarksIntoStonesThatStayBesideIt()
    {
        var board = TestBoard.Parse(CoreGame.GameMode.OutOfMemory, "A..x", "A...");
        // The marks cover a free cell beside A, a cell A occupies, a greyed cell and a free cell
        // further off.
        foreach (var (x, y) in new[] { (1, 0), (0, 1), (3, 0), (2, 1) })
        {
            board.At(x, y).PendingPetrification = true;
        }

        var particles = RecordParticles(board.Game);

        ((StoneSlotsGameModifier)board.Game.GameModifier!).onApplicationAssigned(board['A']);

        // (0,1) loses its mark without a stone because A holds it. The new stone at (1,0) stays
        // although it touches A, so crumbling spares stones formed by the same placement.
        Assert.Equal(["As.s", "A.s."], board.Render());
        Assert.DoesNotContain(board.Game.Slots, s => s.PendingPetrification);
        Assert.Equal(["1,0", "3,0", "2,1"], particles.Select(p => $"{p.Slot.X},{p.Slot.Y}"));
        Assert.All(particles, p => Assert.Equal((Formed, true), (p.Color, p.WithSFX)));
        foreach (var p in particles)
        {
            var stone = p.Slot.ApplicationModel!;
            // A stone holds exactly its own cell and asks for no memory or time, and the game does
            // not list it among its applications.
            Assert.Equal([p.Slot], stone.AssignedSlots);
            Assert.Equal((0, 0, 0, null), (stone.MemoryRequired, stone.EstimatedTime, stone.ExecutionTime, stone.Modifier));
        }

        Assert.Empty(board.Game.Applications);
    }

    [Fact]
    public void AMarkOnAGreyedPocketBecomesAStoneThatStaysWhenThePocketReturns()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict());
        var board = TestBoard.Parse(CoreGame.GameMode.OutOfMemory, ".B.", "BB.", "...");
        var game = board.Game;
        var app = Make.App(Shape.ShapeType.HLine3);
        // Setting the waiting application greys the pockets too small for it: HLine3 needs three
        // cells and (0,0) is shut in alone.
        game.UnassignedApp = app;
        Assert.Equal(MemorySlot.SlotState.Inactive, board.At(0, 0).State);
        board.At(0, 0).PendingPetrification = true;

        foreach (var x in new[] { 0, 1, 2 })
        {
            Assert.True(game.AssignMemorySlot(app, board.At(x, 2)));
        }

        game.FinalizeAssigningSlots(app);

        // The game placed this application, not Parse, so Render shows it as '?' and the test maps
        // that to 'A'.
        Assert.Equal(["sB.", "BB.", "AAA"], board.Render().Select(r => r.Replace('?', 'A')));
        // After the placement the pocket is active again, but the stone formed in it remains.
        Assert.Equal(MemorySlot.SlotState.Active, board.At(0, 0).State);
        Assert.DoesNotContain(game.Applications, a => a.IsStone);
    }

    public static TheoryData<GameKind> Kinds => [.. GameKind.All];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OnlyArcadeAndChallengeGamesHaveStones(GameKind kind)
    {
        using var scope = new RandomScope(new SystemRandomSource(5));
        var game = kind.Create();
        // The mode alone is not enough: a game that plays a custom level has no stones even in
        // out-of-memory mode.
        var expected = game.Mode == CoreGame.GameMode.OutOfMemory && game.CustomLevelParameters == null;
        Assert.Equal(expected, game.GameModifier is StoneSlotsGameModifier);
        // Compares with the kind's name as well, so that a kind created with the wrong mode cannot
        // satisfy the test by agreeing with itself.
        Assert.Equal(kind.Name.StartsWith("arcade", StringComparison.Ordinal)
            || kind.Name.StartsWith("challenge", StringComparison.Ordinal), expected);
    }

    /// <summary>
    /// The returned list keeps filling as the game raises events, so call this before the action
    /// under test.
    /// </summary>
    private static List<CoreGame.SpawnParticlesEventArgs> RecordParticles(CoreGame game)
    {
        var log = new List<CoreGame.SpawnParticlesEventArgs>();
        game.SpawnParticles += (_, e) => log.Add(e);
        return log;
    }

    [Fact]
    public void AStoneNeverRunsScoresOrFinishesAndFillsItsCellForTheAreaSearch()
    {
        using var scope = new RandomScope(ScriptedRandom.Strict());
        var board = TestBoard.Parse(CoreGame.GameMode.OutOfMemory, "s..", "...");
        var game = board.Game;
        var stone = board.At(0, 0).ApplicationModel!;

        // Thirty ticks give a stone time to run or finish if the game treated it like an ordinary
        // application.
        for (var step = 0; step < 30; step++)
        {
            game.Tick();
        }

        Assert.Equal(0, game.Score);
        Assert.Equal(0, game.Statistics.ApplicationsFinished);
        Assert.Same(stone, board.At(0, 0).ApplicationModel);
        Assert.Equal([board.At(0, 0)], stone.AssignedSlots);
        Assert.Empty(game.Applications);
        var area = Assert.Single(game.FindEmptyAreas());
        // The board has six cells and the stone takes one, so the search must find a single area
        // of the other five.
        Assert.Equal(5, area.AssignedSlots.Count);
        Assert.DoesNotContain(board.At(0, 0), area.AssignedSlots);
    }
}
