namespace Kiva.Servers.Battle.Game;

/// <summary>
/// Battle and room ids: the clock in milliseconds times 1000 plus a counter, so ids grow across restarts and never
/// meet the ids of battles stored before (the app server stores a battle id once).
/// </summary>
internal sealed class IdSource(TimeProvider clock)
{
    private long _last;

    public long Next()
    {
        var floor = clock.GetUtcNow().ToUnixTimeMilliseconds() * 1000;
        _last = Math.Max(_last + 1, floor);
        return _last;
    }
}
