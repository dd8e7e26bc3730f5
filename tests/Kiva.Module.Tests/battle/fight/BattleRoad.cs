using _Scripts.Logic;
using Battle.Fight;
using Battle.Lobby;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.battle_link.link;
using Kiva.Servers.Battle;
using Kiva.Servers.Battle.Bots;
using Message;
using Message.Frames;
using Message.Requests;

namespace Kiva.Module.Tests.battle.fight;

/// <summary>
/// The whole road into a battle against the real servers: the module as Alice presses match on the battle home,
/// the server pairs her with Bob (a scripted client) or with the robot, and the home opens the battle, where
/// both sides get ready. One life, and a head hit takes all of it.
/// </summary>
public sealed class BattleRoad : IAsyncDisposable
{
    private BattleRoad(LinkRig link) => Link = link;

    public LinkRig Link { get; }

    public BotClient? Bob { get; private set; }

    public BattleController Battle { get; private set; } = null!;

    public List<string> ScenesLoaded { get; } = [];

    public static BattleRules OneLife => new() { Lives = 1, HeadDamage = 400, EntryFee = 0, RobotHeadRate = 100, RobotBodyRate = 0, RobotFootRate = 0 };

    public static async Task<BattleRoad> StartAsync(bool robot)
    {
        var link = await LinkRig.StartAsync(o => o with { RobotAfter = robot ? TimeSpan.Zero : TimeSpan.FromHours(1), Rules = OneLife });
        var road = new BattleRoad(link);
        PlayerDataManager.Instance.MineUid = -1;
        FightDataManager.Instance.startReMatch = false;
        await link.StartModuleAsync();
        link.UntilConnected();
        link.Module.Engine.Scenes.Loaded += (scene, _) => road.ScenesLoaded.Add(scene.Name);
        try
        {
            await road.EnterAsync(robot);
        }
        catch
        {
            // The test never gets the road: its module and servers would stay and spoil the tests after it.
            await road.DisposeAsync();
            throw;
        }
        return road;
    }

    private async Task EnterAsync(bool robot)
    {
        Link.Module.Engine.Scenes.Load(HomeController.SceneName);
        Link.Module.Step();
        Link.Module.Settle();
        var home = EngineObject.FindObjectOfType<HomeController>()!;
        Link.Until(() => !home.isGaming, "the reconnect reply");
        home.matchGameObject!.GetComponent<Button>()!.OnClick.Invoke();
        if (!robot)
        {
            Bob = await Link.BotAsync(LinkRig.Bob);
            await Bob.SendAsync(GumloBattleMessageId.UserMatchMsgReq, LobbyRequests.Match());
            Bob.Hold(await Bob.WaitForAsync<BattleInitCompleteBroadCast>(GumloBattleMessageId.BattleInitCompleteBroadcast));
        }
        // The match is the servers' work, in real time: the frames toward the scene only count once it is made.
        Link.Until(() => FightDataManager.Instance.battleId > 0, "the battle's creation");
        StepUntil(() => Link.Module.Engine.Scenes.Active.Name == BattleController.SceneName, "the battle scene", 120);
        Battle = EngineObject.FindObjectOfType<BattleController>()!;
        if (Bob is { } bob)
        {
            await bob.SendAsync(GumloBattleMessageId.BattleDataQueryRequest, BattleRequests.DataQuery(bob.Uid));
            await bob.WaitForFrameAsync(GumloBattleMessageId.BattleDataQueryResponse);
            await bob.SendAsync(GumloBattleMessageId.PlayerReadyRequest, BattleRequests.DataQuery(bob.Uid));
        }
        StepUntil(() => Battle.isGameBegining, "the start");
    }

    /// <summary>Steps frames, running the main-thread queue between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, int frames = 300)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Link.Module.Step();
            Link.Until(() => true, what);
        }
        Assert.True(condition(), "timed out waiting for " + what);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Link.Module.Step();
            Link.Until(() => true, "a frame");
        }
    }

    /// <summary>The frames of these ids the server got from Alice, in order, up to the first of <paramref name="until"/>.</summary>
    public List<BattleFrame> FromAlice(GumloBattleMessageId until, params GumloBattleMessageId[] ids)
    {
        var found = new List<BattleFrame>();
        Link.Until(() =>
        {
            while (Link.ServerFrames.TryDequeue(out var f))
            {
                if (f.Uid != LinkRig.Alice) continue;
                if (ids.Contains(f.Frame.Id) || f.Frame.Id == until) found.Add(f.Frame);
                if (f.Frame.Id == until) return true;
            }
            return false;
        }, until.ToString());
        return found;
    }

    /// <summary>The frames of these ids the server has got from Alice so far, in order (for frames known to have arrived).</summary>
    public List<BattleFrame> ArrivedFromAlice(params GumloBattleMessageId[] ids)
    {
        var found = new List<BattleFrame>();
        while (Link.ServerFrames.TryDequeue(out var f))
            if (f.Uid == LinkRig.Alice && ids.Contains(f.Frame.Id)) found.Add(f.Frame);
        return found;
    }

    public async ValueTask DisposeAsync()
    {
        FightDataManager.Instance.startReMatch = false;
        FightDataManager.Instance.ClearIds();
        await Link.DisposeAsync();
    }
}
