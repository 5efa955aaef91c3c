namespace Memfit.Tests.GameScreen;

/// <summary>Hands out queued integers, then the lowest value of each range.</summary>
internal sealed class QueuedRandom(params int[] ints) : IRandomSource
{
    private readonly Queue<int> _ints = new(ints);

    public int Range(int minInclusive, int maxExclusive) => _ints.Count > 0 ? _ints.Dequeue() : minInclusive;

    public float Range(float minInclusive, float maxInclusive) => minInclusive;
}
