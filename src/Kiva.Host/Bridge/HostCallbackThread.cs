using System.Collections.Concurrent;
using Kiva.Engine;

namespace Kiva.Host.Bridge;

/// <summary>
/// The host's own thread: it handles the module's requests one after another and delivers the replies, as
/// the phone's host app does on a thread of its choosing.
/// </summary>
public sealed class HostCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly object idleGate = new();
    private readonly Thread thread;
    private int pending;

    public HostCallbackThread()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "Host callback" };
        thread.Start();
    }

    /// <summary>Queues work for the thread; after <see cref="Dispose"/> the work is dropped, as by a host that has gone.</summary>
    public void Post(Action action)
    {
        lock (idleGate)
        {
            if (work.IsAddingCompleted)
            {
                Log.Warning("Host: a request arrived after the host stopped; it is not answered");
                return;
            }
            pending++;
            work.Add(action);
        }
    }

    /// <summary>Blocks until every posted item has run; false when the time ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (idleGate)
        {
            while (pending > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(idleGate, left)) return pending == 0;
            }
            return true;
        }
    }

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("Host: a request failed");
                Log.Exception(e);
            }
            finally
            {
                lock (idleGate)
                {
                    pending--;
                    if (pending == 0) Monitor.PulseAll(idleGate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (idleGate) work.CompleteAdding();
        // A request still waiting on the app server keeps the thread a little longer; it ends by itself.
        if (thread.Join(TimeSpan.FromSeconds(5))) work.Dispose();
    }
}
