using System.Collections;
using Kiva.Engine;
using Logic.ResMgr;

namespace Logic.Resource;

/// <summary>
/// The update chain's download queue: downloads wait sorted by priority and run one at a time on components
/// under "_loaderRoot"; every file's progress, completion and failure goes to one set of listeners. Also a
/// one-off download of a single file, a byte cache of small files, and dropping cached resources.
/// </summary>
public sealed partial class ResMgr
{
    public const string LoaderRootName = "_loaderRoot";

    public byte NUM_LOADING_MAX = 1;

    public Action<string>? completeAction;
    public Action<string, float>? progressAction;
    public Action<string, ResLoaderObj>? errorAction;

    private List<ResLoader>? _waitingList;
    private List<ResLoader>? _loadingList;
    private List<string>? _loadedRes;

    /// <summary>The sub-paths waiting or running: a manifest of many files is queued without a search per file.</summary>
    private HashSet<string>? _queuedPaths;
    private GameObject? _loaderRoot;

    public IReadOnlyList<ResLoader>? waitingList => _waitingList;
    public IReadOnlyList<ResLoader>? loadingList => _loadingList;
    public IReadOnlyList<string>? loadedRes => _loadedRes;

    /// <summary>Higher request priority first.</summary>
    public static int CompareResLoaderPrior(ResLoader a, ResLoader b)
    {
        var pa = a.resObj?.prior ?? 0;
        var pb = b.resObj?.prior ?? 0;
        return pa > pb ? -1 : pa < pb ? 1 : 0;
    }

    /// <summary>Queues one file; a file already queued, running or downloaded since the queue was cleared is not queued again.</summary>
    public void PushRes(ResLoaderObj resObj)
    {
        if (_waitingList is null || _loadingList is null || _loadedRes is null || _queuedPaths is null || _loaderRoot is null) return;
        if (_loadedRes.Contains(resObj.subPath))
        {
            Debugger.Log("加载重复：loaded");
            completeAction?.Invoke(resObj.subPath);
            return;
        }
        if (!_queuedPaths.Add(resObj.subPath))
        {
            Debugger.Log(_loadingList.Any(l => l.resObj?.subPath == resObj.subPath) ? "加载重复：loading" : "加载重复：beforeLoad");
            return;
        }
        var loader = _loaderRoot.AddComponent<ResLoader>();
        loader.resObj = resObj;
        _waitingList.Insert(InsertionPoint(loader), loader);
    }

