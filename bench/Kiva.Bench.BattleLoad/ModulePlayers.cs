using System.Diagnostics;
using System.Net;
using System.Reflection;
using System.Runtime.Loader;
using Kiva.Servers.Battle.Bots;
using Message;
using Message.Requests;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// N pairs of a real module client (<see cref="ModulePlayer"/>, each in a load context of its own) against a
/// scripted player, at once on one battle server. Each pair matches in turn, so the server pairs the two; the
/// scripted side throws about once a second and reports every throw of its own as a head hit, so battles end.
/// </summary>
internal sealed class ModulePlayers(string gateway, string secret)
{
    // Each copy compiles the whole module for itself: started all at once, on a busy machine, the first ones'
    // calls through their hosts time out before the last have compiled. A few start at a time.
    private const int StartingAtOnce = 8;

    private readonly SemaphoreSlim matching = new(1, 1);
    private readonly SemaphoreSlim starting = new(StartingAtOnce, StartingAtOnce);
    private readonly TaskCompletionSource allConnected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int waitingToConnect;

    /// <summary>The round: battles, seconds, the echo round trips (sorted) and the frame rate the modules held in battle.</summary>
    public sealed record Round(int Battles, double Seconds, double[] EchoMs, double FramesPerSecond);

    public async Task<Round> RunAsync(int pairs, int battlesEach, long firstUid)
    {
        await using var app = await GatewayAnswer.StartAsync(gateway);
        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        waitingToConnect = pairs;
        var runs = Enumerable.Range(0, pairs).Select(i => PairAsync(app.Address, resources, firstUid + 2 * i, firstUid + 2 * i + 1, battlesEach)).ToArray();
        // Start-up (each copy compiles its own code) is not what is measured: the clock starts once all are connected.
        await Task.WhenAny(allConnected.Task, Task.WhenAll(runs));
        var clock = Stopwatch.StartNew();
        var trips = await Task.WhenAll(runs);
        return new Round(pairs * battlesEach, clock.Elapsed.TotalSeconds, [.. trips.SelectMany(t => t.EchoMs).Order()],
            trips.Sum(t => t.Frames) / trips.Sum(t => t.Seconds));
    }

