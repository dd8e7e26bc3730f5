/*
 * Plays whole battles through `BattleRoad`, which returns with the battle already started, and
 * checks both what Alice's module sends and where it ends up. One battle is fought against Bob, a
 * client the test scripts, one against the robot, and one is quit. The road's frame readers take
 * frames off a shared queue, so every read sees only what came after the previous one, and the
 * order of the reads matters.
 */
using System.Numerics;
using Battle.Fight;
using Kiva.Module.Tests.battle_link.link;
using Message;
using Message.Requests;

namespace Kiva.Module.Tests.battle.fight;

/// <summary>Battles from the battle home to the result page against the real battle server.</summary>
public sealed class BattleRoadTests
{
    /// <summary>
    /// Presses, moves and releases with a frame after each change, so the module sees every state
    /// of the pointer.
    /// </summary>
    private static void Drag(BattleRoad road, Vector2 from, Vector2 to)
    {
        var input = road.Link.Module.Backend.SimulatedInput;
        input.MousePosition = from;
        input.SetButton(0, true);
        road.Steps(1);
        for (var i = 1; i <= 5; i++)
        {
            // Five equal moves, so a 500-pixel drag passes 100, 200, 300 and 400 on its way.
            input.MousePosition = Vector2.Lerp(from, to, i / 5f);
            road.Steps(1);
        }
        input.SetButton(0, false);
        road.Steps(1);
    }

    [Fact]
    public async Task A_battle_against_a_person_runs_from_the_data_query_to_the_result_page_three_seconds_after_its_end()
    {
        await using var road = await BattleRoad.StartAsync(robot: false);
        var bob = road.Bob!;
        // This also takes the opening frames off the queue, which leaves only the aiming and the
        // attack for the read further down.
        var frames = road.FromAlice(GumloBattleMessageId.PlayerReadyRequest, GumloBattleMessageId.BattleDataQueryRequest);
        Assert.Equal([GumloBattleMessageId.BattleDataQueryRequest, GumloBattleMessageId.PlayerReadyRequest], frames.Select(f => f.Id));
        Assert.Equal(LinkRig.Bob, road.Battle.avatarRight!.uid);

        // A 120-pixel drag only aims; one of 500 counts as 300 and throws at full strength.
        Drag(road, new Vector2(400, 300), new Vector2(280, 300));
        // Pulling to the left throws to the right, hence the direction (1, 0) in the attack.
        Drag(road, new Vector2(400, 300), new Vector2(-100, 300));
        var sent = road.FromAlice(GumloBattleMessageId.PlayerAttackRequest, GumloBattleMessageId.PlayerAimingRequest);
        var attack = (PlayerAttackRequest)sent.Single(f => f.Id == GumloBattleMessageId.PlayerAttackRequest).Message!;
        Assert.Equal(5f, attack.Force, 4);
        Assert.Equal((1f, 0f), (attack.Angle.X, attack.Angle.Y));
        // The first drag ends in a single aiming message with force 0, which tells the server that
        // the aim was dropped without a throw.
        var dropped = sent.Select(f => f.Message).OfType<PlayerAimingRequest>().Where(a => a.Force == 0).ToList();
        Assert.Single(dropped);
        // Aiming and attack share one counter that starts at 0 and has no gaps; any other message
        // would give -1 and break the sequence.
        var seqs = sent.Select(f => f.Message switch { PlayerAimingRequest a => a.ClientSeq, PlayerAttackRequest t => t.ClientSeq, _ => -1 }).ToList();
        Assert.Equal(Enumerable.Range(0, seqs.Count).Select(i => (long)i), seqs);
        var echo = await bob.WaitForAsync<PlayerOperationBroadcast>(GumloBattleMessageId.PlayerOperationBroadcast);
        Assert.Equal(LinkRig.Alice, echo.Operations[0].Uid);

        // Bob throws and reports the head hit that ends Alice's only life.
        bob.Skipped.Clear();
        await bob.SendAsync(GumloBattleMessageId.PlayerAttackRequest, BattleRequests.Attack(bob.Uid, 0, 1, 3, new Vector2(0.6f, 0.8f)));
        PlayerOperationBroadcast mine;
        // Bob is sent the echoes of both players, so he reads on until he finds his own throw. Its
        // prop id is needed for the hit report below.
        do mine = await bob.WaitForAsync<PlayerOperationBroadcast>(GumloBattleMessageId.PlayerOperationBroadcast);
        while (mine.Operations[0].Uid != bob.Uid || mine.Operations[0].OperationType != 921);
        await bob.SendAsync(GumloBattleMessageId.PlayerHitReportRequest,
            BattleRequests.HitReport(bob.Uid, 1, HitZone.Head, mine.Operations[0].PropUniqueId, LinkRig.Alice));
        // The rules give one life and a head hit costs 400 points, so this single report decides
        // the battle.
        var end = await bob.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
        Assert.Equal(bob.Uid, end.WinnerUid);

        road.StepUntil(() => !road.Battle.isGameBegining, "the end on Alice's side");
        // Three seconds are 90 frames at 30 a second: the battle scene must still be open after
        // 85, and the result page has to follow within 10 more.
        road.Steps(85);
        Assert.Equal(BattleController.SceneName, road.Link.Module.Engine.Scenes.Active.Name);
        road.StepUntil(() => road.Link.Module.Engine.Scenes.Active.Name == BattleController.ResultScene, "the result page", 10);
        // The tracked duration has to match the start and end times the server sent, not a clock
        // of the page.
        Assert.Equal(["result=2,type=1,duration=" + (end.BattleEndTime - end.BattleStartTime)],
            road.Link.Module.Tracked("ElementId-F86G56DC").Select(Sorted));
    }

