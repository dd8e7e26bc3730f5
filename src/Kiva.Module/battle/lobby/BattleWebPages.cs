using Kiva.Engine;

namespace Battle.Lobby;

/// <summary>
/// The two information web pages of the battle home, opened through the host's web-page deep link, and the page
/// the shared pictures' QR code leads to. Their addresses are settings; the defaults are the pages the module has
/// always opened. Only secure addresses are used: anything else in the setting falls back to the default.
/// </summary>
public static class BattleWebPages
{
    public const string WebPageScheme = "lumora://webpage/push?wqlHideNavBar=1&url=";

    public const string IntroductionKey = "KIVA_BATTLE_INTRODUCTION_URL";
    public const string IntroductionDefault = "https://h5.kiva.example/release-2090/3272?theme=%23FFFFFF";

    public const string PlatformKey = "KIVA_BATTLE_PLATFORM_URL";
    public const string PlatformDefault = "https://h5.kiva.example/release-2092/3274?theme=%23FFFFFF";

    /// <summary>The page the share picture's QR code leads to.</summary>
    public const string ShareKey = "KIVA_BATTLE_SHARE_URL";
    public const string ShareDefault = "https://h5.kiva.example/download?from=battle_share";

    public static string IntroductionLink => WebPageScheme + Read(IntroductionKey, IntroductionDefault);

    public static string PlatformLink => WebPageScheme + Read(PlatformKey, PlatformDefault);

    public static string ShareLink => Read(ShareKey, ShareDefault);

    private static string Read(string key, string fallback)
    {
        var value = GameEngine.CurrentOrNull?.Settings.GetString(key, fallback);
        return Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps ? value! : fallback;
    }
}
