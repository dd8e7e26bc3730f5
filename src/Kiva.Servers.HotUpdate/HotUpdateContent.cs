using Kiva.BundlePacker;

namespace Kiva.Servers.HotUpdate;

/// <summary>The sample update, packed from its plan (copied beside the program) by the bundle packer.</summary>
public static class HotUpdateContent
{
    public static string PlanPath => Path.Combine(AppContext.BaseDirectory, "hotupdate", "pack.json");

    private static string Sources => Path.Combine(AppContext.BaseDirectory, "hotupdate", "sources");

    /// <summary>Packs the latest release into a server root for <paramref name="appVersion"/> (the plan's own when null).</summary>
    public static string PackServer(string serverRoot, string? appVersion = null, string? verifySwitch = null)
    {
        Packer.PackServer(Sources, Plan(appVersion), serverRoot, Packer.CipherKey(), verifySwitch);
        return serverRoot;
    }

    /// <summary>Packs the first release as a program's packed copy below its read-only files folder.</summary>
    public static string PackPackaged(string streamingAssets, string? appVersion = null)
    {
        var plan = Plan(appVersion);
        Packer.PackPackaged(Sources, plan, plan.Releases.Min(r => r.Version), streamingAssets, Packer.CipherKey());
        return streamingAssets;
    }

    private static PackPlan Plan(string? appVersion)
    {
        var plan = PackPlan.Read(PlanPath);
        return appVersion is null ? plan : plan with { AppVersion = appVersion };
    }
}
