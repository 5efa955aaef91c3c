using System.Numerics;
using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Headless;

/// <summary>
/// The game without a window: the same frames over a recording renderer, scripted input and a
/// recording audio output. Unless given a queue, it makes a fresh main-thread queue and installs it
/// as <see cref="MainThread.Queue"/>, so asynchronous results of game code land in this host. Faults are rethrown by default, so a
/// broken handler fails the test that triggered it. Positions are screen pixels, origin bottom left.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>A frame at 60 frames per second.</summary>
    public const float Frame = 1f / 60f;

    public HeadlessHost(int width = 1080, int height = 1920, MainThreadQueue? queue = null)
        : this(new HeadlessRenderer(width, height), new ScriptedInput(), new RecordingAudio(), queue ?? (MainThread.Queue = new MainThreadQueue()))
    {
    }

    private HeadlessHost(HeadlessRenderer renderer, ScriptedInput input, RecordingAudio audio, MainThreadQueue queue)
        : base(renderer, input, audio, queue)
    {
        HeadlessRenderer = renderer;
        ScriptedInput = input;
        RecordingAudio = audio;
        RethrowErrors = true;
        input.ScreenHeight = () => renderer.ScreenHeight;
        UrlOpener = url => OpenedUrls.Add(url);
    }

    public HeadlessRenderer HeadlessRenderer { get; }

    public ScriptedInput ScriptedInput { get; }

    public RecordingAudio RecordingAudio { get; }

    public List<string> OpenedUrls { get; } = [];

    /// <summary>Runs frames of equal length.</summary>
    public void StepFrames(int frames, float deltaTime = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float deltaTime = Frame)
    {
        var frames = (int)Math.Ceiling((seconds / deltaTime) - 1e-4);
        StepFrames(frames, deltaTime);
    }

    /// <summary>Moves the pointer (read by the next frame) and runs one frame.</summary>
    public void MovePointer(Vector2 screenPoint)
    {
        ScriptedInput.MoveTo(screenPoint);
        Step(Frame);
    }

    public void PointerDown(Vector2 screenPoint)
    {
        ScriptedInput.MoveTo(screenPoint);
        ScriptedInput.PointerHeld = true;
        Step(Frame);
    }

    public void PointerUp(Vector2 screenPoint)
    {
        ScriptedInput.MoveTo(screenPoint);
        ScriptedInput.PointerHeld = false;
        Step(Frame);
    }

    /// <summary>Presses and releases at a point: two frames.</summary>
    public void Click(Vector2 screenPoint)
    {
        PointerDown(screenPoint);
        PointerUp(screenPoint);
    }

    /// <summary>Clicks the centre of an interface object.</summary>
    public void Click(GameObject target) => Click(CenterOf(target));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        for (var i = 1; i <= steps; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)steps));
        }

        PointerUp(to);
    }

    /// <summary>Presses the back key for one frame and releases it in the next.</summary>
    public void PressBack()
    {
        ScriptedInput.EscapeHeld = true;
        Step(Frame);
        ScriptedInput.EscapeHeld = false;
        Step(Frame);
    }

    /// <summary>The screen point at the centre of an interface object's rectangle.</summary>
    public static Vector2 CenterOf(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.RectTransform is not { } rt)
        {
            throw new ArgumentException("Only interface objects have a rectangle to click.", nameof(target));
        }

        return rt.TransformPoint(rt.Rect.Center);
    }

    /// <summary>Loads a scene and runs the frame that builds it.</summary>
    public void LoadSceneNow(string name)
    {
        SceneManager.LoadScene(name);
        Step(Frame);
    }
}
