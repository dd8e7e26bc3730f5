using Kiva.Engine;

namespace Logic.Applications;

/// <summary>
/// Words the module used to carry in its code, now settings of the key-value store. Their defaults are the
/// former built-in values, so stored files and habits keep working; a deployment can change them.
/// </summary>
public static class ModuleSettings
{
    public const string CipherWordKey = "KIVA_RESOURCE_CIPHER_WORD";
    public const string CipherWordDefault = "kivaSalt";

    public const string DebugWordKey = "KIVA_LOG_VIEW_WORD";
    public const string DebugWordDefault = "fernDaxo";

    /// <summary>Scheme, host and port of the module's own update server (http or https).</summary>
    public const string HotUpdateBaseKey = "KIVA_HOT_UPDATE_BASE";
    public const string HotUpdateBaseDefault = "http://127.0.0.1:8095";

    public static string CipherWord => Read(CipherWordKey, CipherWordDefault);

    public static string HotUpdateBase => Read(HotUpdateBaseKey, HotUpdateBaseDefault);

    public static string DebugWord => Read(DebugWordKey, DebugWordDefault);

    private static string Read(string key, string fallback)
    {
        var value = GameEngine.CurrentOrNull?.Settings.GetString(key, fallback);
        return string.IsNullOrEmpty(value) ? fallback : value;
    }
}
