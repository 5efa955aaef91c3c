/*
 * Checks the running score label with its next-level bar and scenery, and the stars that show
 * challenge progress during a game and in the menu. Score wires a ScoreUpdater to a bar and a list
 * of sceneries; tests hand it a game and watch the shown score chase the real one. A shown level
 * is 1000 points, and passing one changes the scenery, the board glow and the bar. The star tests
 * build their updaters in place and compare them as text through Describe.
 */
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Host;
using Memfit.Shell;

namespace Memfit.Tests.GameScreen.Widgets;

public sealed class ScoreAndTierTests : IDisposable
{
    private readonly ScreenHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static int[] Ints(string values) => values.Split(' ').Select(int.Parse).ToArray();

    /// <summary>A score label with its next-level bar and a scenery list whose entry i glows at 0.3 + i / 10.</summary>
    private ScoreUpdater Score(int sceneries = 8) => _h.Load(canvas =>
    {
        // Each scenery gets its own glow value, so a test can tell from the glow which one was
        // chosen: entry 1 gives 0.4.
        var backgrounds = new GameObject("Screen").AddComponent<BackgroundTransitionController>();
        for (var i = 0; i < sceneries; i++)
        {
            backgrounds.Transitions.Add(new(null, BackgroundTransitionController.Alignment.CENTER, 0.3f + (i / 10f)));
        }

        var bar = ScreenHarness.Ui("NextLevel", canvas).AddComponent<ProgressBarController>();
        bar.ProgressBar = ScreenHarness.Ui("Fill", bar.Transform).RectTransform;
        var score = ScreenHarness.Ui("Score", canvas).AddComponent<ScoreUpdater>();
        score.scoreText = score.GameObject.AddComponent<Text>();
        // A text the updater would not write by itself, so a label still showing it has not been
        // touched.
        score.scoreText.Value = "-";
        score.backgroundTransitionController = backgrounds;
        score.NextLevelProgressBar = bar;
        return score;
    });

    [Fact]
    public void ANewGameLeavesTheLabelAloneUntilTheScoreMovesThenCountsUpByHalves()
    {
        var score = Score();
        var game = GameMakers.OutOfMemory();
        score.SetGame(game);
        _h.Run(0.5f);
        Assert.Equal("-", score.scoreText!.Value);
        Assert.Equal(0, score.backgroundTransitionController!.CurrentTransitionIndex);
        Assert.Equal(1000, score.NextLevelProgressBar!.Max);
        Assert.Equal(0f, score.NextLevelProgressBar.ProgressBar!.LocalScale.X);

        game.Score = 37;
        // Each step adds half of the remaining distance, rounded down, plus one: 37 / 2 + 1 = 19,
        // then 18 / 2 + 1 = 10 gives 29, and so on. The extra one makes the count arrive instead
        // of stalling one short.
        var shown = _h.Watch(0.6f, () => score.scoreText.Value);
        Assert.Equal(["-", "19", "29", "34", "36", "37"], shown);
        Assert.Equal(37, score.NextLevelProgressBar.targetValue);
    }