    // The tracked keys in a fixed order, whatever order the page wrote them in.
    private static string Sorted(string args)
    {
        // Each item needs an "=", as the text before it becomes the key. A missing key among the
        // three throws, while further keys are left out.
        var keys = args.Split(',').ToDictionary(a => a[..a.IndexOf('=')], a => a);
        return string.Join(",", new[] { "result", "type", "duration" }.Select(k => keys[k]));
    }

    [Fact]
    public async Task The_robot_aiming_at_the_head_hits_it_and_only_the_hit_goes_to_the_server()
    {
        // The rules of the road set the robot's head rate to 100, so its aim does not depend on
        // chance.
        await using var road = await BattleRoad.StartAsync(robot: true);
        Assert.True(road.Battle.isRobotGame);
        road.StepUntil(() => road.Link.Module.Engine.Scenes.Active.Name == BattleController.ResultScene, "the robot's win", 600);

        // The hit ended the battle, so the server had it before the end came back.
        var sent = road.ArrivedFromAlice(GumloBattleMessageId.PlayerHitReportRequest, GumloBattleMessageId.PlayerAttackRequest, GumloBattleMessageId.PlayerAimingRequest);
        // Attack and aiming requests were asked for too, so a single frame proves that the robot's
        // own throws are not sent.
        var report = (PlayerHitReportRequest)Assert.Single(sent).Message!;
        Assert.Equal((long)HitZone.Head, report.HitPoint);
        Assert.Equal(LinkRig.Alice, report.HitUid);
        Assert.Matches("^[0-9]+_[0-9]+$", report.PropUniqueId);
    }

    [Fact]
    public async Task A_confirmed_quit_reports_once_and_the_end_leads_to_the_result_page()
    {
        await using var road = await BattleRoad.StartAsync(robot: false);
        Kiva.Engine.EngineObject.FindObjectOfType<BattleQuitController>()!.ConfirmQuit();
        var end = await road.Bob!.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
        Assert.Equal(1, end.EndReason);
        // Quitting gives the battle to the other side, and reason 1 is both what Alice reports and
        // what the server broadcasts.
        Assert.Equal(road.Bob.Uid, end.WinnerUid);
        road.StepUntil(() => road.Link.Module.Engine.Scenes.Active.Name == BattleController.ResultScene, "the result page", 120);

        var reports = road.ArrivedFromAlice(GumloBattleMessageId.BattleEndReportRequest);
        Assert.Equal(1, ((BattleEndReportRequest)Assert.Single(reports).Message!).EndReason);
        // The road itself loads the battle home before the battle, so scenes up to the first
        // battle scene are skipped and only a return to the home afterwards would fail.
        Assert.DoesNotContain(BattleController.HomeScene, road.ScenesLoaded.SkipWhile(s => s != BattleController.SceneName));
    }
}
