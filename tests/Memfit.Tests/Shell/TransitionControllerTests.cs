/*
 * Drives the static TransitionTo through a headless host and follows one scene change: capture of
 * the old screen at the end of the frame, load request, wait until the target scene is active,
 * then a two-second dissolve that raises _Percentage from -0.1 - _Smoothness to 1.1. Input stays
 * blocked from the capture until the dissolve is over or the wait times out. Time moves only when
 * a test steps the host, so the order of steps and checks is part of each test. Two smaller
 * classes cover a game with no controller and the property names shared with the dissolve shader.
 */
using Memfit.Content;
using Memfit.Platform.Engine.Headless;
using Memfit.Shell;
using static Memfit.Shell.TransitionController;

namespace Memfit.Tests.Shell;

public sealed class TransitionControllerTests : IDisposable
{
    /// <summary>
    /// Built anew for each test; its constructor has already loaded Boot, so the transition
    /// controller exists before the test body starts.
    /// </summary>
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_transition_captures_loads_dissolves_over_two_seconds_and_then_frees_the_input()
    {
        _f.Host.LoadSceneNow("Main Menu");
        Assert.True(_f.PressReachesScreen());
        // Read from the material because the dissolve's starting value, -0.1 - smoothness, depends
        // on it.
        var smoothness = _f.Material.GetFloat("_Smoothness");

        TransitionTo("Gameplay", TransitionType.STRIPES);
        // The call itself captures nothing; that waits for the end of the frame, which the next
        // step runs.
        Assert.Equal(0, _f.Host.HeadlessRenderer.CaptureCount);
        _f.Host.Step(HeadlessHost.Frame); // end of this frame: capture, load requested

        Assert.Equal(1, _f.Host.HeadlessRenderer.CaptureCount);
        Assert.True(_f.Controller.BlocksInput);
        Assert.Equal(-0.1f - smoothness, _f.Percentage, 4);
        Assert.Same(ArtSprites.Texture("STRIPES"), _f.Material.GetTexture("_Texture2D"));
        Assert.Same(_f.Controller.CapturedTexture, _f.Material.MainTexture);
        // The 1080x1920 screen is captured into a square whose side is the longer edge.
        Assert.Equal((1920, 1920), (_f.Controller.CapturedTexture!.Width, _f.Controller.CapturedTexture.Height));

        _f.Host.StepSeconds(0.25f); // the scene loads, the routine sees it at its next poll
        Assert.Equal("Gameplay", _f.Active);
        Assert.True(_f.Controller.IsDissolving);
        var start = _f.Percentage;
        _f.Host.StepSeconds(1f);
        var mid = _f.Percentage;
        // Half of the two seconds covers half of the range 1.2 + smoothness, hence at least 0.6
        // for a smoothness that is not negative; the bounds leave room for frame steps.
        Assert.InRange(mid, start + 0.5f, start + 0.85f);
        Assert.True(_f.Controller.BlocksInput);

        // Together with the second above this makes 2.2 s, enough to pass the end of the dissolve
        // and the clean-up after it.
        _f.Host.StepSeconds(1.2f);
        Assert.Equal(1.1f, _f.Percentage, 4);
        Assert.False(_f.Controller.IsDissolving);
        Assert.False(_f.Controller.BlocksInput);
        Assert.Null(_f.Controller.CapturedTexture);
        Assert.True(_f.PressReachesScreen());
    }

    [Fact]
    public void Input_is_blocked_from_the_capture_until_the_dissolve_ends()
    {
        _f.Host.LoadSceneNow("Main Menu");
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        _f.Host.Step(HeadlessHost.Frame);
        // A press in the blocked period is a real click on the host that must not raise the
        // button's count. The probes come one frame, about 1.5 s and about 3 s after the call, the
        // last one past the end of the dissolve.
        Assert.False(_f.PressReachesScreen());
        _f.Host.StepSeconds(1.5f);
        Assert.False(_f.PressReachesScreen());
        _f.Host.StepSeconds(1.5f);
        Assert.True(_f.PressReachesScreen());
        // PressReachesScreen looks only at the active screen, so the old screen's count is checked
        // separately: no blocked click may have landed there.
        Assert.Equal(0, _f.Presses.GetValueOrDefault("Main Menu"));
    }

