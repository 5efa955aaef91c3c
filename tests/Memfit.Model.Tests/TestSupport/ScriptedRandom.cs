using Memfit.Platform;

namespace Memfit.Model.Tests.TestSupport;

/// <summary>
/// A random source that hands out scripted values in order and records every draw.
/// When the script runs dry it falls back to a rule (the lowest value by default).
/// A scripted integer outside the requested range is a broken script and throws.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints;
    private readonly Queue<float> _floats = new();
    private readonly Func<int, int, int> _fallback;

    public ScriptedRandom(params int[] ints)
        : this(null, ints)
    {
    }

    public ScriptedRandom(Func<int, int, int>? fallback, params int[] ints)
    {
        _ints = new Queue<int>(ints);
        _fallback = fallback ?? ((min, _) => min);
    }

    /// <summary>Every integer draw as (min, max exclusive, value), in order.</summary>
    public List<(int Min, int Max, int Value)> IntDraws { get; } = [];

    public int Remaining => _ints.Count;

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

    public int Range(int minInclusive, int maxExclusive)
    {
        int value;
        if (maxExclusive <= minInclusive)
        {
            value = minInclusive;
        }
        else if (_ints.Count > 0)
        {
            value = _ints.Dequeue();
            if (value < minInclusive || value >= maxExclusive)
            {
                throw new InvalidOperationException(
                    $"scripted {value} is outside [{minInclusive}, {maxExclusive}) at draw {IntDraws.Count}");
            }
        }
        else
        {
            value = _fallback(minInclusive, maxExclusive);
        }

        IntDraws.Add((minInclusive, maxExclusive, value));
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) =>
        _floats.Count > 0 ? _floats.Dequeue() : minInclusive;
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
