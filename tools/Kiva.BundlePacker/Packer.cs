using System.Globalization;
using System.Text;
using Common.Util;
using Kiva.Engine;
using Logic.Applications;
using Logic.ResMgr;

namespace Kiva.BundlePacker;

/// <summary>
/// Packs the releases of a plan into the update chain's layout: bundle files ("SUBPATH.ab"), loose files at their
/// own paths, the dependency manifest (a bundle holding "AssetBundleManifest", named by the resource version),
/// "manifest.bin" listing all of them with their sizes and MD5s, and the server's "version.txt".
/// </summary>
public static class Packer
{
    /// <summary>Where the update server keeps this project's files below its root.</summary>
    public static string ServerHotUpdateDir(string serverRoot) =>
        Path.Combine(serverRoot, ResConf.projectType, ResConf.eResPlatform.ToString(), ResUtil.HOT_UPDATE_DIR);

    /// <summary>Where the program's packed copy lies below its read-only files folder.</summary>
    public static string PackagedHotUpdateDir(string streamingAssets) =>
        Path.Combine(streamingAssets, ResConf.eResPlatform.ToString(), ResUtil.HOT_UPDATE_DIR);

    public static string CipherKey(string? word = null) => EncryptUtil.String2MD5(word ?? ModuleSettings.CipherWordDefault);

    /// <summary>
    /// The latest release of the plan under the server root, in the folder of its app and resource version, and the
    /// version file naming it. <paramref name="verifySwitch"/>, when given, is written as the file's third line.
    /// </summary>
    public static ManifestInfo PackServer(string sourceRoot, PackPlan plan, string serverRoot, string cipherKey, string? verifySwitch = null)
    {
        var latest = plan.Latest;
        var hotUpdate = ServerHotUpdateDir(serverRoot);
        var manifest = PackRelease(sourceRoot, plan, latest, Path.Combine(hotUpdate, plan.AppVersion, latest.Version.ToString(CultureInfo.InvariantCulture)), cipherKey);
        File.WriteAllText(Path.Combine(hotUpdate, ResUtil.VERSION), VersionText(plan.AppVersion, latest.Version, verifySwitch), new UTF8Encoding(false));
        return manifest;
    }

    /// <summary>One release as the program's packed copy (the hot-update folder's layout, no version folders).</summary>
    public static ManifestInfo PackPackaged(string sourceRoot, PackPlan plan, int version, string streamingAssets, string cipherKey) =>
        PackRelease(sourceRoot, plan, plan.Release(version), PackagedHotUpdateDir(streamingAssets), cipherKey);

    /// <summary>"version.txt": the newest app version, the newest resource version and, optionally, the verification switch.</summary>
    public static string VersionText(string appVersion, int resVersion, string? verifySwitch = null)
    {
        var text = $"app_version:{appVersion}\r\nres_version:{resVersion}\r\n";
        return verifySwitch is null ? text : text + $"verify:{verifySwitch}\r\n";
    }

    /// <summary>Writes one release into <paramref name="outDir"/> and answers its manifest.</summary>
    public static ManifestInfo PackRelease(string sourceRoot, PackPlan plan, ReleasePlan release, string outDir, string cipherKey)
    {
        Directory.CreateDirectory(outDir);
        var version = release.Version.ToString(CultureInfo.InvariantCulture);
        var manifest = new ManifestInfo { appVersion = plan.AppVersion, version = version };
        var dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var bundle in release.Bundles)
        {
            var entries = bundle.Sources.Select(s => Entry(sourceRoot, s)).ToList();
            var bytes = BundleFile.Write(bundle.Name, entries);
            Add(manifest, outDir, bundle.Name, ResUtil.ASSET_BUNDLE_SUFFIX, bytes, ListedPaths(entries), plan.CreateDate);
            dependencies[bundle.Name + ResUtil.ASSET_BUNDLE_SUFFIX] = bundle.Dependencies.Select(d => d + ResUtil.ASSET_BUNDLE_SUFFIX).ToArray();
        }
        foreach (var file in release.Files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(sourceRoot, file.Source));
            if (file.Encipher) bytes = [.. ApplicationConfig.prefixBytes, .. EncryptUtil.AESEncrypt(cipherKey, bytes)];
            var extension = Path.GetExtension(file.Source);
            var subPath = file.Source[..^extension.Length];
            Add(manifest, outDir, subPath, extension, bytes, [subPath.ToLowerInvariant()], plan.CreateDate);
        }
        var dependencyManifest = new BundleEntry(BundleAssetKind.Manifest, AssetBundleManifest.AssetName, new AssetBundleManifest(dependencies).ToJson());
        Add(manifest, outDir, version, string.Empty, BundleFile.Write(version, [dependencyManifest]), [], plan.CreateDate);
        File.WriteAllBytes(Path.Combine(outDir, ResUtil.MANIFESTNAME), ResUtil.GetBytesFromManifest(manifest)!);
        return manifest;
    }

    /// <summary>A source file as a bundle entry: its kind from its name, its path without the extension.</summary>
    public static BundleEntry Entry(string sourceRoot, string source)
    {
        var full = Path.Combine(sourceRoot, source);
        var (kind, path, data) = source switch
        {
            _ when source.EndsWith(Pictures.Suffix, StringComparison.OrdinalIgnoreCase) =>
                (BundleAssetKind.Image, source[..^Pictures.Suffix.Length], Pictures.Draw(File.ReadAllText(full))),
            _ when source.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) => (BundleAssetKind.Scene, source[..^".scene.json".Length], File.ReadAllBytes(full)),
            _ when source.EndsWith(".json", StringComparison.OrdinalIgnoreCase) => (BundleAssetKind.Template, source[..^".json".Length], File.ReadAllBytes(full)),
            _ when source.EndsWith(".png", StringComparison.OrdinalIgnoreCase) => (BundleAssetKind.Image, source[..^".png".Length], File.ReadAllBytes(full)),
            _ => (BundleAssetKind.Text, source[..^Path.GetExtension(source).Length], File.ReadAllBytes(full)),
        };
        return new BundleEntry(kind, path.Replace('\\', '/'), data);
    }

    /// <summary>
    /// The asset paths a manifest entry lists (lower case, no extension); a picture's folder is listed too, since
    /// sprites are looked up by their folder.
    /// </summary>
    private static List<string> ListedPaths(List<BundleEntry> entries)
    {
        var paths = entries.Select(e => e.Path.ToLowerInvariant()).ToList();
        foreach (var e in entries.Where(e => e.Kind == BundleAssetKind.Image && e.Path.Contains('/')))
        {
            var folder = e.Path[..e.Path.LastIndexOf('/')].ToLowerInvariant();
            if (!paths.Contains(folder)) paths.Add(folder);
        }
        return paths;
    }

    private static void Add(ManifestInfo manifest, string outDir, string subPath, string suffix, byte[] bytes, List<string> paths, long createDate)
    {
        var target = Path.Combine(outDir, subPath + suffix);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, bytes);
        manifest.assetDic.Add(subPath, new AssetInfo(subPath, bytes.Length, createDate, EncryptUtil.Bytes2MD5(bytes), suffix, paths));
    }
}
