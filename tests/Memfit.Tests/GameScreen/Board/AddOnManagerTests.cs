/*
 * Covers how a limited pool of hats is shared among the monsters of a board, where each monster
 * stands for one running application. The first tests drive AddOnManager directly: GetAddOn takes
 * hats out of the pool, ReturnSprite puts them back, and AddOns remembers what each application
 * was given. The next ones build the pool from the equipped hats in the shared static profile,
 * with the random source replaced to control the order. The last ones check real board cells, in
 * both the sprite and the other display.
 */
using Memfit.GameScreen.Board;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Model.Rules;

namespace Memfit.Tests.GameScreen.Board;

public sealed class AddOnManagerTests
{
    private static Sprite Hat(string name) => new(name, new PixelImage(2, 2));

    /// <summary>
    /// The one assigned slot is what makes the application count as running; Finish empties that
    /// list.
    /// </summary>
    private static ApplicationModel Running() => new() { EstimatedTime = 10, MemoryRequired = 1, AssignedSlots = [new MemorySlot()] };

    private static void Finish(ApplicationModel app) => app.AssignedSlots.Clear();

    [Fact]
    public void HatsGoOutInPoolOrderAndAMonsterKeepsItsOwn()
    {
        var cap = Hat("cap");
        var bow = Hat("bow");
        var pool = new List<Sprite> { cap, bow };
        var manager = new AddOnManager(pool);
        var a = Running();
        var b = Running();

        Assert.Same(cap, manager.GetAddOn(a));
        Assert.Same(bow, manager.GetAddOn(b));
        Assert.Same(cap, manager.GetAddOn(a));
        // The manager works on the very list it was given, so the test can watch hats leave and
        // come back through pool.
        Assert.Empty(pool);
    }

    [Fact]
    public void AThirdMonsterStaysHatlessForLifeEvenWhenAHatComesBack()
    {
        var cap = Hat("cap");
        var bow = Hat("bow");
        var manager = new AddOnManager([cap, bow]);
        var a = Running();
        var b = Running();
        var c = Running();
        manager.GetAddOn(a);
        manager.GetAddOn(b);
        // Asking while the pool is empty settles the answer for c: it is remembered as hatless.
        Assert.Null(manager.GetAddOn(c));

        Finish(a);
        manager.ReturnSprite(a, cap);
        Assert.Null(manager.GetAddOn(c));
        // The returned cap is free again, but it goes to a newcomer; c was refused just before
        // although the cap was there.
        Assert.Same(cap, manager.GetAddOn(Running()));
    }

    /// <summary>
    /// A return counts only when the application has no slots left and the sprite is the one it
    /// wears. Each false row breaks one of these conditions or passes no application.
    /// </summary>
    public static TheoryData<string, bool> ReturnCases => new()
    {
        { "finished, own hat", true },
        { "finished, other hat", false },
        { "still running", false },
        { "no application", false },
    };

    [Theory]
    [MemberData(nameof(ReturnCases))]
    public void OnlyAFinishedMonsterReturningTheHatItWearsGivesItBack(string situation, bool returned)
    {
        var cap = Hat("cap");
        var pool = new List<Sprite> { cap };
        var manager = new AddOnManager(pool);
        var a = Running();
        manager.GetAddOn(a);
        if (situation != "still running")
        {
            Finish(a);
        }

        // In the "no application" case a is finished and still wears the cap, so only the null
        // argument can be what stops the return.
        manager.ReturnSprite(situation == "no application" ? null : a, situation == "finished, other hat" ? Hat("bow") : cap);
        Assert.Equal(returned, pool.Contains(cap));
        // A successful return also drops the application's entry; a refused one leaves it, with
        // the cap still out of the pool.
        Assert.Equal(returned, !manager.AddOns.ContainsKey(a));
    }

    [Fact]
    public void HatsNobodyReturnedAreCollectedFromFinishedMonstersBeforeTheNextOneIsDressed()
    {
        var cap = Hat("cap");
        var manager = new AddOnManager([cap]);
        var hatless = Running();
        var a = Running();
        manager.GetAddOn(a);
        // This records an entry without a hat, which the later clean-up has to remove as well.
        Assert.Null(manager.GetAddOn(hatless));

        // A full line took the head cell before the monster finished, so no clearing returned the hat.
        Finish(a);
        Finish(hatless);
        // The pool is empty at this point, so the newcomer can get the cap only if GetAddOn first
        // collects it from the finished a.
        Assert.Same(cap, manager.GetAddOn(Running()));
        Assert.DoesNotContain(hatless, manager.AddOns.Keys);
    }

