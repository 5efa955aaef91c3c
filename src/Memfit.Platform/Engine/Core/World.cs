/*
 * Keeps one host's scene graph and runs component lifecycles over it. RefreshActivation compares
 * each component's flags with the state it should have and calls Awake, OnEnable or OnDisable
 * through Call. Components that go live wait in the start queue for RunStartPass, and
 * RunUpdatePass visits only those already started. During staging, activation requests are just
 * recorded, and EndStaging carries them out. Destruction goes through DestroyNow at once or waits
 * in a queue for ProcessDestroys. Hooks can change the lists being walked, so most passes loop by
 * index.
 */
using System.Reflection;
using Memfit.Platform.Engine.Animation;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Engine.Localization;
using Memfit.Platform.Engine.Routines;

namespace Memfit.Platform.Engine.Core;

/// <summary>The scene graph of one host: scenes, components, lifecycle queues and schedulers.</summary>
internal sealed class World
{
    /// <summary>
    /// Shared by all worlds, so the reflection lookup in Register runs once per component type.
    /// </summary>
    private static readonly Dictionary<Type, bool> OverridesUpdateCache = [];

    /// <summary>
    /// A component's UpdateIndex is its slot here. A null slot is a hole left by Unregister until
    /// CompactUpdatables closes it.
    /// </summary>
    private readonly List<Component?> _updatables = new(256);
    private readonly List<Component> _startQueue = new(64);
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly List<GameObject> _stagedObjects = new(64);
    private readonly List<GameObject> _stagedRoots = new(16);
    /// <summary>
    /// Copy of a scene's root list to walk while DestroyNow removes roots from the real one.
    /// </summary>
    private readonly List<GameObject> _rootSnapshot = new(64);
    private bool _updatablesHaveHoles;
    /// <summary>
    /// Nesting depth, not a flag: a copy made inside a scene build must not wake objects before the
    /// build ends.
    /// </summary>
    private int _staging;

    public World(GameHost host)
    {
        Host = host;
        ActiveScene = new Scene(string.Empty);
        KeptScene = new Scene("DontDestroyOnLoad");
        Routines = new RoutineScheduler(this);
        Invocations = new InvocationScheduler(this);
    }

    public GameHost Host { get; }

    public FrameClock Clock { get; } = new();

    public SceneRegistry Scenes { get; } = new();

    public RoutineScheduler Routines { get; }

    public InvocationScheduler Invocations { get; }

    public RenderRegistry Render { get; } = new();

    public List<Animator> Animators { get; } = [];

    public List<GridLayout> Layouts { get; } = [];

    public List<CanvasLayout> CanvasLayouts { get; } = [];

    public LocalizationTable Localization { get; } = new();

    public Scene ActiveScene { get; private set; }

    public Scene KeptScene { get; }

    public Scene? BuildingScene { get; private set; }

    public Scene SceneForNewObjects => BuildingScene ?? ActiveScene;

    public FramePhase Phase { get; set; } = FramePhase.Idle;

    public void AddRoot(GameObject go, Scene scene)
    {
        go.RootScene = scene;
        scene.RootList.Add(go);
    }

    /// <summary>
    /// With keepScene the object leaves the root list but still remembers its scene, so a destroyed
    /// root can report where it was.
    /// </summary>
    public void RemoveRoot(GameObject go, bool keepScene = false)
    {
        go.RootScene?.RootList.Remove(go);
        if (!keepScene)
        {
            go.RootScene = null;
        }
    }

    public void Keep(GameObject root)
    {
        // Without this check a repeated call would move the root to the end of the kept scene's
        // list. Callers must pass a root, because a child has no RootScene of its own.
        if (root.RootScene == KeptScene)
        {
            return;
        }

        RemoveRoot(root);
        AddRoot(root, KeptScene);
    }

