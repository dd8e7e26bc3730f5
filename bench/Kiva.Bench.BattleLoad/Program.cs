using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Kiva.Bench.BattleLoad;
using Kiva.Bench.Support;
using Kiva.Servers.Battle.Bots;

// Load on the local battle service, first one server process, then two processes as one cluster: N pairs of
// scripted players are matched, then fight whole battles at once, playing again after each (start, throws with
// their echoes, hits, the end), for each N given, after one round of the first N that warms both sides up and is
// not shown. Each player throws once
// every --throw-every milliseconds (0: right after its last echo); a small N fights more battles, for enough
// echoes. Prints battles per second, the 50th and 99th percentile of the echo round trip and the 99th's ratio to
// the 50th at the first N (the baseline of the same run), the share of battles between players on different
// processes, the server processes' collections and their pauses within the round (each server has collected what
// it held before the round, its players' connections among them), their processor use (in
// cores) and memory. The players' own collector is held off while a round is measured (see CollectorHold), and
// the collections it made all the same are shown. Then, on one fresh server process, N
// pairs of a real module client (headless, its battle scene and link) against a scripted player.
//   dotnet run -c Release --project bench/Kiva.Bench.BattleLoad [-- --pairs 10,100,500 --battles 12 --throw-every 100 --servers 1,2 --module-pairs 10,100 --module-battles 1]
if (args is [ServerChild.ServeArg]) return await ServerProcess.ServeAsync();

int[] pairCounts = [10, 100, 500];
int[] serverCounts = [1, 2];
// Enough battles that a round of many pairs lasts several seconds, long enough for the servers to collect.
var battlesEach = 12;
var throwEvery = TimeSpan.FromMilliseconds(100);
int[] modulePairCounts = [10, 100];
var moduleBattlesEach = 1;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--pairs" when i + 1 < args.Length:
            pairCounts = Numbers(args[++i]);
            break;
        case "--servers" when i + 1 < args.Length:
            serverCounts = Numbers(args[++i]).Where(n => n is 1 or 2).ToArray();
            break;
        case "--battles" when i + 1 < args.Length:
            battlesEach = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--throw-every" when i + 1 < args.Length:
            throwEvery = TimeSpan.FromMilliseconds(double.Parse(args[++i], CultureInfo.InvariantCulture));
            break;
        case "--module-pairs" when i + 1 < args.Length:
            modulePairCounts = Numbers(args[++i]).Where(n => n > 0).ToArray();
            break;
        case "--module-battles" when i + 1 < args.Length:
            moduleBattlesEach = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("Usage: Kiva.Bench.BattleLoad [--pairs N,N,...] [--battles PER_PAIR] [--throw-every MS] [--servers 1,2] [--module-pairs N,N,...] [--module-battles PER_PAIR]");
            return 2;
    }
}

