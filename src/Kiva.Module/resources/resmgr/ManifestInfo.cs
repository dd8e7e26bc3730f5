using System.Text;

namespace Logic.ResMgr;

/// <summary>The files of one resource version for one app version, keyed by sub-path in the order they were added.</summary>
public sealed class ManifestInfo
{
    public string appVersion = string.Empty;
    public string version = string.Empty;
    public OrderedDictionary<string, AssetInfo> assetDic = new(StringComparer.Ordinal);

    /// <summary>The sub-path of the first file whose list holds the path (lower case, without extension); null when none does.</summary>
    public string? GetAssetBundlePathByRealPath(string path)
    {
        var key = ResUtil.GetPathWithoutExtension(path).ToLowerInvariant();
        foreach (var (subPath, info) in assetDic)
            if (info.filePathList.Contains(key)) return subPath;
        return null;
    }

    public override string ToString()
    {
        var text = new StringBuilder("[ManifestInfo:").Append("appVersion:").Append(appVersion).Append(",version:").Append(version).Append(",assetDic:{");
        foreach (var info in assetDic.Values) text.Append(info).Append(';');
        return text.Append("}]").ToString();
    }
}
