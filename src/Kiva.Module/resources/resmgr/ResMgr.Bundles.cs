using System.Text;
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Applications;
using Logic.ResMgr;

namespace Logic.Resource;

/// <summary>
/// The bundle branch: an asset path maps to its bundle through the local manifest; the bundle's dependencies
/// are loaded first (and stay loaded), the bundle's assets go into the path cache under its sub-path, and the
/// bundle itself is unloaded. Every failure is logged and falls back to the built-in resources.
/// </summary>
public sealed partial class ResMgr
{
    public const int MAX_LOAD_AB_NUM = 1;
    public const int TIMEOUT = 30;
    public const int LOAD_ASSETBUNDLE_MANIFEST_MAX = 5;

    /// <summary>The dependency manifest of the downloaded bundles, read on first need.</summary>
    public AssetBundleManifest? assetBundleManifest;

    private readonly Dictionary<string, AssetBundleObj> _assetBundleDic = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AssetBundleObj> assetBundleDic => _assetBundleDic;

    private T? LoadFromBundle<T>(string path) where T : class
    {
        var sprite = typeof(T) == typeof(Sprite);
        var key = sprite ? GetSpriteAssetPath(path) : path;
        var subPath = localManifest!.GetAssetBundlePathByRealPath(key);
        Debugger.Log("assetPath:{0},assetBundlePath:{1}", key, subPath);
        if (subPath is null)
        {
            Debugger.LogError("assetBundlePath == null, load ab failed");
            return null;
        }
        var resName = Path.GetFileNameWithoutExtension(GetResName(path));
        var result = sprite ? GetSprite(subPath, resName) as T : GetRes<T>(subPath, resName);
        if (result is null) Debugger.LogError("load ab failed");
        return result;
    }

    public T? GetRes<T>(string subPath, string resName) where T : class => FindInBundles<T>(subPath, resName);

    public Sprite? GetSprite(string subPath, string resName) => FindInBundles<Sprite>(subPath, resName);

    public bool ExistInAssetBundle(string subPath) => _assetBundleDic.ContainsKey(subPath + ResUtil.ASSET_BUNDLE_SUFFIX);

    /// <summary>The cache entry of the bundle, else the bundle loaded as a dependency, else the bundle file.</summary>
    private T? FindInBundles<T>(string subPath, string resName, Type? type = null) where T : class
    {
        type ??= typeof(T);
        if (_resDic?.GetValueOrDefault(subPath) is { } cached) return cached.GetAssetByName(type, resName) as T;
        if (ExistInAssetBundle(subPath)) return GetResFromAssetBundle(subPath, resName, type) as T;
        return GetResFromDisk(subPath)?.GetAssetByName(type, resName) as T;
    }

    /// <summary>An asset of a bundle already loaded as a dependency; all of its assets go into the cache.</summary>
    public T? GetResFromAssetBundle<T>(string subPath, string resName) where T : class => GetResFromAssetBundle(subPath, resName, typeof(T)) as T;

    private object? GetResFromAssetBundle(string subPath, string resName, Type type)
    {
        if (_assetBundleDic.GetValueOrDefault(subPath + ResUtil.ASSET_BUNDLE_SUFFIX)?.assetBundle is not { IsLoaded: true } bundle) return null;
        try
        {
            var assets = new AssetsObj(bundle.LoadAllAssets());
            if (_resDic is not null) _resDic[subPath] = assets;
            return assets.GetAssetByName(type, resName);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debugger.LogError("load {0} from assetbundle is fail!message:{1}", subPath, e.ToString());
            return null;
        }
    }

    /// <summary>Reads a bundle file of the hot-update folder with its dependencies; its assets go into the cache.</summary>
    public AssetsObj? GetResFromDisk(string subPath)
    {
        var file = subPath + ResUtil.ASSET_BUNDLE_SUFFIX;
        if (!ResUtil.ExistsInSandBox(file, out var full)) return null;
        if (!GetDependencies(file)) return null;
        try
        {
            Debugger.Log("{0}", "GetResFromDisk:" + full);
            var bundle = ReadBundle(full, ResUtil.GetSandBoxPath(subPath));
            if (bundle is null) return null;
            var assets = new AssetsObj(bundle.LoadAllAssets());
            bundle.Unload(false);
            if (_resDic is not null) _resDic[subPath] = assets;
            Debugger.Log("load res assetbundle success !");
            return assets;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debugger.LogError("load file from subPath:{0} fail!message:{1}", subPath, e.ToString());
            return null;
        }
    }

