using CsCheck;
using Memfit.Platform.Engine.Headless;

namespace Memfit.Platform.Tests.Engine;

public sealed class InvocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RepeatingClockRunsAtOnceThenEveryIntervalOverUnevenFrames()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var calls = new List<double>();
        _host.Step(0.01f);
        var start = Time.GameTimeAsDouble;
        owner.InvokeRepeating(() => calls.Add(Time.GameTimeAsDouble - start), 0f, 0.2f);
        Assert.Single(calls);

        // Uneven frames summing to 2.0 s: 0.07, 0.013, 0.09, 0.05, ... repeated.
        float[] pattern = [0.07f, 0.013f, 0.09f, 0.05f, 0.027f];
        var elapsed = 0.0;
        var i = 0;
        while (elapsed < 2.0 - 1e-9)
        {
            var dt = (float)Math.Min(pattern[i++ % pattern.Length], 2.0 - elapsed);
            _host.Step(dt);
            elapsed += dt;
        }

        Assert.Equal(11, calls.Count);
        for (var k = 1; k < calls.Count; k++)
        {
            // Each run happens in the first frame at or after its due time: never early, and late by less than one frame.
            Assert.InRange(calls[k], (k * 0.2) - 1e-5, (k * 0.2) + 0.09 + 1e-5);
        }
    }

    [Fact]
    public void RepeatingClockRunsOnceInTheFirstFrameAtOrAfterEachDueTime()
    {
        // Any frame times, stalls included: run k happens in the first frame whose game time
        // reaches k × 0.2 (after the call at once), so never twice in a frame and never early.
        Gen.Float[0.001f, 0.5f].Array[1, 80].Sample(
            frames =>
            {
                using var host = new HeadlessHost();
                var owner = new GameObject("o").AddComponent<Owner>();
                var runsPerFrame = new List<int>();
                var runs = 0;
                owner.InvokeRepeating(() => runs++, 0f, 0.2f);
                var expected = 1;
                foreach (var dt in frames)
                {
                    var before = runs;
                    host.Step(dt);
                    runsPerFrame.Add(runs - before);
                    expected = 1 + (int)Math.Floor((Time.GameTimeAsDouble + 1e-6) / 0.2);
                    if (runs != expected)
                    {
                        return false;
                    }
                }

                return runsPerFrame.TrueForAll(n => n <= 1);
            },
            iter: 200,
            threads: 1);
    }

    [Fact]
    public void StallIsClampedSoTheClockDoesNotBurst()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var calls = 0;
        owner.InvokeRepeating(() => calls++, 0f, 0.2f);
        _host.Step(5f);
        _host.Step(5f);
        Assert.Equal(2, calls); // the first call and one after 0.2 s of clamped game time
        Assert.Equal(Time.MaxDeltaTime, Time.DeltaTime);
    }

    [Fact]
    public void FastRepeatCatchesUpAtMostThreeTimesPerFrameAndKeepsPhase()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var times = new List<double>();
        _host.Step(0.01f);
        var start = Time.GameTimeAsDouble;
        owner.InvokeRepeating(() => times.Add(Time.GameTimeAsDouble - start), 0.02f, 0.02f);
        _host.Step(0.1f); // five runs due: three run, two are skipped
        Assert.Equal(3, times.Count);
        _host.Step(0.02f); // the next due time is on the original phase: 0.12
        Assert.Equal(4, times.Count);
        Assert.Equal(0.12, times[^1], 5);
    }

    [Fact]
    public void DelayedCallRunsOnceAndCancelStopsIt()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var once = 0;
        var cancelled = 0;
        void Cancelled() => cancelled++;
        owner.Invoke(() => once++, 1f);
        owner.InvokeRepeating(Cancelled, 0.5f, 0.5f);
        _host.StepSeconds(0.6f);
        Assert.Equal(1, cancelled);
        owner.CancelInvoke(Cancelled);
        Assert.False(owner.IsInvoking(Cancelled));
        Assert.True(owner.IsInvoking());
        _host.StepSeconds(2f);
        Assert.Equal(1, once);
        Assert.Equal(1, cancelled);
    }

    [Fact]
    public void InvocationsEndWhenTheirComponentIsDestroyed()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var calls = 0;
        owner.InvokeRepeating(() => calls++, 0.1f, 0.1f);
        _host.StepSeconds(0.25f);
        EngineObject.Destroy(owner.GameObject);
        var before = calls;
        _host.StepSeconds(1f);
        Assert.Equal(before, calls);
        Assert.False(owner.IsInvoking());
    }
}
