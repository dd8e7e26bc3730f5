/*
 * Load turns an asset path into a bundle sub-path and queues a request; LoadRes takes the head of
 * the queue, and GetRes answers it from the cache or a loaded bundle, or else starts the
 * ReadFromDisk routine. The answer comes back through Loaded, which calls the caller's action,
 * frees the slot and starts the next request. The asset cache and the table of loaded dependencies
 * are shared with the synchronous loads. ReadFromDisk does not read the dependency manifest
 * itself, so PreLoadAssetBundleManifest or a synchronous load must have set it before.
 */
using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.ResMgr;

namespace Logic.Resource;

/// <summary>
/// Asynchronous bundle loads: requests wait in a priority queue; one runs at a time, one more for every load
/// that has failed. Bundle files are read as local transfers polled once per frame, each within 30 s.
/// </summary>
public sealed partial class ResMgr
{
    private readonly List<LoadAssetbundle> _waitingABs = new();
    private readonly List<LoadAssetbundle> _loadingABs = new();
    /// <summary>
    /// Loaded adds one for each null answer, which widens the limit of 1 + _loadFailCount running
    /// requests: after two failures, three may run together.
    /// </summary>
    private int _loadFailCount;

    /// <summary>Attempts of <see cref="PreLoadAssetBundleManifest"/>; only grows.</summary>
    public byte loadAssetbundleManifestCount;

    /// <summary>Progress listener of the bundle file being read.</summary>
    public Action<float>? modelProgressAction;

    public int loadFailCount => _loadFailCount;

    /// <summary>Answers with the asset through the bundle queue, or at once from <see cref="LoadLocal{T}"/> when no manifest lists it.</summary>
    public void Load<T>(string path, Action<T?>? loadAction, bool bLoadRemoteModel, byte prior) where T : class
    {
        var manifest = bLoadRemoteModel ? localModelManifest : localManifest;
        // Only the manifest lookup uses this key; the request keeps the path as given, and the
        // resource name is later cut from that.
        var key = typeof(T) == typeof(Sprite) ? GetSpriteAssetPath(path) : path.ToLowerInvariant();
        if (manifest?.GetAssetBundlePathByRealPath(key) is not { } subPath)
        {
            // This answer arrives before Load returns, so callers must be ready for both an
            // immediate and a later call.
            loadAction?.Invoke(LoadLocal<T>(path));
            return;
        }
        Debugger.Log("{0}", path);
        // The lambda keeps T, so requests for different asset types can share one queue that
        // handles plain objects; Loaded casts back.
        _waitingABs.Add(new LoadAssetbundle(subPath, path, (sub, asset) => Loaded(sub, asset, loadAction), typeof(T), prior));
        // List.Sort is not stable, so requests that compare as equal may not keep their order of
        // arrival.
        _waitingABs.Sort(ResUtil.LoadAssetBundleSort);
        // With one request running and no failures, 1 < 1 is false and the new one waits until
        // Loaded starts it.
        if (_loadingABs.Count < 1 + _loadFailCount) LoadRes();
    }

    public void LoadObjectAsync(string path, Action<object?>? loadAction, Action<float>? progressHandler, bool bLoadRemoteModel, byte prior)
    {
        // There is one listener for the whole manager, not one per request: a later call replaces
        // it, even while an earlier file is being read.
        Instance.modelProgressAction = progressHandler;
        Load(path, loadAction, bLoadRemoteModel, prior);
    }

    /// <summary>Starts the first waiting request.</summary>
    public void LoadRes()
    {
        if (_waitingABs.Count == 0) return;
        var next = _waitingABs[0];
        _waitingABs.RemoveAt(0);
        // The request must be listed as running before GetRes is called: a cached bundle is
        // answered inside that call, and Loaded then looks for the entry here to free its slot.
        _loadingABs.Add(next);
        // The asset of the requested type: a picture's name answers both its texture and its sprite.
        GetRes(next.assetbundlePath, GetResName(next.path), next.type, next.loadAction);
    }

    /// <summary>
    /// Goes round the queue and its limit; an asset of another type reaches the action as null.
    /// </summary>
    public void GetRes<T>(string subPath, string resName, Action<string, T?>? loadAction) where T : class =>
        GetRes(subPath, resName, typeof(T), (sub, asset) => loadAction?.Invoke(sub, asset as T));