    [Fact]
    public void The_dissolve_climbs_linearly_in_time_and_the_input_comes_back_the_frame_after_it_ends()
    {
        const float dt = 1f / 16f; // 32 frames make the two seconds exactly
        _f.Host.LoadSceneNow("Main Menu");
        var min = -0.1f - _f.Material.GetFloat("_Smoothness");
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        // Steps until the routine has noticed the new scene. The value must still be at its
        // minimum in the very step that turns IsDissolving on, so that step counts as k = 0 for
        // the loop below.
        while (!_f.Controller.IsDissolving)
        {
            _f.Host.Step(dt);
            Assert.Equal(min, _f.Percentage, 5); // the frozen frame hides the loading
            Assert.True(_f.Controller.BlocksInput);
        }

        for (var k = 1; k <= 32; k++)
        {
            _f.Host.Step(dt);
            // Frame k stands for k / 16 s of 2 s: k = 16 lies halfway between min and 1.1, and k =
            // 32 reaches 1.1 exactly. Input is still blocked at k = 32 and is released one step
            // later.
            Assert.Equal(min + ((1.1f - min) * k * dt / 2f), _f.Percentage, 4);
            Assert.True(_f.Controller.BlocksInput);
        }

        Assert.Equal(1.1f, _f.Percentage, 5);
        _f.Host.Step(dt);
        Assert.Equal(1.1f, _f.Percentage, 5);
        Assert.False(_f.Controller.BlocksInput);
        Assert.False(_f.Controller.IsDissolving);
        Assert.Null(_f.Controller.CapturedTexture);
    }

    [Fact]
    public void The_dissolve_is_driven_by_time_not_by_frames()
    {
        _f.Host.LoadSceneNow("Main Menu");
        TransitionTo("Gameplay", TransitionType.SHATTERED);
        _f.Host.Step(HeadlessHost.Frame);
        _f.Host.StepSeconds(0.2f);
        Assert.True(_f.Controller.IsDissolving);
        var start = _f.Percentage;
        _f.Host.StepSeconds(1f, deltaTime: 1f / 20f); // a slow machine
        var slow = _f.Percentage - start;
        // The range is what was left at the start of the measurement, so one second covers half of
        // it or slightly more. Progress counted in frames would come out far lower with 20 frames
        // in that second.
        Assert.InRange(slow, (1.1f - start) * 0.45f, (1.1f - start) * 0.56f);
    }

    [Fact]
    public void A_second_call_while_one_runs_is_ignored()
    {
        _f.Host.LoadSceneNow("Main Menu");
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        // Comes before the first transition has even captured, while the call after the one-second
        // step comes during its dissolve; both must be dropped without being queued.
        TransitionTo("Main Menu", TransitionType.SHRED_LEFT);
        _f.Host.Step(HeadlessHost.Frame);
        _f.Host.StepSeconds(1f);
        TransitionTo("Main Menu", TransitionType.SHRED_LEFT);
        _f.Host.StepSeconds(3f);

        Assert.Equal(1, _f.Host.HeadlessRenderer.CaptureCount);
        // One build of Gameplay and one capture show that the ignored calls left no trace.
        Assert.Equal(1, _f.Builds.GetValueOrDefault("Gameplay"));
        Assert.Equal("Gameplay", _f.Active);
        Assert.False(_f.Controller.BlocksInput);

        // Once it is over a new one starts as usual.
        TransitionTo("Main Menu", TransitionType.SHRED_LEFT);
        _f.Host.StepSeconds(3f);
        Assert.Equal("Main Menu", _f.Active);
        Assert.Equal(2, _f.Host.HeadlessRenderer.CaptureCount);
    }

