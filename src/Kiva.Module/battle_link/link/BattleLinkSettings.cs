using Kiva.Engine;

namespace Network;

/// <summary>The battle link's settings in the key-value store; the defaults serve every normal run.</summary>
public static class BattleLinkSettings
{
    /// <summary>A port that replaces the URL rule's (and the gateway's) port, so local servers can run side by side.</summary>
    public const string PortOverrideKey = "KIVA_BATTLE_PORT";

    public const string ConnectTimeoutKey = "KIVA_BATTLE_CONNECT_TIMEOUT_MS";
    public const int ConnectTimeoutDefaultMs = 5000;

    /// <summary>The largest frame accepted from the server; a larger message closes the connection.</summary>
    public const string MaxFrameBytesKey = "KIVA_BATTLE_MAX_FRAME_BYTES";

    /// <summary>0 when not set.</summary>
    public static int PortOverride => Read(PortOverrideKey, 0) is var p and > 0 and <= 65535 ? p : 0;

    public static TimeSpan ConnectTimeout => TimeSpan.FromMilliseconds(Math.Max(1, Read(ConnectTimeoutKey, ConnectTimeoutDefaultMs)));

    public static int MaxFrameBytes => Math.Max(64, Read(MaxFrameBytesKey, Message.Frames.BattleFrameLimits.DefaultMaxFrameBytes));

    private static int Read(string key, int fallback) => GameEngine.CurrentOrNull?.Settings.GetInt(key, fallback) ?? fallback;
}
