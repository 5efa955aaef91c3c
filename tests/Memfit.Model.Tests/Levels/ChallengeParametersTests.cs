/*
 * Checks how a challenge counts applications of its own modifier kind, turns the count into tiers,
 * and derives its name from its kinds. The short tests call CountTowardsGoal directly with
 * hand-made applications. The last one plays whole games with a bot and compares the count with a
 * tally taken from the finish events. One ChallengeParameters object is shared by the factory, the
 * game and the copies the bot resumes, so starting a new game has to bring its count back to zero.
 */
using M = Memfit.Model.Rules.ApplicationModifierType;
using Memfit.Model.Rules;
using Memfit.Model.Tests.Bot;
using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.LevelData;

public class ChallengeParametersTests
{
    // counted applications, tier worked on, completed tier, progress within the tier
    public static TheoryData<int, int, int, float> Tiers => new()
    {
        { 0, 0, -1, 0f },
        { 9, 0, -1, 0.9f },
        { 10, 1, 0, 0f },
        { 24, 1, 0, 14f / 15f },
        { 25, 2, 1, 0f },
        { 50, 2, 1, 1f },
        { 60, 2, 1, 1.4f },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void TiersRiseAtTheGoals(int counted, int tier, int completed, float progress)
    {
        var challenge = new ChallengeParameters { AllowedModifiers = [M.None, M.Unstable] };
        for (var i = 0; i < counted; i++)
        {
            challenge.CountTowardsGoal(WithModifier(a => new UnstableApplicationModifier(a)));
        }

        Assert.Equal(counted, challenge.Count);
        // Minus one stands for no completed tier, which makes the tier worked on 0.
        Assert.Equal(completed, challenge.CompletedTier);
        Assert.Equal(tier, challenge.CompletedTier + 1);
        // Progress is the count since the last goal divided by the distance to the next, with
        // goals at 10, 25 and 50. 24 gives (24 - 10) / (25 - 10) = 14/15. The last tier has
        // nothing to move on to, so 60 gives (60 - 25) / 25 = 1.4.
        Assert.Equal(progress, challenge.TierProgress, 4);
        Assert.Equal(2, challenge.HighestTier);
    }

    [Fact]
    public void OnlyTheChallengesKindsCount()
    {
        var challenge = new ChallengeParameters { AllowedModifiers = [M.None, M.Unstable] };
        // No modifier at all: None in the allowed list does not make plain applications count.
        challenge.CountTowardsGoal(new ApplicationModel());
        challenge.CountTowardsGoal(WithModifier(a => new MultiThreadedApplicationModifier(a)));
        challenge.CountTowardsGoal(WithModifier(a => new InfectedApplicationModifier(a, 2)));
        Assert.Equal(0, challenge.Count);

        challenge.CountTowardsGoal(WithModifier(a => new UnstableApplicationModifier(a)));
        Assert.Equal(1, challenge.Count);
    }

    [Fact]
    public void ResetStartsOverAndAChallengeWithoutKindsCountsNothing()
    {
        var challenge = new ChallengeParameters { AllowedModifiers = [M.None, M.Multithreaded] };
        // Twelve passes the first goal of 10, so the reset has a completed tier to undo as well as
        // a count.
        for (var i = 0; i < 12; i++)
        {
            challenge.CountTowardsGoal(WithModifier(a => new MultiThreadedApplicationModifier(a)));
        }

        challenge.Reset();
        Assert.Equal((0, -1, 0f), (challenge.Count, challenge.CompletedTier, challenge.TierProgress));

        var unset = new ChallengeParameters();
        unset.CountTowardsGoal(WithModifier(a => new MultiThreadedApplicationModifier(a)));
        Assert.Equal(0, unset.Count);
        Assert.Equal("challenge_unknonw", unset.ChallengeName);
    }

    /// <summary>
    /// None is skipped wherever it stands, and with several kinds the first in list order decides:
    /// Arrow before Infected gives the arrowhead name. A list with no real kind falls back to the
    /// same name as an empty one.
    /// </summary>
    [Theory]
    [InlineData(new[] { M.None, M.Infected }, "challenge_infected")]
    [InlineData(new[] { M.None, M.Unstable }, "challenge_unstable")]
    [InlineData(new[] { M.None, M.Multithreaded }, "challenge_multithreaded")]
    [InlineData(new[] { M.None, M.Arrow }, "challenge_arrowhead")]
    [InlineData(new[] { M.Arrow, M.Infected }, "challenge_arrowhead")]
    [InlineData(new[] { M.None }, "challenge_unknonw")]
    [InlineData(new M[0], "challenge_unknonw")]
    public void NamesComeFromTheFirstRealKind(M[] kinds, string name) =>
        Assert.Equal(name, new ChallengeParameters { AllowedModifiers = [.. kinds] }.ChallengeName);

    [Theory]
    [InlineData(M.Unstable, 0, 0, 4, 16)]
    [InlineData(M.Arrow, 0, 8, 24, 8)]
    public void AChallengeGameCountsEveryFinishedApplicationOfItsKindFromZero(M kind, int two, int three, int four, int five)
    {
        using var scope = new RandomScope(new SystemRandomSource(12));
        var challenge = new ChallengeParameters { AllowedModifiers = [M.None, kind] };
        // Leaves 30 counted applications behind whichever kind is tested, since the other kind is
        // ignored. The check after the game's construction would otherwise pass on a fresh
        // challenge.
        for (var i = 0; i < 30; i++)
        {
            challenge.CountTowardsGoal(WithModifier(a => new UnstableApplicationModifier(a)));
            challenge.CountTowardsGoal(WithModifier(a => new ArrowApplicationModifier(a)));
        }

        var factory = new ChallengeApplicationFactory(challenge, two, three, four, five);
        var counted = 0;
        // Factory and challenge are reused for all ten games, so each later game also starts from
        // a used count.
        for (var seed = 0; seed < 10; seed++)
        {
            var game = new CoreGame(6, 6, factory, challenge);
            Assert.Equal((0, -1), (challenge.Count, challenge.CompletedTier));

            // Follow the game through the bot's leaving and resuming: a copy shares the challenge and counts on.
            var finishedOfKind = 0;
            var watched = new HashSet<CoreGame>();
            var bot = new HeadlessBot(seed)
            {
                AfterCall = g =>
                {
                    // AfterCall runs repeatedly for the same game, and a second subscription would
                    // count each finish twice. A resumed copy is a new object and needs a
                    // subscription of its own.
                    if (watched.Add(g))
                    {
                        // A plain application compares null with the kind, which is false, and
                        // adds nothing.
                        g.ApplicationFinished += (_, e) => finishedOfKind += e.ApplicationModel!.Modifier?.Type() == kind ? 1 : 0;
                    }
                },
            };
            var end = bot.Play(game, 3000);

            Assert.Same(challenge, end.ChallengeParameters);
            Assert.Equal(finishedOfKind, challenge.Count);
            counted += finishedOfKind;
        }

        // Guards against ten games in which nothing of this kind finished, where both tallies
        // would agree at zero.
        Assert.True(counted > 0);
    }

    /// <summary>
    /// The application has to exist first because the modifier's constructor takes it; the modifier
    /// is then attached to that same application.
    /// </summary>
    private static ApplicationModel WithModifier(Func<ApplicationModel, IApplicationModifier> make)
    {
        var app = new ApplicationModel();
        app.Modifier = make(app);
        return app;
    }
}
