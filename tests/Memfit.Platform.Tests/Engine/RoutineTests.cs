/*
 * Runs coroutines on a headless host and checks in which frame each step resumes and what ends a
 * routine early. A test adds an Owner to a new GameObject, starts an iterator on it, advances the
 * host with Step or StepFrames, and then compares a log or counter. Time moves only through those
 * calls, so frame counts are exact. xUnit builds a new instance for each test, so the host exists
 * before the test body creates objects and is disposed afterwards.
 */
using System.Collections;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Routines;

namespace Memfit.Platform.Tests.Engine;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs step0 before the first yield, then yields each wait in turn and logs the number of the
    /// frame that resumed it. Without waits it logs step0 and ends.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("step0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"step{i + 1}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        // One frame passes first, so FrameCount is 1 when the routine starts and the two null
        // waits end in frames 2 and 3. The last of the three frames below finds the iterator
        // finished and adds nothing.
        _host.Step(HeadlessHost.Frame);
        owner.StartCoroutine(Steps(log, null, null));
        Assert.Equal(["step0"], log);
        _host.StepFrames(3);
        Assert.Equal(["step0", "step1@2", "step2@3"], log);
    }

    /// <summary>
    /// Six frames of 1/60 s or two of 0.05 s make up 0.1 s. A wait of zero still costs one frame.
    /// With 0.3 s frames clamped to 0.1 s, one second takes ten frames, not four.
    /// </summary>
    public static TheoryData<float, float, int> SecondsCases => new()
    {
        // wait, frame length, frames until the step runs
        { 0.1f, 1f / 60f, 6 },
        { 0.1f, 0.05f, 2 },
        { 0f, 0.05f, 1 },
        { 1f, 0.3f, 10 }, // frames clamp to 0.1 s
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void WaitForSecondsResumesOnTheFrameGameTimeArrives(float wait, float frame, int frames)
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, new WaitForSeconds(wait)));
        // Stepping to one frame short of the target and checking that only step0 is logged rules
        // out an early resume; the single step after it rules out a late one.
        _host.StepFrames(frames - 1, frame);
        Assert.Single(log);
        _host.Step(frame);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void EndOfFrameRunsAfterDrawingOfTheSameFrame()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var phases = new List<FramePhase>();
        IEnumerator Routine()
        {
            yield return WaitForEndOfFrame.Instance;
            phases.Add(_host.Phase);
            // The frame number is cast to FramePhase only so that one list can hold the phase and
            // the numbers in order.
            phases.Add((FramePhase)Time.FrameCount);
            // This wait is requested during the end-of-frame phase of frame 2. It must last until
            // the same phase of frame 3 rather than complete at once.
            yield return WaitForEndOfFrame.Instance;
            phases.Add((FramePhase)Time.FrameCount);
        }

        _host.Step(HeadlessHost.Frame);
        owner.StartCoroutine(Routine());
        _host.StepFrames(2);
        Assert.Equal([FramePhase.EndOfFrame, (FramePhase)2, (FramePhase)3], phases);
    }

    [Fact]
    public void NestedRoutineRunsInlineAndTaskWaitResumesAfterCompletion()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var log = new List<string>();
        var source = new TaskCompletionSource<int>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            // Yielding an iterator runs it up to its own first yield within the same call, so
            // "inner" is logged before StartCoroutine returns. The outer routine goes on once the
            // inner one has ended.
            yield return Inner();
            log.Add("outer after inner");
            yield return new WaitForTask(source.Task);
            // Result would block on an unfinished task, but this line is reached only after
            // WaitForTask has seen the task complete.
            log.Add($"result {source.Task.Result}");
        }

        owner.StartCoroutine(Outer());
        Assert.Equal(["inner"], log);
        _host.StepFrames(3);
        Assert.Equal(["inner", "inner done", "outer after inner"], log);
        // Completing the task does not resume the routine by itself; the next frame does.
        source.SetResult(7);
        _host.Step(HeadlessHost.Frame);
        Assert.Equal("result 7", log[^1]);
    }

    /// <summary>
    /// Each text selects a branch of the switch in the test below, with "stop all" taking the
    /// default one.
    /// </summary>
    public static TheoryData<string> StopCases => new() { "deactivate self", "deactivate parent", "destroy", "stop all" };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void RoutineStopsWithItsObject(string how)
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("child", parent.Transform).AddComponent<Owner>();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        owner.StartCoroutine(Forever());
        _host.StepFrames(2);
        // One step ran inside StartCoroutine and one in each of the two frames, which makes three.
        Assert.Equal(3, steps);
        switch (how)
        {
            case "deactivate self":
                owner.GameObject.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy":
                EngineObject.Destroy(owner.GameObject);
                break;
            default:
                owner.StopAllCoroutines();
                break;
        }

        _host.StepFrames(3);

        // A destroy takes effect at the end of the next frame, whose routines pass still runs.
        Assert.Equal(how == "destroy" ? 4 : 3, steps);

        // Deactivation must end the routine, not pause it. Both objects are switched on again,
        // whichever was switched off, and the count has to stay at 3.
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            parent.SetActive(true);
            owner.GameObject.SetActive(true);
            _host.StepFrames(3);
            Assert.Equal(3, steps);
        }
    }

    [Fact]
    public void DisablingTheComponentKeepsItsRoutinesRunning()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        owner.StartCoroutine(Count());
        // The first step has already run here, so the two frames that follow must bring the count
        // to 3 although the component is disabled.
        owner.Enabled = false;
        _host.StepFrames(2);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void RoutineOnInactiveObjectDoesNotStart()
    {
        var go = new GameObject("o");
        var owner = go.AddComponent<Owner>();
        go.SetActive(false);
        var ran = false;
        IEnumerator Routine()
        {
            ran = true;
            yield break;
        }

        // Starting on an inactive object neither throws nor waits for activation: the body is not
        // entered and the handle comes back already done.
        var handle = owner.StartCoroutine(Routine());
        Assert.False(ran);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void WaitUntilIsTestedOncePerFrame()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var tests = 0;
        var ready = false;
        var done = false;
        IEnumerator Routine()
        {
            yield return new WaitUntil(() =>
            {
                tests++;
                return ready;
            });
            done = true;
        }

        owner.StartCoroutine(Routine());
        _host.StepFrames(4);
        // Four frames give four tests of the condition, so StartCoroutine itself does not evaluate
        // it; otherwise the count would be 5.
        Assert.Equal(4, tests);
        ready = true;
        _host.Step(HeadlessHost.Frame);
        Assert.True(done);
    }
}
