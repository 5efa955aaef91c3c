/*
 * Steps the headless game by exact times and checks small animations: shaking, easing, fading,
 * particles, clouds, eyes and masks. Each test adds the component to an object of its own,
 * advances the host and compares the pose, colour or state with a value worked out from the
 * elapsed time. Most tests use UiElement, which hangs the object under the first root of the
 * loaded main menu, so the scene must be loaded first. The second class runs the shell's real
 * blink animation on an eyelid. Both classes own a ShellFixture and dispose of it after the test.
 */
using System.Numerics;
using Memfit.Content;
using Memfit.GameScreen;
using Memfit.Model.GameSettings;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Headless;
using Memfit.Shell;

namespace Memfit.Tests.Shell;

/// <summary>
/// xUnit creates a new instance for every test, so each one begins with its own host and a freshly
/// loaded scene.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public AnimatorTests()
    {
        // A fixed seed, set before the scene is loaded, makes random delays, speeds and heights
        // repeat from run to run.
        GameRandom.Source = new SystemRandomSource(7);
        _f.Host.LoadSceneNow("Main Menu");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The new element is a child of the scene's first root object, so its anchored position is
    /// relative to that canvas.
    /// </summary>
    private static GameObject UiElement(Vector2 anchored)
    {
        var canvas = SceneManager.GetActiveScene().RootObjects[0];
        var o = GameObject.CreateUI("element", canvas.Transform);
        o.RectTransform!.AnchoredPosition = anchored;
        return o;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_shake_moves_around_the_rest_position_and_ends_exactly_at_rest(bool sound, int clips)
    {
        var o = UiElement(new Vector2(30, -40));
        var shaker = o.AddComponent<ShakingGameObject>();
        shaker.ErrorSFX = Sounds.Get("error");
        // The component gets one frame to start at its rest position before the shake is asked
        // for.
        _f.Host.Step(HeadlessHost.Frame);
        shaker.Shake(0.5f, sound);
        var xs = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            _f.Host.Step(HeadlessHost.Frame);
            xs.Add(o.RectTransform!.AnchoredPosition.X);
            // The shake is sideways only: y must equal its rest value in every frame, not just at
            // the end.
            Assert.Equal(-40f, o.RectTransform.AnchoredPosition.Y);
        }

        Assert.True(xs.Max() - xs.Min() > 5f);
        // Rest is x = 30, so the shake may swing at most 10 units to either side; the line above
        // demands that it really moves.
        Assert.All(xs, x => Assert.InRange(x, 20f, 40f));
        // Together with the frames above this outlasts the half-second shake, so the exact rest
        // position must be back.
        _f.Host.StepSeconds(0.3f);
        Assert.Equal(new Vector2(30, -40), o.RectTransform!.AnchoredPosition);
        Assert.Equal(clips, _f.Host.RecordingAudio.Played.Count(p => p.OneShot && p.Clip.Name == "error"));
    }

    [Fact]
    public void Easing_from_nothing_grows_to_the_rest_pose_in_a_fifth_of_a_second()
    {
        var o = UiElement(new Vector2(100, 50));
        var ease = o.AddComponent<PositionAndScaleAnimator>();
        // The pose the element has at this moment is the end of the movement; the arguments give
        // only the starting scale and position.
        ease.Animate(0f, new Vector2(-100, 50));
        Assert.Equal(0f, o.RectTransform!.LocalScale.X);
        _f.Host.StepSeconds(0.1f);
        // Half of the 0.2 s has passed, so the scale is near 0.5 and x, on its way from -100 to
        // 100, is near 0.
        Assert.InRange(o.RectTransform.LocalScale.X, 0.4f, 0.6f);
        Assert.InRange(o.RectTransform.AnchoredPosition.X, -20f, 20f);
        // 0.22 s in total is past the end, so the values must be exact and not merely close.
        _f.Host.StepSeconds(0.12f);
        Assert.Equal(1f, o.RectTransform.LocalScale.X);
        Assert.Equal(new Vector2(100, 50), o.RectTransform.AnchoredPosition);

        // The one-argument form starts from the start position last given.
        ease.Animate(0.5f);
        Assert.Equal(new Vector2(-100, 50), o.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Animating_from_scale_nothing_grows_in_place_to_the_rest_scale()
    {
        var o = UiElement(new Vector2(70, -20));
        o.RectTransform!.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var ease = o.AddComponent<PositionAndScaleAnimator>();
        // No start position was ever given to this component, so only the scale moves and the
        // position is checked in each step.
        ease.Animate(0f);
        var scales = new List<float> { o.RectTransform.LocalScale.X };
        for (var i = 0; i < 4; i++)
        {
            _f.Host.Step(0.05f);
            scales.Add(o.RectTransform.LocalScale.X);
            Assert.Equal(new Vector2(70, -20), o.RectTransform.AnchoredPosition);
        }

        // Each step of 0.05 s is a quarter of the 0.2 s, and a quarter of the rest scale 1.5 is
        // 0.375. Rounding removes the float error of the sum.
        Assert.Equal([0f, 0.375f, 0.75f, 1.125f, 1.5f], scales.Select(x => MathF.Round(x, 3)));
        Assert.False(ease._isTransitioning);
        // A step after the end must not push the scale beyond its rest value.
        _f.Host.Step(0.05f);
        Assert.Equal(1.5f, o.RectTransform.LocalScale.X);
    }

    [Fact]
    public void A_black_cover_fades_out_in_a_fifth_of_a_second_and_removes_itself()
    {
        var o = UiElement(Vector2.Zero);
        var image = o.AddComponent<Image>();
        o.AddComponent<ColorAlphaAnimator>();
        Assert.Equal(new Vector2(100, 100), o.RectTransform!.SizeDelta);
        _f.Host.StepSeconds(0.1f);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        // The image was given no colour here, so the animator itself makes it black and changes
        // only the alpha.
        Assert.Equal(0f, image.Color.R);
        _f.Host.StepSeconds(0.12f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_particle_reaches_its_end_halfway_steps_to_half_its_scale_and_vanishes()
    {
        var o = new GameObject("particle");
        o.Transform.Position = new Vector3(10, 20, 0);
        o.Transform.LocalScale = new Vector3(1, 1, 1);
        var p = o.AddComponent<ParticleController>();
        p.duration = 0.25f;
        p.endPosition = new Vector3(110, 220, 0);
        p.endScale = new Vector2(3, 3);

        // This step only starts the particle, so its time counts from the next one.
        _f.Host.Step(0.05f); // starts
        _f.Host.Step(0.075f); // t = 0.3
        // Growing from 1 towards 3 at t = 0.3 gives 1 + 0.3 * 2 = 1.6.
        Assert.InRange(o.Transform.LocalScale.X, 1.5f, 1.7f);
        _f.Host.Step(0.05f); // t = 0.5: half the end scale, shrinking from here
        Assert.InRange(o.Transform.LocalScale.X, 1.45f, 1.55f);
        _f.Host.Step(0.1f); // t = 0.9
        // In the second half the scale is 3 * (1 - t), so 0.3 is left at t = 0.9.
        Assert.InRange(o.Transform.LocalScale.X, 0.25f, 0.35f);
        // The position runs evenly over the whole duration: 10 + 0.9 * 100 = 100, still short of
        // the end at 110.
        Assert.InRange(o.Transform.LocalPosition.X, 95f, 105f);
        // The steps now add up to 0.275 s, past the duration of 0.25 s; the particle is set
        // exactly on its end and destroyed in the same step.
        _f.Host.Step(0.05f);
        Assert.Equal(new Vector3(110, 220, 0), o.Transform.LocalPosition);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Clouds_come_at_once_then_every_one_to_three_seconds_and_cross_two_screen_widths()
    {
        var spawner = ShellObjects.CreateClouds(SceneManager.GetActiveScene().RootObjects[0].Transform);
        _f.Host.Step(HeadlessHost.Frame); // the spawner sends its first cloud
        _f.Host.Step(0.001f); // which starts at the next frame
        var clouds = spawner.Transform.Parent!.GameObject.GetComponentsInChildren<CloudController>();
        Assert.Single(clouds);
        var cloud = clouds[0];
        // This field holds the wait until the next cloud, in seconds.
        Assert.InRange(spawner.blinkEyeRate, 1f, 3f);
        // 2160 is twice the screen width of 1080, and the height stays the same, so a cloud drifts
        // level across the screen.
        Assert.Equal(cloud.startPosition.X + 2160f, cloud.endPosition.X);
        Assert.Equal(cloud.startPosition.Y, cloud.endPosition.Y);
        Assert.InRange(cloud.startPosition.Y - spawner.Transform.Position.Y, -480f, 959f);
        Assert.InRange(cloud.GetComponent<Canvas>()!.SortingOrder, 1, 4);
        Assert.InRange(cloud.speed, 100f, 399f);

        _f.Host.StepSeconds(10f, 0.05f);
        var count = spawner.Transform.Parent.GameObject.GetComponentsInChildren<CloudController>().Count;
        // With waits of one to three seconds, about three to ten more clouds come in ten seconds,
        // while fast ones may already have left.
        Assert.InRange(count, 3, 12);
        // The slowest speed of 100 needs 21.6 s for 2160 units, so after 35 s the first cloud must
        // be gone whatever speed it drew.
        _f.Host.StepSeconds(25f, 0.1f);
        Assert.True(cloud.GameObject.IsDestroyed);
    }

    [Fact]
    public void Eyes_blink_now_and_then_and_follow_the_touch_or_the_dragged_shape()
    {
        var eyeGroup = UiElement(Vector2.Zero);
        var anim = eyeGroup.AddComponent<Animator>();
        // Empty clips are enough, as only the state names and times are read. Blink does not loop
        // and goes back to Open when it ends.
        anim.Controller = new AnimatorController()
            .AddState("Open", new AnimationClip("Open", 1f, true, (_, _) => { }))
            .AddState("Blink", new AnimationClip("Blink", 0.2f, false, (_, _) => { }), "Open")
            .AddTrigger("Blink", "Blink");
        var pupil = GameObject.CreateUI("pupil", eyeGroup.Transform);
        var blinker = eyeGroup.AddComponent<EyeBlinkRandomizer>();
        blinker.Eye = pupil;
        blinker.OnCanvas = true;

        var centre = new Vector2(540, 960);
        // The angle is that of the direction from the eye to the target, less 90 degrees: right is
        // 0 - 90 and straight up is 90 - 90.
        _f.Host.MovePointer(centre + new Vector2(300, 0)); // to the right: -90 degrees
        Assert.Equal(-90f, pupil.Transform.Rotation, 1);
        _f.Host.MovePointer(centre + new Vector2(0, 300)); // above: 0
        Assert.Equal(0f, pupil.Transform.Rotation, 1);

        // While a shape is dragged the eyes look at it; its point comes relative to the screen centre.
        ShapeDragHandler.LookAtPoint = new Vector3(-300, 0, 0);
        _f.Host.Step(HeadlessHost.Frame);
        Assert.Equal(90f, pupil.Transform.Rotation, 1);

        var blinks = 0;
        for (var i = 0; i < 60 * 25; i++)
        {
            _f.Host.Step(HeadlessHost.Frame);
            // Only the first tenth of the 0.2 s clip counts, so the later frames of a blink are
            // not taken for new ones.
            if (anim.GetCurrentAnimatorStateInfo().Name == "Blink" && anim.GetCurrentAnimatorStateInfo().NormalizedTime < 0.1f)
            {
                blinks++;
            }
        }

        Assert.InRange(blinks, 2, 30);
    }

    public static TheoryData<bool, float, float, float> WorldEyeCases => new()
    {
        // sprite board in use, drag point from the screen centre (0: none), pointer x from the centre, angle
        { true, 0f, 300f, -90f },
        { true, -300f, 300f, 90f },
        { false, 0f, 300f, (MathF.Atan2(960f, 840f) * 180f / MathF.PI) - 90f }, // screen pixels, not turned into world units
    };

    [Theory]
    [MemberData(nameof(WorldEyeCases))]
    public void A_world_eye_looks_at_the_world_point_of_its_target_only_while_the_sprite_board_is_in_use(bool spriteBoard, float dragX, float pointerX, float angle)
    {
        StaticGameSettings.NonCanvasRenderMode = spriteBoard;
        // The scene needs a camera for a pointer position on the screen to be turned into a world
        // point.
        new GameObject("Main Camera").AddComponent<Camera>();
        var group = new GameObject("eyes");
        var pupil = new GameObject("pupil");
        pupil.Transform.SetParent(group.Transform);
        var blinker = group.AddComponent<EyeBlinkRandomizer>();
        blinker.Eye = pupil;
        // Static, so it is set in every case; zero stands for no dragged shape and leaves the eye
        // to the pointer.
        ShapeDragHandler.LookAtPoint = new Vector3(dragX, 0f, 0f);

        _f.Host.MovePointer(new Vector2(540f + pointerX, 960f));
        _f.Host.Step(HeadlessHost.Frame);
        Assert.Equal(angle, pupil.Transform.Rotation, 1);
    }

    [Fact]
    public void A_random_phase_start_replays_the_current_state_and_keeps_it_when_disabled()
    {
        var o = UiElement(Vector2.Zero);
        var anim = o.AddComponent<Animator>();
        anim.Controller = new AnimatorController().AddState("Bob", new AnimationClip("Bob", 1f, true, (_, _) => { }));
        o.AddComponent<AnimationStart>();
        _f.Host.Step(HeadlessHost.Frame);
        Assert.True(anim.KeepAnimatorStateOnDisable);
        // The phase is random, so only the state is checked: the restart must land in the same
        // state the animator was in.
        Assert.Equal("Bob", anim.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void An_outside_cutout_image_draws_only_outside_its_mask()
    {
        var holder = UiElement(Vector2.Zero);
        holder.AddComponent<Image>();
        holder.AddComponent<Mask>();
        var inside = GameObject.CreateUI("inside", holder.Transform).AddComponent<Image>();
        inside.Sprite = new Sprite("inside", new PixelImage(2, 2));
        // A child of the same mask as the other image, so any difference in drawing comes from the
        // component alone.
        Image cutout = GameObject.CreateUI("cutout", holder.Transform).AddComponent<OutsideCutoutImage>();
        cutout.Sprite = new Sprite("cutout", new PixelImage(2, 2));

        // Recording must be on before the step, as the last frame is read from what the renderer
        // kept.
        _f.Host.HeadlessRenderer.Record = true;
        _f.Host.Step(HeadlessHost.Frame);
        // Keyed by name, so a second quad from either image would throw instead of going
        // unnoticed.
        var drawn = _f.Host.HeadlessRenderer.LastFrame.Where(d => d.Kind == DrawKind.Quad && d.Quad.Name is "cutout" or "inside").ToDictionary(d => d.Quad.Name!, d => d.Quad.Mask);
        Assert.Equal(MaskInteraction.VisibleOutside, drawn["cutout"]);
        Assert.Equal(MaskInteraction.VisibleInside, drawn["inside"]);
    }
}

/// <summary>
/// Uses the controller the shell builds, unlike the eye test above, whose clips do nothing.
/// </summary>
public sealed class EyeBlinkControllerTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_blink_closes_the_lid_through_its_frames_and_opens_it_again()
    {
        _f.Host.LoadSceneNow("Main Menu");
        var group = GameObject.CreateUI("eye", SceneManager.GetActiveScene().RootObjects[0].Transform);
        // The controller is handed no reference to the lid, so the child has to carry the name the
        // shell uses for it.
        var lid = GameObject.CreateUI(ShellObjects.EyeLidName, group.Transform).AddComponent<Image>();
        var anim = group.AddComponent<Animator>();
        anim.Controller = ShellObjects.EyeBlinkController();
        _f.Host.Step(HeadlessHost.Frame);
        // An open eye shows no lid, so the image is disabled until a blink begins.
        Assert.False(lid.Enabled);

        anim.SetTrigger("Blink");
        var seen = new HashSet<string>();
        for (var i = 0; i < 14; i++)
        {
            _f.Host.Step(HeadlessHost.Frame);
            // Sprites count only while the lid is enabled, since a disabled image is not visible
            // whatever sprite it holds.
            if (lid.Enabled && lid.Sprite is not null)
            {
                seen.Add(lid.Sprite.Name);
            }
        }

        // Compared as sets: every blink frame must be seen at least once and no other sprite may
        // appear, but the order is not checked.
        Assert.Equal(EyeArt.BlinkFrames.ToHashSet(), seen);
        Assert.False(lid.Enabled);
        Assert.Equal("Open", anim.GetCurrentAnimatorStateInfo().Name);
    }
}
