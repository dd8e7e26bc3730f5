using System.Collections.Concurrent;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Net;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// What the edge and the grains of one server process share: its options, the robot, the fee desk, the app-server
/// calls under way, the rooms open in this process (so that a drain can let their due ticks run) and the
/// connections of this process (so that a player grain hands frames to a connection beside it directly).
/// </summary>
internal sealed class BattleContext
{
    public BattleContext(BattleServerOptions options, FighterProfile robot)
    {
        Options = options;
        Robot = robot;
        Work = new BackgroundWork(options.Log);
        Fees = new FeeDesk(options.AppServer, options.Rules, options.Log);
    }

    public BattleServerOptions Options { get; }
    public BattleRules Rules => Options.Rules;
    public TimeProvider Clock => Options.Clock;
    public IAppServerLink App => Options.AppServer;
    public FighterProfile Robot { get; }
    public BackgroundWork Work { get; }
    public FeeDesk Fees { get; }
    public ConcurrentDictionary<long, IRoomGrain> OpenRooms { get; } = new();

    /// <summary>The links of this process's connections by their keys; the table also keeps them alive, since
    /// the grains hold a link only weakly.</summary>
    public ConcurrentDictionary<Guid, ClientLink> LocalLinks { get; } = new();

    /// <summary>The link itself when the connection is in this process, else its reference through the cluster.</summary>
    public IClientLink LinkOf(ConnectionRef connection) =>
        LocalLinks.TryGetValue(connection.Key, out var local) ? local : connection.Link;

    public void Log(string line) => Options.Log?.Invoke(line);
}
