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
}
