/*
 * Drives coroutines from two passes, one for ordinary waits and one for end-of-frame waits. Start
 * runs a routine at once up to its first wait; later Run asks IsReady about each listed routine
 * and hands the ready ones to Step. Step advances the innermost iterator on the routine's stack
 * until something must be waited for, and SetWait stores that wait in the fields IsReady reads.
 * Stopping only sets IsDone, and Compact drops finished routines after a pass.
 */
using System.Collections;

namespace Memfit.Platform.Engine.Routines;

/// <summary>Runs the step-wise routines of one host; see <see cref="Coroutine"/> for the contract.</summary>
internal sealed class RoutineScheduler(World world)
{
    private const int MaxNestedStepsPerResume = 1000;
    private readonly List<Coroutine> _running = new(64);

    /// <summary>
    /// Still includes routines that ended since the last Compact.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{owner.GameObject.Name}' is inactive or destroyed.");
            return Coroutine.Finished;
        }

        var co = new Coroutine(owner);
        co.Stack.Add(routine);
        // Listed before its first step, so a stop by owner or object made inside that step already
        // finds it.
        _running.Add(co);
        Step(co);
        return co;
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (var co in _running)
        {
            if (co.Owner == owner)
            {
                co.IsDone = true;
            }
        }
    }

    public void StopOnObject(GameObject go)
    {
        foreach (var co in _running)
        {
            if (co.Owner?.GameObject == go)
            {
                co.IsDone = true;
            }
        }
    }

    /// <summary>Resumes the routines whose wait is over (everything but end-of-frame waits).</summary>
    public void RunPass() => Run(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void RunEndOfFramePass() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        var frame = world.Clock.FrameCount;
        var now = world.Clock.Now;
        // Routines started during this pass are appended beyond this count; they took their first
        // step in Start and wait for a later pass.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            // IsReady comes last, so a condition delegate is not called for a stopped routine or
            // in the wrong pass.
            if (co.IsDone || (co.Wait == WaitKind.EndOfFrame) != endOfFrame || !IsReady(co, frame, now))
            {
                continue;
            }

            Step(co);
        }

        Compact();
    }

    private static bool IsReady(Coroutine co, int frame, double now)
    {
        switch (co.Wait)
        {
            case WaitKind.EndOfFrame:
                // WakeTime is a flag here, not a time. Yielded in frame 10 before the end pass
                // (0), it resumes in frame 10; yielded during that pass (1), in frame 11.
                return co.WaitFrame < frame || co.WakeTime == 0;
            case WaitKind.NextFrame:
                return co.WaitFrame < frame;
            case WaitKind.Seconds:
                // The tolerance absorbs rounding in summed frame times: with a wake time of 2.5, a
                // pass at 2.4999995 resumes. The frame test makes even a zero wait last until the
                // next frame.
                return co.WaitFrame < frame && now + 1e-6 >= co.WakeTime;
            case WaitKind.Until:
                return co.WaitFrame < frame && ((WaitUntil)co.WaitObject!).Condition();
            case WaitKind.While:
                return co.WaitFrame < frame && !((WaitWhile)co.WaitObject!).Condition();
            case WaitKind.Task:
                return co.WaitFrame < frame && ((Task)co.WaitObject!).IsCompleted;
            case WaitKind.Routine:
                // Without a frame test, a waiter listed after the awaited routine can resume in
                // the very pass that finishes it. Stopping or failing also ends the wait.
                return ((Coroutine)co.WaitObject!).IsDone;
            default:
                return true;
        }
    }

    private void Step(Coroutine co)
    {
        var steps = 0;
        while (!co.IsDone)
        {
            var top = co.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (world.Host.ShouldCatch())
            {
                // A failure in a nested iterator ends the whole routine; the outer iterators are
                // not resumed.
                co.IsDone = true;
                Debug.LogException(e);
                return;
            }

            // The step may have stopped its own routine, in which case the yielded value is
            // ignored.
            if (co.IsDone)
            {
                return;
            }

            if (!moved)
            {
                // The nested iterator has ended, so the loop continues its parent within the same
                // resume.
                co.Stack.RemoveAt(co.Stack.Count - 1);
                if (co.Stack.Count == 0)
                {
                    co.IsDone = true;
                    return;
                }

                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                if (++steps > MaxNestedStepsPerResume)
                {
                    SetWait(co, null);
                    return;
                }

                co.Stack.Add(nested);
                continue;
            }

            SetWait(co, top.Current);
            return;
        }
    }

    private void SetWait(Coroutine co, object? value)
    {
        co.WaitFrame = world.Clock.FrameCount;
        co.WaitObject = value;
        switch (value)
        {
            case WaitForSeconds s:
                co.Wait = WaitKind.Seconds;
                co.WakeTime = world.Clock.Now + s.Seconds;
                break;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;

                // 0 marks "this frame's end is still to come"; 1 means it was yielded during that pass.
                co.WakeTime = world.Phase == FramePhase.EndOfFrame ? 1 : 0;
                break;
            case WaitUntil:
                co.Wait = WaitKind.Until;
                break;
            case WaitWhile:
                co.Wait = WaitKind.While;
                break;
            case WaitForTask t:
                co.Wait = WaitKind.Task;
                // Unwrapped so that IsReady can cast to Task for both forms.
                co.WaitObject = t.Task;
                break;
            case Task:
                co.Wait = WaitKind.Task;
                break;
            // A routine yielding itself would never finish waiting, so it falls through to a
            // one-frame wait.
            case Coroutine other when other != co:
                co.Wait = WaitKind.Routine;
                break;
            default:
                co.Wait = WaitKind.NextFrame;
                co.WaitObject = null;
                break;
        }
    }

    private void Compact()
    {
        // Moves survivors forward in place, keeping their start order, which is also the order
        // they resume in.
        var write = 0;
        for (var read = 0; read < _running.Count; read++)
        {
            var co = _running[read];
            if (!co.IsDone)
            {
                _running[write++] = co;
            }
        }

        if (write < _running.Count)
        {
            _running.RemoveRange(write, _running.Count - write);
        }
    }
}