    public void Register(Component component)
    {
        var type = component.GetType();
        if (!OverridesUpdateCache.TryGetValue(type, out var overrides))
        {
            // Finds the most derived non-public, parameterless Update. If Component itself
            // declares it, the type adds nothing and stays out of the update list.
            var method = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            overrides = method is not null && method.DeclaringType != typeof(Component);
            OverridesUpdateCache[type] = overrides;
        }

        if (overrides)
        {
            component.UpdateIndex = _updatables.Count;
            _updatables.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        if (component.UpdateIndex >= 0)
        {
            // The slot is emptied, not removed, so the indexes of other components and a running
            // update pass stay valid.
            _updatables[component.UpdateIndex] = null;
            component.UpdateIndex = -1;
            _updatablesHaveHoles = true;
        }
    }

    public void BeginStaging() => _staging++;

    /// <summary>Ends a scene build or a copy: wakes every object made meanwhile, root by root in hierarchy order.</summary>
    public void EndStaging()
    {
        // Only the outermost call wakes objects; inner ones just lower the depth.
        if (--_staging > 0)
        {
            return;
        }

        _stagedRoots.Clear();
        foreach (var go in _stagedObjects)
        {
            go.Staged = false;
            var root = go.Transform.Root.GameObject;
            // Many staged objects can share a root. Each root is listed once, in the order first
            // met, because one refresh covers its whole tree.
            if (!_stagedRoots.Contains(root))
            {
                _stagedRoots.Add(root);
            }
        }

        _stagedObjects.Clear();
        foreach (var root in _stagedRoots)
        {
            // Hooks run by an earlier root may have destroyed this one.
            if (!root.IsDestroyed)
            {
                RefreshActivation(root);
            }
        }

        _stagedRoots.Clear();
    }

    /// <summary>Brings the active flags and enable/disable hooks of an object (and by default its subtree) up to date.</summary>
    public void RefreshActivation(GameObject go, bool recurse = true)
    {
        if (_staging > 0)
        {
            if (!go.Staged)
            {
                go.Staged = true;
                _stagedObjects.Add(go);
            }

            return;
        }

        // A root counts as having an active parent. The parent's flag must already be current,
        // which is why the recursion goes from the top down.
        var parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var active = parentActive && go.ActiveSelf && !go.Dying && !go.IsDestroyed;
        var wasActive = go.ActiveInHierarchy;
        go.ActiveInHierarchy = active;
        if (wasActive && !active)
        {
            Routines.StopOnObject(go);
        }

        var components = go.ComponentList;
        // Count is read again each time because a hook may add components. The nested refresh from
        // Attach already handles those, so this loop then finds nothing left to do for them.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // Reads the object's flag rather than the local one, since an earlier hook may have
            // deactivated the object. HasAwoken is set before the call so that a nested refresh
            // cannot run Awake twice.
            if (go.ActiveInHierarchy && !c.HasAwoken)
            {
                c.HasAwoken = true;
                Call(c, Hook.Awake);
            }

            // Worked out after Awake, which may have changed the result: a component whose Awake
            // leaves Enabled false gets neither OnEnable nor a place in the start queue.
            var live = go.ActiveInHierarchy && c.Enabled && !c.IsDestroyed && !c.Dying;
            if (live && !c.IsLive)
            {
                c.IsLive = true;
                // Start runs once in a component's life. If it is disabled and enabled again
                // before the start pass, WantsStart is still set and no second entry is added.
                if (!c.HasStarted && !c.WantsStart)
                {
                    c.WantsStart = true;
                    _startQueue.Add(c);
                }

                Call(c, Hook.OnEnable);
            }
            else if (!live && c.IsLive)
            {
                c.IsLive = false;
                Call(c, Hook.OnDisable);
            }
        }

        if (!recurse)
        {
            return;
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivation(children[i].GameObject);
        }
    }

    public void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    public void RunStartPass()
    {
        // Components that go live during a Start hook join the end of the queue and start in this
        // same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared even when the component is skipped below, so one that is disabled now can be
            // queued again when it is next enabled.
            c.WantsStart = false;
            if (c.IsDestroyed || c.HasStarted || !c.IsLive || IsDoomed(c))
            {
                continue;
            }

            c.HasStarted = true;
            Call(c, Hook.Start);
        }

