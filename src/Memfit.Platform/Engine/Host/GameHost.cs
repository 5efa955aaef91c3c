using System.Runtime.ExceptionServices;
using Memfit.Platform.Engine.Backends;
using Memfit.Platform.Engine.Headless;

namespace Memfit.Platform.Engine.Host;

/// <summary>
/// Runs the game's frames over a renderer, an input source and an audio output. The window loop
/// and the headless tests both call <see cref="Step"/> once per frame; see the engine README for
/// the order of a frame. The host created last is <see cref="Current"/>; the static facades
/// (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Screen"/>, <see cref="Input"/>,
/// <see cref="Application"/>) read it. One host runs at a time: making a host shuts the previous
/// one down (its objects are destroyed, so statics that point at them see them gone). Main thread only.
/// </summary>
public class GameHost : IDisposable
{
    private readonly EventSystem _events;

    public GameHost(IRenderer renderer, IInputSource input, IAudioOutput audio, MainThreadQueue? queue = null)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        Input = input ?? throw new ArgumentNullException(nameof(input));
        Audio = audio ?? throw new ArgumentNullException(nameof(audio));
        Queue = queue ?? MainThread.Queue;
        World = new World(this);
        _events = new EventSystem(World);
        Current?.Shutdown();
        Current = this;
    }

    public bool IsShutDown { get; private set; }

    /// <summary>The running host, or null before one is made.</summary>
    public static GameHost? Current { get; private set; }

    internal static GameHost Require() =>
        Current ?? throw new InvalidOperationException("No game host is running; make a GameHost (or a HeadlessHost) first.");

    public IRenderer Renderer { get; }

    public IInputSource Input { get; }

    public IAudioOutput Audio { get; }

    public MainThreadQueue Queue { get; }

    internal World World { get; }

    internal InputState InputState { get; } = new();

    /// <summary>Opens web pages for <see cref="Application.OpenURL"/>; does nothing until the host's owner sets one.</summary>
    public Action<string> UrlOpener { get; set; } = _ => { };

    public bool QuitRequested { get; private set; }

    /// <summary>When true, a fault in game code is rethrown out of <see cref="Step"/> instead of being reported and skipped.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>Raised for every fault reported while running frames.</summary>
    public event Action<Exception>? Error;

    public FramePhase Phase => World.Phase;

    public Scene ActiveScene => World.ActiveScene;

    /// <summary>The scene that holds the objects kept across scene loads.</summary>
    public Scene KeptScene => World.KeptScene;

    internal void RequestQuit() => QuitRequested = true;

    internal bool ShouldCatch() => !RethrowErrors;

    internal void ReportError(Exception e)
    {
        Error?.Invoke(e);
        if (RethrowErrors)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> seconds (clamped to <see cref="Time.MaxDeltaTime"/>):
    /// clock and input, main-thread queue, timers, scene load, Start, pointer events, Update, animators,
    /// routines, drawing, end-of-frame routines, present, deferred destroys, audio.
    /// </summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(IsShutDown, this);
        if (Current != this)
        {
            Current = this;
        }

        var w = World;
        w.Clock.Advance(deltaTime);
        InputState.Advance(Input);

        w.Phase = FramePhase.Queue;
        DrainQueue();

        w.Phase = FramePhase.Timers;
        w.Invocations.RunPass();

        w.Phase = FramePhase.SceneLoad;
        w.LoadPendingScene();

        w.Phase = FramePhase.Start;
        w.RunStartPass();
        w.RunLayoutPass();

        w.Phase = FramePhase.Input;
        _events.Process(InputState);

        w.Phase = FramePhase.Update;
        w.RunUpdatePass();
        w.RunAnimationPass();

        w.Phase = FramePhase.Routines;
        w.Routines.RunPass();

        w.Phase = FramePhase.Render;
        w.RunLayoutPass();
        w.Render.Draw(Renderer);

        w.Phase = FramePhase.EndOfFrame;
        w.Routines.RunEndOfFramePass();
        Renderer.EndFrame();

        w.Phase = FramePhase.Destroy;
        w.ProcessDestroys();
        Audio.Update();
        w.Phase = FramePhase.Idle;
    }

    private void DrainQueue()
    {
        try
        {
            Queue.Drain();
        }
        catch (Exception e) when (ShouldCatch())
        {
            Debug.LogException(e);
        }
    }

    /// <summary>The topmost interface raycast target at a screen point (pixels, y up), as the pointer would hit it now.</summary>
    public GameObject? RaycastAt(System.Numerics.Vector2 screenPoint)
    {
        World.Render.Ui.Build(World.Render.Canvases);
        return World.Render.Ui.Raycast(screenPoint);
    }

    /// <summary>
    /// An object by path of names from a root ("Canvas/Panel/Button"), searched in the active scene
    /// and then among the kept objects; null when there is none.
    /// </summary>
    public GameObject? FindObject(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var scene in (ReadOnlySpan<Scene>)[World.ActiveScene, World.KeptScene])
        {
            foreach (var root in scene.RootList)
            {
                if (root.Name != rootName || root.IsDestroyed)
                {
                    continue;
                }

                if (slash < 0)
                {
                    return root;
                }

                if (root.Transform.Find(path[(slash + 1)..]) is { } found)
                {
                    return found.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>The first component of the type in the active scene, then among the kept objects.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class =>
        World.ActiveScene.FindComponent<T>(includeInactive) ?? World.KeptScene.FindComponent<T>(includeInactive);

    /// <summary>Destroys every object (OnDisable and OnDestroy run) and stops the host; it runs no more frames.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        IsShutDown = true;
        var previous = Current;
        Current = this;
        var rethrow = RethrowErrors;
        RethrowErrors = false;
        try
        {
            World.DestroyAll();
        }
        finally
        {
            RethrowErrors = rethrow;
            Current = previous == this ? null : previous;
        }
    }

    public void Dispose()
    {
        Shutdown();
        if (Current == this)
        {
            Current = null;
        }

        GC.SuppressFinalize(this);
    }
}
