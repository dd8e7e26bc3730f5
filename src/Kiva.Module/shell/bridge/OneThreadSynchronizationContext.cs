using System.Collections.Concurrent;

namespace Network;

/// <summary>
/// The main-thread queue: work posted on the main thread runs at once, work posted from any other thread waits
/// until the pump drains the queue on its next frame. Lock-free; any number of threads may post.
/// </summary>
public sealed class OneThreadSynchronizationContext : SynchronizationContext
{
    public static OneThreadSynchronizationContext Instance { get; } = new();

    private readonly ConcurrentQueue<Action> queue = new();
    private volatile int mainThreadId = Environment.CurrentManagedThreadId;
    private Action? a;

    private OneThreadSynchronizationContext()
    {
    }

    public override void Post(SendOrPostCallback callback, object? state)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            callback(state);
            return;
        }
        queue.Enqueue(() => callback(state));
    }

    /// <summary>Work posted from other threads that the next drain runs.</summary>
    internal int QueuedCount => queue.Count;

    /// <summary>Runs everything queued, including what other threads post meanwhile, until the queue is empty.</summary>
    public void Update()
    {
        while (queue.TryDequeue(out a)) a();
        a = null;
    }

    /// <summary>
    /// Makes the calling thread the main thread. The pump calls it when it wakes, so that the queue serves the
    /// thread that steps the engine even when another thread touched this class first.
    /// </summary>
    internal void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;
}
