using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer;
using Kiva.Servers.AppServer.Auth;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Bots;
using Message;
using Message.Frames;
using Message.Requests;
using Microsoft.Extensions.Time.Testing;

namespace Kiva.Servers.Battle.Tests.Support;

/// <summary>
/// A real app server and a real battle server on free loopback ports, the battle server's timers and its link's
/// timeout on a manual clock, and bots signed in as seeded users.
/// </summary>
public sealed class BattleRig : IAsyncDisposable
{
    public const long Alice = 100001;
    public const long Bob = 100002;
    public const long Robot = 900001;
    public const long Poor = 100004;

    /// <summary>Two head hits take a life: a life per two throws keeps the scripts short.</summary>
    public static readonly BattleRules Rules = new() { HeadDamage = 200, UpperBodyDamage = 100, LowerBodyDamage = 50 };

    private readonly List<BotClient> _bots = [];
    private readonly string _dataDir;
    private readonly HttpClient _http;

    private BattleRig(AppServer.AppServer app, IReadOnlyList<BattleServer> servers, FakeTimeProvider clock, AppServerHttpLink link, string dataDir)
    {
        App = app;
        Servers = servers;
        Clock = clock;
        Link = link;
        _dataDir = dataDir;
        _http = new HttpClient { BaseAddress = new Uri(app.BaseAddress) };
    }

    public AppServer.AppServer App { get; }

    /// <summary>The battle server, or the first (the primary) of a cluster.</summary>
    public BattleServer Server => Servers[0];

    public IReadOnlyList<BattleServer> Servers { get; }
    public FakeTimeProvider Clock { get; }
    public AppServerHttpLink Link { get; }
    public Dictionary<long, string> Tokens { get; } = [];