// A player throws about six times a battle: a small N fights battles enough for this many echoes.
const int MinEchoesPerRound = 3000;
var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
Console.WriteLine($"a throw every {throwEvery.TotalMilliseconds} ms per player, at least {battlesEach} battles per pair; {Environment.ProcessorCount} cores");
var nextUid = 1L;
foreach (var serverCount in serverCounts)
{
    var servers = StartServers(serverCount);
    var gateways = servers.Select(s => $"127.0.0.1:{ServerProcess.PortsOf(s).Port.ToString(CultureInfo.InvariantCulture)}").ToArray();
    var idle = servers.Select(s => s.Memory()).ToArray();
    Console.WriteLine();
    Console.WriteLine(serverCount == 1
        ? $"one server process on {gateways[0]}; idle: {idle[0].Resident:F1} MiB resident, {idle[0].Managed:F1} MiB managed"
        : $"{serverCount} server processes as one cluster on {string.Join(", ", gateways)}; idle: {string.Join(", ", idle.Select(m => $"{m.Resident:F1} MiB"))} resident");
    Console.WriteLine($"{"pairs",6} {"battles",8} {"battles/s",10} {"echo p50",9} {"echo p99",9} {"p99/base",9} {"across",7} {"server GC",18} {"players GC",11} {"cores",12} {"resident MiB",16} {"managed MiB",14}");
    double? baseline = null;
    foreach (var (pairs, shown) in pairCounts.Take(1).Select(n => (n, false)).Concat(pairCounts.Select(n => (n, true))))
    {
        var battlesOfEach = Math.Max(battlesEach, MinEchoesPerRound / (6 * 2 * pairs));
        var bots = new List<BotClient>();
        var home = new Dictionary<long, int>();
        for (var i = 0; i < 2 * pairs; i++)
        {
            var uid = nextUid++;
            home[uid] = i % serverCount;
            bots.Add(await BotClient.ConnectAsync(gateways[home[uid]], BenchAppLink.TokenOf(uid, secret), uid));
        }
        var fighters = bots.Select(b => new Fighter(b, throwEvery)).ToArray();
        // The connections just made are the servers' youngest objects: a round's first collection would copy them
        // all to an older generation, a pause a long-running server pays once per connection, not per round.
        foreach (var server in servers) server.Settle();
        var cpuBefore = servers.Select(s => s.ProcessorTime).ToArray();
        var collectedBefore = servers.Select(s => s.Collections()).ToArray();
        var clock = Stopwatch.StartNew();
        int? playersCollections;
        using (var hold = CollectorHold.For(pairs * battlesOfEach))
        {
            // In a cluster the two of a pair are a player of each process (left to itself, a process's players
            // would mostly meet each other, being nearer the queue).
            await Fighter.FightInPairsAsync(fighters, battlesOfEach);
            playersCollections = hold.Collections;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var cores = servers.Select((s, i) => (s.ProcessorTime - cpuBefore[i]).TotalSeconds / seconds).ToArray();
        var collected = servers.Select((s, i) =>
        {
            var (n, paused) = s.Collections();
            return $"{n - collectedBefore[i].Collections}/{(paused - collectedBefore[i].Paused).TotalMilliseconds:F0}ms";
        }).ToArray();
        var memory = servers.Select(s => s.Memory()).ToArray();
        foreach (var bot in bots) await bot.DisposeAsync();
        if (!shown) continue;
        var echoes = fighters.SelectMany(f => f.EchoMs).Order().ToArray();
        var (p50, p99) = (Percentile(echoes, 0.50), Percentile(echoes, 0.99));
        baseline ??= p50;
        var meetings = fighters.SelectMany(f => f.Opponents.Select(o => home[f.Uid] != home[o])).ToArray();
        var battles = pairs * battlesOfEach;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pairs,6} {battles,8} {battles / seconds,10:F1} {p50,7:F2}ms {p99,7:F2}ms {p99 / baseline,8:F1}x {100.0 * meetings.Count(m => m) / meetings.Length,6:F0}% {string.Join("+", collected),18} {playersCollections?.ToString(CultureInfo.InvariantCulture) ?? "not held",11} {Joined(cores, "F2"),12} {Joined(memory.Select(m => m.Resident), "F1"),16} {Joined(memory.Select(m => m.Managed), "F1"),14}"));
    }
    // The primary keeps the cluster's membership: it stops last.
    foreach (var server in Enumerable.Reverse(servers)) server.Dispose();
}

if (modulePairCounts.Length > 0)
{
    using var server = StartServers(1)[0];
    var gateway = $"127.0.0.1:{ServerProcess.PortsOf(server).Port.ToString(CultureInfo.InvariantCulture)}";
    Console.WriteLine();
    Console.WriteLine($"one fresh server process on {gateway}: a real module client (its battle scene, headless, at 30 frames a second) against a scripted player in each pair; beside it, bare: both scripted, a throw a second");
    Console.WriteLine($"{"pairs",6} {"battles",8} {"battles/s",10} {"echo p50",9} {"echo p99",9} {"bare p50",9} {"bare p99",9} {"p50/bare",9} {"module fps",11} {"resident MiB",13} {"bench MiB",10}");
    foreach (var pairs in modulePairCounts)
    {
        var round = await new ModulePlayers(gateway, secret).RunAsync(pairs, moduleBattlesEach, nextUid);
        nextUid += 2 * pairs;
        var resident = server.Memory().Resident;
        var bench = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024);
        var bare = await BareRound.RunAsync(gateway, secret, pairs, nextUid);
        nextUid += 2 * pairs;
        var (p50, bareP50) = (Percentile(round.EchoMs, 0.50), Percentile(bare, 0.50));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{pairs,6} {round.Battles,8} {round.Battles / round.Seconds,10:F2} {p50,7:F2}ms {Percentile(round.EchoMs, 0.99),7:F2}ms {bareP50,7:F2}ms {Percentile(bare, 0.99),7:F2}ms {p50 / bareP50,8:F1}x {round.FramesPerSecond,11:F1} {resident,13:F1} {bench,10:F0}"));
    }
}
return 0;

List<ServerChild> StartServers(int count)
{
    ServerChild Start(string? cluster) => new(new Dictionary<string, string>
    {
        [ServerProcess.SecretVariable] = secret,
        [ServerProcess.ClusterVariable] = cluster ?? "",
        // The server runs as the server program's project sets it to: a collector per core, with a heap per core
        // from the start, and a thread pool that keeps its size instead of probing others for throughput; the
        // players keep the bench's.
        ["DOTNET_gcServer"] = "1",
        ["DOTNET_GCDynamicAdaptationMode"] = "0",
        ["DOTNET_HillClimbing_Disable"] = "1",
    });
    if (count == 1) return [Start(null)];
    var primary = Start("primary");
    var primarySilo = ServerProcess.PortsOf(primary).Silo.ToString(CultureInfo.InvariantCulture);
    return [primary, .. Enumerable.Range(1, count - 1).Select(_ => Start(primarySilo))];
}

static int[] Numbers(string list) => list.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();

static string Joined(IEnumerable<double> values, string format) =>
    string.Join("+", values.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));

static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
