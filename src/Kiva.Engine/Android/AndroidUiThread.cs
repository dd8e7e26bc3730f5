using System.Collections.Concurrent;

namespace Kiva.Engine.Android;

/// <summary>
/// The activity's UI thread: a thread of its own that runs posted tasks one after another. A task that throws
/// is logged there and the thread goes on.
/// </summary>
public sealed class AndroidUiThread : IDisposable
{
    private readonly BlockingCollection<Action> tasks = new();
    private readonly Thread thread;

    internal AndroidUiThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Android UI thread" };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    public void Post(Action task)
    {
        tasks.Add(task);
    }

    /// <summary>Blocks until every task posted so far has run; tests call it before they look at the window.</summary>
    public void WaitUntilIdle()
    {
        if (Environment.CurrentManagedThreadId == thread.ManagedThreadId) return;
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        done.Wait();
    }

    private void Run()
    {
        foreach (var task in tasks.GetConsumingEnumerable())
        {
            try
            {
                task();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public void Dispose()
    {
        if (tasks.IsAddingCompleted) return;
        tasks.CompleteAdding();
        thread.Join();
        tasks.Dispose();
    }
}