        _startQueue.Clear();
    }

    /// <summary>Screens whose canvas changed size lay themselves out again, then grids arrange their children.</summary>
    public void RunLayoutPass()
    {
        for (var i = 0; i < CanvasLayouts.Count; i++)
        {
            try
            {
                CanvasLayouts[i].Refresh();
            }
            catch (Exception e) when (Host.ShouldCatch())
            {
                Debug.LogException(e);
            }
        }

        for (var i = 0; i < Layouts.Count; i++)
        {
            Layouts[i].Apply();
        }
    }

    /// <summary>Moves every active animator on by this frame's game time.</summary>
    public void RunAnimationPass()
    {
        // Clamped frame time: after a stall of 0.5 s, animators move on by only 0.1 s.
        var dt = Clock.DeltaTime;
        for (var i = 0; i < Animators.Count; i++)
        {
            var animator = Animators[i];
            try
            {
                animator.Advance(dt);
            }
            catch (Exception e) when (Host.ShouldCatch())
            {
                Debug.LogException(e);
            }
        }
    }

    public void RunUpdatePass()
    {
        // The count is fixed up front, so components registered during this pass wait for the next
        // one.
        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (c is null || !c.IsLive || !c.HasStarted || IsDoomed(c))
            {
                continue;
            }

            Call(c, Hook.Update);
        }

        CompactUpdatables();
    }

    private static bool IsDoomed(Component c) => c.IsDestroyPending || c.GameObject.IsDestroyPending || c.GameObject.Dying;

    private void CompactUpdatables()
    {
        if (!_updatablesHaveHoles)
        {
            return;
        }

        // Closes holes and keeps the order: [A, null, B, null, C] becomes [A, B, C], B's index
        // goes from 2 to 1, C's from 4 to 2, and the last two slots are cut.
        var write = 0;
        for (var read = 0; read < _updatables.Count; read++)
        {
            var c = _updatables[read];
            if (c is null)
            {
                continue;
            }

            c.UpdateIndex = write;
            _updatables[write++] = c;
        }

        _updatables.RemoveRange(write, _updatables.Count - write);
        _updatablesHaveHoles = false;
    }

    /// <summary>Destroys what was marked during the frame, including what OnDestroy marks meanwhile.</summary>
    public void ProcessDestroys()
    {
        // An entry may already be gone, such as a child whose parent came earlier in the queue;
        // both destroy methods return at once for it.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();
        CompactUpdatables();
    }

    /// <summary>
    /// Removes an object and its subtree at once: OnDisable runs for the whole subtree first
    /// (parents before children), then OnDestroy in the same order.
    /// </summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed || go.Dying)
        {
            return;
        }

        // The whole subtree is marked first, so the refresh finds every object inactive and runs
        // OnDisable. Detaching comes last, so hooks can still reach the parents and the scene.
        MarkDying(go);
        RefreshActivation(go);
        DestroyTree(go);
        go.Transform.DetachForDestroy();
    }

    private static void MarkDying(GameObject go)
    {
        go.Dying = true;
        foreach (var child in go.Transform.ChildList)
        {
            MarkDying(child.GameObject);
        }
    }

    private void DestroyTree(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            FinishComponent(c);
        }

        go.IsDestroyed = true;
        go.IsDestroyPending = false;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].GameObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c.GameObject.IsDestroyed)
        {
            return;
        }

        // Set before OnDisable so that a refresh caused by the hook cannot make the component live
        // again.
        c.Dying = true;
        if (c.IsLive)
        {
            c.IsLive = false;
            Call(c, Hook.OnDisable);
        }

        FinishComponent(c);
        c.GameObject.ComponentList.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        Routines.StopOwnedBy(c);
        Invocations.Cancel(c, null);
        // A component that never awoke, for example on an object that was never active, gets no
        // OnDestroy.
        if (c.HasAwoken)
        {
            Call(c, Hook.OnDestroy);
        }

        // Repeated because OnDestroy may itself have started routines or invocations.
        Routines.StopOwnedBy(c);
        Invocations.Cancel(c, null);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        Unregister(c);
    }

    /// <summary>Destroys every object of the active and the kept scene at once (the host is closing).</summary>
    public void DestroyAll()
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[ActiveScene, KeptScene])
        {
            _rootSnapshot.Clear();
            _rootSnapshot.AddRange(scene.RootList);
            foreach (var root in _rootSnapshot)
            {
                DestroyNow(root);
            }
        }

        _rootSnapshot.Clear();
        ProcessDestroys();
        ActiveScene.IsLoaded = false;
    }

    /// <summary>Loads the scene asked for during the last frame, if any.</summary>
    public void LoadPendingScene()
    {
        if (!Scenes.TryTakePending(out var name, out var build))
        {
            return;
        }

        var old = ActiveScene;

        // Objects made by OnDestroy of the old scene land in it too; they go in a further round.
        for (var round = 0; round < 8 && old.RootList.Count > 0; round++)
        {
            // Taken anew each round to pick up roots made by the last one. The limit of 8 ends the
            // loop even if OnDestroy keeps creating objects.
            _rootSnapshot.Clear();
            _rootSnapshot.AddRange(old.RootList);
            foreach (var root in _rootSnapshot)
            {
                // A hook of an earlier root may have moved this one, for instance to the kept
                // scene, and then it survives.
                if (root.RootScene == old)
                {
                    DestroyNow(root);
                }
            }
        }

        _rootSnapshot.Clear();
        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        BuildingScene = scene;
        // Holds back Awake and OnEnable until the build function returns, so hooks see the
        // finished hierarchy.
        BeginStaging();
        try
        {
            build(scene);
        }
        catch (Exception e) when (Host.ShouldCatch())
        {
            Debug.LogException(e);
        }
        finally
        {
            // Runs even when the build throws, which keeps the staging depth balanced; objects
            // created before the failure still wake.
            BuildingScene = null;
            EndStaging();
        }
    }

    /// <summary>
    /// Each hook has its own catch, so a failing component does not stop the others in a pass.
    /// Callers set their flags beforehand, so a hook that threw is not tried again. When
    /// ShouldCatch is false, the exception reaches the caller.
    /// </summary>
    public void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    c.CallAwake();
                    break;
                case Hook.OnEnable:
                    c.CallOnEnable();
                    break;
                case Hook.Start:
                    c.CallStart();
                    break;
                case Hook.Update:
                    c.CallUpdate();
                    break;
                case Hook.OnDisable:
                    c.CallOnDisable();
                    break;
                case Hook.OnDestroy:
                    c.CallOnDestroy();
                    break;
            }
        }
        catch (Exception e) when (Host.ShouldCatch())
        {
            Debug.LogException(e);
        }
    }
}

internal enum Hook
{
    Awake,
    OnEnable,
    Start,
    Update,
    OnDisable,
    OnDestroy,
}

/// <summary>Where the host is inside a frame.</summary>
public enum FramePhase
{
    Idle,
    Queue,
    Timers,
    SceneLoad,
    Start,
    Input,
    Update,
    Routines,
    Render,
    EndOfFrame,
    Destroy,
}
