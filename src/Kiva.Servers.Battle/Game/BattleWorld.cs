using Kiva.Servers.Battle.Grains;
using Kiva.Servers.Battle.Net;

namespace Kiva.Servers.Battle.Game;

/// <summary>
/// The battle service as one server process sees it: the users connected here, and a way to wait until what the
/// grains of this process have to do just now is done (for tests and shutdown).
/// </summary>
public sealed class BattleWorld
{
    private readonly BattleEdge _edge;
    private readonly BattleContext _context;
    private readonly IGrainFactory _grains;

    internal BattleWorld(BattleEdge edge, BattleContext context, IGrainFactory grains)
    {
        _edge = edge;
        _context = context;
        _grains = grains;
    }

    /// <summary>Whether the user has a live connection to this process.</summary>
    public bool IsOnline(long uid) => _edge.IsOnline(uid);

    /// <summary>
    /// Waits until the timers that are due have run in the matchmaker and in the rooms of this process, and the
    /// app-server calls they started (fees, refunds, results) are done, with whatever those lead to.
    /// </summary>
    public async Task DrainAsync()
    {
        while (true)
        {
            await Task.WhenAll(_context.OpenRooms.Values.Select(r => r.SettleAsync())
                .Append(_grains.GetGrain<IMatchmakerGrain>(0).SettleAsync()));
            var pending = _context.Work.Pending();
            if (pending.Length == 0) return;
            await Task.WhenAll(pending);
        }
    }

    /// <summary>Waits for the app-server calls still under way, once the grains have stopped.</summary>
    internal async Task FinishWorkAsync()
    {
        for (var pending = _context.Work.Pending(); pending.Length > 0; pending = _context.Work.Pending())
            await Task.WhenAll(pending);
    }
}
