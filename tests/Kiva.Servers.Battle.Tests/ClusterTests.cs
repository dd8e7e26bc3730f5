using Kiva.Servers.Battle.Tests.Support;
using Message;
using Message.Requests;
using static Kiva.Servers.Battle.Tests.Support.BattleRig;

namespace Kiva.Servers.Battle.Tests;

public sealed class ClusterTests
{
    // Two server processes as one service (two silos in this process): Alice connects to the first, Bob to the
    // second; the one matchmaker pairs them, their room runs wherever it was placed, every throw and hit crosses
    // between the processes, and the result is stored once.
    [Fact]
    public async Task Players_on_different_servers_are_matched_and_fight_a_battle_to_its_end()
    {
        await using var rig = await StartAsync(o => o with { IdleTimeout = TimeSpan.FromHours(1) }, servers: 2);
        var (alice, bob) = await MatchedAsync(rig, aliceServer: 0, bobServer: 1);
        await StartedAsync(alice, bob);
        var battleId = alice.BattleId;

        // Prop 1 adds 20 % to a head hit: two hits take a life, six all three of Alice's.
        for (var hit = 1; hit <= 6; hit++)
        {
            var projectile = await ThrowAsync(bob, 1, alice);
            await alice.SendAsync(GumloBattleMessageId.PlayerHitReportRequest, BattleRequests.HitReport(Alice, hit, HitZone.Head, projectile, Alice));
            var update = await bob.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataBroadcast);
            Assert.Equal(3 - hit / 2, Side(update, Alice).Lives);
        }
        foreach (var bot in new[] { alice, bob })
        {
            var end = await bot.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
            Assert.Equal((Bob, 0), (end.WinnerUid, end.EndReason));
        }

        foreach (var server in rig.Servers) await server.World.DrainAsync();
        var result = (await rig.CallAsync(Alice, 40003, new { battleId }))!;
        Assert.Equal("100002", (string?)result["winner"]);
    }
}
