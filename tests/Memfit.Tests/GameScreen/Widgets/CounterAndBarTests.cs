/*
 * Checks two widgets that move toward a target in timed steps: a number label that counts and a
 * bar whose fill is scaled. Both are built on the harness and given a target, and Watch then
 * collects the successive values while time runs. The expected sequences pin the exact step sizes,
 * so a change in rounding shows up as a different list.
 */
using Memfit.GameScreen.Widgets;

namespace Memfit.Tests.GameScreen.Widgets;

public sealed class CounterAndBarTests : IDisposable
{
    private readonly ScreenHarness _h = new();

    public void Dispose() => _h.Dispose();

    private CounterUpdater Counter() => _h.Load(canvas =>
    {
        var counter = ScreenHarness.Ui("Coins", canvas).AddComponent<CounterUpdater>();
        counter.counterText = ScreenHarness.Label("Value", counter.Transform);
        return counter;
    });

    private static int[] Ints(string values) => values.Split(' ').Select(int.Parse).ToArray();

    /// <summary>
    /// The values fit a step of a fifth of the remaining distance, rounded down, plus one. From 0
    /// to 100 that is 100/5+1=21, then 79/5+1=16, giving 37. The added one guarantees progress when
    /// fewer than five remain, as in 40 to 42.
    /// </summary>
    public static TheoryData<int, int, string> CountCases => new()
    {
        { 0, 100, "21 37 50 61 69 76 81 85 89 92 94 96 97 98 99 100" },
        { 100, 0, "79 63 50 39 31 24 19 15 11 8 6 4 3 2 1 0" },
        { 0, 3, "1 2 3" },
        { 40, 42, "41 42" },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void CountsInSlowingStepsOneEveryTenthOfASecondFirstAtOnce(int from, int to, string expected)
    {
        var counter = Counter();
        // The count starts from the displayed value, so setting it directly chooses the starting
        // point without counting there first.
        counter.displayValue = from;
        counter.SetValue(to);
        var steps = Ints(expected);
        Assert.Equal(steps[0].ToString(), counter.counterText!.Value); // the first step does not wait

        var shown = _h.Watch(0.1f * steps.Length, () => int.Parse(counter.counterText.Value));
        Assert.Equal(steps, shown);
        Assert.Equal(to, counter.displayValue);
    }

    [Fact]
    public void TimingIsOneStepPerTenthOfASecond()
    {
        var counter = Counter();
        counter.SetValue(100);
        _h.Run(0.75f);
        Assert.Equal("85", counter.counterText!.Value); // steps at 0, 0.1 ... 0.7: the eighth value
        // Sixteen values at 0.1 s each put the last at 1.5 s; 0.75 and 0.8 make 1.55.
        _h.Run(0.8f);
        Assert.Equal("100", counter.counterText.Value);
    }

    [Fact]
    public void ARoutineWaitingAtItsTargetStepsBesideTheNewOneSoValuesComeTwiceAsFast()
    {
        var counter = Counter();
        // Value and target are already equal, so this leaves a routine waiting, which the next
        // SetValue does not replace.
        counter.SetValue(0);
        Assert.Equal("0", counter.counterText!.Value);
        _h.Run(0.35f);

        counter.SetValue(100);
        // One routine alone needs 1.5 s for these sixteen values; 0.85 s is enough only because
        // two are stepping. The sequence itself is unchanged, as both advance the same displayed
        // value.
        var shown = _h.Watch(0.85f, () => int.Parse(counter.counterText.Value));
        Assert.Equal(Ints("21 37 50 61 69 76 81 85 89 92 94 96 97 98 99 100"), shown);

        // Both routines are done or waiting: a later value counts alone again, at the single pace.
        counter.SetValue(103);
        Assert.Equal("101", counter.counterText.Value);
    }

    [Fact]
    public void ADestroyedCounterShowsWhatItHasButStartsNothing()
    {
        var counter = Counter();
        counter.displayValue = 7;
        EngineObject.Destroy(counter.GameObject);
        // Lets a frame pass after Destroy before the counter is used again.
        _h.Host.Step(ScreenHarness.Frame);
        counter.SetValue(50);
        _h.Run(0.5f);
        // The 7 was set without being displayed, so finding it in the label shows that SetValue
        // wrote the current value but did not count toward 50.
        Assert.Equal("7", counter.counterText!.Value);
    }

    private ProgressBarController Bar(ProgressBarController.ProgressionType type, int max) => _h.Load(canvas =>
    {
        var bar = ScreenHarness.Ui("Bar", canvas).AddComponent<ProgressBarController>();
        bar.ProgressBar = ScreenHarness.Ui("Fill", bar.Transform).RectTransform;
        bar.Type = type;
        bar.Max = max;
        return bar;
    });

    /// <summary>
    /// Exponential steps are half the remaining distance, rounded down, plus one: 1000/2+1=501,
    /// then 499/2+1=250, giving 751. Linear steps are one.
    /// </summary>
    public static TheoryData<ProgressBarController.ProgressionType, int, int, string> BarCases => new()
    {
        { ProgressBarController.ProgressionType.EXPONENTIAL, 1000, 1000, "501 751 876 939 970 986 994 998 1000" },
        { ProgressBarController.ProgressionType.LINEAR, 120, 3, "1 2 3" },
        { ProgressBarController.ProgressionType.EXPONENTIAL, 100, 250, "51 76 89 95 98 100" }, // capped at Max
    };

    [Theory]
    [MemberData(nameof(BarCases))]
    public void BarStepsTowardItsTargetAndScalesTheFillToTheShare(ProgressBarController.ProgressionType type, int max, int target, string expected)
    {
        var bar = Bar(type, max);
        Assert.Equal(0f, bar.ProgressBar!.LocalScale.X);
        bar.UpdateValue(target);
        // Two extra tenths are watched so that a bar running on past its target would add values
        // to the list.
        var shown = _h.Watch(0.1f * (expected.Split(' ').Length + 2), () => bar.currentValue);
        Assert.Equal([0, .. Ints(expected)], shown);
        // The fill's width is the share of Max: 3 of 120 gives 0.025. Its height stays at 1.
        Assert.Equal(bar.currentValue / (float)max, bar.ProgressBar.LocalScale.X, 5);
        Assert.Equal(1f, bar.ProgressBar.LocalScale.Y);
    }

    [Fact]
    public void ALoweredTargetIsReachedInOneStepAndAnEmptyMaxHoldsTheBarStill()
    {
        var bar = Bar(ProgressBarController.ProgressionType.EXPONENTIAL, 1000);
        bar.UpdateValue(600);
        _h.Run(1.5f);
        Assert.Equal(600, bar.currentValue);

        // Going down is not eased: 600 drops to 100 within one tenth of a second.
        bar.UpdateValue(100);
        _h.Run(0.1f);
        Assert.Equal(100, bar.currentValue);
        Assert.Equal(0.1f, bar.ProgressBar!.LocalScale.X, 5);

        bar.Max = 0;
        // Sets the target field directly instead of calling UpdateValue, so the stepping itself
        // meets a Max of zero and must leave the value at 100.
        bar.targetValue = 900;
        _h.Run(0.5f);
        Assert.Equal(100, bar.currentValue);
    }
}
