using System.Security.Cryptography;
using NativeBridge.Logics;

namespace Kiva.Host;

/// <summary>The signed-in user as the host knows them: id, access token of this run, device and environment.</summary>
public sealed class HostSession
{
    public const int StatusbarHeight = 48;
    public const int NavbarHeight = 44;
    public const string Source = "desktop_host";

    private readonly Lazy<string> accessToken;

    public HostSession(string uid, string accessToken, string deviceId, string env, string appVersion = "1.0.0")
        : this(uid, new Lazy<string>(() => accessToken), deviceId, env, appVersion)
    {
    }

    /// <param name="accessToken">The token, known once the app server has signed the user in: its readers wait for it.</param>
    public HostSession(string uid, Lazy<string> accessToken, string deviceId, string env, string appVersion = "1.0.0")
    {
        Uid = uid;
        this.accessToken = accessToken;
        DeviceId = deviceId;
        Env = env;
        AppVersion = appVersion;
    }

    public string Uid { get; }

    /// <summary>Secret of this run; never logged.</summary>
    public string AccessToken => accessToken.Value;

    public string DeviceId { get; }

    public string Env { get; }

    public string AppVersion { get; }

    /// <summary>A session for the user with a fresh random token; the device id is kept in the host's data folder.</summary>
    public static HostSession SignIn(string uid, string env, HostData data, string appVersion) =>
        new(uid, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)), data.DeviceId(), env, appVersion);

    /// <summary>A session for the user with the token the app server gives at sign-in.</summary>
    public static HostSession SignedIn(string uid, Lazy<string> accessToken, string env, HostData data, string appVersion) =>
        new(uid, accessToken, data.DeviceId(), env, appVersion);

    /// <summary>The session config handed to the module.</summary>
    public GameConfigBridgeResponse ToConfig(int screenWidth, int screenHeight) => new()
    {
        gameBridgeVersion = 1,
        gameType = 1,
        platform = 1,
        appVersion = AppVersion,
        deviceId = DeviceId,
        accessToken = AccessToken,
        networkType = "WIFI",
        systemName = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux",
        systemVersion = Environment.OSVersion.Version.ToString(),
        bundleId = "app.kiva.desktop",
        machine = "Desktop",
        channel = "desktop",
        uid = Uid,
        customConfig = new Dictionary<string, string> { ["source"] = Source },
        wqlenv = Env,
        statusbarHeight = StatusbarHeight,
        navbarHeight = NavbarHeight,
        screenWidth = screenWidth,
        screenHeight = screenHeight,
    };
}
