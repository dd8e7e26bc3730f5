namespace Kiva.Servers.Scene.Tests.Support;

/// <summary>Drives wire clients until a condition holds, for at most a few seconds of real time: the servers run
/// on their own threads and the network takes what it takes. What the servers time (silence, lapses) runs on a
/// test clock that the tests step; real time only bounds how long the network may take.</summary>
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

    /// <summary>Until the server's loop has run its periodic work twice more: whatever it checks against the test
    /// clock as it stands has then been checked.</summary>
    public static Task TicksPass(SceneServer server)
    {
        var from = server.Ticks;
        return UntilAsync(() => Task.FromResult(server.Ticks >= from + 2));
    }
}
