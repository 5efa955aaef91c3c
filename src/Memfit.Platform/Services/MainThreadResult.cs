namespace Memfit.Platform.Services;

/// <summary>
/// Hands the outcome of a service call back through the main-thread queue, so the caller sees it
/// on a later drain of the frame loop and never inside the call that asked for it.
/// </summary>
public static class MainThreadResult
{
    /// <summary>A task that succeeds with <paramref name="value"/> at the next drain of the queue.</summary>
    public static Task<T> Deliver<T>(T value, MainThreadQueue? queue = null)
    {
        var answer = new MainThreadAnswer<T>(queue);
        answer.TrySucceed(value);
        return answer.Task;
    }

    /// <summary>A task that fails with <paramref name="error"/> at the next drain of the queue.</summary>
    public static Task<T> Fail<T>(Exception error, MainThreadQueue? queue = null)
    {
        var answer = new MainThreadAnswer<T>(queue);
        answer.TryFail(error);
        return answer.Task;
    }
}

/// <summary>
/// An answer given later, from any thread: the first outcome given is posted to the main-thread queue,
/// later ones are ignored, so a deadline and the work it guards can race without harm.
/// </summary>
public sealed class MainThreadAnswer<T>(MainThreadQueue? queue = null)
{
    private readonly TaskCompletionSource<T> _completion = new();
    private readonly MainThreadQueue _queue = queue ?? MainThread.Queue;
    private int _given;

    public Task<T> Task => _completion.Task;

    /// <summary>Whether an outcome has been given (it may not have reached the main thread yet).</summary>
    public bool IsGiven => Volatile.Read(ref _given) != 0;

    public bool TrySucceed(T value)
    {
        if (Interlocked.Exchange(ref _given, 1) != 0)
        {
            return false;
        }

        _queue.Post(() => _completion.SetResult(value));
        return true;
    }

    public bool TryFail(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (Interlocked.Exchange(ref _given, 1) != 0)
        {
            return false;
        }

        _queue.Post(() => _completion.SetException(error));
        return true;
    }
}
