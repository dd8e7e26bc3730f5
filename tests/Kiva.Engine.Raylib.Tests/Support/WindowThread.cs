using System.Collections.Concurrent;

namespace Kiva.Engine.Raylib.Tests.Support;

/// <summary>
/// Runs window tests one after another on one thread that lives as long as the test process: the window
/// library and the GL driver keep per-thread state, and windows opened and closed from varying threads crash it.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> Work = new();

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var (body, done) in Work.GetConsumingEnumerable())
            {
                try
                {
                    body();
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }
        })
        {
            IsBackground = true,
            Name = "window tests",
        };
        thread.Start();
    }

    public static void Run(Action body)
    {
        var done = new TaskCompletionSource();
        Work.Add((body, done));
        done.Task.GetAwaiter().GetResult();
    }
}
