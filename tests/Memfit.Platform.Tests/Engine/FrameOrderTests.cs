/*
 * Pins down the order of the passes within one frame. Components and callbacks append to one
 * shared list, and the test compares that list with the expected sequence. A first frame gets the
 * start-up calls out of the way; then one piece of work is queued for each pass and a single
 * further frame runs them all.
 */
using System.Collections;
using System.Numerics;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Engine.Routines;

namespace Memfit.Platform.Tests.Engine;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// LoadScene would clear away ordinary objects, so those that must log in the measured frame
    /// are marked to survive it. "built" gets its log only after AddComponent returns, so the
    /// expected "built:Awake" also shows that Awake waits while a scene is being built.
    /// </summary>
    [Fact]
    public void OneFrameRunsItsPassesInTheDocumentedOrder()
    {
        var log = new List<string>();
        SceneManager.RegisterScene("S", _ => new GameObject("built").AddComponent<Logger>().Log = log);
        var canvas = Canvas.CreateRoot("kept canvas");
        EngineObject.DontDestroyOnLoad(canvas);
        var target = GameObject.CreateUI("target", canvas.Transform);
        target.RectTransform!.Stretch();
        target.AddComponent<Image>();
        var owner = target.AddComponent<Logger>();
        owner.Log = log;
        var animated = new GameObject("animated");
        EngineObject.DontDestroyOnLoad(animated);
        animated.AddComponent<Animator>().Controller = new AnimatorController()
            .AddState("A", new AnimationClip("a", 1f, true, (_, _) => log.Add("animator")));
        var doomed = new GameObject("doomed").AddComponent<Logger>();
        EngineObject.DontDestroyOnLoad(doomed);
        doomed.Log = log;
        // Uses up Awake, Start and the first Update of the existing objects, so that only the next
        // frame's entries remain after the clear.
        _host.Step(HeadlessHost.Frame);
        log.Clear();

        IEnumerator Routine()
        {
            yield return null;
            log.Add("routine");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
        }

        owner.StartCoroutine(Routine());
        owner.Invoke(() => log.Add("timer"), 0.001f);
        _host.Queue.Post(() => log.Add("queue"));
        SceneManager.LoadScene("S");
        // Called before the frame, so "doomed" logs no Update in it, yet its OnDestroy comes only
        // at the very end.
        EngineObject.Destroy(doomed);
        // The target is stretched over the whole canvas, so a point near the corner hits it.
        _host.ScriptedInput.MoveTo(new Vector2(10, 10));
        _host.ScriptedInput.PointerHeld = true;
        _host.Step(HeadlessHost.Frame);

        Assert.Equal(
            ["queue", "timer", "built:Awake", "built:Start", "target:down", "target:Update", "built:Update", "animator", "routine", "end of frame", "doomed:OnDestroy"],
            log);
    }

    private sealed class Logger : Component, IPointerDownHandler
    {
        /// <summary>
        /// Starts as a private list so that an Awake running inside AddComponent has somewhere to
        /// write before the shared log is assigned.
        /// </summary>
        public List<string> Log { get; set; } = [];

        protected override void Awake() => Log.Add($"{GameObject.Name}:Awake");

        protected override void Start() => Log.Add($"{GameObject.Name}:Start");

        protected override void Update() => Log.Add($"{GameObject.Name}:Update");

        protected override void OnDestroy() => Log.Add($"{GameObject.Name}:OnDestroy");

        public void OnPointerDown(PointerEventData eventData) => Log.Add($"{GameObject.Name}:down");
    }
}
