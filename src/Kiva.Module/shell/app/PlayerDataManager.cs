using Infrastructure;
using NativeBridge.Logics;

namespace _Scripts.Logic;

/// <summary>The session config the host handed over and the user's ids on the battle server and the scene link.</summary>
public sealed class PlayerDataManager : SingletonPersistent<PlayerDataManager>
{
    public GameConfigBridgeResponse? PlayerGameConfig { get; set; }

    /// <summary>The battle user id; -1 until the battle home has read it.</summary>
    public long MineUid { get; set; } = -1;

    public long MineRoleId { get; set; }

    public string accessToken { get; set; } = string.Empty;

    /// <summary>True once a session config with a token is held.</summary>
    public bool IsGetGameConfigData() => !string.IsNullOrEmpty(PlayerGameConfig?.accessToken);

    public void ClearPlayerGameConfig() => PlayerGameConfig = null;
}
