using System.Collections.Concurrent;

namespace Kiva.Engine;

/// <summary>Work posted from any thread and run on the main thread at the start of the next frame.</summary>
internal sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Work waiting for the next drain.</summary>
    public int Count => queue.Count;

    public void Drain()
    {
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
