namespace Memfit.Platform.Core;

/// <summary>
/// Work handed back to the main thread. Asynchronous results (storage, sign-in, game services)
/// are posted here and run when the frame loop drains the queue, once per frame, never inside
/// the call that started them.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly List<Action> _pending = [];
    private readonly Queue<Action> _running = new();

    /// <summary>Queues work for the next drain. Safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            _pending.Add(work);
        }
    }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count + _running.Count;
            }
        }
    }

    /// <summary>
    /// Runs what was queued before this call; work posted while draining waits for the next drain,
    /// so one frame never loops on work that keeps re-posting itself. When a piece of work throws,
    /// the exception leaves the drain and the pieces after it run first at the next drain; nothing
    /// runs twice.
    /// </summary>
    public int Drain()
    {
        lock (_gate)
        {
            foreach (var work in _pending)
            {
                _running.Enqueue(work);
            }

            _pending.Clear();
        }

        var count = 0;
        while (_running.TryDequeue(out var work))
        {
            count++;
            work();
        }

        return count;
    }
}

/// <summary>
/// Makes <c>await</c> continuations on the main thread resume through the queue, so async code
/// reads like the rest of the game and still runs on the frame loop.
/// </summary>
public sealed class MainThreadSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public MainThreadQueue Queue { get; } = queue;

    public override void Post(SendOrPostCallback d, object? state) => Queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>The process-wide main-thread queue drained by the frame loop.</summary>
public static class MainThread
{
    public static MainThreadQueue Queue { get; set; } = new();

    /// <summary>Installs the queue's context on the calling thread, which becomes the main thread.</summary>
    public static void InstallContext() =>
        SynchronizationContext.SetSynchronizationContext(new MainThreadSynchronizationContext(Queue));
}
