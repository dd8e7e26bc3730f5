/*
 * Runs as a chain of callbacks begun by Start. CheckAppVersion goes to CheckNetwork at once, or
 * first copies the packed files through a ResPreload. LoadVersionFromRemote then fetches the
 * version file, and LoadVersionCompleteHandler chooses between UseLocalFiles and PreloadRes. Both
 * branches lead to Complete, which stores the app version and destroys the component; a failed
 * download waits in UpdateFail for the user's click. ResManager.Instance and ResUtil carry
 * versions and manifests from step to step.
 */
using System.Globalization;
using Common.Localization;
using Common.Util;
using Kiva.Engine;
using Logic.Enums;
using Logic.UI.Download.Controller;
using ResManager = Logic.Resource.ResMgr;

namespace Logic.ResMgr;

/// <summary>
/// Brings the module's own asset packages up to date: a new app version empties the hot-update folder and refills
/// it from the program's packed copy; then the server's "version.txt" decides whether its resources are newer, the
/// user starts the download in the download view, and the check ends by reporting completion. A version file
/// that cannot be read ends like an unreachable server.
/// </summary>
public sealed partial class ResChecker : Behaviour
{
    public const string APP_VERSION = "app_version";
    public const int MAX_REQUEST_TIMES = 3;
    public const float ERR_TIMEOUT = 5.0f;

    private const float NextStepDelay = 0.2f;

    /// <summary>
    /// Counts passes through CheckNetwork and RequestValidUrl together with the permission
    /// request's retries, which stop once it reaches MAX_REQUEST_TIMES.
    /// </summary>
    private int _requestTime;

    /// <summary>Called once when the check ends.</summary>
    public Action? onCompleteHandler;

    /// <summary>The app version at the last completed check; only a non-empty value is stored.</summary>
    public string appVersion
    {
        get => Prefs.GetString(APP_VERSION, string.Empty);
        set
        {
            if (!string.IsNullOrEmpty(value)) Prefs.SetString(APP_VERSION, value);
        }
    }

    private static DownloadViewController View => DownloadViewController.Instance;

    protected override void Start()
    {
        // Must come first: CheckAppVersion compares this version with the stored one, and the
        // version file is later judged against it.
        GetAppVersion();
        ResManager.Instance.resVersionOnlyDisplay = ResUtil.localResVersion;
        // Starts equal to the local version and stays so when the server is unreachable or older;
        // LoadVersionCompleteHandler replaces it just before PreloadRes.
        ResUtil.remoteResVersion = ResUtil.localResVersion;
        CheckAppVersion(CheckNetwork);
    }

    protected override void OnDestroy() => onCompleteHandler = null;

    public void GetAppVersion() => ResManager.Instance.appVersion = new VersionData(App.Version);

    /// <summary>
    /// Any difference counts, not only a higher version. With nothing stored, old is empty, so a
    /// first run takes the refill path too.
    /// </summary>
    public void CheckAppVersion(Action decompressCompleteHandler)
    {
        var cur = ResManager.Instance.appVersion?.ToString() ?? string.Empty;
        var old = appVersion;
        Debugger.Log("old app versoin:{0},current app version:{1}", old, cur);
        if (cur == old)
        {
            decompressCompleteHandler();
            return;
        }
        // Deleting has to precede the copy: files of the former app version must not stay beside
        // the new ones, and the reverse order would wipe what was just copied.
        ResUtil.DelAllLocalAbRes();
        ReloadLanguages();
        DecompressRes(decompressCompleteHandler);
    }

    public void DecompressRes(Action decompressCompleteHandler)
    {
        Debugger.Log("start decompress ...");
        var preload = AddPreload(ResPathType.StreamingAssets, ResUtil.GetStreamingAssetsHotUpdatePathByPlatform(ResUtil.MANIFESTNAME, true));
        // CheckVersion answers through these handlers, so they are attached before it is called.
        preload.checkedVersionHandler += OnCheckedDecompressHandler;
        preload.netErrorHandler += DecompressErrorHandler;
        preload.CheckVersion(null);
    }

    public void OnCheckedDecompressHandler(ResPreload target, long totalLength, int totalNum)
    {
        View.SetDownloadState(DownloadState.Decompress);
        target.checkedVersionHandler -= OnCheckedDecompressHandler;
        if (totalNum < 1)
        {
            // The 1 is a fill time in seconds, not a progress value: the overload with a callback
            // runs the bar from 0 to 1 and then goes on.
            View.UpdateLoadProgress(1, () => DecompressCompleteHandler(target));
            return;
        }
        target.progressHandler += View.UpdateLoadProgress;
        target.completeHandler += DecompressCompleteHandler;
        target.errorHandler += DecompressErrorHandler;
        target.Preload();
    }