    [Fact]
    public void Play_again_on_the_active_scene_dissolves_at_once_while_it_reloads()
    {
        _f.Host.LoadSceneNow("Gameplay");
        // The target is already the active scene, so the wait for it ends at once and the dissolve
        // starts in the first frame, before the reload has happened.
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        _f.Host.Step(HeadlessHost.Frame);
        Assert.True(_f.Controller.IsDissolving);
        _f.Host.Step(HeadlessHost.Frame);
        // One build from LoadSceneNow and one from the reload.
        Assert.Equal(2, _f.Builds["Gameplay"]);
    }

    [Fact]
    public void A_scene_that_never_becomes_active_ends_the_transition_and_frees_the_input()
    {
        _f.Host.LoadSceneNow("Main Menu");
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        // Needed so that the controller's own load request is made first; the load that follows
        // then takes its place.
        _f.Host.Step(HeadlessHost.Frame);
        // Something else loads another scene in between, so "Gameplay" never arrives.
        SceneManager.LoadScene("Main Menu");
        _f.Host.StepSeconds(1f);
        Assert.True(_f.Controller.BlocksInput);
        // The second already stepped plus the full timeout goes past the limit, however the polls
        // fall.
        _f.Host.StepSeconds(SceneLoadTimeout);
        Assert.False(_f.Controller.BlocksInput);
        Assert.False(_f.Controller.IsBusy);
        Assert.Null(_f.Controller.CapturedTexture);
        Assert.True(_f.PressReachesScreen());
    }

    [Fact]
    public void An_unknown_scene_is_reported_to_the_caller_and_blocks_nothing()
    {
        _f.Host.LoadSceneNow("Main Menu");
        // The exception must come out of the call itself and not out of the routine later; the
        // step afterwards shows that no transition was left half started.
        Assert.Throws<ArgumentException>(() => TransitionTo("No Such Scene", TransitionType.DEFAULT_CIRCLE));
        _f.Host.Step(HeadlessHost.Frame);
        Assert.Equal(0, _f.Host.HeadlessRenderer.CaptureCount);
        Assert.False(_f.Controller.IsBusy);
        Assert.True(_f.PressReachesScreen());
    }

    [Fact]
    public void Each_type_dissolves_through_its_own_pattern_and_a_missing_one_borrows_the_first()
    {
        // The enum names double as texture names. From the second round on, Gameplay reloads
        // itself.
        foreach (var type in Enum.GetValues<TransitionType>())
        {
            TransitionTo("Gameplay", type);
            _f.Host.Step(HeadlessHost.Frame);
            Assert.Same(ArtSprites.Texture(type.ToString()), _f.Material.GetTexture("_Texture2D"));
            // Has to outlast the two-second dissolve, or the next call would be ignored as a
            // second one.
            _f.Host.StepSeconds(2.5f);
        }

        // Only the list of types loses its entry, so the lookup for PAGE_FLIP finds nothing and
        // falls back to texture 0.
        _f.Controller.TransitionOverlaysTypes.RemoveAt(_f.Controller.TransitionOverlaysTypes.IndexOf(TransitionType.PAGE_FLIP));
        TransitionTo("Main Menu", TransitionType.PAGE_FLIP);
        _f.Host.Step(HeadlessHost.Frame);
        Assert.Same(_f.Controller.TransitionOverlaysTextures[0], _f.Material.GetTexture("_Texture2D"));
        _f.Host.StepSeconds(2.5f);
        Assert.Equal("Main Menu", _f.Active);
    }

