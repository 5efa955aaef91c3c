using System.Runtime.CompilerServices;

namespace Memfit.Model.Profile;

/// <summary>
/// Awaits a platform answer and resumes on the thread that completes it, whatever synchronisation context is
/// installed. The platform completes every answer while the frame loop drains the main-thread queue, so the profile
/// code after an await runs on the main thread, in that same drain.
/// </summary>
internal static class CompletingThreadAwaiter
{
    public static Awaitable<T> OnCompletingThread<T>(this Task<T> task) => new(task);

    public static Awaitable OnCompletingThread(this Task task) => new(task);

    private static void ContinueInline(Task task, Action continuation) =>
        task.ContinueWith(
            _ => continuation(),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

    internal readonly struct Awaitable<T>(Task<T> task) : INotifyCompletion
    {
        public Awaitable<T> GetAwaiter() => this;

        public bool IsCompleted => task.IsCompleted;

        public void OnCompleted(Action continuation) => ContinueInline(task, continuation);

        public T GetResult() => task.GetAwaiter().GetResult();
    }

    internal readonly struct Awaitable(Task task) : INotifyCompletion
    {
        public Awaitable GetAwaiter() => this;

        public bool IsCompleted => task.IsCompleted;

        public void OnCompleted(Action continuation) => ContinueInline(task, continuation);

        public void GetResult() => task.GetAwaiter().GetResult();
    }
}
