using _Scripts.Logic;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.battle_link.link;
using Message;
using Observers;
using Observers.Interfaces;

namespace Kiva.Module.Tests.battle.lobby;

/// <summary>
/// The battle home opened in the module inside its host, against a real app server and a real battle server
/// (robot after 10 s of the server's manual clock). The reconnect reply can be held back on the receive thread,
/// so a test decides whether the page has heard it yet.
/// </summary>
public sealed class LobbyRig : IAsyncDisposable
{
    private readonly ManualResetEventSlim _reconnectReleased = new(true);
    private Func<INotification, bool>? _gate;

    private LobbyRig(LinkRig link) => Link = link;

    public LinkRig Link { get; }

    public HomeController Home { get; private set; } = null!;

    public List<string> ScenesLoaded { get; } = [];

    /// <summary>Starts the servers and the module as Alice with <paramref name="balance"/> dorrel, connected.</summary>
    public static async Task<LobbyRig> StartAsync(long? balance = null, bool holdReconnectReply = false)
    {
        var link = await LinkRig.StartAsync(o => o with { RobotAfter = TimeSpan.FromSeconds(10) });
        var rig = new LobbyRig(link);
        if (balance is { } b) Assert.True(link.App.Services.Users.Charge(LinkRig.Alice, link.App.Services.Users.Get(LinkRig.Alice)!.Balance - b));
        PlayerDataManager.Instance.MineUid = -1;
        FightDataManager.Instance.startReMatch = false;
        await link.StartModuleAsync();
        link.UntilConnected();
        link.Module.Engine.Scenes.Loaded += (scene, _) => rig.ScenesLoaded.Add(scene.Name);
        if (holdReconnectReply) rig.HoldReconnectReply();
        return rig;
    }

    /// <summary>Opens the battle home and lets its first calls be answered.</summary>
    public HomeController Open()
    {
        Link.Module.Engine.Scenes.Load(HomeController.SceneName);
        Link.Module.Step();
        Link.Module.Settle();
        Home = EngineObject.FindObjectOfType<HomeController>()!;
        return Home;
    }

    // Registered before the page's own observer, so the page hears the reply only once this one lets it through.
    private void HoldReconnectReply()
    {
        _reconnectReleased.Reset();
        _gate = _ =>
        {
            _reconnectReleased.Wait(TimeSpan.FromSeconds(20));
            return true;
        };
        Facade.Instance!.RegisterObserver(nameof(GumloBattleMessageId.UserReconnectMsgRes), _gate);
    }

    public void ReleaseReconnectReply() => _reconnectReleased.Set();

    /// <summary>Waits until the page has read the reconnect reply (not in a game).</summary>
    public void UntilReconnectHeard()
    {
        ReleaseReconnectReply();
        Link.Until(() => !Home.isGaming, "the reconnect reply");
    }

    public static void Press(GameObject? button) => button!.GetComponent<Button>()!.OnClick.Invoke();

    public static void Press(Button? button) => button!.OnClick.Invoke();

    /// <summary>The ids of the frames the server got from Alice, up to the first of <paramref name="until"/>.</summary>
    public List<GumloBattleMessageId> FramesUntil(GumloBattleMessageId until)
    {
        var seen = new List<GumloBattleMessageId>();
        Link.Until(() =>
        {
            while (Link.ServerFrames.TryDequeue(out var f))
            {
                if (f.Uid != LinkRig.Alice) continue;
                seen.Add(f.Frame.Id);
                if (f.Frame.Id == until) return true;
            }
            return false;
        }, until.ToString());
        return seen;
    }

    /// <summary>Steps frames, running the main-thread queue between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, int frames = 120)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Link.Module.Step();
            Link.Until(() => true, what);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    public async ValueTask DisposeAsync()
    {
        _reconnectReleased.Set();
        if (_gate is not null) Facade.Instance?.RemoveObserver(nameof(GumloBattleMessageId.UserReconnectMsgRes), _gate);
        FightDataManager.Instance.startReMatch = false;
        FightDataManager.Instance.ClearIds();
        await Link.DisposeAsync();
        _reconnectReleased.Dispose();
    }
}
