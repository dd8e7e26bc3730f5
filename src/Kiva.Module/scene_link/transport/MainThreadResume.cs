using System.Runtime.CompilerServices;
using Network;

namespace SceneLink.Transport;

/// <summary>
/// Awaits a task and resumes on the main thread through its queue, whatever context the awaiting code happens to
/// run in: the WebSocket channel's routines must never go on from a socket thread.
/// </summary>
internal static class MainThreadResume
{
    public static Awaitable<T> OnMainThread<T>(this Task<T> task) => new(task);

    public static Awaitable<bool> OnMainThread(this Task task) => new(Completed(task));

    private static async Task<bool> Completed(Task task)
    {
        await task.ConfigureAwait(false);
        return true;
    }

    public readonly struct Awaitable<T>(Task<T> task) : INotifyCompletion
    {
        public Awaitable<T> GetAwaiter() => this;

        public bool IsCompleted => task.IsCompleted;

        public void OnCompleted(Action continuation) =>
            task.ConfigureAwait(false).GetAwaiter().OnCompleted(() => OneThreadSynchronizationContext.Instance.Post(_ => continuation(), null));

        public T GetResult() => task.GetAwaiter().GetResult();
    }
}