    public void GetResFromDisk<T>(string subPath, string resName, Action<string, T?>? loadAction) where T : class =>
        GetResFromDisk(subPath, resName, typeof(T), (sub, asset) => loadAction?.Invoke(sub, asset as T));

    private void GetRes(string subPath, string resName, Type type, Action<string, object?>? loadAction)
    {
        if (_resDic?.ContainsKey(subPath) == true || ExistInAssetBundle(subPath))
        {
            loadAction?.Invoke(subPath, FindInBundles<object>(subPath, resName, type));
            return;
        }
        GetResFromDisk(subPath, resName, type, loadAction);
    }

    private void GetResFromDisk(string subPath, string resName, Type type, Action<string, object?>? loadAction) =>
        StartRoutine(ReadFromDisk(subPath, assets =>
        {
            object? asset = null;
            if (assets is not null)
            {
                asset = assets.GetAssetByName(type, resName);
                Debugger.Log("load res {0} success !", subPath);
                // With several loads running, another may have cached this bundle meanwhile;
                // TryAdd keeps that first entry, while this answer still comes from the assets
                // just read.
                if (_resDic is not null) _resDic.TryAdd(subPath, assets);
            }
            else Debugger.LogError("load res {0} fail !", subPath);
            loadAction?.Invoke(subPath, asset);
        }));

    /// <summary>Reads the dependency manifest of the local resource version; logs after the fifth failed attempt.</summary>
    public void PreLoadAssetBundleManifest() => StartRoutine(ReadDependencyManifestAsync());

    private void Loaded<T>(string subPath, object? asset, Action<T?>? loadAction) where T : class
    {
        var typed = asset as T;
        // A bundle that was read well but yields no asset of type T counts as a failure too.
        if (typed is null) _loadFailCount++;
        // The slot is still taken while the action runs, so with no failures a Load made inside it
        // only queues; the last line of this method then starts it.
        loadAction?.Invoke(typed);
        // Matching by sub-path may remove the entry of another request for the same bundle, but
        // the number of running entries, which is what the limit reads, comes out the same.
        var index = _loadingABs.FindIndex(l => l.assetbundlePath == subPath);
        if (index >= 0) _loadingABs.RemoveAt(index);
        // A cached answer comes back here within LoadRes, so a run of cached requests is worked
        // off in nested calls in the same frame.
        if (_loadingABs.Count < 1 + _loadFailCount && _waitingABs.Count > 0) LoadRes();
    }

    private IEnumerator ReadFromDisk(string subPath, Action<AssetsObj?> callback)
    {
        var path = subPath + ResUtil.ASSET_BUNDLE_SUFFIX;
        if (!ResUtil.ExistsInSandBox(path, out var full))
        {
            Debugger.LogError("not exist res {0} !", full);
            callback(null);
            yield break;
        }
        if (assetBundleManifest is null)
        {
            callback(null);
            yield break;
        }
        var deps = assetBundleManifest.GetAllDependencies(path);
        Debugger.Log("{0}", "LoadRes Path ===:" + path + "   depend Res Count ===:" + deps.Length);
        for (var i = 0; i < deps.Length; i++)
        {
            var d = deps[i];
            Debugger.Log("{0}", "dependSubPath====:" + d);
            if (_assetBundleDic.ContainsKey(d) || !ResUtil.IsSafeSubPath(d)) continue;
            var url = ResUtil.GetLocalFileUrl(ResUtil.GetSandBoxPath(d));
            Debugger.Log("GetDependsFromDisk:{0},{1}", url, i);
            using (var request = WebRequest.Get(url))
            {
                // The clock starts afresh for each file, so a bundle with three dependencies may
                // take up to about 4 × 30 = 120 s before it fails.
                var began = Time.RealtimeSinceStartup;
                while (!request.isDone)
                {
                    if (Time.RealtimeSinceStartup - began > TIMEOUT)
                    {
                        Debugger.LogError("load depend res {0} timeout !", url);
                        callback(null);
                        yield break;
                    }
                    yield return null;
                }
                if (request.error.Length > 0)
                {
                    Debugger.LogError("load depend res {0} error !", url);
                    callback(null);
                    yield break;
                }
                // Checked again because another load may have added the same dependency during the
                // frames spent waiting.
                if (!_assetBundleDic.ContainsKey(d)) AddDependency(d, path, request.bytes);
            }
            yield return null;
        }
        Debugger.Log("load depends assetbundle success !");
        var fileUrl = ResUtil.GetLocalFileUrl(full);
        using var file = WebRequest.Get(fileUrl);
        var start = Time.RealtimeSinceStartup;
        while (!file.isDone)
        {
            if (Time.RealtimeSinceStartup - start > TIMEOUT)
            {
                Debugger.LogError("load res {0} timeout !", fileUrl);
                callback(null);
                yield break;
            }
            // Progress covers the bundle's own file, not its dependencies. The listener is looked
            // up on each frame, so a replaced one takes over at once.
            Instance.modelProgressAction?.Invoke(file.downloadProgress);
            yield return null;
        }
        if (file.error.Length > 0)
        {
            Debugger.LogError("load res {0} error !", fileUrl);
            callback(null);
            yield break;
        }
        callback(TakeAllAssets(full, file.bytes));
    }

