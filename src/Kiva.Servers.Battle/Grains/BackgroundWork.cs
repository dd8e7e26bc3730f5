namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// The calls to the app server under way (fees, refunds, results). Each runs on the pool, off every grain, so no
/// grain waits on the network; what comes of it goes back to its grain as a call of its own. A failure is logged,
/// never lost. Tests and shutdown wait for the work with <see cref="Pending"/>.
/// </summary>
internal sealed class BackgroundWork(Action<string>? log)
{
    private readonly List<Task> _tasks = [];

    public void Run(Func<Task> work)
    {
        var task = Task.Run(async () =>
        {
            try
            {
                await work();
            }
            catch (Exception e)
            {
                log?.Invoke($"battle server: {e.GetType().Name}: {e.Message}");
            }
        });
        lock (_tasks)
        {
            _tasks.RemoveAll(t => t.IsCompleted);
            _tasks.Add(task);
        }
    }

    public Task[] Pending()
    {
        lock (_tasks) return _tasks.Where(t => !t.IsCompleted).ToArray();
    }
}
