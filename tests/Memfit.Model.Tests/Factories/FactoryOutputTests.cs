/*
 * Checks what the factories deal over thousands of applications: value ranges, colour spacing, the
 * ban on consecutive large shapes, and how often each modifier kind turns up. Each test opens a
 * RandomScope before it calls Make, so construction and dealing draw from the same source. Make
 * also returns the inclusive time range expected of that factory. The frequency checks are
 * statistical, so their sample sizes and tolerances belong together: a smaller sample needs a
 * wider tolerance.
 */
using M = Memfit.Model.Rules.ApplicationModifierType;
using Memfit.Model.Rules;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.Factories;

public class FactoryOutputTests
{
    /// <summary>
    /// Large enough for both ends of a range of up to 15 times to turn up, and for the common sizes
    /// to pass the 100 needed by the share check.
    /// </summary>
    private const int Applications = 3000;

    public static TheoryData<string> Factories =>
        ["classic", "big", "challenge unstable", "challenge infected", "challenge multithreaded", "challenge arrow"];

    [Theory]
    [MemberData(nameof(Factories))]
    public void EveryApplicationIsAWellFormedNewApplication(string name)
    {
        // .NET randomises string hash codes per process, so the seed differs between runs and the
        // assertions have to hold for whatever sequence comes.
        using var scope = new RandomScope(new SystemRandomSource(name.GetHashCode(StringComparison.Ordinal)));
        var (factory, minTime, maxTime) = Make(name);
        var apps = Enumerable.Range(0, Applications).Select(_ => factory.GenerateApp()!).ToList();

        Assert.All(apps, app =>
        {
            Assert.Equal(("A", string.Empty), (app.Name, app.Description));
            Assert.InRange(app.EstimatedTime, minTime, maxTime);
            // A new application has all its time left and has not run yet.
            Assert.Equal((app.EstimatedTime, app.EstimatedTime, 0), (app.TimeLeft, app.OriginallyEstimatedTime, app.ExecutionTime));
            Assert.Equal(app.OptimumShape!.Size, app.MemoryRequired);
            Assert.InRange((int)app.Brush, 0, 16);
            Assert.Empty(app.AssignedSlots);
        });

        // Both ends of the time range come up.
        Assert.Contains(apps, a => a.EstimatedTime == minTime);
        Assert.Contains(apps, a => a.EstimatedTime == maxTime);

        // No two of any eight in a row share a colour.
        for (var i = 0; i + 8 <= apps.Count; i++)
        {
            // The window slides by one, so a colour may return after seven others at the earliest.
            Assert.Equal(8, apps.Skip(i).Take(8).Select(a => a.Brush).Distinct().Count());
        }
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("big")]
    public void ArcadeFactoriesNeverDealTwoLargeShapesInARowEvenAcrossGames(string name)
    {
        using var scope = new RandomScope(new SystemRandomSource(11));
        var (factory, _, _) = Make(name);
        var sizes = new List<int>();
        for (var game = 0; game < 3; game++)
        {
            // Playing again keeps the factory, so its rule runs on from the last game.
            var coreGame = new CoreGame(6, 6, factory, CoreGame.GameMode.OutOfMemory);
            coreGame.Start();
            // These were drawn from the factory by the game itself, so they go in before the
            // direct draws. The list has to stay in dealing order because the check below compares
            // neighbours, including those on either side of a new game.
            sizes.AddRange(coreGame.NextUnassignedApps.Select(a => a.MemoryRequired));
            sizes.AddRange(Enumerable.Range(0, 500).Select(_ => factory.GenerateApp()!.MemoryRequired));
        }

        // Without a large shape in the sample the neighbour check would pass without proving
        // anything.
        Assert.Contains(sizes, s => s > 4);
        for (var i = 1; i < sizes.Count; i++)
        {
            Assert.False(sizes[i - 1] > 4 && sizes[i] > 4, $"two large shapes at {i}");
        }
    }