    /// <summary>Loads every dependency of the bundle <paramref name="path"/> (a name with ".ab") not loaded yet.</summary>
    public bool GetDependencies(string path)
    {
        if (assetBundleManifest is null && !ReadDependencyManifest()) return false;
        Debugger.Log("load assetbundleManifest assetbundle success !");
        var dependencies = assetBundleManifest!.GetAllDependencies(path);
        var reading = path;
        try
        {
            for (var i = 0; i < dependencies.Length; i++)
            {
                var d = dependencies[i];
                if (_assetBundleDic.ContainsKey(d)) continue;
                reading = d;
                Debugger.Log("{0}", string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetDependsFromDisk{0}:", i) + d);
                var entry = new AssetBundleObj { subPath = d, dependerPath = path };
                var bytes = ResUtil.ExistsInSandBox(d, out var full) ? File.ReadAllBytes(full) : null;
                if (bytes is null || bytes.Length == 0) throw new IOException($"read bytes fail {ResUtil.GetSandBoxPath(d)}");
                entry.assetBundle = AssetBundle.LoadFromMemory(bytes) ?? throw new IOException($"ab is null read ab fail {ResUtil.GetSandBoxPath(d)}");
                _assetBundleDic[d] = entry;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debugger.LogError("load file from subPath:{0} fail!message:{1}", reading, e.ToString());
            return false;
        }
        Debugger.Log("load depends assetbundle success !");
        return true;
    }

    /// <summary>Loads a scene's bundle and leaves it loaded, so that the scene load by name that follows finds the scene.</summary>
    public void LoadSceneAB(string path)
    {
        if (localManifest is null) return;
        var subPath = localManifest.GetAssetBundlePathByRealPath(path);
        Debugger.Log("assetPath:{0},assetBundlePath:{1}", path, subPath);
        if (subPath is null)
        {
            Debugger.LogError("assetBundlePath == null, load ab failed");
            return;
        }
        var file = subPath + ResUtil.ASSET_BUNDLE_SUFFIX;
        if (!ResUtil.ExistsInSandBox(file, out var full)) Debugger.LogError("{0}", "assetBundlePath:\"" + subPath + "\" is not exist");
        try
        {
            GetDependencies(file);
            if (ReadBundle(full, ResUtil.GetSandBoxPath(subPath)) is not null) Debugger.Log("load res assetbundle success !");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debugger.LogError("load file from subPath:{0} fail!message:{1}", subPath, e.ToString());
        }
    }

    /// <summary>A bundle file's bundle; null after logging when it is empty or is no bundle. A missing file throws.</summary>
    private static AssetBundle? ReadBundle(string full, string hotUpdatePath)
    {
        var bytes = full.Length == 0 ? null : File.ReadAllBytes(full);
        if (bytes is null || bytes.Length == 0) throw new IOException($"read file fail {full}");
        var bundle = AssetBundle.LoadFromMemory(bytes);
        if (bundle is null) Debugger.LogError("load file from subPath:{0} fail!message:file is empty !", hotUpdatePath);
        return bundle;
    }

    private bool ReadDependencyManifest()
    {
        var path = ResUtil.GetLocalAssetBundleManifestPath();
        Debugger.Log("{0}", "GetManifestPathFromDisk:" + path);
        try
        {
            var bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
            if (bytes is null || bytes.Length == 0) throw new IOException($"read file fail {path}");
            var bundle = AssetBundle.LoadFromMemory(bytes);
            if (bundle is null) return false;
            assetBundleManifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
            bundle.Unload(false);
            return assetBundleManifest is not null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Debugger.LogError("load file from path:{0} fail!message:{1}", path, e.ToString());
            return false;
        }
    }

    /// <summary>A hot-update text: deciphered when it begins with the five marker bytes, else read as UTF-8.</summary>
    private static string ReadHotUpdateText(string full)
    {
        var bytes = File.ReadAllBytes(full);
        var marker = ApplicationConfig.prefixBytes;
        if (bytes.AsSpan().StartsWith(marker))
        {
            try
            {
                return Encoding.UTF8.GetString(EncryptUtil.AESDecrypt(ApplicationConfig.key, bytes[marker.Length..]));
            }
            catch (System.Security.Cryptography.CryptographicException e)
            {
                Debugger.LogError("{0}", "hot-update text " + full + " could not be deciphered: " + e.Message);
                return string.Empty;
            }
        }
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
