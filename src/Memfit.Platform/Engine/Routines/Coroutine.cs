using System.Collections;

namespace Memfit.Platform.Engine.Routines;

/// <summary>
/// A running step-wise routine. A routine is a C# iterator; what it yields decides when its next
/// step runs:
/// <list type="bullet">
/// <item><c>null</c> (or any other value): the routines pass of the next frame;</item>
/// <item><see cref="WaitForSeconds"/>: the first routines pass at which that much game time has passed (never the same frame);</item>
/// <item><see cref="WaitForEndOfFrame"/>: the end-of-frame pass of this frame, after rendering (next frame's if yielded there);</item>
/// <item><see cref="WaitUntil"/>/<see cref="WaitWhile"/>: tested at each routines pass from the next frame on;</item>
/// <item>a <see cref="Task"/> or <see cref="WaitForTask"/>: the first routines pass after the task completed;</item>
/// <item>a nested <see cref="IEnumerator"/>: runs inside this routine at once; this one continues when it ends;</item>
/// <item>another <see cref="Coroutine"/>: the first routines pass after it finished.</item>
/// </list>
/// </summary>
public sealed class Coroutine
{
    internal readonly List<IEnumerator> Stack = new(2);

    internal Coroutine(Component? owner) => Owner = owner;

    /// <summary>The component that started it; null for the finished handle of a routine that never started.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine has ended, was stopped or failed.</summary>
    public bool IsDone { get; internal set; }

    internal WaitKind Wait;
    internal int WaitFrame;
    internal double WakeTime;
    internal object? WaitObject;

    /// <summary>Stops the routine; it takes no further step.</summary>
    public void Stop() => IsDone = true;

    internal static readonly Coroutine Finished = new(null) { IsDone = true };
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Until,
    While,
    Task,
    Routine,
}

/// <summary>Waits a number of seconds of game time. One instance may be yielded again and again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the frame, after everything was drawn (the moment to capture the screen).</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the marker has no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Waits while the condition holds; tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Waits until an asynchronous operation has completed (successfully or not); read its result after.</summary>
public sealed class WaitForTask(Task task)
{
    public Task Task { get; } = task ?? throw new ArgumentNullException(nameof(task));
}
