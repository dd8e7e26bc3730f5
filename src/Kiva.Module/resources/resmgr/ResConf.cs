using Logic.Applications;
using Logic.Enums;

namespace Logic.ResMgr;

/// <summary>Where the update server keeps this project's files: one base address (a setting) and the project folder.</summary>
public static class ResConf
{
    public const string VALID_PATH = "/api/v2/hotupdate/limit/valid";

    public static EResPlatform eResPlatform = EResPlatform.android;

    /// <summary>The base address, scheme, host and port; an address that is not http or https is refused for the default.</summary>
    public static string BaseAddress
    {
        get
        {
            var configured = ModuleSettings.HotUpdateBase.TrimEnd('/');
            if (Uri.TryCreate(configured, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                return configured;
            Debugger.LogError("{0}", "hot-update base address refused (http or https only): " + configured);
            return ModuleSettings.HotUpdateBaseDefault;
        }
    }

    /// <summary>{base}/{0}: the file server root of a project.</summary>
    public static string WEB_URL => BaseAddress + "/{0}";

    public static string VALID_URL => BaseAddress + VALID_PATH;

    public static string url => string.Format(System.Globalization.CultureInfo.InvariantCulture, WEB_URL, projectType);

    public static string validUrl => VALID_URL;

    public static string projectType => ProjectType.KeshKivaMain.ToString().ToLowerInvariant();
}
