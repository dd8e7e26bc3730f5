using Infrastructure;
using Kiva.Engine;

namespace _Scripts.Logic;

/// <summary>
/// Turns the session config's environment code into the addresses the module needs. Every look-up reads the
/// session config again; without one, or without a code, production is used.
/// </summary>
public sealed class EnvManager : SingletonPersistent<EnvManager>
{
    public const string PRO = "0";
    public const string UAT = "1";
    public const string TEST = "2";
    public const string LOCAL = "3";

    public const string ProjectName = "KeshKivaMain";

    private const string ProductionGateway = "https://gateway.kiva.example";
    private const string UatGateway = "https://gateway-uat.kiva.example";
    private const string TestGateway = "https://gateway-test.kiva.example";
    private const string ProductionContentHost = "https://cdn.kiva.example";
    private const string TestContentHost = "https://cdn-test.kiva.example";
    private const string KeshSchemeBase = "lumora://webpage/push?wqlHideNavBar=1&url=";
    private const string KeshPath = "/pimsel/monetary";

    /// <summary>App-server gateway per code: scheme and host only; the API paths begin with "/".</summary>
    public static readonly IReadOnlyDictionary<string, string> DicEnvUrl = new Dictionary<string, string>
    {
        [PRO] = ProductionGateway,
        [UAT] = UatGateway,
        [TEST] = TestGateway,
        [LOCAL] = TestGateway,
    };

    public static readonly IReadOnlyDictionary<string, string> DicCdnUrl = new Dictionary<string, string>
    {
        [PRO] = ProductionContentHost + "/" + ProjectName + "/production",
        [UAT] = ProductionContentHost + "/" + ProjectName + "/uat",
        [TEST] = TestContentHost + "/" + ProjectName + "/test",
    };

    public static readonly IReadOnlyDictionary<string, string> AddKeshUrl = new Dictionary<string, string>
    {
        [PRO] = KeshSchemeBase + "https://h5.kiva.example" + KeshPath,
        [UAT] = KeshSchemeBase + "https://h5-uat.kiva.example" + KeshPath,
        [TEST] = KeshSchemeBase + "https://h5-test.kiva.example" + KeshPath,
    };

    private static string _serverUrl = string.Empty;

    /// <summary>True for the codes whose gateway is the test gateway ("2" and "3").</summary>
    public bool IsTestEnv => GetHttpHost() == DicEnvUrl[TEST];

    /// <summary>The content base of the current code.</summary>
    public static string OriginServerUrl => Lookup(DicCdnUrl, "当前cdn环境: ");

    /// <summary>The content base fixed by the resource-version check, or <see cref="OriginServerUrl"/> until then.</summary>
    public static string ServerUrl
    {
        get => string.IsNullOrEmpty(_serverUrl) ? OriginServerUrl : _serverUrl;
        set => _serverUrl = value;
    }

    /// <summary>The current environment code, or production.</summary>
    public static string GetEnv() => CurrentCode() ?? PRO;

    public static string GetHttpHost() => Lookup(DicEnvUrl, "当前环境: ");

    /// <summary>Deep link of the currency top-up page.</summary>
    public static string GetKeshScheme() => Lookup(AddKeshUrl, "当前获取lumoraH5链接: ");

    private static string? CurrentCode() => PlayerDataManager.Instance.PlayerGameConfig?.wqlenv;

    // A code the table does not know gets production as well: a lookup always yields an address.
    private static string Lookup(IReadOnlyDictionary<string, string> table, string logPrefix)
    {
        if (CurrentCode() is not { } code) return table[PRO];
        var value = table.TryGetValue(code, out var found) ? found : table[PRO];
        Log.Info(logPrefix + value);
        return value;
    }
}
