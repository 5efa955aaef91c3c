using Memfit.Model.Tests.TestSupport;

namespace Memfit.Model.Tests.TestSupport;

/// <summary>
/// A random source that hands out scripted values in order and records every draw.
/// When the integer script runs dry it falls back to a rule (the lowest value by default);
/// a strict source has no rule and fails the test on an unscripted draw, so an unexpected draw cannot go unnoticed.
/// A scripted integer outside the requested range is a broken script and throws.
/// Float draws take the scripted floats, then the lowest value.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints;
    private readonly Queue<float> _floats = new();
    private readonly List<(int Min, int Max, int Value)> _intDraws = [];

    public ScriptedRandom(params int[] ints)
        : this(Lowest, ints)
    {
    }

    public ScriptedRandom(Func<int, int, int>? fallback, params int[] ints)
    {
        _ints = new Queue<int>(ints);
        Fallback = fallback;
    }

    /// <summary>What an integer draw answers once the script is used up; none makes such a draw fail.</summary>
    public Func<int, int, int>? Fallback { get; set; }

    /// <summary>Every integer draw as (min, max exclusive, value), in order.</summary>
    public IReadOnlyList<(int Min, int Max, int Value)> IntDraws => _intDraws;

    /// <summary>Every integer draw as its range (min, max exclusive), in order.</summary>
    public IReadOnlyList<(int Min, int Max)> IntCalls => _intDraws.Select(d => (d.Min, d.Max)).ToList();

    public int FloatDraws { get; private set; }

    /// <summary>Scripted integers not drawn yet.</summary>
    public int Remaining => _ints.Count;

    /// <summary>A source that fails on any integer draw beyond its script.</summary>
    public static ScriptedRandom Strict(params int[] ints) => new(null, ints);

    public static int Lowest(int min, int max) => min;

    /// <summary>A fallback that always answers the highest value of the range.</summary>
    public static int Highest(int min, int max) => max > min ? max - 1 : min;

    public ScriptedRandom Then(params int[] ints)
    {
        foreach (var value in ints)
        {
            _ints.Enqueue(value);
        }

        return this;
    }

    public ScriptedRandom ThenFloats(params float[] floats)
    {
        foreach (var value in floats)
        {
            _floats.Enqueue(value);
        }

        return this;
    }

    /// <summary>Once the scripted integers are used up, every draw gives its lowest value.</summary>
    public ScriptedRandom ThenLowest()
    {
        Fallback = Lowest;
        return this;
    }

    /// <summary>Forgets the draws recorded so far (the script itself is kept).</summary>
    public void ClearDraws()
    {
        _intDraws.Clear();
        FloatDraws = 0;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        int value;
        if (maxExclusive <= minInclusive)
        {
            // An empty range has one answer and takes nothing from the script.
            value = minInclusive;
        }
        else if (_ints.Count > 0)
        {
            value = _ints.Dequeue();
            if (value < minInclusive || value >= maxExclusive)
            {
                throw new InvalidOperationException(
                    $"scripted {value} is outside [{minInclusive}, {maxExclusive}) at draw {_intDraws.Count}");
            }
        }
        else if (Fallback is not null)
        {
            value = Fallback(minInclusive, maxExclusive);
        }
        else
        {
            throw new InvalidOperationException(
                $"unscripted draw in [{minInclusive}, {maxExclusive}) at draw {_intDraws.Count}");
        }

        _intDraws.Add((minInclusive, maxExclusive, value));
        return value;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        FloatDraws++;
        return _floats.Count > 0 ? _floats.Dequeue() : minInclusive;
    }
}

/// <summary>Swaps the process-wide random source for the length of a test.</summary>
public sealed class RandomScope : IDisposable
{
    private readonly IRandomSource _previous;

    public RandomScope(IRandomSource source)
    {
        _previous = GameRandom.Source;
        GameRandom.Source = source;
    }

    public void Dispose() => GameRandom.Source = _previous;

    public static RandomScope Scripted(out ScriptedRandom random, params int[] ints)
    {
        random = new ScriptedRandom(ints);
        return new RandomScope(random);
    }

    public static RandomScope Seeded(int seed) => new(new SystemRandomSource(seed));
}