    [Fact]
    public void ThePoolIsTheEquippedHatsOrderedByRandomKeysWithTiesInCatalogueOrder()
    {
        // The profile is static and shared, so its hats are cleared before the test adds its own.
        var profile = StaticGameSettings.Profile;
        profile.AddOns.Clear();
        var names = new[] { "cap", "bow", "crown", "halo" };
        foreach (var name in names)
        {
            profile.AddOns.Add(new PlayerProfile.CollectibleAddOn { Name = name, Sprite = Hat(name), Equipped = name != "crown" });
        }

        profile.markDirty();

        // Keys: cap 50, bow 7, halo 50.
        GameRandom.Source = new QueuedRandom(50, 7, 50);
        // Crown is not equipped and draws no key, so the three queued numbers go to cap, bow and
        // halo. Bow's 7 sorts first; cap and halo tie at 50 and keep their catalogue order.
        var manager = AddOnManager.FromEquippedHats();
        Assert.Equal(["bow", "cap", "halo"], manager.sprites.Select(s => s.Name));
    }

    [Fact]
    public void TheSameEquippedHatsComeInAnotherOrderFromBoardToBoard()
    {
        var profile = StaticGameSettings.Profile;
        profile.AddOns.Clear();
        foreach (var name in new[] { "cap", "bow", "crown", "halo", "fez", "beret" })
        {
            profile.AddOns.Add(new PlayerProfile.CollectibleAddOn { Name = name, Sprite = Hat(name), Equipped = true });
        }

        profile.markDirty();

        // One seeded source serves all eight boards, so the orders differ from board to board yet
        // repeat from run to run.
        GameRandom.Source = new SystemRandomSource(99);
        var orders = new HashSet<string>();
        for (var i = 0; i < 8; i++)
        {
            orders.Add(string.Join(",", AddOnManager.FromEquippedHats().sprites.Select(s => s.Name)));
        }

        Assert.True(orders.Count > 1);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void WithNoEquippedHatsNoMonsterOnTheBoardWearsOne(bool sprite, bool equipped)
    {
        // Handed to the test bed as a callback; the cap is owned in each case, and only equipped
        // varies.
        void OwnCap()
        {
            var profile = StaticGameSettings.Profile;
            profile.AddOns.Add(new PlayerProfile.CollectibleAddOn { Name = "cap", Sprite = Hat("cap"), Collected = true, Equipped = equipped });
            profile.markDirty();
        }

        var (bed, _) = BoardTestBed.Showing(sprite, CoreGame.GameMode.BlockPuzzle, OwnCap, "AB.", "AB.", "C..");
        using (bed)
        {
            // The same owned hat, worn, does reach the board.
            var hats = bed.Game.Slots.Count(slot => bed.Cell(slot.X, slot.Y).Hat is not null);
            // With the hat unequipped the count must be zero; the equipped rows prove that the
            // count can find a hat at all.
            Assert.Equal(equipped, hats > 0);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnTheBoardOnlyTheHeadCellWearsTheHatAndItMovesWithTheHeadWhilePainting(bool sprite)
    {
        var cap = Hat("cap");
        var app = BoardTestBed.App(Shape.ShapeType.HLine2);
        var game = new CoreGame(3, 2, new BoardTestBed.Deal(app), CoreGame.GameMode.OutOfMemory);
        using var bed = BoardTestBed.Start(sprite, game);
        var manager = new AddOnManager([cap]);
        // Each display's cell class has its own static manager, so the one under test must go to
        // the class in use, before any cell is painted.
        if (sprite)
        {
            NonCanvasMemoryBlock.addOnManager = manager;
        }
        else
        {
            MemoryBlock.addOnManager = manager;
        }

        game.Tick();
        game.GenerateNewApp();
        // The right cell is painted first and is the head while alone. Adding (0, 0) makes the
        // left cell the head, so the hat has to move there and leave (1, 0).
        Assert.True(game.AssignMemorySlot(app, bed.Slot(1, 0)));
        Assert.Same(cap, bed.Cell(1, 0).Hat);
        Assert.True(game.AssignMemorySlot(app, bed.Slot(0, 0)));
        Assert.Same(cap, bed.Cell(0, 0).Hat);
        Assert.Null(bed.Cell(1, 0).Hat);

        // Placed and run to its end: the head cell's clearing gives the hat back.
        game.FinalizeAssigningSlots(app);
        // The loop stops once the cell is cleared; the limit of 20 ticks turns an application that
        // never ends into a failed assertion instead of a hang.
        for (var i = 0; i < 20 && bed.Slot(0, 0).ApplicationModel is not null; i++)
        {
            game.Tick();
        }

        Assert.Null(bed.Slot(0, 0).ApplicationModel);
        // Exactly one cap is back: clearing two cells must not return it twice.
        Assert.Equal([cap], manager.sprites);
    }
}
