using System.Globalization;
using _Scripts.Logic.UI;
using Common.Localization;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.Enums;
using Text = Kiva.Engine.UI.Text;

namespace Logic.UI.Download.View;

/// <summary>
/// The full page of an asset update: a busy group with its status line, a progress group (bar, percentage, file
/// count, size line), a panel that asks for the update and one that reports a failed update. The state picks the
/// group; the update and cancel buttons call whoever subscribed.
/// </summary>
[TemplateComponent]
public sealed class DownloadView : Behaviour
{
    public const string ViewPath = "UI/Download/download_view";

    private Action? _callbackAction;
    private DownloadState _downloadState;

    public Action? onUpdateHandler;
    public Action? onCancelHandler;

    public Slider? slider;
    public Text? progressTxt;
    public Text? fileCountTxt;
    public Text? tipsTxt;
    public Text? rotateTipsTxt;
    public GameObject? rotateRootGO;
    public GameObject? progressRootGO;
    public GameObject? updateTipsRootGO;
    public GameObject? updateFailRootGO;
    public GameObject? fileCountTipsGO;

    /// <summary>The page's mascot and the busy group's spinner.</summary>
    public SkeletonGraphic? mascotGraphic;
    public SkeletonGraphic? busyGraphic;

    public float size { get; set; }
    public float totalSize { get; set; }

    public DownloadState downloadState
    {
        get => _downloadState;
        set
        {
            _downloadState = value;
            switch (value)
            {
                case DownloadState.Decompress:
                    Show(progress: true);
                    fileCountTipsGO?.SetActive(false);
                    break;
                case DownloadState.CheckNetwork:
                    Busy("ui.download_view.check_network");
                    break;
                case DownloadState.GetVersionInfo:
                    Busy("ui.download_view.get_version_info");
                    break;
                case DownloadState.CheckUpdate:
                    Busy("ui.download_view.check_update");
                    break;
                case DownloadState.NeedUpdate:
                    Show(update: true);
                    fileCountTipsGO?.SetActive(false);
                    break;
                case DownloadState.Downloading:
                    Show(progress: true);
                    break;
                case DownloadState.UpdateFail:
                    Show(fail: true);
                    fileCountTipsGO?.SetActive(false);
                    break;
            }
        }
    }

    /// <summary>The bar's value from 0 to 1; the percentage follows only while copying or downloading.</summary>
    public float progress
    {
        set
        {
            if (slider.Alive()) slider!.Value = value;
            if (_downloadState is DownloadState.Downloading or DownloadState.Decompress && progressTxt.Alive())
                progressTxt!.Value = Format("ui.download_view.progress_txt", value * 100);
        }
    }

    /// <summary>Fills the bar from 0 to 1 over <paramref name="time"/> seconds, then calls back.</summary>
    public void UpdateLoadProgress(float time, Action? callback)
    {
        fileCountTipsGO?.SetActive(false);
        if (tipsTxt.Alive()) tipsTxt!.Value = string.Empty;
        _callbackAction = callback;
        var at = 0f;
        Tween.To(() => at, v =>
            {
                at = v;
                progress = v;
            }, 1f, time)
            .SetEase(Ease.Linear)
            .SetTarget(GameObject)
            .OnComplete(() => _callbackAction?.Invoke());
    }

    public void UpdateLoadProgress(float progress) => this.progress = progress;

    /// <summary>
    /// The preload's report: file number and count, MiB done and in all, and the share done. A download's report
    /// with files to count brings the file count line back, which the states before the download all hid.
    /// </summary>
    public void UpdateLoadProgress(object? target, float progress, int currentNum, int totalNum, float size, float totalSize)
    {
        if (_downloadState == DownloadState.Downloading && totalNum > 0) fileCountTipsGO?.SetActive(true);
        if (fileCountTxt.Alive()) fileCountTxt!.Value = Format("ui.download_view.progress_number_txt", currentNum, totalNum);
        if (tipsTxt.Alive())
        {
            tipsTxt!.Value = _downloadState == DownloadState.Decompress
                ? Localization.Get("ui.download_view.decompress_txt") ?? "ui.download_view.decompress_txt"
                : Format("ui.download_view.progress_size_txt", size, totalSize);
        }
        this.size = size;
        this.totalSize = totalSize;
        this.progress = progress;
    }

    public void OnUpdateBtnClickHandler()
    {
        Debugger.Log("OnUpdateBtnClickHandler");
        switch (_downloadState)
        {
            case DownloadState.UpdateFail:
                onUpdateHandler?.Invoke();
                break;
            case DownloadState.NeedUpdate:
                progress = 0;
                onUpdateHandler?.Invoke();
                break;
            case DownloadState.Downloading:
                Debugger.LogError("error!!! u can not enter DownloadState.Downloading case!");
                break;
        }
    }

    public void OnCancleBtnClickHandler()
    {
        Debugger.Log("OnCancleBtnClickHandler");
        onCancelHandler?.Invoke();
    }

    protected override void Awake()
    {
        SkeletonGraphics.SetUp(mascotGraphic, SkeletonGraphics.MascotPath);
        SkeletonGraphics.SetUp(busyGraphic, SkeletonGraphics.LoadingPath);
    }

    protected override void OnDestroy()
    {
        onUpdateHandler = null;
        onCancelHandler = null;
        if (Logic.Resource.ResMgr.Exists) Logic.Resource.ResMgr.Instance.RemoveViewRes(ViewPath);
        Tween.KillAll(GameObject);
    }

    private void Busy(string key)
    {
        Show(busy: true);
        fileCountTipsGO?.SetActive(false);
        if (rotateTipsTxt.Alive()) rotateTipsTxt!.Value = Localization.Get(key) ?? key;
    }

    private void Show(bool busy = false, bool progress = false, bool update = false, bool fail = false)
    {
        rotateRootGO?.SetActive(busy);
        progressRootGO?.SetActive(progress);
        updateTipsRootGO?.SetActive(update);
        updateFailRootGO?.SetActive(fail);
    }

    private static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Localization.Get(key) ?? key, args);
}
