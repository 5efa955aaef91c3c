using System.Text;
using Memfit.Model;
using Memfit.Platform;

namespace Memfit.Model.Tests.Modifiers;

/// <summary>
/// A random source that hands out scripted values and records every draw. Once the script runs out it
/// uses the fallback, or fails the test when there is none, so an unexpected draw cannot go unnoticed.
/// </summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();

    public Func<int, int, int>? IntFallback { get; set; }

    public List<(int Min, int Max)> IntCalls { get; } = [];

    public int FloatCalls { get; private set; }

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values)
        {
            _ints.Enqueue(v);
        }

        return this;
    }

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (var v in values)
        {
            _floats.Enqueue(v);
        }

        return this;
    }

    /// <summary>Once the scripted integers are used up, every draw gives its lowest value.</summary>
    public ScriptedRandom ThenLowest()
    {
        IntFallback = (min, _) => min;
        return this;
    }

    public int IntsLeft => _ints.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        IntCalls.Add((minInclusive, maxExclusive));
        if (_ints.Count > 0)
        {
            var v = _ints.Dequeue();
            if (v < minInclusive || v >= maxExclusive)
            {
                throw new InvalidOperationException($"scripted {v} is outside [{minInclusive}, {maxExclusive})");
            }

            return v;
        }

        return IntFallback?.Invoke(minInclusive, maxExclusive)
            ?? throw new InvalidOperationException($"unscripted draw in [{minInclusive}, {maxExclusive})");
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        FloatCalls++;
        return _floats.Count > 0 ? _floats.Dequeue() : minInclusive;
    }
}

/// <summary>Swaps the process-wide random source for the length of a test.</summary>
internal sealed class RandomScope : IDisposable
{
    private readonly IRandomSource _previous;

    public RandomScope(IRandomSource source)
    {
        _previous = GameRandom.Source;
        GameRandom.Source = source;
    }

    public void Dispose() => GameRandom.Source = _previous;
}

/// <summary>
/// Boards written as text, one string per row: '.' a free cell, '#' disabled, 'x' greyed, 's' a stone,
/// and a letter for each application (the same letter is the same application).
/// </summary>
internal sealed class TestBoard
{
    private TestBoard(CoreGame game, Dictionary<char, ApplicationModel> apps)
    {
        Game = game;
        Apps = apps;
    }

    public CoreGame Game { get; }

    public Dictionary<char, ApplicationModel> Apps { get; }

    public ApplicationModel this[char name] => Apps[name];

    public MemorySlot At(int x, int y) => Game.Slots[x + (y * Game.Width)];

    /// <summary>A board without stones or clock; modifiers and placements are driven by hand.</summary>
    public static TestBoard Parse(params string[] rows) =>
        Parse(CoreGame.GameMode.BlockPuzzle, rows);

    public static TestBoard Parse(CoreGame.GameMode mode, params string[] rows)
    {
        var game = new CoreGame(rows[0].Length, rows.Length, null, mode);
        var apps = new Dictionary<char, ApplicationModel>();
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var slot = game.Slots[x + (y * game.Width)];
                var c = rows[y][x];
                switch (c)
                {
                    case '.':
                        break;
                    case '#':
                        slot.State = MemorySlot.SlotState.Disabled;
                        break;
                    case 'x':
                        slot.State = MemorySlot.SlotState.Inactive;
                        break;
                    case 's':
                        Put(slot, new ApplicationModel { IsStone = true });
                        break;
                    default:
                        if (!apps.TryGetValue(c, out var app))
                        {
                            app = new ApplicationModel { MemoryRequired = 0, EstimatedTime = 10 };
                            apps[c] = app;
                        }

                        Put(slot, app);
                        app.MemoryRequired = app.AssignedSlots.Count;
                        break;
                }
            }
        }

        return new TestBoard(game, apps);
    }

    /// <summary>The board in the notation of <see cref="Parse(string[])"/>.</summary>
    public string[] Render()
    {
        var names = Apps.ToDictionary(p => p.Value, p => p.Key);
        var rows = new string[Game.Height];
        for (var y = 0; y < Game.Height; y++)
        {
            var row = new StringBuilder();
            for (var x = 0; x < Game.Width; x++)
            {
                var slot = At(x, y);
                row.Append(slot.ApplicationModel switch
                {
                    { IsStone: true } => 's',
                    { } app => names.GetValueOrDefault(app, '?'),
                    null => slot.State switch
                    {
                        MemorySlot.SlotState.Disabled => '#',
                        MemorySlot.SlotState.Inactive => 'x',
                        _ => '.',
                    },
                });
            }

            rows[y] = row.ToString();
        }

        return rows;
    }

    /// <summary>Every occupied cell is listed by its application and every listed cell holds it.</summary>
    public void AssertCellsInStep()
    {
        foreach (var slot in Game.Slots.Where(s => s.ApplicationModel != null))
        {
            Assert.Contains(slot, slot.ApplicationModel!.AssignedSlots);
        }

        foreach (var app in Apps.Values)
        {
            Assert.All(app.AssignedSlots, s => Assert.Same(app, s.ApplicationModel));
            Assert.Equal(app.AssignedSlots.Count, app.AssignedSlots.Distinct().Count());
        }
    }

    /// <summary>Records the cell events of the whole board as "kind x,y".</summary>
    public List<string> RecordCellEvents()
    {
        var log = new List<string>();
        foreach (var slot in Game.Slots)
        {
            var s = slot;
            s.ApplicationAssigned += (_, _) => log.Add($"assigned {s.X},{s.Y}");
            s.ApplicationUnassigned += (_, _) => log.Add($"unassigned {s.X},{s.Y}");
            s.ApplicationUpdated += (_, _) => log.Add($"updated {s.X},{s.Y}");
        }

        return log;
    }

    private static void Put(MemorySlot slot, ApplicationModel app)
    {
        app.AssignedSlots.Add(slot);
        slot.ApplicationModel = app;
    }
}

/// <summary>A factory that draws nothing: each application comes from the given maker.</summary>
internal sealed class FixedFactory(Func<ApplicationModel?> make) : IApplicationFactory
{
    public int PointsPerMemorySlotFreed => 1;

    public int PointsPerFinishedUnstableApplication => 2;

    public int PointsPerFinishedInfectedApplication => 1;

    public int PointsPerFinishedMultithreadedApplication => 2;

    public int PointsPerFinishedArrowheadApplication => 2;

    public ApplicationModel? GenerateApp() => make();

    public static FixedFactory Of(Shape.ShapeType type, int time = 10) => new(() =>
    {
        var shape = new Shape(type);
        var app = new ApplicationModel { OptimumShape = shape, MemoryRequired = shape.Size, Name = "A" };
        app.EstimatedTime = time;
        return app;
    });
}
