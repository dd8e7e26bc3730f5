/*
 * Drives an update as a chain of coroutines and callbacks on one component that destroys itself on
 * success or failure. The caller sets the manifest path and source type, then calls CheckVersion,
 * which leads through LoadManifest to Compare. If Compare finds differences, the run pauses after
 * checkedVersionHandler until someone calls Preload. Preload hands the files to the resource
 * manager's queue, whose callbacks come back to ProgressAction, CompleteAction and ErrorAction.
 * The last completion verifies and installs everything, so the hot-update folder keeps its old
 * files until all downloads have passed.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Infrastructure;
using Kiva.Engine;
using ResManager = Logic.Resource.ResMgr;

namespace Logic.ResMgr;

/// <summary>
/// One run of the update: loads a manifest (from the update server or the program's packed copy), compares it
/// with the local manifest and the files in the hot-update folder, has every changed file downloaded into the
/// temporary folder, checks them all, moves them in, and rewrites the local manifest and the resource version.
/// A manifest that cannot be loaded or does not decode counts as a failed try; after four the run reports a
/// network error. Downloads are always checked against their MD5.
/// </summary>
public sealed class ResPreload : SingletonMono<ResPreload>
{
    public const byte MAX_TRY_NUMBER = 3;
    public const float ERR_TIMEOUT = 5.0f;

    private const int CompareBatch = 30;
    private const float RetryDelay = 0.2f;

    /// <summary>
    /// Files still to be downloaded, keyed by sub-path without suffix. CompleteAction moves each
    /// finished entry to _updatedAssetDic, and an empty dictionary then means that the downloads
    /// are over.
    /// </summary>
    private Dictionary<string, AssetInfo>? _diffAssetDic = new(StringComparer.Ordinal);
    private Dictionary<string, AssetInfo>? _updatedAssetDic = new(StringComparer.Ordinal);
    private int _totalNum;
    private int _currentNum;
    private long _totalLength;
    private long _currentLength;
    private List<Regex>? _excludeSubpathRegexList;
    private bool _checkedVersion;
    private bool _isPreloading;
    /// <summary>
    /// Counts the manifest loads started by this component; it is not reset between tries.
    /// </summary>
    private byte _loadNumber;
    private readonly ProgressWatch _watch = new(ERR_TIMEOUT);
    private Routine? _manifestRoutine;

    public event Action<ResPreload, long, int>? checkedVersionHandler;

    /// <summary>Share done, file number, file count, MiB done, MiB in all.</summary>
    public event Action<ResPreload, float, int, int, float, float>? progressHandler;

    public event Action<ResPreload, float>? singleResProgressHandler;
    public event Action<ResPreload>? completeHandler;
    public event Action<ResPreload>? errorHandler;
    public event Action? netErrorHandler;

    /// <summary>The manifest to compare against: a server address or a path among the packed files.</summary>
    public string manifestPath { get; set; } = string.Empty;

    /// <summary>
    /// Read when Preload builds the addresses, so set it before that call; with None each address
    /// is an empty string.
    /// </summary>
    public ResPathType resPathType;

    public long TotalLength => _totalLength;

    protected override void Awake() => Instance = this;

    protected override void Start() => LoadLocalManifest();

    /// <summary>
    /// A missing local manifest becomes an empty one, so Compare treats each remote file that is
    /// not excluded as changed. The non-null value also switches on the bundle branch of the
    /// manager's Load.
    /// </summary>
    public void LoadLocalManifest() => ResManager.Instance.localManifest = ResUtil.GetManifestFromLocal() ?? new ManifestInfo();

    public void CheckVersion(List<Regex>? excludeSubpathRegexList)
    {
        // One check per component: a later call returns here, and its exclusion list is ignored.
        if (_checkedVersion) return;
        _excludeSubpathRegexList = excludeSubpathRegexList;
        _checkedVersion = true;
        LoadRemoteManifest();
    }

    public void LoadRemoteManifest()
    {
        // Tested before the increment, so counts 0, 1, 2 and 3 each start a load and the next call
        // gives up.
        if (_loadNumber > MAX_TRY_NUMBER)
        {
            netErrorHandler?.Invoke();
            Destroy(this);
            return;
        }
        StopRoutine(_manifestRoutine);
        _manifestRoutine = StartRoutine(LoadManifest());
        _loadNumber++;
    }

    /// <summary>
    /// A pattern matches anywhere in the sub-path unless it is anchored: "ui/" excludes "a/ui/b" as
    /// well as "ui/b". A null list excludes nothing.
    /// </summary>
    public bool IsExclude(string subpath) => _excludeSubpathRegexList?.Any(r => r.IsMatch(subpath)) == true;

    /// <summary>The manifest transfer's stall rule: true (and the watch given up) once a value stood for more than 5 s.</summary>
    public bool IsErrorProgress(float value)
    {
        if (_watch.Moved(value, out var stalled) || !stalled) return false;
        _watch.GiveUp();
        return true;
    }

    public void Preload()
    {
        // Compare must have filled _diffAssetDic first. A second call would subscribe the handlers
        // twice, and after OnDestroy the dictionary is null.
        if (_isPreloading || _diffAssetDic is null) return;
        _isPreloading = true;
        var res = ResManager.Instance;
        res.completeAction += CompleteAction;
        res.progressAction += ProgressAction;
        res.errorAction += ErrorAction;
        // Loops over a copy because PushRes calls CompleteAction at once for a file the queue
        // already holds as downloaded, and that removes the entry from _diffAssetDic.
        foreach (var (subPath, info) in _diffAssetDic.ToList())
        {
            var name = subPath + info.suffix;
            var fullPath = resPathType switch
            {
                ResPathType.StreamingAssets => ResUtil.GetStreamingAssetsHotUpdatePathByPlatform(name, true),
                ResPathType.Remote => ResUtil.GetRemotePath(name),
                _ => string.Empty,
            };
            // The sub-path goes in without its suffix because the queue's callbacks return it, and
            // they must find the same key in _diffAssetDic.
            res.PushRes(new ResLoaderObj(fullPath, subPath, 0, 3, info.suffix));
        }
        // One call is enough: after each completed download the manager schedules the next start
        // itself.
        res.TryLoadRes();
    }

    public AssetInfo? updateProcessInfo(string subPath, float progress)
    {
        var info = _diffAssetDic?.GetValueOrDefault(subPath);
        // Adds the running file's part to the finished files. With 400 of 1000 done and a file of
        // 200 at 0.5, cur is 500 and the share 0.5. An unknown sub-path adds nothing, and a total
        // of zero reports 1 instead of dividing by zero.
        var cur = _currentLength + (info is null ? 0 : (long)(info.Length * progress));
        progressHandler?.Invoke(this, _totalLength == 0 ? 1f : (float)cur / _totalLength, _currentNum, _totalNum,
            cur / 1024f / 1024f, _totalLength / 1024f / 1024f);
        return info;
    }

    public void ProgressAction(string subPath, float progress)
    {
        updateProcessInfo(subPath, progress);
        singleResProgressHandler?.Invoke(this, progress);
    }

    public void CompleteAction(string subPath)
    {
        if (_diffAssetDic is null || _updatedAssetDic is null) return;
        // Must run before _currentLength grows, or this file's length would be counted twice in
        // the reported progress.
        if (updateProcessInfo(subPath, 1) is not { } info)
        {
            // Only files of the remote manifest are queued; anything else cannot be installed.
            Debugger.LogError("{0}", "资源更新：下载的资源不在manifest中：" + subPath);
            Fail();
            return;
        }
        _currentLength += info.Length;
        _updatedAssetDic[subPath] = info;
        _diffAssetDic.Remove(subPath);
        _currentNum++;
        if (_diffAssetDic.Count > 0) return;
        var res = ResManager.Instance;
        Unsubscribe(res);
        // Also clears the manager's list of downloaded files; otherwise a later run would be told
        // that the same sub-paths are complete without downloading them.
        res.RemoveResLoader();
        Debugger.Log("资源更新：资源同步完成");
        if (!VerifyDownloads()) return;
        Install(res);
    }

    public void ErrorAction(string subPath, ResLoaderObj res)
    {
        // One failed file ends the whole run, so the downloads still waiting are discarded too.
        ResManager.Instance.RemoveResLoader();
        Fail();
    }

    protected override void OnDestroy()
    {
        // Null dictionaries make a late Preload or CompleteAction return at once.
        _diffAssetDic = null;
        _updatedAssetDic = null;
        checkedVersionHandler = null;
        progressHandler = null;
        completeHandler = null;
        errorHandler = null;
        netErrorHandler = null;
        if (ResManager.Exists) Unsubscribe(ResManager.Instance);
        StopAllRoutines();
    }

    private IEnumerator LoadManifest()
    {
        _watch.Restart();
        var url = manifestPath;
        var request = WebRequest.Get(url);
        yield return null;
        while (!request.isDone)
        {
            if (IsErrorProgress(request.downloadProgress))
            {
                Debugger.Log("{0}", "资源更新：remoteManifest加载失败:" + url);
                request.Dispose();
                _isPreloading = false;
                // Starts a new LoadManifest routine or, when the tries are used up, reports the
                // network error; either way this routine must end here.
                LoadRemoteManifest();
                yield break;
            }
            yield return null;
        }
        // A transfer error and bytes that do not decode both give null, so they share the retry
        // below.
        var manifest = request.error.Length == 0 ? ResUtil.GetManifestFromBytes(request.bytes) : null;
        request.Dispose();
        if (manifest is null)
        {
            Debugger.Log("{0}", "资源更新：remoteManifest加载失败:" + url);
            yield return new WaitForSeconds(RetryDelay);
            _isPreloading = false;
            LoadRemoteManifest();
            yield break;
        }
        Debugger.Log("{0}", "资源更新：remoteManifest加载成功:" + url);
        ResManager.Instance.remoteManifest = manifest;
        Debugger.Log("{0}", "资源更新：remoteManifest 资源版本号:" + manifest.version);
        // Empties the temporary folder before the new downloads, because Install copies whatever
        // lies there, including leftovers of an aborted run.
        ResUtil.DelTempLocal();
        StartRoutine(Compare(manifest));
    }

    private IEnumerator Compare(ManifestInfo remote)
    {
        _totalLength = 0;
        _diffAssetDic = new Dictionary<string, AssetInfo>(StringComparer.Ordinal);
        _updatedAssetDic = new Dictionary<string, AssetInfo>(StringComparer.Ordinal);
        var local = ResManager.Instance.localManifest ?? new ManifestInfo();
        var compared = 0;
        foreach (var (subPath, info) in remote.assetDic.ToList())
        {
            if (IsExclude(subPath)) continue;
            if (Changed(local, subPath, info))
            {
                _diffAssetDic[subPath] = info;
                _totalLength += info.Length;
            }
            // Changed may read and hash a whole file, so the loop gives up the frame after every
            // 30 compared files; excluded ones do not count.
            if (++compared % CompareBatch == 0) yield return null;
        }
        _totalNum = _diffAssetDic.Count;
        // Starts at 1 because it is the number of the file in progress: with three files the
        // listeners see 1, 2 and 3.
        _currentNum = 1;
        Debugger.Log("资源更新：检查更新结束_totalLength:{0},_totalNum{1}", _totalLength, _totalNum);
        checkedVersionHandler?.Invoke(this, _totalLength, _totalNum);
        if (_totalNum != 0) yield break;
        Debugger.Log("资源更新：对比manifest文件之后，发现无资源更新");
        completeHandler?.Invoke(this);
        Destroy(this);
    }

    private static bool Changed(ManifestInfo local, string subPath, AssetInfo remote)
    {
        if (local.assetDic.GetValueOrDefault(subPath) is not { } mine) return true;
        // Matching manifest entries are not enough: the file must also exist on disk with the
        // right MD5, so a deleted or altered file is downloaded again. The hash comes last because
        // it is the costliest test.
        return !mine.Equals(remote) || !ResUtil.ExistsInSandBox(subPath + remote.suffix, out var full) || !ResUtil.VerifyMD5(full, remote.md5);
    }

    /// <summary>Every downloaded file must lie in the temporary folder with its MD5, whatever the server's switch says.</summary>
    private bool VerifyDownloads()
    {
        foreach (var (subPath, info) in _updatedAssetDic!)
        {
            var present = ResUtil.ExistsInTempDirectory(subPath + info.suffix, out var temp);
            if (present && ResUtil.VerifyMD5(temp, info.md5)) continue;
            Debugger.Log("{0}", "资源更新：下载的资源合法性验证不正确：" + (temp ?? string.Empty));
            // Clearing inside the loop works only because the method returns before the
            // enumeration goes on. A single bad file means that nothing is installed.
            _updatedAssetDic.Clear();
            Fail();
            return false;
        }
        return true;
    }

    private void Install(ResManager res)
    {
        var local = res.localManifest ??= new ManifestInfo();
        // Old files go before the copy; afterwards this would delete new files of the same name.
        // The old entry's suffix is used because a file whose suffix changed would not be
        // overwritten.
        foreach (var subPath in _updatedAssetDic!.Keys)
            if (local.assetDic.GetValueOrDefault(subPath) is { } old) ResUtil.DelRes(old.subPath + old.suffix);
        _updatedAssetDic.Clear();
        ResUtil.CopyFiles(ResUtil.GetLocalTempDirectory(), ResUtil.GetLocalRootDirectory(), "*.*", SearchOption.AllDirectories);
        ResUtil.DelTempLocal();
        var remote = res.remoteManifest!;
        local.appVersion = remote.appVersion;
        local.version = remote.version;
        // Takes over excluded entries too, although their files were not downloaded; a later run
        // without the exclusion still finds them through the disk check in Changed. Entries found
        // only in the local manifest stay.
        foreach (var (subPath, info) in remote.assetDic) local.assetDic[subPath] = info;
        // Saved after the files are in place: if the run stops earlier, the manifest on disk still
        // has the old entries and the next check finds the differences again.
        ResUtil.SaveManifest2Local(local);
        // Accepts plain digits only: "12" gives 12, while "-1", "1.2", an empty text or a number
        // too large for int gives 0.
        var v = int.TryParse(local.version, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        // Needs the old localResVersion to name the file to delete, so it must come before the
        // assignment below. A remoteResVersion of -1 skips both this and the mismatch log.
        if (ResUtil.remoteResVersion != -1 && ResUtil.remoteResVersion != ResUtil.localResVersion)
            ResUtil.DelRes(ResUtil.localResVersion.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (ResUtil.remoteResVersion != -1 && ResUtil.remoteResVersion != v)
            Debugger.Log("资源更新：服务器上Version.txt中的资源号跟mainfest中的资源号不相同");
        ResUtil.localResVersion = v;
        res.resVersionOnlyDisplay = v;
        res.remoteManifest = null;
        completeHandler?.Invoke(this);
        Destroy(this);
    }

    private void Fail()
    {
        // Listeners are told before Destroy because OnDestroy clears the handlers; it also
        // unsubscribes from the manager.
        errorHandler?.Invoke(this);
        Destroy(this);
    }

    private void Unsubscribe(ResManager res)
    {
        res.completeAction -= CompleteAction;
        res.progressAction -= ProgressAction;
        res.errorAction -= ErrorAction;
    }
}
