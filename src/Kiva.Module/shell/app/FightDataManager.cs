using Infrastructure;
using NativeBridge.Logics;

namespace _Scripts.Logic;

/// <summary>The current battle and room (-1 when none) and the rematch flag.</summary>
public sealed class FightDataManager : SingletonPersistent<FightDataManager>
{
    public long battleId { get; set; } = -1;

    public long roomId { get; set; } = -1;

    public bool startReMatch { get; set; }

    public bool isMatching { get; set; }

    public GameConfigBridgeResponse? PlayerGameConfig { get; set; }

    public void ClearBattleId() => battleId = -1;

    public void resetIsMatching() => isMatching = false;

    public void ClearPlayerGameConfig() => PlayerGameConfig = null;

    public bool IsGetGameConfigData() => !string.IsNullOrEmpty(PlayerGameConfig?.accessToken);
}
