using Memfit.Model.Rules;

namespace Memfit.Model.Tests.TestSupport;

/// <summary>
/// A factory that deals the applications it is given, in order (a null entry deals nothing that time),
/// then nothing, or from a maker forever.
/// </summary>
public sealed class ScriptedFactory(params ApplicationModel?[] apps) : IApplicationFactory
{
    private readonly Queue<ApplicationModel?> _apps = new(apps);

    public Func<ApplicationModel>? Maker { get; init; }

    public int Dealt { get; private set; }

    public int PointsPerMemorySlotFreed { get; init; } = 1;

    public int PointsPerFinishedUnstableApplication { get; init; } = 2;

    public int PointsPerFinishedInfectedApplication { get; init; } = 1;

    public int PointsPerFinishedMultithreadedApplication { get; init; } = 2;

    public int PointsPerFinishedArrowheadApplication { get; init; } = 2;

    public ScriptedFactory Then(params ApplicationModel[] more)
    {
        foreach (var app in more)
        {
            _apps.Enqueue(app);
        }

        return this;
    }

    public ApplicationModel? GenerateApp()
    {
        var app = _apps.Count > 0 ? _apps.Dequeue() : Maker?.Invoke();
        if (app is not null)
        {
            Dealt++;
        }

        return app;
    }
}

/// <summary>Small makers for applications and games used across the model tests.</summary>
public static class Make
{
    public static ApplicationModel App(Shape.ShapeType type, int time = 10, Color2 brush = Color2.Blue)
    {
        var shape = new Shape(type);
        return new ApplicationModel
        {
            Name = "A",
            EstimatedTime = time,
            Brush = brush,
            OptimumShape = shape,
            MemoryRequired = shape.Size,
        };
    }

    public static ApplicationModel[] Apps(int count, Shape.ShapeType type, int time = 10) =>
        Enumerable.Range(0, count).Select(_ => App(type, time)).ToArray();

    /// <summary>An out-of-memory level game: no stones, and a goal far away unless given.</summary>
    public static CoreGame OutOfMemoryLevel(int width, int height, IApplicationFactory factory, int goal = 1000) =>
        new(width, height, factory, new CustomLevelParameters
        {
            GameMode = CoreGame.GameMode.OutOfMemory,
            Goal = goal,
            BoardWidth = width,
            BoardHeight = height,
        });

    public static CoreGame BlockPuzzle(int width, int height, IApplicationFactory factory) =>
        new(width, height, factory, CoreGame.GameMode.BlockPuzzle);

    /// <summary>Runs clock calls as the screen does (a tick, then an arrival) until an application waits.</summary>
    public static int ClockUntilArrival(CoreGame game, int limit = 100)
    {
        for (var calls = 1; calls <= limit; calls++)
        {
            game.Tick();
            if (game.GenerateNewApp())
            {
                return calls;
            }
        }

        return -1;
    }

    /// <summary>
    /// Paints the waiting application on the picture's '#' cells, offset by (x, y). Cells are tried
    /// in reading order, again and again, so that each one painted touches one painted before.
    /// </summary>
    public static bool Paint(CoreGame game, string picture, int x = 0, int y = 0)
    {
        var app = game.UnassignedApp;
        var left = BoardNotation.CellsOf(picture).Select(c => game.Slots[c.X + x + ((c.Y + y) * game.Width)]).ToList();
        var progress = true;
        while (left.Count > 0 && progress)
        {
            progress = false;
            foreach (var slot in left.ToList())
            {
                if (game.AssignMemorySlot(app, slot))
                {
                    left.Remove(slot);
                    progress = true;
                }
            }
        }

        return left.Count == 0;
    }
}
