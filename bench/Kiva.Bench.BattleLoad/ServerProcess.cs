using Kiva.Bench.Support;
using Kiva.Servers.Battle;

namespace Kiva.Bench.BattleLoad;

/// <summary>The battle server's side of the process of its own (<see cref="ServerChild"/>): it tells its port.</summary>
internal static class ServerProcess
{
    public const string SecretVariable = "KIVA_BENCH_SECRET";

    public static async Task<int> ServeAsync()
    {
        // The server's warnings (frames that cross the end of a battle, by the thousand) stay untold: the figures
        // are what counts here.
        var secret = Environment.GetEnvironmentVariable(SecretVariable) ?? throw new InvalidOperationException($"{SecretVariable} is not set");
        await using var server = await BattleServer.StartAsync(new BattleServerOptions
        {
            AppServer = new BenchAppLink(secret),
            RobotAfter = TimeSpan.FromHours(1),
            IdleTimeout = TimeSpan.FromHours(1),
            Rules = new BattleRules { EntryFee = 0, HeadDamage = 200 },
        });
        ServerChild.Serve($"PORT {server.Port}");
        return 0;
    }
}
