namespace Kiva.Servers.Scene.Tests.Support;

/// <summary>Drives wire clients until a condition holds, for at most a few seconds of real time: the servers run
/// on their own threads and the network takes what it takes.</summary>
public static class Wait
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public static void Until(Func<bool> condition, params RecordingClient[] clients)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (true)
        {
            foreach (var client in clients)
                client.Wire.Poll();
            if (condition())
                return;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the condition did not come about in time");
            Thread.Yield();
        }
    }

    public static async Task UntilAsync(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the condition did not come about in time");
            await Task.Yield();
        }
    }
}
