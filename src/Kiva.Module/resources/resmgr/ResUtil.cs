using System.Globalization;
using Kiva.Engine;
using Logic.Resource;
using ResManager = Logic.Resource.ResMgr;

namespace Logic.ResMgr;

/// <summary>
/// The hot-update layout: every local and server path, the persisted resource version, and (in the other parts
/// of this class) the file operations of the hot-update folder and the manifest codec.
/// </summary>
public static partial class ResUtil
{
    public const string MANIFESTNAME = "manifest.bin";
    public const string ASSET_BUNDLE_SUFFIX = ".ab";
    public const string MODELMANIFESTNAME = "model_manifest.bin";
    public const string VERSION = "version.txt";
    public const string LOCAL_WWW_PREFIX = "file:///";
    public const string TEMP_DIR = "temp_dir";
    public const string HOT_UPDATE_DIR = "hot_update_dir";
    public const string APP_UPGRADE_DIR = "app_upgrade_dir";
    public const string RES_VERSION = "res_verson";

    /// <summary>The resource version that names the server folder of the next download; -1 until the check sets it.</summary>
    public static int remoteResVersion = -1;

    /// <summary>The resource version of the files in the hot-update folder (the setting "res_verson", 1 when absent).</summary>
    public static int localResVersion
    {
        get => Prefs.GetInt(RES_VERSION, 1);
        set => Prefs.SetInt(RES_VERSION, value);
    }

    private static string Plat => ResConf.eResPlatform.ToString();

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public static string GetFullPath(string basePath, string subPath) => F("{0}/{1}/{2}", basePath, Plat, subPath);

    /// <summary>A path in the hot-update folder; an empty sub-path gives the folder itself, ending in "/".</summary>
    public static string GetSandBoxPath(string subPath) => F("{0}/{1}/{2}/{3}", App.PersistentDataPath, Plat, HOT_UPDATE_DIR, subPath);

    public static string GetRootPath(string subPath) => F("{0}/{1}/{2}", App.PersistentDataPath, Plat, subPath);

    public static string GetiOSPhotoPath(string subPath) => App.PersistentDataPath + subPath;

    public static string GetStreamingAssetsPathByPlatform(string subPath, bool isWWW) => GetFullPath(App.StreamingAssetsPath, subPath);

    /// <summary>The packed copy of the hot-update files.</summary>
    public static string GetStreamingAssetsHotUpdatePathByPlatform(string subPath, bool isWWW) =>
        F("{0}/{1}", GetFullPath(App.StreamingAssetsPath, HOT_UPDATE_DIR), subPath);

    public static string GetLocalWWWPath(string subPath) => F("{0}{1}", LOCAL_WWW_PREFIX, subPath);

    /// <summary>The local address that reads exactly this file. A local address is unescaped when it is read, so its
    /// "%" is escaped: a name the server gave, such as "%2e%2e/x.ab", would otherwise climb out of the hot-update folder.</summary>
    public static string GetLocalFileUrl(string path) => GetLocalWWWPath(path.Replace("%", "%25", StringComparison.Ordinal));

    public static string GetLocalRootDirectory() => GetSandBoxPath(string.Empty);

    public static string GetLocalTempDirectory() => GetSandBoxPath(TEMP_DIR);

    public static string GetLocalTempDirectoryPath(string subPath) => F("{0}/{1}", GetLocalTempDirectory(), subPath);

    public static string GetLocalManifestPath() => GetSandBoxPath(MANIFESTNAME);

    public static string GetLocalModelManifestPath() => GetSandBoxPath(MODELMANIFESTNAME);

    /// <summary>The bundle dependency manifest, named by the local resource version.</summary>
    public static string GetLocalAssetBundleManifestPath() => GetSandBoxPath(localResVersion.ToString(CultureInfo.InvariantCulture));

    public static string GetRemoteVerionPath() => Server(F("{0}/{1}", HOT_UPDATE_DIR, VERSION));

    public static string GetRemotePath(string subPath) =>
        Server(F("{0}/{1}/{2}/{3}", HOT_UPDATE_DIR, ResManager.Instance.appVersion?.ToString() ?? string.Empty, remoteResVersion, subPath));

    public static string GetRemoteManifestPath() => GetRemotePath(MANIFESTNAME);

    public static string GetRemoteModelManifestPath() => GetRemotePath(MODELMANIFESTNAME);

    public static string GetRemoteAppUpgradeVerionPath() => Server(F("{0}/{1}", APP_UPGRADE_DIR, VERSION));

    public static string GetRemoteAppUpgradeExePath(string exeName) => Server(F("{0}/{1}", APP_UPGRADE_DIR, exeName));

    private static string Server(string subPath)
    {
        if (!App.IsPlaying) throw new InvalidOperationException("you must run game first");
        return GetFullPath(ResConf.url, subPath);
    }

    /// <summary>The path without its extension: every occurrence of the text from the last "." to the end is removed.</summary>
    public static string GetPathWithoutExtension(string fullPath)
    {
        var dot = fullPath.LastIndexOf('.');
        return dot < 0 ? fullPath : fullPath.Replace(fullPath[dot..], string.Empty, StringComparison.Ordinal);
    }

    public static string GetFileNameByPath(string fullPath) => fullPath[(fullPath.LastIndexOf('/') + 1)..];

    public static string GetDirectoryByPath(string path) => path[..Math.Max(0, path.LastIndexOf('/'))];

    /// <summary>Higher priority first.</summary>
    public static int LoadAssetBundleSort(LoadAssetbundle x, LoadAssetbundle y) => x.Prior > y.Prior ? -1 : x.Prior < y.Prior ? 1 : 0;
}
