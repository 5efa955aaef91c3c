/*
 * Covers two engine components on a headless host: the animator, stepped by hand with fixed frame
 * times, and localised texts, which follow their variables without any step. The animator tests
 * read the pose from the object's name, where the clips write their normalised time. xunit makes a
 * new instance of the class for each test, so each one gets its own host and disposes it.
 */
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Localization;

namespace Memfit.Platform.Tests.Engine;

public sealed class AnimatorAndTextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Idle loops over 1 s; "Blink" plays 0.2 s once and returns to Idle. The pose is written into the object's name.</summary>
    private static AnimatorController EyeController() => new AnimatorController()
        .AddState("Idle", new AnimationClip("idle", 1f, loop: true, (go, t) => go.Name = $"Idle {t:0.00}"))
        .AddState("Blink", new AnimationClip("blink", 0.2f, loop: false, (go, t) => go.Name = $"Blink {t:0.00}"), next: "Idle")
        .AddTrigger("Blink", "Blink");

    private Animator Eye()
    {
        var go = new GameObject("eye");
        var animator = go.AddComponent<Animator>();
        animator.Controller = EyeController();
        return animator;
    }

    [Fact]
    public void TriggerPlaysTheStateOnceAndReturnsToItsNext()
    {
        var eye = Eye();
        // The first frame shows the pose at time 0, so three frames of 0.1 s reach 0.20 and not
        // 0.30.
        _host.StepFrames(3, 0.1f);
        Assert.Equal("Idle 0.20", eye.GameObject.Name);
        eye.SetTrigger("Blink");
        _host.Step(0.1f);
        Assert.Equal("Blink 0.00", eye.GameObject.Name);
        // The time in the name is a fraction of the clip: 0.1 s of the 0.2 s blink is 0.50.
        _host.Step(0.1f);
        Assert.Equal("Blink 0.50", eye.GameObject.Name);
        // The blink reaches its full length here, so the animator is back in Idle, and the trigger
        // has been used up by the change of state.
        _host.Step(0.1f);
        Assert.True(eye.GetCurrentAnimatorStateInfo().IsName("Idle"));
        Assert.False(eye.IsTriggerSet("Blink"));
    }

    [Fact]
    public void PlayAtNormalizedTimeStartsPartWayAndReportsIt()
    {
        var eye = Eye();
        eye.Play("Idle", 0.75f);
        // The first step shows the start position itself; the three after it add 0.1 each, up to
        // 1.05.
        _host.Step(0.1f);
        Assert.Equal("Idle 0.75", eye.GameObject.Name);
        _host.Step(0.1f);
        _host.Step(0.1f);
        _host.Step(0.1f);
        var info = eye.GetCurrentAnimatorStateInfo();
        // The reported time keeps counting through loops, while the pose wraps round: 1.05 is
        // drawn as 0.05.
        Assert.Equal(1.05f, info.NormalizedTime, 3);
        Assert.Equal("Idle 0.05", eye.GameObject.Name);
    }

    [Fact]
    public void LocalisedTextsFollowTheirVariables()
    {
        Localization.SetEntry("left", "{global.monstersLeft} monsters left");
        Localization.SetEntry("world", "World {global.worldSet}");
        var canvas = Canvas.CreateRoot("c");
        var left = GameObject.CreateUI("left", canvas.Transform);
        var leftText = left.AddComponent<Text>();
        left.AddComponent<LocalizedText>().Key = "left";
        var world = GameObject.CreateUI("world", canvas.Transform);
        var worldText = world.AddComponent<Text>();
        world.AddComponent<LocalizedText>().Key = "world";
        // A variable that nobody has set yet reads as 0.
        Assert.Equal("0 monsters left", leftText.Value);

        Localization.SetGlobalInt("monstersLeft", 7);
        // Writes through the variable object itself, found by the same group and name as in the
        // {global.worldSet} placeholder.
        Localization.GetInt("global", "worldSet").Value = 2;
        Assert.Equal("7 monsters left", leftText.Value);
        Assert.Equal("World 2", worldText.Value);

        // An inactive text keeps its old value when the variable changes and catches up when it is
        // activated again.
        left.SetActive(false);
        Localization.SetGlobalInt("monstersLeft", 3);
        Assert.Equal("7 monsters left", leftText.Value);
        left.SetActive(true);
        Assert.Equal("3 monsters left", leftText.Value);
    }
}
