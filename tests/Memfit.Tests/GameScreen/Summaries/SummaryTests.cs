/*
 * Checks the end-of-game summary screens: coins awarded, rows, stars and colours shown, the stored
 * challenge best, and the request for a review. GameOver and LevelComplete build a screen by hand
 * inside the harness; a test then ends a game, either through the game's own events after SetGame
 * or by setting the game field and calling the handler directly. _h.Run moves time forward, so
 * assertions on both sides of a Run pin down when something happens. Coins and the stored counters
 * outlive a single game, so tests put their starting values in place before the game ends.
 */
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Platform.Services.Review;

namespace Memfit.Tests.GameScreen.Summaries;

public sealed class SummaryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each case gets its own
    /// harness and Dispose ends it afterwards.
    /// </summary>
    private readonly ScreenHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The counter reaches its final text gradually, which is why tests run two more seconds before
    /// they compare counterText with the award.
    /// </summary>
    private static CounterUpdater Coins(Transform parent)
    {
        var coins = ScreenHarness.Ui("Coins", parent).AddComponent<CounterUpdater>();
        coins.counterText = ScreenHarness.Label("Value", coins.Transform);
        return coins;
    }

    /// <summary>
    /// Builds the game-over screen with its references filled in by hand. The controller sits on
    /// its own object outside the panel, so it can go on running while the panel is hidden.
    /// </summary>
    private GameOverSummaryController GameOver() => _h.Load(canvas =>
    {
        var screen = new GameObject("Screen");
        var s = screen.AddComponent<GameOverSummaryController>();
        s.summary = ScreenHarness.Ui("GameOverPanel", canvas);
        var panel = s.summary.Transform;
        s.CoinsLabel = Coins(panel);
        (s.InfectedRow, s.normalMonsterCount, s.normalMonster, s.normalMonsterShade) = Row("Infected", panel);
        (s.UnstableRow, s.unstableMonsterCount, s.unstableMonster, s.unstableMonsterShade) = Row("Unstable", panel);
        (s.MultithreadedRow, s.multithreadedMonsterCount, s.multithreadedMonster, s.multithreadedMonsterShade) = Row("Multithreaded", panel);
        (s.ArrowheadRow, s.arrowheadMonsterCount, s.arrowheadMonster, s.arrowheadMonsterShade) = Row("Arrowhead", panel);
        s.StarsRow = ScreenHarness.Ui("Stars", panel);
        for (var i = 0; i < 3; i++)
        {
            // Stars start switched off, so a star found enabled later was lit by the controller.
            var star = ScreenHarness.Picture($"Star{i}", s.StarsRow.Transform);
            star.Enabled = false;
            s.Stars.Add(star);
        }

        return s;
    });

    /// <summary>
    /// Returns the parts in the order in which GameOver unpacks them into the controller's fields:
    /// row, count, body, shade. Swapping two images here would still compile, since both are Image.
    /// </summary>
    private static (GameObject Row, Text Count, Image Body, Image Shade) Row(string name, Transform parent)
    {
        var row = ScreenHarness.Ui(name, parent);
        return (row, ScreenHarness.Label("Count", row.Transform), ScreenHarness.Picture("Body", row.Transform), ScreenHarness.Picture("Shade", row.Transform));
    }

    /// <summary>
    /// Sets just the panel and the coin label, which is enough for the award, counting and review
    /// tests.
    /// </summary>
    private LevelCompletedSummaryController LevelComplete() => _h.Load(canvas =>
    {
        var s = new GameObject("Screen").AddComponent<LevelCompletedSummaryController>();
        s.summary = ScreenHarness.Ui("LevelPanel", canvas);
        s.CoinsLabel = Coins(s.summary.Transform);
        return s;
    });

    /// <summary>A block-puzzle game on one cell that two-cell offers cannot fit: it ends at its start.</summary>
    private static CoreGame DoomedGame(Action<StatisticsModel> statistics)
    {
        // HLine2 needs two neighbouring cells and the board is 1 by 1, so no offer can be placed
        // and Start leads straight to the end of the game. The statistics are written from the
        // event handler so that they are in place when the game-over handler reads them.
        var factory = new OneShapeFactory(Shape.ShapeType.HLine2);
        var game = new CoreGame(1, 1, factory, CoreGame.GameMode.BlockPuzzle);
        game.ShapesFitStateUpdated += (_, _) => statistics(game.Statistics); // just before the end check raises GameOver
        return game;
    }

    /// <summary>
    /// The expected coins fit one per finished application, two per unstable and three per
    /// multithreaded, then doubled. First row: 12 + 3*2 + 1*3 = 21, doubled is 42. Second row: 7
    /// doubled is 14.
    /// </summary>
    public static TheoryData<int, int, int, int> GameOverCoinCases => new()
    {
        // finished applications (cleared lines), unstable, multithreaded, coins
        { 12, 3, 1, 42 },
        { 7, 0, 0, 14 },
        { 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(GameOverCoinCases))]
    public void AGameOverAwardsTwiceTheGamesCoinsOneSecondLater(int finished, int unstable, int multithreaded, int coins)
    {
        var summary = GameOver();
        // A balance other than zero shows that the award is added to the profile and does not
        // replace it.
        StaticGameSettings.Profile.Coins = 100;
        var game = DoomedGame(s =>
        {
            s.ApplicationsFinished = finished;
            s.UnstableApplications = unstable;
            s.MultithreadedApplications = multithreaded;
        });
        summary.SetGame(game);
        game.Start();
        Assert.True(game.IsGameOver);

        // Stops just short of the one-second delay: neither the panel nor the balance may have
        // changed yet. The next run ends at about 1.1 seconds, past the delay.
        _h.Run(0.9f);
        Assert.False(summary.summary!.ActiveSelf);
        Assert.Equal(100, StaticGameSettings.Profile.Coins);

        _h.Run(0.2f);
        Assert.True(summary.summary.ActiveSelf);
        Assert.Equal(coins, summary.totalCoins);
        Assert.Equal(100 + coins, StaticGameSettings.Profile.Coins);
        // Gives the label time to count up to the total; the profile already holds the whole award
        // before that.
        _h.Run(2f);
        Assert.Equal(coins.ToString(), summary.CoinsLabel!.counterText!.Value);
        Assert.Equal(100 + coins, StaticGameSettings.Profile.Coins); // once
        Assert.Equal(1, _h.Settings.Saved["games_played"]);
    }

    [Fact]
    public void LeavingWithinTheSecondAfterAGameOverAwardsAndCountsNothing()
    {
        var summary = GameOver();
        summary.game = GameMakers.OutOfMemory();
        summary.game.Statistics.ApplicationsFinished = 5;
        // Calling the handler directly starts the delayed award without having to play a game to
        // its end.
        summary.Game_GameOver(summary.game, EventArgs.Empty);
        _h.Run(0.5f);
        // Loading another scene at half a second takes the controller away before its delay is
        // over. The builder returns a dummy 0 because nothing in the new scene is needed.
        _h.Load(_ => 0); // the player leaves the screen
        _h.Run(1f);
        Assert.Equal(0, StaticGameSettings.Profile.Coins);
        Assert.False(_h.Settings.HasKey("games_played"));
    }

    /// <summary>
    /// Solitaire pays two coins per listed shape on top of the statistics, and nothing is doubled
    /// afterwards: 4*2 + 3 + 1*2 = 13. Without solitaire the ten shapes pay nothing, leaving the 5
    /// finished applications.
    /// </summary>
    public static TheoryData<bool, int, int, int, int> LevelCoinCases => new()
    {
        // solitaire, shapes in its list, finished applications, unstable, coins
        { true, 10, 0, 0, 20 },
        { false, 10, 5, 0, 5 },
        { true, 4, 3, 1, 13 },
    };

    [Theory]
    [MemberData(nameof(LevelCoinCases))]
    public void ALevelCompleteAwardsItsCoinsAtOnceWithTwiceTheSolitaireShapes(bool solitaire, int shapes, int finished, int unstable, int coins)
    {
        var summary = LevelComplete();
        var game = GameMakers.Level(solitaire, shapes);
        game.Statistics.ApplicationsFinished = finished;
        game.Statistics.UnstableApplications = unstable;
        summary.SetGame(game);
        // Placing as many shapes as the goal asks for makes CheckEndGame report the level as
        // complete. No time is run before the assertions, so the award has to happen within that
        // call.
        game.CustomLevelParameters!.ShapesPlaced = game.CustomLevelParameters.Goal;
        game.CheckEndGame();

        Assert.True(summary.summary!.ActiveSelf);
        Assert.Equal(coins, StaticGameSettings.Profile.Coins);
        Assert.Equal(1, _h.Settings.Saved["games_played"]);
        // Running on shows that the label catches up and that the award is not paid a second time.
        _h.Run(2f);
        Assert.Equal(coins.ToString(), summary.CoinsLabel!.counterText!.Value);
        Assert.Equal(coins, StaticGameSettings.Profile.Coins);
    }

    [Fact]
    public void BothPanelsAreHiddenWhenTheSceneStarts()
    {
        // The first panel is checked before LevelComplete loads the next scene.
        Assert.False(GameOver().summary!.ActiveSelf);
        Assert.False(LevelComplete().summary!.ActiveSelf);
    }

    /// <summary>
    /// The stored value becomes the larger of the two numbers: 9 against 14 stays 14, 9 against 5
    /// becomes 9.
    /// </summary>
    public static TheoryData<int, int, int> BestCases => new()
    {
        // challenge count, stored best, best afterwards
        { 9, 14, 14 },
        { 9, 5, 9 },
        { 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BestCases))]
    public void AChallengeBestOnlyRises(int count, int best, int after)
    {
        var summary = GameOver();
        // The key has to match the kind of challenge that GameMakers.Challenge builds, which is
        // the infected one.
        StaticGameSettings.Profile.SetChallengeCount("challenge_infected", best);
        summary.game = GameMakers.Challenge(count);
        summary.Game_GameOver(summary.game, EventArgs.Empty);
        // The best is read after the one-second delay has passed.
        _h.Run(1.1f);
        Assert.Equal(after, StaticGameSettings.Profile.ChallengeCount("challenge_infected"));
    }

    [Fact]
    public void RowsWithoutMonstersAreHiddenAndOthersShowTheirCount()
    {
        var summary = GameOver();
        summary.game = GameMakers.OutOfMemory();
        var s = summary.game.Statistics;
        // The infected row follows InfectedSlots, while the other rows follow their application
        // counts. Zero and the negative -1 both hide a row, so a row needs a count above zero.
        s.InfectedSlots = 0;
        s.UnstableApplications = 2;
        s.MultithreadedApplications = 1;
        s.ArrowheadApplications = -1;
        summary.Game_GameOver(summary.game, EventArgs.Empty);

        // The rows are set within the handler call, before the delay ends and the panel opens.
        // ActiveSelf reads a row's own switch, so the still hidden panel does not affect the
        // result.
        Assert.Equal([false, true, true, false], new[] { summary.InfectedRow, summary.UnstableRow, summary.MultithreadedRow, summary.ArrowheadRow }.Select(r => r!.ActiveSelf));
        Assert.Equal("2", summary.unstableMonsterCount!.Value);
        Assert.Equal("1", summary.multithreadedMonsterCount!.Value);
        // An out-of-memory game is no challenge, so it has no stars to show.
        Assert.False(summary.StarsRow!.ActiveSelf);
    }

    [Fact]
    public void EachMonsterIsColouredWithAPaletteColourAndItsShadeTwin()
    {
        var summary = GameOver();
        summary.game = GameMakers.OutOfMemory();

        // One draw per row, in row order: each row wears the colour of its own draw.
        int[] draws = [3, 5, 7, 9];
        // Installed after the game has been built, so that building it cannot use up draws meant
        // for the rows.
        GameRandom.Source = new QueuedRandom(draws);
        summary.Game_GameOver(summary.game, EventArgs.Empty);
        // A shade lies NumberOfColors entries after its body colour in Color2: a draw of 3 expects
        // entry 3 on the body and entry 3 + n on the shade.
        var n = RandomColorPicker.NumberOfColors;
        var rows = new[]
        {
            (summary.normalMonster, summary.normalMonsterShade), (summary.unstableMonster, summary.unstableMonsterShade),
            (summary.multithreadedMonster, summary.multithreadedMonsterShade), (summary.arrowheadMonster, summary.arrowheadMonsterShade),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Equal(ColorConverter.Color2ToColor[(Color2)draws[i]], rows[i].Item1!.Color);
            Assert.Equal(ColorConverter.Color2ToColor[(Color2)(draws[i] + n)], rows[i].Item2!.Color);
        }
    }

    [Fact]
    public void AChallengeShowsTheStarsOfItsTier()
    {
        var summary = GameOver();
        // With star goals at 10, 25 and 50, a count of 16 has earned the first star and is (16 -
        // 10) / (25 - 10) = 0.4 of the way to the second. That fraction is the second star's
        // alpha, and the third star stays off.
        summary.game = GameMakers.Challenge(16);
        summary.Game_GameOver(summary.game, EventArgs.Empty);
        Assert.True(summary.StarsRow!.ActiveSelf);
        Assert.Equal([true, true, false], summary.Stars.Select(st => st.Enabled));
        Assert.Equal(1f, summary.Stars[0].Color.A);
        Assert.Equal(0.4f, summary.Stars[1].Color.A, 5);
    }

    /// <summary>
    /// Ends one game on either kind of screen and returns once games_played has been raised. The
    /// game-over path must first run through its one-second delay, while a level counts at once.
    /// The review wait has therefore barely begun in both cases.
    /// </summary>
    private void Finish(Component summary)
    {
        switch (summary)
        {
            case GameOverSummaryController over:
                over.game = GameMakers.OutOfMemory();
                over.Game_GameOver(over.game, EventArgs.Empty);
                _h.Run(1.05f);
                break;
            case LevelCompletedSummaryController level:
                level.game = GameMakers.Level();
                level.Game_LevelComplete(level.game, EventArgs.Empty);
                break;
        }
    }

    public static TheoryData<bool> BothPanels => new() { true, false };

    [Theory]
    [MemberData(nameof(BothPanels))]
    public void TheTenthFinishedGameAsksForTheReviewOnceThreeSecondsLater(bool gameOver)
    {
        Component summary = gameOver ? GameOver() : LevelComplete();
        // Nine stored games make the one finished next the tenth, the first that may ask.
        _h.Settings.SetInt("games_played", 9);
        Finish(summary);
        Assert.Equal(10, _h.Settings.Saved["games_played"]);

        // On the game-over path Finish has already used about 0.05 seconds of the wait, so this
        // ends near 2.95 seconds, still below three. The next run crosses the limit on both paths.
        _h.Run(2.9f);
        Assert.Equal(0, _h.Settings.GetInt("review_prompted"));
        Assert.Equal(0, _h.Review.Requests);

        _h.Run(0.2f);
        Assert.Equal(1, _h.Settings.Saved["review_prompted"]);
        Assert.Equal(1, _h.Review.Requests);
        // The launch follows the request a little later, so it needs some more time to run.
        _h.Run(0.1f);
        Assert.Equal(1, _h.Review.Launches);

        // The eleventh game is still counted, but the stored review_prompted keeps it from
        // creating another review manager.
        Finish(summary);
        _h.Run(4f);
        Assert.Equal(11, _h.Settings.Saved["games_played"]);
        Assert.Equal(1, _h.Review.ManagersCreated);
    }

    /// <summary>
    /// The first number is the count before the game being finished: 8 makes it the ninth and stays
    /// quiet, 9 makes it the tenth and asks. A count of 30 asks too, so the rule is a minimum and
    /// not an exact match.
    /// </summary>
    public static TheoryData<int, int, bool> PromptCases => new()
    {
        // games played before, review prompted, asks
        { 0, 0, false },
        { 8, 0, false },
        { 9, 0, true },
        { 30, 0, true },
        { 9, 1, false },
    };

    [Theory]
    [MemberData(nameof(PromptCases))]
    public void TheReviewIsAskedFromTheTenthGameOnUntilItHasBeenAsked(int played, int prompted, bool asks)
    {
        var summary = LevelComplete();
        _h.Settings.SetInt("games_played", played);
        _h.Settings.SetInt("review_prompted", prompted);
        Finish(summary);
        _h.Run(3.5f);
        Assert.Equal(asks ? 1 : 0, _h.Review.Requests);
    }

    [Fact]
    public void AFailedRequestIsNeverLaunchedNorRetried()
    {
        // The error is set before the game ends, so the request itself fails. review_prompted is
        // saved all the same, and that flag is what keeps later games from asking.
        _h.Review.RequestError = ReviewErrorCode.Unavailable;
        var summary = GameOver();
        _h.Settings.SetInt("games_played", 12);
        Finish(summary);
        _h.Run(3.5f);
        Assert.Equal(1, _h.Review.Requests);
        Assert.Equal(0, _h.Review.Launches);
        Assert.Equal(1, _h.Settings.Saved["review_prompted"]);
    }

    [Fact]
    public void LeavingDuringTheWaitLeavesTheReviewForTheNextGame()
    {
        var summary = LevelComplete();
        _h.Settings.SetInt("games_played", 9);
        Finish(summary);
        _h.Run(1f);
        // One second into the three-second wait, destroying the object ends the wait. The flag
        // must still read 0, because it is set when the wait is over and not when it begins.
        EngineObject.Destroy(summary.GameObject);
        _h.Run(3f);
        Assert.Equal(0, _h.Review.Requests);
        Assert.Equal(0, _h.Settings.GetInt("review_prompted"));
    }

    /// <summary>
    /// Offers the same shape without end, which makes the outcome of DoomedGame independent of
    /// chance.
    /// </summary>
    private sealed class OneShapeFactory(Shape.ShapeType type) : IApplicationFactory
    {
        public int PointsPerMemorySlotFreed => 1;

        public int PointsPerFinishedUnstableApplication => 2;

        public int PointsPerFinishedInfectedApplication => 1;

        public int PointsPerFinishedMultithreadedApplication => 2;

        public int PointsPerFinishedArrowheadApplication => 2;

        /// <summary>
        /// Never returns null, and builds a new model per call so that offers do not share state.
        /// MemoryRequired is taken from the shape's size to keep the two consistent.
        /// </summary>
        public ApplicationModel? GenerateApp()
        {
            var shape = new Shape(type);
            return new ApplicationModel { Name = "A", OptimumShape = shape, MemoryRequired = shape.Size, EstimatedTime = 10 };
        }
    }
}