    /// <summary>
    /// Reached after a copy, after an empty file list and after either kind of error; target is
    /// null when the manifest failed. Removing a handler that was not attached does nothing, so one
    /// cleanup serves all these paths.
    /// </summary>
    public void DecompressCompleteHandler(ResPreload? target)
    {
        if (target.Alive())
        {
            Debugger.Log("decompress success !");
            target!.completeHandler -= DecompressCompleteHandler;
            target.progressHandler -= View.UpdateLoadProgress;
            target.netErrorHandler -= DecompressErrorHandler;
            target.errorHandler -= DecompressErrorHandler;
        }
        Invoke(CheckNetwork, NextStepDelay);
    }

    /// <summary>The packed manifest could not be read: logged, and the check goes on to the server.</summary>
    public void DecompressErrorHandler()
    {
        Debugger.Log("decompress fail !");
        View.UpdateLoadProgress(1, () => DecompressCompleteHandler(null));
    }

    /// <summary>A packed file failed to copy: logged, and the check goes on to the server.</summary>
    public void DecompressErrorHandler(ResPreload target)
    {
        Debugger.Log("decompress fail !");
        View.UpdateLoadProgress(1, () => DecompressCompleteHandler(target));
    }

    public void CheckNetwork()
    {
        View.SetDownloadState(DownloadState.CheckNetwork);
        _requestTime++;
        LoadVersionFromRemote();
    }

    public void RequestValidUrl()
    {
        _requestTime++;
        LoadVersionFromRemote();
    }

    public void LoadVersionFromRemote()
    {
        View.SetDownloadState(DownloadState.GetVersionInfo);
        // NetworkWeak is the failure callback, so an unreachable server leads on to the local
        // files instead of halting the check.
        ResManager.Instance.LoadFileFromRemote(ResUtil.GetRemoteVerionPath(), LoadVersionProgressHandler, LoadVersionCompleteHandler, NetworkWeak);
    }

    public void LoadVersionProgressHandler(float progress) => Debugger.Log("load version progress:{0}", progress);

    /// <summary>
    /// The resource version decides only when both app versions are equal; otherwise local files
    /// are used. With local version 5, a remote 4 keeps the local files, while 5 and 6 both go to
    /// PreloadRes, so an equal version still has its files checked.
    /// </summary>
    public void LoadVersionCompleteHandler(FileObj target)
    {
        string[] lines;
        try
        {
            lines = CSVUtil.SplitLines(target.text ?? string.Empty);
            var remote = new VersionData(Value(lines, 0));
            var app = ResManager.Instance.appVersion ?? new VersionData(App.Version);
            Debugger.Log("当前app版本：{0}，最新app版本：{1}", app, remote);
            if (remote.IsGreatThen(app))
            {
                Debugger.Log("有最新版本app更新...");
                UseLocalFiles();
            }
            else if (remote.IsLessThen(app)) UseLocalFiles();
            else
            {
                // Only plain digits from 0 to 255 parse. "256" or "1.2" becomes 0, which counts as
                // older than any local version above 0.
                var r = byte.TryParse(Value(lines, 1), NumberStyles.None, CultureInfo.InvariantCulture, out var b) ? b : 0;
                var local = ResUtil.localResVersion;
                if (r < local)
                {
                    Debugger.Log("资源版本号{0}比当前版本号{1}小，不更新。", r, local);
                    UseLocalFiles();
                }
                else
                {
                    ResUtil.remoteResVersion = r;
                    PreloadRes();
                }
            }
            // The third line is optional; when present it is applied whichever branch was taken
            // above.
            if (lines.Length >= 3) ApplyVerificationSwitch(Value(lines, 2));
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            // A version file that cannot be read would leave the check waiting for ever: end as if the server were away.
            Debugger.LogError("{0}", "version error!" + e.StackTrace);
            NetworkWeak();
        }
    }

    /// <summary>
    /// Common end for a failed transfer, an unreadable version file and a refused or failed
    /// permission request.
    /// </summary>
    public void NetworkWeak()
    {
        Debugger.Log("网络错误!");
        View.SetDownloadState(DownloadState.CheckNetwork);
        UseLocalFiles();
    }

    public void LoadLocalManifest()
    {
        var res = ResManager.Instance;
        res.localManifest = ResUtil.GetManifestFromLocal();
        // A manifest written for another app version is dropped: one for 1.2 under app 1.3 leaves
        // localManifest null, as does a missing one.
        if (res.localManifest is not null && res.localManifest.appVersion != (res.appVersion?.ToString() ?? string.Empty)) res.localManifest = null;
    }

    public void PreloadRes()
    {
        View.SetDownloadState(DownloadState.CheckUpdate);
        if (View.GetDownloadView() is { } view)
        {
            // The buttons are wired before the check starts, since its answer may put the view
            // into NeedUpdate. The view clears both handlers when it is destroyed.
            view.onUpdateHandler += OnDownloadViewUpdateHandler;
            view.onCancelHandler += OnDownloadViewCancelHandler;
        }
        StartRemotePreload();
    }

