using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.ResMgr;

namespace Logic.Resource;

/// <summary>
/// Synchronous loads by path (view templates, materials, skeleton data, texts), kept in a path cache for the life
/// of the manager. The manager hangs under "_NewGoManagers", which nothing keeps across scene loads, so the cache
/// lasts one scene; a view drops its template's entry when it is destroyed. With a local hot-update manifest a
/// path is first looked for in the downloaded bundles; the manager also runs the update chain's download queue.
/// </summary>
public sealed partial class ResMgr : SingletonMonoNewGO<ResMgr>
{
    private const string LuaExtension = ".lua";

    private Dictionary<string, AssetsObj>? _resDic = new(StringComparer.Ordinal);
    private Dictionary<string, byte[]>? _byteFileDic = new(StringComparer.Ordinal);

    /// <summary>The resource version shown to the user, written by the update chain.</summary>
    public int resVersionOnlyDisplay;

    public ManifestInfo? remoteManifest;

    /// <summary>Present only after an update check; switches the bundle branch on.</summary>
    public ManifestInfo? localManifest;

    public ManifestInfo? remoteModelManifest;
    public ManifestInfo? localModelManifest;

    /// <summary>The application's own version, set by the update check.</summary>
    public VersionData? appVersion;

    public IReadOnlyDictionary<string, AssetsObj>? resDic => _resDic;
    public IReadOnlyDictionary<string, byte[]>? byteFileDic => _byteFileDic;

    /// <summary>The asset at <paramref name="path"/>: from the bundles when a local manifest lists it, else as <see cref="LoadLocal{T}"/>.</summary>
    public T? Load<T>(string? path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (localManifest is not null && LoadFromBundle<T>(path) is { } fromBundle) return fromBundle;
        return LoadLocal<T>(path);
    }

    /// <summary>The path cache, then the built-in resources; a found asset is cached under the path as given.</summary>
    public T? LoadLocal<T>(string path) where T : class
    {
        if (_resDic?.GetValueOrDefault(path)?.GetAssetByName<T>(GetResName(path)) is { } cached) return cached;
        var found = typeof(T) == typeof(Sprite) ? LoadLocalSprite(path) as T : LoadByAssetDataBase<T>(path);
        found ??= Resources.Load<T>(CutExtension(path));
        if (found is not null && _resDic is not null && !_resDic.ContainsKey(path)) _resDic[path] = new AssetsObj(new List<object> { found });
        return found;
    }

    public object? LoadObject(string path) => Load<object>(path);

    public Sprite? LoadSprite(string path) => Load<Sprite>(path);

    public Texture2D? LoadTexture(string path) => Load<Texture2D>(path);

    /// <summary>The editor's asset database of development builds; a running module has none.</summary>
    public T? LoadByAssetDataBase<T>(string path) where T : class => null;

    /// <summary>The sprite of the sprite renderer of an asset-database object: none without that database.</summary>
    public Sprite? LoadLocalSprite(string path) => LoadByAssetDataBase<Sprite>(path);

    public AssetsObj? GetResFromMemory(string key) => _resDic?.GetValueOrDefault(key);

    public T? GetResFromMemory<T>(string key, string resName) where T : class => GetResFromMemory(key)?.GetAssetByName<T>(resName);

    public bool ExistInMemory(string key) => _resDic?.ContainsKey(key) == true;

    /// <summary>Forgets a view template's entry (its assets stay loaded until the engine's sweep finds them unused).</summary>
    public bool RemoveViewRes(string viewPath)
    {
        if (_resDic is null || !_resDic.Remove(viewPath, out var entry)) return false;
        entry.Clear();
        return true;
    }

    /// <summary>The text after the last "/", or the whole text.</summary>
    public static string GetResName(string fullPath) => fullPath[(fullPath.LastIndexOf('/') + 1)..];

    /// <summary>The text before the last "/"; "invalid:" and the path when there is no folder part.</summary>
    public static string GetSpriteAssetPath(string fullPath)
    {
        var slash = fullPath.LastIndexOf('/');
        return slash <= 0 ? "invalid:" + fullPath : fullPath[..slash];
    }

    /// <summary>A file of the hot-update folder at the path (deciphered when it carries the marker), else a built-in text; "" when neither exists.</summary>
    public string LoadText(string path)
    {
        if (ResUtil.ExistsInSandBox(path, out var full)) return ReadHotUpdateText(full);
        var resourcePath = path.EndsWith(LuaExtension, StringComparison.Ordinal) ? path : CutExtension(path);
        var asset = Resources.Load<TextAsset>(resourcePath);
        if (asset is null) return string.Empty;
        var text = asset.Text;
        Resources.Unload(asset);
        return text;
    }

    /// <summary>The UTF-8 bytes of <see cref="LoadText"/>; null when the text is empty.</summary>
    public byte[]? LoadBytes(string path)
    {
        var text = LoadText(path);
        return text.Length == 0 ? null : System.Text.Encoding.UTF8.GetBytes(text);
    }

    public override void Init() => CreateQueue();

    protected override void OnDestroy()
    {
        if (_resDic is not null)
            foreach (var entry in _resDic.Values) entry.Clear();
        _resDic = null;
        _byteFileDic?.Clear();
        _byteFileDic = null;
        DropQueue();
        _waitingABs.Clear();
        _loadingABs.Clear();
    }

    private static string CutExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot < 0 ? path : path[..dot];
    }
}
