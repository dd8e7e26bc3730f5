using System.Globalization;
using Kiva.Bench.Support;
using Kiva.Servers.Battle;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// The battle server's side of the process of its own (<see cref="ServerChild"/>): alone, or one process of a
/// cluster (the primary, or one that joins the primary's silo port); it tells its WebSocket and silo ports.
/// </summary>
internal static class ServerProcess
{
    public const string SecretVariable = "KIVA_BENCH_SECRET";

    /// <summary>"primary", or the primary's silo port to join; unset runs the server alone.</summary>
    public const string ClusterVariable = "KIVA_BENCH_CLUSTER";

    public static async Task<int> ServeAsync()
    {
        // The server's warnings (frames that cross the end of a battle, by the thousand) stay untold: the figures
        // are what counts here.
        var secret = Environment.GetEnvironmentVariable(SecretVariable) ?? throw new InvalidOperationException($"{SecretVariable} is not set");
        var cluster = Environment.GetEnvironmentVariable(ClusterVariable) switch
        {
            null or "" => null,
            "primary" => new BattleCluster { Id = "kiva-bench-" + secret[..8] },
            var primary => new BattleCluster { Id = "kiva-bench-" + secret[..8], PrimaryPort = int.Parse(primary, CultureInfo.InvariantCulture) },
        };
        await using var server = await BattleServer.StartAsync(new BattleServerOptions
        {
            AppServer = new BenchAppLink(secret),
            Cluster = cluster,
            RobotAfter = TimeSpan.FromHours(1),
            // The next battle of a pair that plays again comes with the room's next tick.
            PlayAgainDelay = TimeSpan.Zero,
            IdleTimeout = TimeSpan.FromHours(1),
            // A hundred module copies compiling their battle scene at once on a busy machine may take longer to
            // be ready than the minute a new battle waits for its players.
            StartTimeout = TimeSpan.FromHours(1),
            Rules = new BattleRules { EntryFee = 0, HeadDamage = 200 },
        });
        ServerChild.Serve($"PORT {server.Port} SILO {server.SiloPort}");
        return 0;
    }

    /// <summary>The ports a child told in its first line.</summary>
    public static (int Port, int Silo) PortsOf(ServerChild child)
    {
        var parts = child.FirstLine.Split(' ');
        return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture));
    }
}