    /// <summary>After every waiting download of the same or a higher priority: equal priorities keep their order,
    /// and queueing a whole manifest never sorts the list again and again.</summary>
    private int InsertionPoint(ResLoader loader)
    {
        int low = 0, high = _waitingList!.Count;
        while (low < high)
        {
            var mid = (low + high) / 2;
            if (CompareResLoaderPrior(_waitingList[mid], loader) <= 0) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    /// <summary>Starts the first queued download when fewer than <see cref="NUM_LOADING_MAX"/> run.</summary>
    public void TryLoadRes()
    {
        if (_waitingList is not { Count: > 0 } || _loadingList is null || _loadingList.Count >= NUM_LOADING_MAX) return;
        var loader = _waitingList[0];
        _waitingList.RemoveAt(0);
        _loadingList.Add(loader);
        loader.startHandler += OneStartHandler;
        loader.progressHandler += OneProgressHandler;
        loader.completeHandler += OneCompleteHandler;
        loader.errorHandler += OneErrorHandler;
        loader.Load();
    }

    public void OneStartHandler(ResLoader loader) => loader.startHandler -= OneStartHandler;

    public void OneProgressHandler(ResLoader loader, float p) => progressAction?.Invoke(loader.resObj!.subPath, p);

    public void OneCompleteHandler(ResLoader loader)
    {
        var subPath = loader.resObj!.subPath;
        _loadingList?.Remove(loader);
        _queuedPaths?.Remove(subPath);
        _loadedRes?.Add(subPath);
        Unhook(loader);
        completeAction?.Invoke(subPath);
        // The next download never starts inside this completion.
        Invoke(TryLoadRes, 0.0001f);
    }

    public void OneErrorHandler(ResLoader loader)
    {
        var res = loader.resObj!;
        _loadingList?.Remove(loader);
        _queuedPaths?.Remove(res.subPath);
        Unhook(loader);
        errorAction?.Invoke(res.subPath, res);
    }

    public bool RemoveLoadedRes(string subPath)
    {
        if (_loadedRes?.Remove(subPath) == true) return true;
        _queuedPaths?.Remove(subPath);
        if (_waitingList?.FirstOrDefault(l => l.resObj?.subPath == subPath) is { } waiting)
        {
            Discard(waiting);
            _waitingList.Remove(waiting);
            return true;
        }
        if (_loadingList?.FirstOrDefault(l => l.resObj?.subPath == subPath) is { } running)
        {
            Discard(running);
            _loadingList.Remove(running);
            TryLoadRes();
            return true;
        }
        return false;
    }

    /// <summary>Clears the queue: forgets what was downloaded and removes every queued and running download.</summary>
    public void RemoveResLoader()
    {
        _loadedRes?.Clear();
        foreach (var loader in (_waitingList ?? []).Concat(_loadingList ?? [])) Discard(loader);
        _waitingList?.Clear();
        _loadingList?.Clear();
        _queuedPaths?.Clear();
    }

    /// <summary>Attaches a one-off download of one file; it starts by itself.</summary>
    public void LoadFileFromRemote(string url, Action<float>? progressHandler, Action<FileObj>? completeHandler, Action? errorHandler)
    {
        if (_loaderRoot is null) return;
        var loader = _loaderRoot.AddComponent<FileLoader>();
        loader.url = url;
        loader.progressHandler += progressHandler;
        loader.completeHandler += completeHandler;
        loader.errorHandler += errorHandler;
    }

    /// <summary>A small file's bytes: from the byte cache, the hot-update folder, or the packed files.</summary>
    public void LoadFile(string fileName, Action<byte[]?>? callback)
    {
        if (_byteFileDic?.TryGetValue(fileName, out var cached) == true)
        {
            callback?.Invoke(cached);
            return;
        }
        if (ResUtil.GetBytesFromLocal(fileName) is { } local && _byteFileDic is not null)
        {
            _byteFileDic[fileName] = local;
            callback?.Invoke(local);
            return;
        }
        StartRoutine(ReadPacked(fileName, callback));
    }

    public bool RemoveByteFileDicRes(string fileName)
    {
        if (_byteFileDic?.Remove(fileName) != true) return false;
        Resources.UnloadUnusedAssets();
        return true;
    }

    public void UnloadRes() { }

    /// <summary>Drops cached resources except those whose key starts with one of <paramref name="ignores"/>, then sweeps.</summary>
    public void UnloadRes(Action<float>? progressAction, Action? completeAction, List<string>? ignores)
    {
        bool Kept(string key) => ignores!.Any(p => key.StartsWith(p, StringComparison.Ordinal));
        if (ignores is not { Count: > 0 })
        {
            _resDic?.Clear();
            _assetBundleDic.Clear();
            _byteFileDic?.Clear();
            progressAction?.Invoke(1);
            completeAction?.Invoke();
        }
        else
        {
            foreach (var key in _byteFileDic?.Keys.Where(k => !Kept(k)).ToList() ?? []) _byteFileDic!.Remove(key);
            foreach (var key in _resDic?.Keys.Where(k => !Kept(k)).ToList() ?? [])
            {
                Debugger.Log("{0}", "remove res:" + key);
                _resDic!.Remove(key);
            }
            var keep = new List<string>();
            if (assetBundleManifest is not null)
                foreach (var name in (_resDic?.Keys.ToList() ?? []).SelectMany(k => assetBundleManifest.GetAllDependencies(k + ResUtil.ASSET_BUNDLE_SUFFIX)))
                {
                    if (keep.Contains(name)) continue;
                    keep.Add(name);
                    Debugger.Log("{0}", "except res:" + name);
                }
            foreach (var name in _assetBundleDic.Keys.Where(n => !keep.Contains(n) && !Kept(n)).ToList())
            {
                Debugger.Log("{0}", "remove assetBundle:" + name);
                _assetBundleDic.Remove(name);
            }
        }
        StartRoutine(Sweep(progressAction, completeAction));
    }

    private void CreateQueue()
    {
        _loaderRoot = new GameObject(LoaderRootName);
        _loaderRoot.Transform.SetParent(Transform);
        _waitingList = new List<ResLoader>();
        _loadingList = new List<ResLoader>();
        _loadedRes = new List<string>();
        _queuedPaths = new HashSet<string>(StringComparer.Ordinal);
    }

    private void DropQueue()
    {
        _waitingList?.Clear();
        _waitingList = null;
        _loadingList?.Clear();
        _loadingList = null;
        _queuedPaths = null;
    }

    /// <summary>A download taken out of the queue stops at once and is heard no more; the component goes at the end of the frame.</summary>
    private void Discard(ResLoader loader)
    {
        loader.startHandler -= OneStartHandler;
        Unhook(loader);
        loader.StopAllRoutines();
        Destroy(loader);
    }

    private void Unhook(ResLoader loader)
    {
        loader.progressHandler -= OneProgressHandler;
        loader.completeHandler -= OneCompleteHandler;
        loader.errorHandler -= OneErrorHandler;
    }

    private IEnumerator ReadPacked(string fileName, Action<byte[]?>? callback)
    {
        var url = ResPath.GetFullPath(App.StreamingAssetsPath, fileName);
        Debugger.Log("path:{0}", url);
        using var request = WebRequest.Get(ResUtil.GetLocalWWWPath(url));
        while (!request.isDone) yield return null;
        if (request.error.Length == 0 && request.bytes is { } bytes)
        {
            if (_byteFileDic is not null) _byteFileDic[fileName] = bytes;
            callback?.Invoke(bytes);
        }
        else callback?.Invoke(null);
    }

    private static IEnumerator Sweep(Action<float>? progressAction, Action? completeAction)
    {
        GC.Collect();
        var sweep = Resources.UnloadUnusedAssets();
        while (!sweep.IsDone)
        {
            progressAction?.Invoke(sweep.Progress);
            yield return null;
        }
        completeAction?.Invoke();
    }
}