    /// <param name="linkTimeout">How long, on the manual clock, the battle server waits for the app server (10 s unless given).</param>
    /// <param name="servers">Battle server processes, as one cluster when more than one (all in this process).</param>
    public static async Task<BattleRig> StartAsync(Func<BattleServerOptions, BattleServerOptions>? configure = null,
        TimeSpan? linkTimeout = null, int servers = 1)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kiva-battle-tests", Guid.NewGuid().ToString("N"));
        var app = await AppServer.AppServer.StartAsync(new AppServerOptions { Port = 0, DataDir = dataDir });
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var link = new AppServerHttpLink(app.BaseAddress, app.HostKey.Value, linkTimeout, clock);
        var options = new BattleServerOptions
        {
            AppServer = link,
            Clock = clock,
            Rules = Rules,
            // Pairs people unless a test says otherwise; the robot test sets 0.
            RobotAfter = TimeSpan.FromSeconds(10),
        };
        options = configure?.Invoke(options) ?? options;
        var started = new List<BattleServer>();
        var cluster = new BattleCluster { Id = "kiva-battle-tests-" + Guid.NewGuid().ToString("N") };
        for (var i = 0; i < servers; i++)
        {
            var joining = servers == 1 ? null : cluster with { PrimaryPort = i == 0 ? null : started[0].SiloPort };
            started.Add(await BattleServer.StartAsync(options with { Cluster = joining }));
        }
        app.Services.BattleGateway = started[0].Gateway;
        return new BattleRig(app, started, clock, link, dataDir);
    }

    public async Task<string> LoginAsync(long uid)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/session/login") { Content = JsonContent.Create(new { uid }) };
        request.Headers.Add(HostKey.Header, App.HostKey.Value);
        using var response = await _http.SendAsync(request);
        var reply = (await response.Content.ReadFromJsonAsync<JsonObject>())!;
        return Tokens[uid] = (string)reply["result"]!["token"]!;
    }

    /// <param name="server">Which of the battle servers the bot connects to.</param>
    public async Task<BotClient> BotAsync(long uid, int server = 0)
    {
        var token = Tokens.TryGetValue(uid, out var t) ? t : await LoginAsync(uid);
        var bot = await BotClient.ConnectAsync(Servers[server].Gateway, token, uid);
        _bots.Add(bot);
        return bot;
    }

    /// <summary>Calls an app-server endpoint as the user, the way the host relays the module's calls.</summary>
    public async Task<JsonNode?> CallAsync(long uid, int httpId, object? body = null)
    {
        var path = AppServer.AppServer.Routes.Single(r => r.HttpId == httpId).Path;
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body ?? new { }) };
        request.Headers.Add(AppServer.AppServer.TokenHeader, Tokens[uid]);
        using var response = await _http.SendAsync(request);
        var reply = (await response.Content.ReadFromJsonAsync<JsonObject>())!;
        Assert.True((string?)reply["code"] == "8000", reply.ToJsonString());
        return reply["result"];
    }

    public void Advance(TimeSpan by) => Clock.Advance(by);

    /// <summary>Makes the next call of the app-server endpoint misbehave; the task ends once that call has reached
    /// the app server (a silent one then hangs until the link's timeout is stepped past).</summary>
    public Task FailNextCallAsync(int httpId, FailureMode mode)
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        App.Failures.Applied += (id, _) => { if (id == httpId) reached.TrySetResult(); };
        App.Failures.Set(new FailureRule(httpId, mode, Times: 1));
        return reached.Task;
    }

    /// <summary>Sets a user's dorrel balance in the app server's database.</summary>
    public void SetBalance(long uid, long balance)
    {
        using var c = App.Services.Database.Open();
        AppServer.Storage.AppDatabase.Execute(c, "UPDATE user SET balance = $b WHERE uid = $u", ("$b", balance), ("$u", uid));
    }

    public long Balance(long uid) => App.Services.Users.Get(uid)!.Balance;

    /// <summary>Everything the server sent the bot so far, up to the answer to a heartbeat sent now.</summary>
    public static async Task<List<BattleFrame>> DrainAsync(BotClient bot)
    {
        await bot.SendAsync(GumloBattleMessageId.HeartBeatReq, BattleRequests.Heartbeat());
        var frames = new List<BattleFrame>();
        for (var next = await bot.NextAsync(); next.Id != GumloBattleMessageId.HeartBeatRes; next = await bot.NextAsync())
            frames.Add(next);
        return frames;
    }

    /// <summary>Asks for a match and reads the three lobby frames in their order; the bot then holds the ids.</summary>
    public static async Task<(UserMatchMsgRes Match, RoomMemberJoinNotify Room, BattleInitCompleteBroadCast Created)> ExpectMatchAsync(BotClient bot)
    {
        var match = await bot.WaitForAsync<UserMatchMsgRes>(GumloBattleMessageId.UserMatchMsgRes);
        var room = (RoomMemberJoinNotify)(await bot.NextAsync()).Message!;
        var created = (BattleInitCompleteBroadCast)(await bot.NextAsync()).Message!;
        bot.Hold(created);
        return (match, room, created);
    }

    /// <summary>Query, then ready: what the battle scene does when it opens. Gives the snapshot.</summary>
    public static async Task<BattleDataBroadcast> EnterBattleAsync(BotClient bot)
    {
        await bot.SendAsync(GumloBattleMessageId.BattleDataQueryRequest, BattleRequests.DataQuery(bot.Uid));
        var snapshot = await bot.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataQueryResponse);
        await bot.SendAsync(GumloBattleMessageId.PlayerReadyRequest, BattleRequests.DataQuery(bot.Uid));
        await bot.WaitForFrameAsync(GumloBattleMessageId.PlayerReadyResponse);
        return snapshot;
    }

    /// <summary>Alice and Bob (on the servers given) ask for a match and are matched to each other.</summary>
    public static async Task<(BotClient Alice, BotClient Bob)> MatchedAsync(BattleRig rig, int aliceServer = 0, int bobServer = 0)
    {
        var alice = await rig.BotAsync(Alice, aliceServer);
        var bob = await rig.BotAsync(Bob, bobServer);
        await alice.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        await bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
        var a = await ExpectMatchAsync(alice);
        var b = await ExpectMatchAsync(bob);
        Assert.False(a.Match.IsRobot);
        Assert.Equal((Bob, Alice), (a.Match.ToUserInfo.Uid, b.Match.ToUserInfo.Uid));
        Assert.Equal((a.Created.BattleId, a.Created.RoomId), (b.Created.BattleId, b.Created.RoomId));
        return (alice, bob);
    }

    /// <summary>Both enter the battle, which starts once the second is ready.</summary>
    public static async Task StartedAsync(BotClient alice, BotClient bob)
    {
        await EnterBattleAsync(alice);
        await alice.AssertNothingBeforeHeartbeatAsync();
        await EnterBattleAsync(bob);
        await ExpectStartAsync(alice);
        await ExpectStartAsync(bob);
    }

    /// <summary>The start, then the first snapshot with the whole battle time on the clock.</summary>
    public static async Task ExpectStartAsync(BotClient bot)
    {
        await bot.WaitForFrameAsync(GumloBattleMessageId.BattleStartBroadcast);
        var first = (BattleDataBroadcast)(await bot.NextAsync()).Message!;
        Assert.Equal(((long)Rules.BattleTime.TotalMilliseconds, 2L), (first.BattleDuration, first.GameStatus));
    }

    public static PlayerBattleData Side(BattleDataBroadcast snapshot, long uid) =>
        snapshot.Player1.Uid == uid ? snapshot.Player1 : snapshot.Player2;

    /// <summary>Throws and gives the projectile id of the echo.</summary>
    public static async Task<string> ThrowAsync(BotClient bot, long propId, params BotClient[] watchers)
    {
        await bot.SendAsync(GumloBattleMessageId.PlayerAttackRequest, BattleRequests.Attack(bot.Uid, 1, propId, 2.5f, new(0.6f, 0.8f)));
        var echo = await bot.WaitForAsync<PlayerOperationBroadcast>(GumloBattleMessageId.PlayerOperationBroadcast);
        foreach (var w in watchers) await w.WaitForAsync<PlayerOperationBroadcast>(GumloBattleMessageId.PlayerOperationBroadcast);
        return echo.Operations.Single().PropUniqueId;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var bot in _bots) await bot.DisposeAsync();
        // The primary keeps the cluster's membership: it goes last.
        foreach (var server in Servers.Reverse()) await server.DisposeAsync();
        Link.Dispose();
        _http.Dispose();
        await App.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
