namespace NativeBridge.Logics;

/// <summary>The session config the host hands over: who is signed in, on what device, against which environment.</summary>
public sealed class GameConfigBridgeResponse
{
    public int gameBridgeVersion;
    public int gameType;
    public int platform;
    public string? appVersion;
    public string? deviceId;
    public string? accessToken;
    public string? networkType;
    public string? systemName;
    public string? systemVersion;
    public string? bundleId;
    public string? machine;
    public string? channel;
    public string? uid;

    /// <summary>Free host data; the module reads only "source".</summary>
    public Dictionary<string, string>? customConfig;

    /// <summary>Environment code: "0" production, "1" uat, "2" test, "3" local.</summary>
    public string? wqlenv;

    public int statusbarHeight;
    public int navbarHeight;
    public int screenWidth;
    public int screenHeight;

    /// <summary>Never the fields: the session config stays out of logs.</summary>
    public override string ToString() => GetType().FullName!;
}
