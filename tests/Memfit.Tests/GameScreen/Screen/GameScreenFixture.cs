using System.Numerics;
using Memfit.GameScreen;
using Memfit.GameScreen.Board;
using Memfit.GameScreen.Summaries;
using Memfit.GameScreen.Tutorial;
using Memfit.GameScreen.Widgets;
using Memfit.Model.GameSettings;
using Memfit.Model.Rules;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Services;
using Memfit.Scenes;

namespace Memfit.Tests.GameScreen.Screen;

/// <summary>The game screen as the scene builds it, with a board view that only sets its scale.</summary>
internal sealed class TestScreen : CoreGameScreenBase
{
    public static float BoardScale { get; set; } = 1f;

    public int InitializeCalls { get; private set; }

    public override void InitializeUI()
    {
        InitializeCalls++;
        ShapeDragHandler.CanvasScale = BoardScale;
    }
}

/// <summary>
/// A headless "Gameplay" scene over the game's settings, with one log that the analytics and
/// the game services both write to, so that the order of their calls can be read.
/// </summary>
internal sealed class GameScreenFixture : IDisposable
{
    public GameScreenFixture(int width = 1080, int height = 1920, bool spriteBoard = false, bool canvasBoard = false)
    {
        ProcessState.Reset();
        TestScreen.BoardScale = 1f;
        GameRandom.Source = new SystemRandomSource(7);
        Analytics = new LoggingAnalytics(Log);
        PlatformServices.Analytics = Analytics;
        PlatformServices.GameServices = new LoggingGameServices(Log);
        // The rule-set tutorials would cover the screen at every start.
        foreach (var title in GameplayPanels.StartTutorials)
        {
            PlatformServices.Settings.SetInt(title, 1);
        }

        Host = new HeadlessHost(width, height);
        SceneManager.RegisterScene(GameplayScene.SceneName, _ => Screen = spriteBoard ? GameplayScene.Build<NonCanvasCoreGameScreen>()
            : canvasBoard ? GameplayScene.Build<CoreGameScreen>()
            : GameplayScene.Build<TestScreen>());
        SceneManager.RegisterScene("Main Menu", _ => { });
        SceneManager.RegisterScene("Level Selection", _ => { });
    }

    public HeadlessHost Host { get; }

    public List<string> Log { get; } = [];

    public LoggingAnalytics Analytics { get; }

    public CoreGameScreenBase Screen { get; private set; } = null!;

    public CoreGame Game => Screen.CoreGame!;

    /// <summary>Sets up the next game as a menu would and loads the scene (its build and its start).</summary>
    public CoreGameScreenBase Launch(CoreGame.GameMode mode, int width, int height, IApplicationFactory factory)
    {
        StaticGameSettings.Mode = mode;
        StaticGameSettings.BoardWidth = width;
        StaticGameSettings.BoardHeight = height;
        StaticGameSettings.Factory = factory;
        return Load();
    }

    public CoreGameScreenBase LaunchLevel(CustomLevelParameters level, IApplicationFactory factory)
    {
        StaticGameSettings.CustomLevelParameters = level;
        return Launch(level.GameMode, level.BoardWidth, level.BoardHeight, factory);
    }

    public CoreGameScreenBase Load()
    {
        Host.LoadSceneNow(GameplayScene.SceneName);
        return Screen;
    }

    /// <summary>Paints the waiting application on the cells given as (x, y) in order.</summary>
    public void Paint(params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            Assert.True(Game.AssignMemorySlot(Game.UnassignedApp, Game.Slots[x + (y * Game.Width)]), $"paint ({x}, {y})");
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }
}

/// <summary>Deals the applications it is given, then copies of its last one forever.</summary>
internal sealed class DealingFactory(params ApplicationModel[] apps) : IApplicationFactory
{
    private readonly Queue<ApplicationModel> _apps = new(apps);
    private readonly ApplicationModel _last = apps[^1];

    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    public static ApplicationModel App(Shape.ShapeType type, int time = 10, Color2 brush = Color2.Blue)
    {
        var shape = new Shape(type);
        return new ApplicationModel { Name = "A", EstimatedTime = time, Brush = brush, OptimumShape = shape, MemoryRequired = shape.Size };
    }

    public static DealingFactory Of(Shape.ShapeType type, int time = 10) => new(App(type, time));

    public ApplicationModel? GenerateApp() =>
        _apps.Count > 0 ? _apps.Dequeue() : App(_last.OptimumShape!.Type, _last.EstimatedTime, _last.Brush);
}

internal sealed class LoggingAnalytics(List<string> log) : IAnalytics
{
    /// <summary>Called after each event is logged, to look at the screen at that moment.</summary>
    public Action<string>? Logged { get; set; }

    public bool CollectionEnabled => true;

    public void SetCollectionEnabled(bool enabled)
    {
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        log.Add($"{name}({string.Join(", ", parameters.Select(p => $"{p.Name}={p.Value}"))})");
        Logged?.Invoke(name);
    }
}

internal sealed class LoggingGameServices(List<string> log) : IGameServices
{
    public bool IsActivated => true;

    public bool IsSignedIn => false;

    public IReadOnlyDictionary<string, int> AchievementSteps { get; } = new Dictionary<string, int>();

    public IReadOnlyDictionary<string, long> BestScores { get; } = new Dictionary<string, long>();

    public event EventHandler? AchievementsRequested;

    public void Activate()
    {
    }

    public Task<bool> SignInLocalPlayerAsync() => Task.FromResult(false);

    public Task<string?> RequestServerAuthCodeAsync(bool forceRefreshToken) => Task.FromResult<string?>(null);

    public Task<bool> IncrementAchievementAsync(string achievementId, int steps)
    {
        log.Add($"achievement {achievementId} +{steps}");
        return Task.FromResult(false);
    }

    public Task<bool> ReportScoreAsync(long score, string leaderboardId)
    {
        log.Add($"score {score} to {leaderboardId}");
        return Task.FromResult(false);
    }

    public void ShowAchievements() => AchievementsRequested?.Invoke(this, EventArgs.Empty);
}
