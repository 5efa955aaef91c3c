namespace Memfit.Shell;

/// <summary>
/// Keeps its object across scene loads; the first one made wins and later copies remove
/// themselves. A kept object that has been destroyed since (a new engine run, as in tests)
/// no longer counts, so the next one takes its place instead of every copy removing itself.
/// </summary>
public sealed class DoNotDestroy : Component
{
    public static DoNotDestroy? _instance;

    protected override void Awake() => KeptObjects.Keep(this, ref _instance);
}

/// <summary>A second, independent keeper, so that two different objects can be kept.</summary>
public sealed class DoNotDestroy2 : Component
{
    public static DoNotDestroy2? _instance;

    protected override void Awake() => KeptObjects.Keep(this, ref _instance);
}

/// <summary>The first-one-wins rule shared by the keepers and the transition controller.</summary>
internal static class KeptObjects
{
    /// <summary>Returns true when <paramref name="candidate"/> became the kept instance.</summary>
    public static bool Keep<T>(T candidate, ref T? instance)
        where T : Component
    {
        if (!EngineObject.IsGone(instance))
        {
            // A copy is not moved to the kept scene: it is gone at the end of this frame, and
            // keeping it would keep the rest of its hierarchy with it.
            EngineObject.Destroy(candidate.GameObject);
            return false;
        }

        instance = candidate;
        EngineObject.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}