    private async Task<(double[] EchoMs, long Frames, double Seconds)> PairAsync(string appServer, string resources, long moduleUid, long botUid, int battles)
    {
        await using var bot = await BotClient.ConnectAsync(gateway, BenchAppLink.TokenOf(botUid, secret), botUid);
        var sent = new SemaphoreSlim(0);
        var first = true;
        var startHeld = 1;
        void Started()
        {
            if (Interlocked.Exchange(ref startHeld, 0) == 1) starting.Release();
        }
        async Task Turn()
        {
            if (first)
            {
                first = false;
                Started();
                if (Interlocked.Decrement(ref waitingToConnect) == 0) allConnected.TrySetResult();
                await allConnected.Task;
            }
            await matching.WaitAsync();
        }
        var played = new TaskCompletionSource<(double[], long, double)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var player = new Thread(() =>
        {
            try
            {
                played.SetResult(Load().Play(appServer, resources, moduleUid, BenchAppLink.TokenOf(moduleUid, secret), battles,
                    Turn, () => sent.Release()));
            }
            catch (Exception e)
            {
                // The others wait for every player to connect: one that cannot ends the round, with its reason.
                Started();
                allConnected.TrySetException(e);
                played.SetException(e);
            }
        }) { IsBackground = true, Name = "module player " + moduleUid };
        await starting.WaitAsync();
        player.Start();
        for (var b = 0; b < battles; b++)
        {
            // A player that failed says why instead of leaving its pair waiting.
            if (await Task.WhenAny(sent.WaitAsync(), played.Task) == played.Task) return await played.Task;
            await bot.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
            bot.Hold(await bot.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast, Wait));
            matching.Release();
            var fight = FightAsync(bot, moduleUid);
            if (await Task.WhenAny(fight, played.Task) == played.Task && played.Task.IsFaulted) return await played.Task;
            await fight;
        }
        return await played.Task;
    }

    // Ready, then a throw about every second, each reported as a head hit on the module's player, to the end.
    private static async Task FightAsync(BotClient bot, long opponent)
    {
        await bot.SendAsync(GumloBattleMessageId.BattleDataQueryRequest, BattleRequests.DataQuery(bot.Uid));
        await bot.WaitForFrameAsync(GumloBattleMessageId.BattleDataQueryResponse, Wait);
        await bot.SendAsync(GumloBattleMessageId.PlayerReadyRequest, BattleRequests.DataQuery(bot.Uid));
        await bot.WaitForFrameAsync(GumloBattleMessageId.BattleStartBroadcast, Wait);
        var next = Stopwatch.StartNew();
        for (long seq = 0; ; seq++)
        {
            var frame = await bot.NextAsync(Wait);
            if (frame.Id == GumloBattleMessageId.BattleEndBroadcast)
            {
                await bot.SendAsync(GumloBattleMessageId.GameStatusChangeReq, LobbyRequests.LeftRoom(bot.Uid, bot.RoomId));
                bot.BattleId = -1;
                return;
            }
            if (frame.Message is PlayerOperationBroadcast echo && echo.Operations[0].Uid == bot.Uid && echo.Operations[0].OperationType == 921)
                await bot.SendAsync(GumloBattleMessageId.PlayerHitReportRequest,
                    BattleRequests.HitReport(bot.Uid, seq, HitZone.Head, echo.Operations[0].PropUniqueId, opponent));
            if (next.Elapsed < TimeSpan.FromSeconds(1)) continue;
            next.Restart();
            await bot.SendAsync(GumloBattleMessageId.PlayerAttackRequest, BattleRequests.Attack(bot.Uid, seq, 1, 2.5f, new(0.6f, 0.8f)));
        }
    }

    // Long: with many modules on a busy machine, a module may lag far behind its frame rate.
    private static readonly TimeSpan Wait = TimeSpan.FromMinutes(10);

    // Every player gets its own copy of the engine, the module and the host: their single instances are per copy.
    private static PlayerEntry Load()
    {
        var context = new PlayerContext(AppContext.BaseDirectory);
        var assembly = context.LoadFromAssemblyPath(typeof(ModulePlayer).Assembly.Location);
        var play = assembly.GetType(typeof(ModulePlayer).FullName!)!.GetMethod(nameof(ModulePlayer.Play))!;
        return new PlayerEntry(play);
    }

    private sealed class PlayerEntry(MethodInfo play)
    {
        public (double[] EchoMs, long Frames, double Seconds) Play(string appServer, string resources, long uid, string token, int battles, Func<Task> matchTurn, Action matchSent) =>
            ((double[], long, double))play.Invoke(null, [appServer, resources, uid, token, battles, matchTurn, matchSent])!;
    }

    private sealed class PlayerContext(string folder) : AssemblyLoadContext(isCollectible: false)
    {
        // The program's own assemblies load afresh here; the framework's are shared with the default context.
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>The app server as far as the battle link asks it: every call answers the battle gateway.</summary>
    private sealed class GatewayAnswer : IAsyncDisposable
    {
        private readonly WebApplication app;

        private GatewayAnswer(WebApplication app, string address)
        {
            this.app = app;
            Address = address;
        }

        public string Address { get; }

        public static async Task<GatewayAnswer> StartAsync(string gateway)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
            var app = builder.Build();
            var reply = System.Text.Json.JsonSerializer.Serialize(new { code = "8000", msg = "ok", success = true, result = gateway });
            app.MapPost("/{**path}", () => Results.Text(reply, "application/json"));
            await app.StartAsync();
            return new GatewayAnswer(app, app.Urls.First());
        }

        public ValueTask DisposeAsync() => app.DisposeAsync();
    }
}
