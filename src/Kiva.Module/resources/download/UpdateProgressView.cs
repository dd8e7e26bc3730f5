using System.Globalization;
using _Scripts.Logic.UI;
using Common.Localization;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Enums;
using Text = Kiva.Engine.UI.Text;

namespace Logic.UI.Download.View;

/// <summary>
/// What the pages that show an asset update share: the groups set in the template, the bar with its percentage,
/// the file count and size texts, the timed fill, and the update and cancel buttons. Each page decides which
/// groups its states show.
/// </summary>
public abstract class UpdateProgressView : Behaviour
{
    private Action? _callbackAction;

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

    public abstract DownloadState downloadState { get; set; }

    /// <summary>The bar's value; the percentage follows only while copying or downloading.</summary>
    public float progress
    {
        set
        {
            if (slider.Alive()) slider!.Value = value;
            if (downloadState is DownloadState.Downloading or DownloadState.Decompress && progressTxt.Alive())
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

    /// <summary>The preload's report: file number and count, MiB done and in all, and the share done.</summary>
    public virtual void UpdateLoadProgress(object? target, float progress, int currentNum, int totalNum, float size, float totalSize)
    {
        if (fileCountTxt.Alive()) fileCountTxt!.Value = Format("ui.download_view.progress_number_txt", currentNum, totalNum);
        if (tipsTxt.Alive())
        {
            tipsTxt!.Value = downloadState == DownloadState.Decompress
                ? Localization.Get("ui.download_view.decompress_txt") ?? string.Empty
                : Format("ui.download_view.progress_size_txt", size, totalSize);
        }
        this.size = size;
        this.totalSize = totalSize;
        this.progress = progress;
    }

    public void OnUpdateBtnClickHandler()
    {
        Debugger.Log("OnUpdateBtnClickHandler");
        switch (downloadState)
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
        Tween.KillAll(GameObject);
    }

    protected void ShowGroups(bool busy = false, bool progress = false, bool update = false, bool fail = false)
    {
        rotateRootGO?.SetActive(busy);
        progressRootGO?.SetActive(progress);
        updateTipsRootGO?.SetActive(update);
        updateFailRootGO?.SetActive(fail);
    }

    protected static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Localization.Get(key) ?? key, args);
}
