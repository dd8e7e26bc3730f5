using System.Collections.Concurrent;
using Kiva.Servers.Battle.AppLink;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// What the grains of one server process share: its options, the robot, the fee desk, the app-server calls under
/// way and the rooms open in this process (so that a drain can let their due timers run).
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

    public void Log(string line) => Options.Log?.Invoke(line);
}
