namespace Memfit.Platform.Engine.Animation;

/// <summary>
/// One animation: a length in seconds, looping or not, and a function that poses the animated
/// object at a normalized time (0 at the start, 1 at the end of one pass).
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop, Action<GameObject, float> sample)
{
    public string Name { get; } = name;

    public float Length { get; } = length > 0 ? length : throw new ArgumentOutOfRangeException(nameof(length));

    public bool Loop { get; } = loop;

    public Action<GameObject, float> Sample { get; } = sample ?? throw new ArgumentNullException(nameof(sample));
}

/// <summary>
/// The states of an animator and the ways between them: triggers (from one state or any state)
/// and the state that follows a non-looping state when it ends. The first state added is the
/// default. Shared by every animator that uses it; build it once.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<State> _states = [];
    private readonly List<TriggerRoute> _routes = [];

    public string? DefaultState => _states.Count > 0 ? _states[0].Name : null;

    /// <summary>Adds a state; <paramref name="next"/> is entered when a non-looping clip has played once.</summary>
    public AnimatorController AddState(string name, AnimationClip clip, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        _states.Add(new State(name, clip, next));
        return this;
    }

    /// <summary>Setting <paramref name="trigger"/> moves from <paramref name="from"/> (null: any state) to <paramref name="to"/>.</summary>
    public AnimatorController AddTrigger(string trigger, string to, string? from = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        _routes.Add(new TriggerRoute(trigger, from, to));
        return this;
    }

    internal State? Find(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    internal string? RouteFor(string trigger, string current)
    {
        foreach (var r in _routes)
        {
            if (r.Trigger == trigger && (r.From is null || r.From == current) && r.To != current)
            {
                return r.To;
            }
        }

        return null;
    }

    internal sealed record State(string Name, AnimationClip Clip, string? Next);

    private sealed record TriggerRoute(string Trigger, string? From, string To);
}

/// <summary>Where an animator is: its state's name, length and normalized time (1.5 is half-way through the second loop).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object. Animators advance after
/// every Update of the frame, by the frame's game time, and pose their object then. Triggers stay
/// set until a route of the current state uses them.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<string> _triggers = [];
    private AnimatorController.State? _state;
    private float _time;
    private bool _posedOnce;

    public AnimatorController? Controller { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Keep the state and time when the object is deactivated, instead of starting over at the default state.</summary>
    public bool KeepAnimatorStateOnDisable { get; set; }

    /// <summary>Plays a state from a normalized time; an animator has one layer.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = Controller?.Find(stateName);
        if (state is null)
        {
            Debug.LogWarning($"Animator on '{GameObject.Name}' has no state '{stateName}'.");
            return;
        }

        _state = state;
        _time = normalizedTime * state.Clip.Length;
        _posedOnce = false;
    }

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name))
        {
            _triggers.Add(name);
        }
    }

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        EnsureState();
        return _state is null
            ? default
            : new AnimatorStateInfo(_state.Name, _state.Clip.Length, _time / _state.Clip.Length, _state.Clip.Loop);
    }

    protected override void OnEnable()
    {
        if (!KeepAnimatorStateOnDisable || _state is null)
        {
            _state = null;
            _time = 0f;
            _triggers.Clear();
        }

        GameObject.World.Animators.Add(this);
    }

    protected override void OnDisable() => GameObject.World.Animators.Remove(this);

    internal override void OnCopied()
    {
        _state = null;
        _time = 0f;
    }

    private void EnsureState()
    {
        if (_state is null && Controller?.DefaultState is { } name)
        {
            _state = Controller.Find(name);
            _time = 0f;
        }
    }

    internal void Advance(float dt)
    {
        EnsureState();
        if (_state is null || Controller is null)
        {
            return;
        }

        for (var i = 0; i < _triggers.Count; i++)
        {
            if (Controller.RouteFor(_triggers[i], _state.Name) is { } to && Controller.Find(to) is { } target)
            {
                _triggers.RemoveAt(i);
                _state = target;
                _time = 0f;
                _posedOnce = false;
                break;
            }
        }

        if (_posedOnce)
        {
            _time += dt * Speed;
        }

        _posedOnce = true;
        var clip = _state.Clip;
        var t = _time / clip.Length;
        if (!clip.Loop && t >= 1f && _state.Next is { } next && Controller.Find(next) is { } following)
        {
            clip.Sample(GameObject, 1f);
            _state = following;
            _time = 0f;
            clip = following.Clip;
            t = 0f;
        }

        var pose = clip.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        clip.Sample(GameObject, pose);
    }
}
