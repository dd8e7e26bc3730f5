/*
 * Wraps content service operations in optional callbacks and logs their stages. Work that spans
 * several steps or needs polling, namely the catalog update and download progress, runs as a
 * coroutine, while size queries and scene loads hang on the operation's Completed event. Catalog
 * and size operations are released here after their callbacks have run; downloads and successfully
 * loaded scenes go back to the caller unreleased. Awake publishes the instance, through which the
 * static download follower writes its log.
 */
using System.Collections;
using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Observers.Interfaces;

namespace Logic.Assets;

/// <summary>
/// The module's thin layer over the content service: catalog check and update (what the version gate uses),
/// download sizes, dependency downloads and scenes by address. Its routines stop when the component goes.
/// </summary>
public sealed class AddressableManager : SingletonMono<AddressableManager>
{
    private readonly string _logTag = BaseLoader.LogTag;

    private static ContentService Service => ContentService.Current;

    protected override void Awake() => Instance = this;

    public void CheckCatalogUpdate(Action? onComplete, Action? onFailed) => StartRoutine(CheckCatalog(onComplete, onFailed));

    /// <summary>Shaped as a hub observer; nothing registers it.</summary>
    public bool UpdateConfigData(INotification notification)
    {
        // With both callbacks null, the outcome shows only in the log.
        CheckCatalogUpdate(null, null);
        return true;
    }

    /// <summary>Initialises the service, checks the catalogs and updates those that changed.</summary>
    public IEnumerator CheckCatalog(Action? onComplete, Action? onFailed)
    {
        // What the initialisation found does not matter here: the check below asks the server either way.
        yield return Service.InitializeAsync();
        PrintAddressableLog("start to check res version");
        var check = Service.CheckForCatalogUpdates();
        yield return check;
        // GetDownloadResultMsg gives null for a success, so any text means the check failed. Each
        // path below ends in one callback: onFailed for a failed check or update, onComplete for
        // an update that succeeded or was not needed.
        if (!string.IsNullOrEmpty(GetDownloadResultMsg(check)))
        {
            PrintAddressableLog("check res update failed");
            onFailed?.Invoke();
        }
        else
        {
            PrintAddressableLog("check res version finish");
            // A null result, another type or an empty list counts as nothing to update and
            // completes successfully.
            if (check.Result is List<string> { Count: > 0 } changed)
            {
                PrintAddressableLog("start to update res version");
                var update = Service.UpdateCatalogs(changed);
                yield return update;
                if (update.Status == OperationStatus.Succeeded)
                {
                    PrintAddressableLog("update res version finish");
                    onComplete?.Invoke();
                }
                else
                {
                    PrintAddressableLog("update res version failed");
                    onFailed?.Invoke();
                }
                Service.Release(update);
            }
            else
            {
                PrintAddressableLog("no res update");
                onComplete?.Invoke();
            }
        }
        // Released last because the changed list is this operation's result and the update above
        // works from it.
        Service.Release(check);
    }

    public void GetDownLoadSize(object key, Action<long>? onComplete, Action? onFailed)
    {
        PrintAddressableLog(string.Format("start to get {0} download Size!", key));
        Service.GetDownloadSizeAsync(key).Completed += op =>
        {
            // A success whose result is not a long is reported as a failure. A size of 0 still
            // matches and reaches onComplete, so callers can tell "nothing to download" from an
            // error.
            if (op.Status == OperationStatus.Succeeded && op.Result is long size)
            {
                PrintAddressableLog(string.Format("Download assets bytes:{0}", size));
                onComplete?.Invoke(size);
            }
            else onFailed?.Invoke();
            Service.Release(op);
        };
    }

    public ContentOperation DownloadDependenciesAsync(object key, MergeMode mode, Action<bool>? onComplete, Action<float>? onProgress)
    {
        ContentOperation op;
        // Only a List<string> is joined in the log and passed on with the merge mode. Any other
        // key, even a string array, takes the second branch, where mode has no effect.
        if (key is List<string> keys)
        {
            PrintAddressableLog("start to preload dependencies Assets : " + string.Join(",", keys));
            op = Service.DownloadDependenciesAsync(keys, mode);
        }
        else
        {
            PrintAddressableLog(string.Format("start to preload dependencies Assets : {0}", key));
            op = Service.DownloadDependenciesAsync(key);
        }
        // The follower only polls the operation and does not release it, so the returned handle is
        // the caller's to manage.
        StartRoutine(FollowDownload(op, onComplete, onProgress));
        return op;
    }

    public ContentOperation LoadSceneAsync(string address, Action<SceneInstance>? onComplete, Action? onFailed, bool activateOnLoad = true,
        LoadSceneMode mode = LoadSceneMode.Single)
    {
        PrintAddressableLog("start load Scene: " + address);
        var op = Service.LoadSceneAsync(address, mode, activateOnLoad, 100);
        op.Completed += done =>
        {
            if (done.Status == OperationStatus.Succeeded && done.Result is SceneInstance scene)
            {
                PrintAddressableLog("ActivateSceneAsync: load Scene: " + address + " finished");
                onComplete?.Invoke(scene);
                // Returns before the release below, so the operation behind a loaded scene stays
                // held; only a failed load is released here, after onFailed.
                return;
            }
            Log.Warning("[" + _logTag + "] load Scene: " + address + " failed");
            onFailed?.Invoke();
            Service.Release(done);
        };
        return op;
    }

    public void ActivateSceneAsync(SceneInstance scene, Action? onComplete)
    {
        PrintAddressableLog("ActivateSceneAsync: " + scene.SceneName);
        // The operation's status is not examined, so onComplete means that activation ended.
        scene.ActivateAsync().Completed += _ => onComplete?.Invoke();
    }

    public void PrintAddressableLog(string msg) => Log.Info(">>" + _logTag + " " + msg);

    /// <summary>Empty for a success; otherwise the reason, which is also logged as an error. A failure that
    /// gives no reason is a failure all the same.</summary>
    public string? GetDownloadResultMsg(ContentOperation handle)
    {
        if (handle.Status == OperationStatus.Succeeded) return null;
        var reason = handle.OperationException switch
        {
            ContentOperationException e => e.Message,
            null => "no reason given",
            _ => "other exception",
        };
        var msg = ">>" + _logTag + " download asset failed : " + reason;
        Log.Error(msg);
        // A ContentOperationException yields its bare message, the other cases the full logged
        // line. For example, a message "timeout" returns "timeout", while a missing exception
        // returns the tagged text ending in "no reason given".
        return handle.OperationException is ContentOperationException ? reason : msg;
    }

    private static IEnumerator FollowDownload(ContentOperation op, Action<bool>? onComplete, Action<float>? onProgress)
    {
        var last = 0f;
        // Polls once per frame. An operation that has already ended skips the loop, so onComplete
        // can come without any progress report.
        while (op.Status == OperationStatus.None)
        {
            var percent = op.PercentComplete;
            // Reports only growth of more than a tenth over the last reported value: the first
            // value above 0 passes, and after 0.5 the next must exceed 0.55. After 0.95 the bar is
            // 1.045, so a fraction rising to 1 is not reported again; take the end from
            // onComplete, not from progress reaching 1.
            if (percent > last * 1.1f)
            {
                last = percent;
                onProgress?.Invoke(percent);
            }
            yield return null;
        }
        var succeeded = op.Status == OperationStatus.Succeeded;
        Instance?.PrintAddressableLog(succeeded ? "preload dependencies Assets succeeded!" : "preload dependencies Assets failed!");
        onComplete?.Invoke(succeeded);
    }
}