    public void OnCheckedVersionHandler(ResPreload target, long totalLength, int totalNum)
    {
        target.checkedVersionHandler -= OnCheckedVersionHandler;
        if (totalNum < 1)
        {
            // Nothing to fetch. The state is set first because the percentage text follows the bar
            // only while downloading or decompressing.
            View.SetDownloadState(DownloadState.Downloading);
            View.UpdateLoadProgress(1, () => ResPreloadCompleteHandler(target));
            return;
        }
        // The view's state tells how the check came about. CheckUpdate is the first pass, which
        // now waits for the user's click; Downloading means the click has already happened, so the
        // transfer starts without asking again.
        switch (View.GetDownloadView()?.downloadState)
        {
            case DownloadState.Downloading:
                OnDownloadViewUpdateHandler();
                break;
            case DownloadState.CheckUpdate:
                View.SetDownloadState(DownloadState.NeedUpdate);
                break;
        }
    }

    /// <summary>
    /// Serves the first click, the retry after UpdateFail and OnCheckedVersionHandler. A live
    /// ResPreload is hooked up and started; without one a new check begins, and its answer finds
    /// the state Downloading and comes back here.
    /// </summary>
    public void OnDownloadViewUpdateHandler()
    {
        if (GetComponent<ResPreload>() is { } preload && preload.Alive())
        {
            preload.completeHandler += ResPreloadCompleteHandler;
            preload.progressHandler += View.UpdateLoadProgress;
            preload.errorHandler += ResPreloadErrorHandler;
            preload.Preload();
        }
        else StartRemotePreload();
        View.SetDownloadState(DownloadState.Downloading);
        // Sets the bar, percentage and size texts back to zero; it follows the state change
        // because those texts depend on the state.
        View.UpdateLoadProgress(null, 0, 0, 0, 0, 0);
    }

    public void OnDownloadViewCancelHandler() => App.Quit();

    public void ResPreloadCompleteHandler(ResPreload? target)
    {
        if (target.Alive()) Unhook(target!);
        ResManager.Instance.PreLoadAssetBundleManifest();
        ReloadLanguages();
        Invoke(Complete, NextStepDelay);
    }

    public void ResPreloadErrorHandler(ResPreload target)
    {
        Debugger.LogError("加载失败");
        NetErrorHandler();
    }

    public void NetErrorHandler()
    {
        View.SetDownloadState(DownloadState.UpdateFail);
        // A retry attaches the same three handlers again, so leaving them on would make each run
        // twice per report.
        if (GetComponent<ResPreload>() is { } preload && preload.Alive()) Unhook(preload);
    }

    public void Complete()
    {
        // Stored only at the end: a run broken off while copying, or by the cancel button, keeps
        // the old value, and the next start does the refill again.
        appVersion = ResManager.Instance.appVersion?.ToString() ?? string.Empty;
        // Has to run before the component is destroyed, because OnDestroy clears the handler.
        onCompleteHandler?.Invoke();
        Destroy(this);
    }

    private void UseLocalFiles()
    {
        LoadLocalManifest();
        Invoke(Complete, NextStepDelay);
    }

    private void StartRemotePreload()
    {
        var preload = AddPreload(ResPathType.Remote, ResUtil.GetRemoteManifestPath());
        preload.checkedVersionHandler += OnCheckedVersionHandler;
        preload.netErrorHandler += NetErrorHandler;
        preload.CheckVersion(null);
    }

    private ResPreload AddPreload(ResPathType type, string manifest)
    {
        // The loader sits on the checker's own GameObject, which is how GetComponent finds it
        // again for the click and for the cleanup after an error.
        var preload = GameObject.AddComponent<ResPreload>();
        preload.resPathType = type;
        preload.manifestPath = manifest;
        return preload;
    }

    private void Unhook(ResPreload preload)
    {
        preload.completeHandler -= ResPreloadCompleteHandler;
        preload.progressHandler -= View.UpdateLoadProgress;
        preload.errorHandler -= ResPreloadErrorHandler;
    }

    /// <summary>
    /// The version file's third line turns the engine's log off and, with "1", asks to skip the MD5 check of the
    /// downloads. Downloads are checked all the same: the switch is noted and kept only for what else reads it.
    /// </summary>
    private static void ApplyVerificationSwitch(string value)
    {
        var skipCheck = value == "1";
        if (skipCheck) Debugger.LogWarning("the update server asked to skip the MD5 check of downloads; they are checked all the same");
        // Happens for whatever value the line holds; only isEncrypt depends on it, false for "1"
        // and true otherwise.
        Log.Enabled = false;
        Applications.ApplicationConfig.isEncrypt = !skipCheck;
    }

    private static void ReloadLanguages()
    {
        if (LocalizationController.Instance.Alive()) LocalizationController.Instance!.ClearLanguagePack();
        else Localization.localizationHasBeenSet = false;
    }

    /// <summary>The text between the first and the second ":" of a used line.</summary>
    private static string Value(string[] lines, int index)
    {
        // "app:1.4:x" gives "1.4". A missing line throws IndexOutOfRangeException and a missing
        // colon FormatException, the two kinds LoadVersionCompleteHandler catches.
        var parts = lines[index].Split(CSVUtil.SYMBOL_COLON);
        if (parts.Length < 2) throw new FormatException($"line {index + 1} of the version file has no \":\"");
        return parts[1];
    }
}