    [Fact]
    public void Without_any_pattern_the_scene_loads_plainly()
    {
        _f.Controller.TransitionOverlaysTypes.Clear();
        _f.Controller.TransitionOverlaysTextures.Clear();
        TransitionTo("Gameplay", TransitionType.STRIPES);
        // No pattern means no capture and no dissolve, so a couple of frames are enough for the
        // scene to become active.
        _f.Host.StepFrames(2);
        Assert.Equal("Gameplay", _f.Active);
        Assert.Equal(0, _f.Host.HeadlessRenderer.CaptureCount);
        Assert.False(_f.Controller.BlocksInput);
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself_and_the_first_runs_on()
    {
        var first = _f.Controller;
        TransitionController? copy = null;
        // Runs while Gameplay is being built, in the middle of the first controller's transition.
        // The reference is kept to check afterwards that the copy was destroyed.
        _f.ExtraBuild = _ => copy = ShellObjects.CreateTransitionController();
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        _f.Host.Step(HeadlessHost.Frame);
        _f.Host.StepFrames(3);
        Assert.Same(first, TransitionController._instance);
        Assert.True(first.BlocksInput);
        // A destroyed object may still be found by a search, so it counts as live only if it has
        // the component and is not gone.
        static bool Live(GameObject o) => o.GetComponent<TransitionController>() is not null && !EngineObject.IsGone(o);
        Assert.DoesNotContain(SceneManager.GetActiveScene().RootObjects, Live);
        Assert.Single(_f.Host.KeptScene.RootObjects, Live);
        Assert.True(copy!.GameObject.IsDestroyed);
        // The first controller must also finish its own dissolve, which shows that the copy did
        // not disturb the running routine.
        _f.Host.StepSeconds(2.5f);
        Assert.False(first.BlocksInput);
    }

    /// <summary>
    /// Width, height, then the expected side, x and y. The side is the longer edge and each offset
    /// is half of what is left, rounded down: (1920 - 1081) / 2 = 419.5 gives 419.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Placements() => new()
    {
        { 1080, 1920, 1920, 420, 0 },
        { 540, 960, 960, 210, 0 },
        { 1920, 1080, 1920, 0, 420 },
        { 800, 800, 800, 0, 0 },
        { 1081, 1920, 1920, 419, 0 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_capture_goes_centred_into_a_square_of_the_longer_side(int w, int h, int side, int x, int y) =>
        Assert.Equal((side, x, y), CapturePlacement(w, h));

    [Fact]
    public void A_landscape_window_gets_a_square_as_wide_as_the_window()
    {
        // Replaces the state set up by the class's own portrait fixture: the constructor resets
        // the process statics and boots again, so the static TransitionTo now reaches the
        // controller of this host.
        using var wide = new ShellFixture(1920, 1080);
        wide.Host.LoadSceneNow("Main Menu");
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        wide.Host.Step(HeadlessHost.Frame);
        Assert.Equal(1920, wide.Controller.CapturedTexture!.Width);
        Assert.Equal(1920, wide.Controller.CapturedTexture.Height);
    }
}

public sealed class PlainSceneChangeTests : IDisposable
{
    /// <summary>
    /// The fixture's Controller, Material and Percentage all go through the missing instance, so
    /// this class can use only the scene, the capture count and the presses.
    /// </summary>
    private readonly ShellFixture _f = new(withController: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void With_no_controller_the_scene_loads_plainly_and_input_is_never_blocked()
    {
        _f.Host.LoadSceneNow("Main Menu");
        TransitionTo("Gameplay", TransitionType.DEFAULT_CIRCLE);
        _f.Host.Step(HeadlessHost.Frame);
        Assert.Equal("Gameplay", _f.Active);
        Assert.Equal(0, _f.Host.HeadlessRenderer.CaptureCount);
        Assert.True(_f.PressReachesScreen());
    }
}

public class DissolveShaderTests
{
    [Fact]
    public void The_shader_reads_the_properties_the_controller_writes()
    {
        // Properties are matched by string, so a rename on one side would compile without
        // complaint; this looks for each name in the shader's text.
        foreach (var name in new[] { "_Texture2D", "_Smoothness", "_Percentage", "texture0" })
        {
            Assert.Contains(name, ScreenTransitionShader.FragmentSource, StringComparison.Ordinal);
        }

        var m = ScreenTransitionShader.CreateMaterial();
        // A new material starts at the value where a finished dissolve ends.
        Assert.Equal(1.1f, m.GetFloat("_Percentage"));
    }
}
