using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Google.Protobuf;
using Kiva.Host;
using Kiva.Module.Tests.Support;
using Kiva.Servers.AppServer;
using Kiva.Servers.AppServer.Auth;
using Kiva.Servers.Battle;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Bots;
using Message;
using Message.Frames;
using Microsoft.Extensions.Time.Testing;
using Network;
using Observers;

namespace Kiva.Module.Tests.battle_link.link;

/// <summary>
/// The module in the desktop host, signed in to a real app server whose API 40009 names a real battle server;
/// the battle server's timers run on a manual clock, the module's on the engine's. Frames the server got are
/// kept per sender, and notifications the hub published are kept with the thread they came on.
/// </summary>
public sealed class LinkRig : IAsyncDisposable
{
    public const long Alice = 100001;
    public const long Bob = 100002;

    private readonly string _dataDir;
    private readonly List<BotClient> _bots = [];
    private readonly HttpClient _http;
    private readonly List<(string Name, Func<Observers.Interfaces.INotification, bool> Handler)> _observers = [];

    private LinkRig(AppServer app, BattleServer battle, FakeTimeProvider clock, AppServerHttpLink link, string dataDir,
        ConcurrentQueue<(long Uid, BattleFrame Frame)> frames)
    {
        App = app;
        Server = battle;
        ServerClock = clock;
        Link = link;
        _dataDir = dataDir;
        ServerFrames = frames;
        _http = new HttpClient { BaseAddress = new Uri(app.BaseAddress) };
    }

    public AppServer App { get; }
    public BattleServer Server { get; }
    public FakeTimeProvider ServerClock { get; }
    public AppServerHttpLink Link { get; }
    public ConcurrentQueue<(long Uid, BattleFrame Frame)> ServerFrames { get; }
    public HostedModule Module { get; private set; } = null!;

    /// <summary>Shuts the module down as the program's end does (quit and destroy steps).</summary>
    public void StopModule()
    {
        Module.Dispose();
        Module = null!;
    }
    public ConcurrentQueue<(string Name, byte[] Body)> Published { get; } = new();

    public WebSocketManager Manager => WebSocketManager.Instance!;

    public static async Task<LinkRig> StartAsync(Func<BattleServerOptions, BattleServerOptions>? configure = null)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kiva-link-tests", Guid.NewGuid().ToString("N"));
        var app = await AppServer.StartAsync(new AppServerOptions { Port = 0, DataDir = dataDir });
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var link = new AppServerHttpLink(app.BaseAddress, app.HostKey.Value);
        var frames = new ConcurrentQueue<(long, BattleFrame)>();
        var options = new BattleServerOptions
        {
            AppServer = link,
            Clock = clock,
            RobotAfter = TimeSpan.FromHours(1),
            IdleTimeout = TimeSpan.FromHours(1),
            Rules = new BattleRules { HeadDamage = 200, EntryFee = 0 },
            FrameObserver = (uid, frame) => frames.Enqueue((uid, frame)),
        };
        var battle = await BattleServer.StartAsync(configure?.Invoke(options) ?? options);
        app.Services.BattleGateway = battle.Gateway;
        return new LinkRig(app, battle, clock, link, dataDir, frames);
    }

    public async Task<string> LoginAsync(long uid)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/session/login") { Content = JsonContent.Create(new { uid }) };
        request.Headers.Add(HostKey.Header, App.HostKey.Value);
        using var response = await _http.SendAsync(request);
        return (string)(await response.Content.ReadFromJsonAsync<JsonObject>())!["result"]!["token"]!;
    }

    /// <summary>Starts the module as <paramref name="uid"/> (with another user's token to make the battle server refuse it).</summary>
    public async Task StartModuleAsync(long uid = Alice, string? token = null, params string[] observe)
    {
        token ??= await LoginAsync(uid);
        var session = new HostSession(uid.ToString(), token, "test-device", "2");
        // The battle ids are process-wide and outlive every engine.
        _Scripts.Logic.FightDataManager.Instance.battleId = -1;
        _Scripts.Logic.FightDataManager.Instance.roomId = -1;
        Module = new HostedModule(new HostOptions { AppServer = new Uri(App.BaseAddress), Env = "2" }, session);
        foreach (var name in observe) Observe(name);
    }

    public void Observe(string name)
    {
        bool Keep(Observers.Interfaces.INotification note)
        {
            var body = note.Body is Stream s ? ReadAll(s) : [];
            Published.Enqueue((note.Name, body));
            return true;
        }
        Facade.Instance!.RegisterObserver(name, Keep);
        _observers.Add((name, Keep));
    }

    private static byte[] ReadAll(Stream s)
    {
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Runs the main-thread queue until the condition holds, without moving the engine's clock: network events
    /// come in real time, the link's timers only move when a test steps frames.
    /// </summary>
    public void Until(Func<bool> condition, string what)
    {
        var ok = SpinWait.SpinUntil(() =>
        {
            OneThreadSynchronizationContext.Instance.Update();
            return condition();
        }, TimeSpan.FromSeconds(10));
        Assert.True(ok, "timed out waiting for " + what);
    }

    public void UntilConnected() => Until(() => Manager.isConnect, "the link to open");

    /// <summary>The body of the next published notification of that name, parsed as <typeparamref name="T"/>.</summary>
    /// <remarks>
    /// Waits without running the main-thread queue or stepping the engine: a notification that still arrives
    /// was published on the receive thread.
    /// </remarks>
    public T Next<T>(string name, Func<T, bool>? match = null) where T : IMessage<T>, new()
    {
        T found = default!;
        var ok = SpinWait.SpinUntil(() =>
        {
            while (Published.TryDequeue(out var item))
            {
                if (item.Name != name) continue;
                var message = new T();
                message.MergeFrom(item.Body);
                if (match is not null && !match(message)) continue;
                found = message;
                return true;
            }
            return false;
        }, TimeSpan.FromSeconds(10));
        Assert.True(ok, "timed out waiting for " + name);
        return found;
    }

    public (long Uid, BattleFrame Frame) NextServerFrame(Func<(long Uid, BattleFrame Frame), bool> match, string what)
    {
        (long, BattleFrame) found = default;
        Until(() =>
        {
            while (ServerFrames.TryDequeue(out var f))
                if (match(f))
                {
                    found = f;
                    return true;
                }
            return false;
        }, what);
        return found;
    }

    public async Task<BotClient> BotAsync(long uid)
    {
        var bot = await BotClient.ConnectAsync(Server.Gateway, await LoginAsync(uid), uid);
        _bots.Add(bot);
        return bot;
    }

    public async ValueTask DisposeAsync()
    {
        if (Facade.Instance is { } hub) foreach (var (name, handler) in _observers) hub.RemoveObserver(name, handler);
        foreach (var bot in _bots) await bot.DisposeAsync();
        Module?.Dispose();
        await Server.DisposeAsync();
        Link.Dispose();
        _http.Dispose();
        await App.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