    /// <summary>
    /// The entry is stored after its bundle has loaded, so a failed one is not taken for loaded
    /// later. Bytes that form no bundle are logged and the caller goes on to the next dependency,
    /// whereas a transfer error or timeout there ends the whole load.
    /// </summary>
    private void AddDependency(string d, string depender, byte[]? bytes)
    {
        try
        {
            var entry = new AssetBundleObj { subPath = d, dependerPath = depender };
            if (bytes is null) throw new IOException($"read www.bytes fail {d}");
            entry.assetBundle = AssetBundle.LoadFromMemory(bytes) ?? throw new IOException($"ab is null read ab fail {d}");
            _assetBundleDic[d] = entry;
        }
        catch (IOException e)
        {
            Debugger.LogError("load depend file from dependSubPath:{0} fail!message:{1}", d, e.ToString());
        }
    }

    private AssetsObj? TakeAllAssets(string full, byte[]? bytes)
    {
        if (bytes is null)
        {
            Debugger.LogError("read www.bytes fail {0}", full);
            Debugger.LogError("load depend file from dependSubPath:{0} fail!message:{1}", full, Environment.StackTrace);
            return null;
        }
        var bundle = AssetBundle.LoadFromMemory(bytes);
        if (bundle is null) return null;
        var names = bundle.GetAllAssetNames();
        Debugger.Log("namess count {0}  !", names.Length);
        foreach (var name in names) Debugger.Log("{0}", "LoadAllAssets:+++++++++" + name);
        var assets = new AssetsObj(bundle.LoadAllAssets());
        // Must follow LoadAllAssets: false releases the bundle but leaves the assets taken from it
        // usable, and the cache goes on serving them.
        bundle.Unload(false);
        // Dropped here so that a later load without a listener does not report to this one.
        Instance.modelProgressAction = null;
        return assets;
    }

    private IEnumerator ReadDependencyManifestAsync()
    {
        loadAssetbundleManifestCount++;
        var url = ResUtil.GetLocalWWWPath(ResUtil.GetLocalAssetBundleManifestPath());
        Debugger.Log("{0}", "===GetManifestPathFromDisk:" + url);
        var ok = false;
        using (var request = WebRequest.Get(url))
        {
            var began = Time.RealtimeSinceStartup;
            while (!request.isDone && Time.RealtimeSinceStartup - began <= TIMEOUT) yield return null;
            // The wait above also ends on timeout, so isDone is tested before the error and the
            // bytes are read.
            if (request.isDone && request.error.Length == 0 && AssetBundle.LoadFromMemory(request.bytes) is { } bundle)
            {
                assetBundleManifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
                bundle.Unload(false);
                ok = assetBundleManifest is not null;
            }
        }
        // Attempts one to four fail without this message. The count includes attempts that
        // succeeded, and nothing is retried here: the caller has to call
        // PreLoadAssetBundleManifest again.
        if (!ok && loadAssetbundleManifestCount >= LOAD_ASSETBUNDLE_MANIFEST_MAX)
            Debugger.LogError("loadAssetbundleManifest {0} times,fail", loadAssetbundleManifestCount);
    }
}
