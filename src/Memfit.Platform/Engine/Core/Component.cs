using System.Collections;
using Memfit.Platform.Engine.Routines;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// Behaviour attached to a game object. The engine calls the hooks on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (after a scene build or a copy is complete);</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/> whenever the component becomes active and enabled, or stops being so;</item>
/// <item><see cref="Start"/> once, at the start pass of the first frame in which it is active and enabled, before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> every frame while active and enabled;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it (or its object) was destroyed, if it had woken.</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? base.Name;
        set
        {
            if (GameObject is null)
            {
                base.Name = value;
            }
            else
            {
                GameObject.Name = value;
            }
        }
    }

    /// <summary>The enabled flag, separate from the object's active flag. Disabling stops Update but not routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (GameObject is not null)
            {
                GameObject.World.RefreshActivation(GameObject, recurse: false);
            }
        }
    }

    /// <summary>True while the object is active in the hierarchy and the component is enabled.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal bool HasAwoken;
    internal bool Dying;
    internal bool IsLive;
    internal bool HasStarted;
    internal bool WantsStart;
    internal int UpdateIndex = -1;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Engine components set themselves up here when added to an object (before Awake).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Engine components clear per-instance state here after being copied by Instantiate.</summary>
    internal virtual void OnCopied()
    {
    }

    internal void CallAttached() => OnAttached();

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void ResetAfterCopy(GameObject owner)
    {
        GameObject = owner;
        HasAwoken = false;
        IsLive = false;
        HasStarted = false;
        WantsStart = false;
        Dying = false;
        UpdateIndex = -1;
        IsDestroyed = false;
        IsDestroyPending = false;
        OnCopied();
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a step-wise routine owned by this component. Its first step runs before this returns.
    /// It stops when the object is deactivated or destroyed. On an inactive object nothing starts
    /// and a finished handle is returned.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GameObject.World.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines() => GameObject.World.Routines.StopOwnedBy(this);

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.
    /// A delay of zero or less calls it before this returns.
    /// </summary>
    public void Invoke(Action action, float delay) =>
        GameObject.World.Invocations.Add(this, action, delay, interval: 0f);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="firstDelay"/> seconds (zero or less: at
    /// once, inside this call) and then every <paramref name="interval"/> seconds of game time until
    /// cancelled or destroyed. See the engine README for the catch-up rule.
    /// </summary>
    public void InvokeRepeating(Action action, float firstDelay, float interval)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        GameObject.World.Invocations.Add(this, action, firstDelay, interval);
    }

    /// <summary>Cancels every pending invocation of this component.</summary>
    public void CancelInvoke() => GameObject.World.Invocations.Cancel(this, null);

    /// <summary>Cancels the pending invocations of this component that call <paramref name="action"/>.</summary>
    public void CancelInvoke(Action action) => GameObject.World.Invocations.Cancel(this, action);

    public bool IsInvoking() => GameObject.World.Invocations.IsPending(this, null);

    public bool IsInvoking(Action action) => GameObject.World.Invocations.IsPending(this, action);
}
