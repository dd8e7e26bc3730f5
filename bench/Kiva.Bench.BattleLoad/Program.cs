using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Kiva.Bench.BattleLoad;
using Kiva.Bench.Support;
using Kiva.Servers.Battle.Bots;

// Load on one local battle server: N pairs of scripted players fight whole battles at once (matching, start,
// throws with their echoes, hits, the end), for each N given; prints battles per second, the 50th and 99th
// percentile of the echo round trip, and the server process's memory.
//   dotnet run -c Release --project bench/Kiva.Bench.BattleLoad [-- --pairs 10,100,500 --battles 2]
if (args is [ServerChild.ServeArg]) return await ServerProcess.ServeAsync();

int[] pairCounts = [10, 100, 500];
var battlesEach = 2;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--pairs" when i + 1 < args.Length:
            pairCounts = args[++i].Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
            break;
        case "--battles" when i + 1 < args.Length:
            battlesEach = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("Usage: Kiva.Bench.BattleLoad [--pairs N,N,...] [--battles PER_PAIR]");
            return 2;
    }
}

var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
using var server = new ServerChild(new Dictionary<string, string> { [ServerProcess.SecretVariable] = secret });
var gateway = $"127.0.0.1:{int.Parse(server.FirstLine["PORT ".Length..], CultureInfo.InvariantCulture)}";
var (idleManaged, idleResident) = server.Memory();
Console.WriteLine($"battle server on {gateway}; idle: {idleResident:F1} MiB resident, {idleManaged:F1} MiB managed");
Console.WriteLine($"{"pairs",6} {"battles",8} {"battles/s",10} {"echo p50",9} {"echo p99",9} {"resident",9} {"managed",8}");

var nextUid = 1L;
foreach (var pairs in pairCounts)
{
    var bots = new List<BotClient>();
    for (var i = 0; i < 2 * pairs; i++)
    {
        var uid = nextUid++;
        bots.Add(await BotClient.ConnectAsync(gateway, BenchAppLink.TokenOf(uid, secret), uid));
    }
    var fighters = bots.Select(b => new Fighter(b)).ToArray();
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(fighters.Select(async f =>
    {
        for (var b = 0; b < battlesEach; b++) await f.FightOneBattleAsync();
    }));
    var seconds = clock.Elapsed.TotalSeconds;
    var (managed, resident) = server.Memory();
    var echoes = fighters.SelectMany(f => f.EchoMs).Order().ToArray();
    var battles = pairs * battlesEach;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{pairs,6} {battles,8} {battles / seconds,10:F1} {Percentile(echoes, 0.50),7:F2}ms {Percentile(echoes, 0.99),7:F2}ms {resident,7:F1}Mi {managed,6:F1}Mi"));
    foreach (var bot in bots) await bot.DisposeAsync();
}
return 0;

static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
