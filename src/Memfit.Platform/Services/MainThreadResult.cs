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
        var completion = new TaskCompletionSource<T>();
        (queue ?? MainThread.Queue).Post(() => completion.SetResult(value));
        return completion.Task;
    }

    /// <summary>A task that fails with <paramref name="error"/> at the next drain of the queue.</summary>
    public static Task<T> Fail<T>(Exception error, MainThreadQueue? queue = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        var completion = new TaskCompletionSource<T>();
        (queue ?? MainThread.Queue).Post(() => completion.SetException(error));
        return completion.Task;
    }
}
