using Kiva.Servers.Battle.Tests.Support;
using Message;
using static Kiva.Servers.Battle.Tests.Support.BattleRig;

namespace Kiva.Servers.Battle.Tests.Grains;

public sealed class RoomGrainTests
{
    // The room's own timer steps its battle on the server's clock: the clock goes out every second, nothing ends
    // the battle before its time, and at the limit the timer ends it (both unhurt: a draw).
    [Fact]
    public async Task A_rooms_timer_ends_its_battle_at_the_time_limit_of_its_clock()
    {
        await using var rig = await StartAsync(o => o with { IdleTimeout = TimeSpan.FromHours(1) });
        var (alice, bob) = await MatchedAsync(rig);
        await StartedAsync(alice, bob);

        var limit = (int)Rules.BattleTime.TotalSeconds;
        for (var second = 1; second < limit; second++)
        {
            rig.Advance(TimeSpan.FromSeconds(1));
            foreach (var bot in new[] { alice, bob })
            {
                var clock = await bot.WaitForAsync<BattleDataBroadcast>(GumloBattleMessageId.BattleDataBroadcast);
                Assert.Equal(((limit - second) * 1000L, 2L), (clock.BattleDuration, clock.GameStatus));
            }
        }
        await alice.AssertNothingBeforeHeartbeatAsync();

        rig.Advance(TimeSpan.FromSeconds(1));
        foreach (var bot in new[] { alice, bob })
        {
            var end = await bot.WaitForAsync<BattleEndBroadcast>(GumloBattleMessageId.BattleEndBroadcast);
            Assert.Equal((-1L, 2), (end.WinnerUid, end.EndReason));
            Assert.Equal(limit * 1000L, end.BattleEndTime - end.BattleStartTime);
        }
    }
}