    /// <summary>
    /// The level is score / 1000, the scenery is the level modulo the number of sceneries, and
    /// counting starts at level * 1000. For 7999 with 3 sceneries: level 7, 7 % 3 = 1, start at
    /// 7000.
    /// </summary>
    public static TheoryData<int, int, int, int> ResumeCases => new()
    {
        // sceneries, score, scenery shown, count starts from
        { 8, 2500, 2, 2000 },
        { 2, 2500, 0, 2000 },
        { 3, 7999, 1, 7000 },
        { 8, 999, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ResumeCases))]
    public void AResumedGameShowsTheSceneryOfItsScoreLevelAndCountsFromItsStart(int sceneries, int points, int scenery, int from)
    {
        var score = Score(sceneries);
        score.SetGame(GameMakers.OutOfMemory(points));
        Assert.Equal(scenery, score.backgroundTransitionController!.CurrentTransitionIndex);
        Assert.Equal(from, score.displayScore);
        Assert.Equal(points / 1000, score.level);
    }

    [Fact]
    public void FromTwoThousandTowardTwentyFiveHundredTheBarTargetsTheRemainder()
    {
        var score = Score();
        score.SetGame(GameMakers.OutOfMemory(2500));
        var shown = _h.Watch(1f, () => score.displayScore);
        // The same halving from 2000: 500 / 2 + 1 = 251 gives 2251, then 249 / 2 + 1 = 125 gives
        // 2376. The bar ends at 500, the part above the last full thousand.
        Assert.Equal([2000, .. Ints("2251 2376 2439 2470 2486 2494 2498 2500")], shown);
        Assert.Equal(500, score.NextLevelProgressBar!.targetValue);
        Assert.Equal(2, score.backgroundTransitionController!.CurrentTransitionIndex); // no level passed
    }

    [Fact]
    public void PassingAThousandMovesToTheNextSceneryGlowsTheBoardAndEmptiesTheBar()
    {
        var score = Score();
        var game = GameMakers.OutOfMemory();
        var glows = new List<float>();
        // Subscribed before SetGame, so a glow caused by taking over the game would be counted
        // too.
        game.MemorySlotHighlighted += (_, e) => glows.Add(e.Value);
        score.SetGame(game);
        _h.Run(0.2f);
        game.Score = 1500;

        var shown = new List<int> { score.displayScore };
        // Steps single frames and stops on the one that passes the thousand, since the assertions
        // below concern that very moment. The loop relies on the score of 1500 to carry the level
        // past 0.
        while (score.level == 0)
        {
            _h.Host.Step(ScreenHarness.Frame);
            if (score.displayScore != shown[^1])
            {
                shown.Add(score.displayScore);
            }
        }

        // 1500 / 2 + 1 = 751, then 749 / 2 + 1 = 375 gives 1126, the first value above 1000.
        Assert.Equal([0, 751, 1126], shown);
        Assert.Equal(1, score.backgroundTransitionController!.CurrentTransitionIndex);
        Assert.Equal(0.4f, NonCanvasMemoryBlock.BlockHighlight, 5);
        // The board glows once per slot, with the glow value of the new scenery.
        Assert.Equal(game.Slots.Count, glows.Count);
        Assert.All(glows, g => Assert.Equal(0.4f, g, 5));
        Assert.True(score.NextLevelProgressBar!.currentValue <= 64); // emptied (it stood near 376), then at most one step toward 126
        Assert.Equal(126, score.NextLevelProgressBar.targetValue);

        // Reaching 1500 stays within level 1, so the bar target rises to 500 and the scenery does
        // not change again.
        _h.Run(1f);
        Assert.Equal(1500, score.displayScore);
        Assert.Equal(500, score.NextLevelProgressBar.targetValue);
        Assert.Equal(1, score.backgroundTransitionController.CurrentTransitionIndex);
    }

    [Fact]
    public void AtMostOneScoreLevelIsPassedPerStepAndTheShownScoreNeverPassesTheRealOne()
    {
        var score = Score();
        var game = GameMakers.OutOfMemory();
        score.SetGame(game);
        game.Score = 5000;
        // Records distinct states of shown score, level and scenery, starting from the state
        // before the first step.
        var log = new List<(int Shown, int Level, int Scenery)> { (0, 0, 0) };
        for (var i = 0; i < 150; i++)
        {
            _h.Host.Step(ScreenHarness.Frame);
            var entry = (score.displayScore, score.level, score.backgroundTransitionController!.CurrentTransitionIndex);
            if (log[^1] != entry)
            {
                log.Add(entry);
            }
        }

        // 2501 already lies past two thousands, yet the level has moved up by one. The level
        // trails the shown score and catches up over later steps, ending at 5 for 5000.
        Assert.Equal((2501, 1, 1), log[1]);
        Assert.Equal((3751, 2, 2), log[2]);
        Assert.All(log, e => Assert.True(e.Shown <= 5000));
        Assert.All(log.Zip(log.Skip(1)), p => Assert.True(p.Second.Level - p.First.Level <= 1));
        Assert.Equal((5000, 5, 5), log[^1]);
        // 5000 is a full thousand, so the remainder shown by the bar is 0.
        Assert.Equal(0, score.NextLevelProgressBar!.targetValue);
    }

    [Fact]
    public void APuzzleLevelKeepsItsOwnSceneryAndIsNotCounted()
    {
        var score = Score();
        // A value the updater would not choose for 2500 points, where level 2 would select scenery
        // 2, so an unchanged 5 shows that a puzzle level is left alone.
        score.backgroundTransitionController!.CurrentTransitionIndex = 5;
        var game = GameMakers.Level();
        game.Score = 2500;
        score.SetGame(game);
        Assert.Equal(5, score.backgroundTransitionController.CurrentTransitionIndex);
        Assert.Equal(0, score.level);
        Assert.Equal(0, score.displayScore);
    }

    /// <summary>
    /// The stars start switched off, so "-" in an expected text means that the updater never lit
    /// that star.
    /// </summary>
    private List<Image> Stars(Transform parent) =>
        Enumerable.Range(0, 3).Select(i =>
        {
            var star = ScreenHarness.Picture($"Star{i}", parent);
            star.Enabled = false;
            return star;
        }).ToList();

    /// <summary>
    /// With goals at 10, 25 and 50, earned stars get alpha 1 and the current one the fraction
    /// between its two goals: 30 gives (30 - 25) / 25 = 0.2. Past the last goal the fraction is not
    /// clamped, so 60 gives 35 / 25 = 1.4.
    /// </summary>
    public static TheoryData<int, string> ChallengeCases => new()
    {
        // counted applications, stars as "alpha" or "-" for a star left switched off
        { 0, "0 - -" },
        { 16, "1 0.4 -" },
        { 30, "1 1 0.2" },
        { 60, "1 1 1.4" },
    };

    [Theory]
    [MemberData(nameof(ChallengeCases))]
    public void TheRunningChallengeLightsEarnedStarsAndTheCurrentOneByItsProgress(int count, string expected)
    {
        var tiers = _h.Load(canvas =>
        {
            var updater = ScreenHarness.Ui("Tiers", canvas).AddComponent<ChallengeTierUpdater>();
            updater.Stars = Stars(updater.Transform);
            return updater;
        });
        _h.Run(0.3f);
        Assert.All(tiers.Stars, s => Assert.False(s.Enabled)); // nothing without a game

        // The game is assigned while the updater is already running, which has to pick it up
        // within the next 0.15 seconds.
        tiers.game = GameMakers.Challenge(count);
        _h.Run(0.15f);
        Assert.Equal(expected, Describe(tiers.Stars));
    }

    /// <summary>
    /// Rounding hides float noise, and the invariant culture keeps the decimal point on machines
    /// whose language writes a comma.
    /// </summary>
    private static string Describe(IEnumerable<Image> stars) =>
        string.Join(' ', stars.Select(s => s.Enabled ? MathF.Round(s.Color.A, 3).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));

    /// <summary>
    /// The pairs 9 and 10, 24 and 25, 49 and 50 sit on both sides of a goal: a star is lit when the
    /// best equals its goal. Unlike during a game, partial progress is not shown.
    /// </summary>
    public static TheoryData<int, string> BestCases => new()
    {
        { 0, "- - -" },
        { 9, "- - -" },
        { 10, "1 - -" },
        { 24, "1 - -" },
        { 25, "1 1 -" },
        { 49, "1 1 -" },
        { 50, "1 1 1" },
        { 80, "1 1 1" },
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public void TheMenuStarsShowTheGoalsTheBestHasReached(int best, string expected)
    {
        var tier = _h.Load(canvas =>
        {
            var controller = ScreenHarness.Ui("Tier", canvas).AddComponent<TierController>();
            controller.Stars = Stars(controller.Transform);
            controller.PropertyName = "challenge_unstable";
            return controller;
        });
        StaticGameSettings.Profile.SetChallengeCount("challenge_unstable", best);
        // A decoy under another key: reading the wrong challenge would light three stars.
        StaticGameSettings.Profile.SetChallengeCount("challenge_infected", 50);
        tier.UpdateTier();
        Assert.Equal(expected, Describe(tier.Stars));
    }

    [Fact]
    public void TheMenuStarsAreNeverSwitchedOff()
    {
        var tier = _h.Load(canvas =>
        {
            var controller = ScreenHarness.Ui("Tier", canvas).AddComponent<TierController>();
            controller.Stars = Stars(controller.Transform);
            controller.PropertyName = "challenge_arrowhead";
            return controller;
        });
        // Lit by hand although a best of 9 earns no star. UpdateTier switches stars on but leaves
        // the others as they are, so this one stays lit.
        tier.Stars[2].Enabled = true;
        StaticGameSettings.Profile.SetChallengeCount("challenge_arrowhead", 9);
        tier.UpdateTier();
        Assert.Equal("- - 1", Describe(tier.Stars));
    }
}
