/*
 * Covers the life of objects and components: the order of their hooks, activation, delayed
 * destruction, lookup, refused components and copying. The hook tests add probes that write to the
 * static Probe.Shared and compare the list after stepping the host. Because that list is static,
 * such a test assigns a fresh one before it adds a probe. Destroyer and Linked are helpers for
 * destruction during a frame and for copying references.
 */
using Memfit.Platform.Engine.Headless;

namespace Memfit.Platform.Tests.Engine;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Awake and OnEnable run inside AddComponent on an active object, before any frame. Start
    /// waits for the first frame and runs once, ahead of that frame's Update.
    /// </summary>
    [Fact]
    public void HooksRunInOrderAcrossFrames()
    {
        var log = new List<string>();
        Probe.Shared = log;
        new GameObject("a").AddComponent<Probe>();
        Assert.Equal(["a:Awake", "a:OnEnable"], log);
        _host.StepFrames(2);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:Update"], log);
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndAwakeWaitsForActivation()
    {
        var log = Probe.Shared = [];
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c", parent.Transform);
        // Deactivated before the probe is added, so AddComponent must withhold Awake and OnEnable
        // until the child is activated.
        child.SetActive(false);
        child.AddComponent<Probe>();
        Assert.Equal(["p:Awake", "p:OnEnable"], log);
        log.Clear();

        // Switching the parent off disables the child too, parent first, but leaves the child's
        // own flag set: ActiveSelf stays true while ActiveInHierarchy turns false.
        child.SetActive(true);
        parent.SetActive(false);
        Assert.Equal(["c:Awake", "c:OnEnable", "p:OnDisable", "c:OnDisable"], log);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        log.Clear();

        // Neither probe has had its Start yet, and an inactive object gets neither Start nor
        // Update.
        _host.Step(HeadlessHost.Frame);
        Assert.Empty(log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameThenDisablesAllBeforeDestroying()
    {
        var log = Probe.Shared = [];
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Probe>();
        // Gets Start and the first Update out of the log, so that what follows is only the
        // destruction.
        _host.Step(HeadlessHost.Frame);
        log.Clear();

        var destroyer = new GameObject("d").AddComponent<Destroyer>();
        destroyer.Target = parent;
        _host.Step(HeadlessHost.Frame);

        // Destroyed during Start of this frame: still found meanwhile, skipped by Update, gone at the end.
        Assert.Equal(["p:OnDisable", "c:OnDisable", "p:OnDestroy", "c:OnDestroy"], log);
        Assert.True(destroyer.FoundAfterDestroy);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, _host.ActiveScene.RootObjects);
    }

    /// <summary>
    /// The search covers the object itself before its children, so asking the root for any
    /// Component returns its own Transform. Inactive children are passed over unless asked for.
    /// </summary>
    [Fact]
    public void ComponentsAddedAtRunTimeAreFoundByTypeAndInterface()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var probe = child.AddComponent<Probe>();
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Component>() is Transform ? child.GetComponent<Probe>() : null);
        Assert.Null(root.GetComponent<Probe>());
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(root.Transform, probe.Transform.Parent);
    }

    /// <summary>
    /// A refused component must not stay behind half attached: only the object's Transform remains
    /// in the list, and a frame still runs afterwards.
    /// </summary>
    [Fact]
    public void InterfaceComponentsAreRefusedOnWorldObjectsAndLeaveNoTrace()
    {
        var world = new GameObject("world");
        Assert.Throws<InvalidOperationException>(() => world.AddComponent<Image>());
        Assert.Throws<InvalidOperationException>(() => world.AddComponent<Canvas>());
        Assert.Throws<InvalidOperationException>(() => world.AddComponent<Transform>());
        Assert.Single(world.Components);
        _host.Step(HeadlessHost.Frame);
    }

    [Fact]
    public void InstantiateCopiesTheTreeAndPointsInnerReferencesAtTheCopy()
    {
        var template = new GameObject("template");
        // Kept inactive so that Awake never runs on the template; the copy starts inactive as well
        // and wakes once when it is activated.
        template.SetActive(false);
        var link = template.AddComponent<Linked>();
        var inner = new GameObject("inner", template.Transform);
        link.Other = inner;
        link.Names = ["x"];
        // The handler is bound to the template's own component. In the copy it must be bound to
        // the copied component, so raising the event there counts 1 on the copy and 0 on the
        // template.
        link.Clicked += link.Count;

        var parent = new GameObject("parent");
        var copy = EngineObject.Instantiate(template, parent.Transform);
        copy.SetActive(true);
        var copied = copy.GetComponent<Linked>()!;

        Assert.NotSame(link, copied);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copied.Other);
        // The list is duplicated, not shared: equal contents in a different object, so changing
        // one leaves the other alone.
        Assert.NotSame(link.Names, copied.Names);
        Assert.Equal(link.Names, copied.Names);
        copied.Raise();
        Assert.Equal(1, copied.Clicks);
        Assert.Equal(0, link.Clicks);
        Assert.Equal(1, copied.Awakes);
        Assert.Equal(0, link.Awakes);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    /// <summary>
    /// Destroys its target from inside a frame and notes at once whether the target's probe can
    /// still be found, which shows that destruction is put off and not immediate.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public GameObject? Target { get; set; }

        public bool FoundAfterDestroy { get; private set; }

        protected override void Start()
        {
            EngineObject.Destroy(Target);
            FoundAfterDestroy = Target!.GetComponentInChildren<Probe>() is not null;
        }
    }

    private sealed class Linked : Component
    {
        /// <summary>
        /// Refers to a child inside the copied tree, so the copy must point at its own child and
        /// not at the template's.
        /// </summary>
        public GameObject? Other;
        public List<string> Names = [];

        public event Action? Clicked;

        public int Clicks { get; private set; }

        public int Awakes { get; private set; }

        public void Count() => Clicks++;

        public void Raise() => Clicked?.Invoke();

        protected override void Awake() => Awakes++;
    }
}