    // The modifier kinds each cell count may carry; Infected with the roll range.
    [Theory]
    [InlineData("classic", 2, "Infected")]
    [InlineData("classic", 3, "Multithreaded")]
    [InlineData("classic", 4, "Unstable Arrow")]
    [InlineData("classic", 5, "")]
    [InlineData("classic", 6, "")]
    [InlineData("big", 3, "Infected")]
    [InlineData("big", 4, "Unstable Arrow")]
    [InlineData("big", 5, "Multithreaded Arrow")]
    [InlineData("big", 6, "Arrow")]
    public void ArcadeModifiersFollowTheCellCount(string name, int cells, string kinds)
    {
        using var scope = new RandomScope(new SystemRandomSource(cells * 31));
        var (factory, _, _) = Make(name);
        // Only part of the deal has the wanted cell count, hence a much bigger sample than
        // elsewhere.
        var apps = Enumerable.Range(0, 20000).Select(_ => factory.GenerateApp()!)
            .Where(a => a.MemoryRequired == cells).ToList();
        var withModifier = apps.Where(a => a.Modifier != null).ToList();

        // An empty string gives an empty set, so for those sizes the comparison demands that no
        // application has a modifier.
        var allowed = kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<M>).ToHashSet();
        // Set equality works both ways: no other kind may appear, and each listed kind has to
        // appear at least once.
        Assert.Equal(allowed, withModifier.Select(a => a.Modifier!.Type()).ToHashSet());
        Assert.All(withModifier.Select(a => a.Modifier).OfType<InfectedApplicationModifier>(),
            m => Assert.InRange(m.InfectionSpreadRoll, 3, 4));

        // About one in five carries a modifier where the size allows one (one in fifteen for six-cell big shapes).
        if (allowed.Count > 0)
        {
            // The big factory gives a six-cell shape its arrow only when a one-in-five draw and
            // then a one-in-three draw both hit, which makes 1/15. With the 30 percent tolerance
            // the accepted shares are about 0.047 to 0.087 there and 0.14 to 0.26 otherwise.
            var expected = name == "big" && cells == 6 ? 1 / 15.0 : 1 / 5.0;
            Assert.InRange(withModifier.Count / (double)apps.Count, expected * 0.7, expected * 1.3);
        }
    }

    [Theory]
    [InlineData(M.Unstable)]
    [InlineData(M.Infected)]
    [InlineData(M.Multithreaded)]
    [InlineData(M.Arrow)]
    public void AChallengeGivesItsKindToAboutHalfOfEverySize(M kind)
    {
        using var scope = new RandomScope(new SystemRandomSource((int)kind));
        // Builds the key that Make expects, such as "challenge unstable".
        var (factory, _, _) = Make("challenge " + kind.ToString().ToLowerInvariant());
        var apps = Enumerable.Range(0, Applications).Select(_ => factory.GenerateApp()!).ToList();

        Assert.All(apps, a => Assert.True(a.Modifier == null || a.Modifier.Type() == kind));
        foreach (var size in apps.Select(a => a.MemoryRequired).Distinct())
        {
            var ofSize = apps.Where(a => a.MemoryRequired == size).ToList();
            // Rarer sizes are skipped, as their share would swing too much to judge.
            if (ofSize.Count >= 100)
            {
                Assert.InRange(ofSize.Count(a => a.Modifier != null) / (double)ofSize.Count, 0.35, 0.65);
            }
        }

        Assert.All(apps.Select(a => a.Modifier).OfType<InfectedApplicationModifier>(),
            m => Assert.InRange(m.InfectionSpreadRoll, 2, 3));
    }

    [Fact]
    public void AChallengeWithoutKindsDealsPlainApplications()
    {
        var random = new ScriptedRandom();
        using var scope = new RandomScope(random);
        var factory = new ChallengeApplicationFactory(new ChallengeParameters(), 0, 0, 4, 16);
        // Forgets the draws made during construction, so the count below covers GenerateApp alone.
        random.ClearDraws();

        var app = factory.GenerateApp()!;

        // Name, time, cell count and shape; no pick from an empty list.
        Assert.Null(app.Modifier);
        Assert.Equal(4, random.IntCalls.Count);
    }

    /// <summary>
    /// The upper time is inclusive here, while the factory's own draw uses an exclusive bound: 20
    /// corresponds to a draw of 10,21.
    /// </summary>
    private static (IApplicationFactory Factory, int MinTime, int MaxTime) Make(string name) => name switch
    {
        "classic" => (new ClassicApplicationFactory(), 10, 20),
        "big" => (new BigModeApplicationFactory(), 15, 25),
        "challenge unstable" => (Challenge(M.Unstable, 0, 0, 4, 16), 12, 26),
        "challenge infected" => (Challenge(M.Infected, 8, 12, 4, 0), 12, 26),
        "challenge multithreaded" => (Challenge(M.Multithreaded, 0, 0, 24, 8), 12, 26),
        _ => (Challenge(M.Arrow, 0, 8, 24, 8), 12, 26),
    };

    /// <summary>
    /// None sits in the list beside the kind, and an even pick between the two is what leaves about
    /// half the applications plain. The four numbers go to the factory in order of cell count.
    /// </summary>
    private static ChallengeApplicationFactory Challenge(M kind, int two, int three, int four, int five) =>
        new(new ChallengeParameters { AllowedModifiers = [M.None, kind] }, two, three, four, five);
}
