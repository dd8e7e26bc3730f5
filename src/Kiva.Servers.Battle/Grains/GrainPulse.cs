namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// A grain's own timer on the server's clock. Every period it sends its grain a tick, an ordinary call that waits
/// its turn like any other. At most one tick waits at a time: each reads the clock when it runs, so a waiting tick
/// stands for every period that passes before it. A manual clock sends the tick as it is moved on, so whatever is
/// asked of the grain after that move comes after the tick.
/// </summary>
internal sealed class GrainPulse : IDisposable
{
    private readonly Func<Task> _tick;
    private readonly Action<string>? _log;
    private readonly ITimer _timer;
    private int _waiting;

    public GrainPulse(TimeProvider clock, TimeSpan period, Func<Task> tick, Action<string>? log)
    {
        _tick = tick;
        _log = log;
        // The grain's call context stays with the grain: the timer starts clean.
        using (ExecutionContext.SuppressFlow())
            _timer = clock.CreateTimer(_ => Fire(), null, period, period);
    }

    /// <summary>The grain took its tick: the next period sends another.</summary>
    public void Taken() => Volatile.Write(ref _waiting, 0);

    private void Fire()
    {
        if (Interlocked.Exchange(ref _waiting, 1) != 0) return;
        try
        {
            _ = _tick();
        }
        catch (Exception e)
        {
            // The silo is stopping; the grain is going with it.
            Volatile.Write(ref _waiting, 0);
            _log?.Invoke($"battle server: a tick was not sent: {e.Message}");
        }
    }

    public void Dispose() => _timer.Dispose();
}
