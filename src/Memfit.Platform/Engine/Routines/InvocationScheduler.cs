namespace Memfit.Platform.Engine.Routines;

/// <summary>
/// Delayed and repeating calls of one host, run in the timers pass near the start of each frame.
/// Each repeating call keeps its schedule in game time: after a run its next time is the previous
/// due time plus the interval (the remainder carries, so it never drifts). When a frame is late,
/// a call catches up with at most <see cref="MaxRunsPerFrame"/> runs in that frame and then skips
/// the runs it is still behind, keeping its phase. Frame times are clamped, so with intervals of
/// at least <see cref="Time.MaxDeltaTime"/> a call never runs twice in one frame.
/// </summary>
internal sealed class InvocationScheduler(World world)
{
    public const int MaxRunsPerFrame = 3;

    private const double Epsilon = 1e-6;
    private readonly List<Invocation> _pending = new(32);

    public int Count => _pending.Count;

    public void Add(Component owner, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed)
        {
            return;
        }

        var now = world.Clock.Now;
        var invocation = new Invocation(owner, action, interval) { Due = now + Math.Max(0f, delay) };
        if (delay <= 0f)
        {
            // A zero delay means now: the first run happens inside the call.
            if (interval <= 0f)
            {
                Run(invocation);
                return;
            }

            invocation.Due = now + interval;
            _pending.Add(invocation);
            Run(invocation);
            return;
        }

        _pending.Add(invocation);
    }

    public void Cancel(Component owner, Action? action)
    {
        foreach (var inv in _pending)
        {
            if (inv.Owner == owner && (action is null || inv.Action == action))
            {
                inv.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component owner, Action? action)
    {
        foreach (var inv in _pending)
        {
            if (!inv.Cancelled && inv.Owner == owner && (action is null || inv.Action == action))
            {
                return true;
            }
        }

        return false;
    }

    public void RunPass()
    {
        var now = world.Clock.Now;
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = _pending[i];
            if (inv.Cancelled || inv.Owner.IsDestroyed)
            {
                inv.Cancelled = true;
                continue;
            }

            var runs = 0;
            while (!inv.Cancelled && now + Epsilon >= inv.Due && runs < MaxRunsPerFrame)
            {
                runs++;
                if (inv.Interval <= 0f)
                {
                    inv.Cancelled = true;
                    Run(inv);
                    break;
                }

                inv.Due += inv.Interval;
                Run(inv);
            }

            if (!inv.Cancelled && inv.Interval > 0f && now + Epsilon >= inv.Due)
            {
                var behind = Math.Floor((now + Epsilon - inv.Due) / inv.Interval) + 1;
                inv.Due += behind * inv.Interval;
            }
        }

        var write = 0;
        for (var read = 0; read < _pending.Count; read++)
        {
            if (!_pending[read].Cancelled)
            {
                _pending[write++] = _pending[read];
            }
        }

        if (write < _pending.Count)
        {
            _pending.RemoveRange(write, _pending.Count - write);
        }
    }

    private void Run(Invocation inv)
    {
        try
        {
            inv.Action();
        }
        catch (Exception e) when (world.Host.ShouldCatch())
        {
            Debug.LogException(e);
        }
    }

    private sealed class Invocation(Component owner, Action action, float interval)
    {
        public Component Owner { get; } = owner;

        public Action Action { get; } = action;

        public float Interval { get; } = interval;

        public double Due { get; set; }

        public bool Cancelled { get; set; }
    }
}
