using Kiva.Engine;

namespace Logic.Resource;

/// <summary>A bundle loaded as another bundle's dependency; it stays loaded.</summary>
public sealed class AssetBundleObj
{
    /// <summary>The bundle's name below the hot-update folder, with ".ab".</summary>
    public string subPath = string.Empty;

    /// <summary>The bundle whose load brought this one in (recorded only).</summary>
    public string dependerPath = string.Empty;

    public AssetBundle? assetBundle;
}
