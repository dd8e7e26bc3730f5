/*
 * Checks the state kept for a session: the empty values the battle and player managers start with,
 * the token a config needs before it counts, and the battle and room ids, which are read and
 * written as one pair. The managers are mostly built with new, so no module or host has to run.
 */
using _Scripts.Logic;
using NativeBridge.Logics;

namespace Kiva.Module.Tests.shell.app;

public class SessionStateTests
{
    [Fact]
    public void TheBattleStateStartsWithNothing()
    {
        var fight = new FightDataManager();
        Assert.Equal((-1L, -1L, false, false), (fight.battleId, fight.roomId, fight.startReMatch, fight.isMatching));
        Assert.False(fight.IsGetGameConfigData());
        Assert.Equal(-1, new PlayerDataManager().MineUid);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("t0k3n", true)]
    public void TheConfigCountsOnlyWithAToken(string? token, bool counts)
    {
        var player = new PlayerDataManager { PlayerGameConfig = new GameConfigBridgeResponse { accessToken = token } };
        Assert.Equal(counts, player.IsGetGameConfigData());
        player.ClearPlayerGameConfig();
        Assert.False(player.IsGetGameConfigData());
    }

    [Fact]
    public async Task The_battle_and_room_are_read_as_the_pair_written_whatever_another_thread_writes()
    {
        var fight = new FightDataManager();
        using var stop = new CancellationTokenSource();
        var writer = Task.Run(() =>
        {
            // The room is the battle plus 1,000,000, so a read that mixed two writes, such as
            // battle 7 with room 1,000,008, would break the sum.
            for (long n = 0; !stop.IsCancellationRequested; n++) fight.SetIds(n, n + 1_000_000);
        });
        for (var i = 0; i < 200_000; i++)
        {
            var ids = fight.Ids;
            if (ids != FightDataManager.None) Assert.Equal(ids.BattleId + 1_000_000, ids.RoomId);
        }
        stop.Cancel();
        await writer;

        fight.SetIds(5, 6);
        // Writing one id keeps the other: (5, 6) becomes (9, 6).
        fight.battleId = 9;
        Assert.Equal((9L, 6L), (fight.battleId, fight.roomId));
        fight.ClearIds();
        Assert.Equal(FightDataManager.None, fight.Ids);
    }
}
