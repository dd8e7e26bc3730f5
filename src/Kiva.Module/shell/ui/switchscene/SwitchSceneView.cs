using System.Globalization;
using _Scripts.Logic.UI;
using Common.Localization;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Enums;
using Text = Kiva.Engine.UI.Text;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.SwitchScene.View;

/// <summary>
/// The progress view shown while a scene loads: a bar with its percentage, the file count and size lines, and
/// the update and failure panels of an asset update. The slider runs from 0 to 100, as the scene loader
/// reports.
/// </summary>
[TemplateComponent]
public sealed class SwitchSceneView : Behaviour
{
    public const string ViewPath = "UI/SwitchScene/switch_scene_view";

    private DownloadState _downloadState;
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

    public DownloadState downloadState
    {
        get => _downloadState;
        set
        {
            _downloadState = value;
            switch (value)
            {
                case DownloadState.Decompress:
                    ShowGroups(progress: true);
                    fileCountTipsGO?.SetActive(false);
                    break;
                case DownloadState.Downloading:
                    ShowGroups(progress: true);
                    break;
                case DownloadState.UpdateFail:
                    ShowGroups(fail: true);
                    fileCountTipsGO?.SetActive(false);
                    break;
            }
        }
    }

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

    protected override void Awake()
    {
        SkeletonGraphics.SetUp(mascotGraphic, SkeletonGraphics.MascotPath);
        SkeletonGraphics.SetUp(busyGraphic, SkeletonGraphics.LoadingPath);
    }

    /// <summary>The asset preloader's report: files done, sizes in megabytes and the share done.</summary>
    public void UpdateLoadProgress(object? target, float progress, int currentNum, int totalNum, float size, float totalSize)
    {
        if (fileCountTxt.Alive()) fileCountTxt!.Value = Format("ui.download_view.progress_number_txt", currentNum, totalNum);
        if (tipsTxt.Alive())
        {
            tipsTxt!.Value = _downloadState == DownloadState.Decompress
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

    protected override void OnDestroy()
    {
        onUpdateHandler = null;
        onCancelHandler = null;
        Tween.KillAll(GameObject);
    }

    private void ShowGroups(bool progress = false, bool fail = false)
    {
        rotateRootGO?.SetActive(false);
        progressRootGO?.SetActive(progress);
        updateTipsRootGO?.SetActive(false);
        updateFailRootGO?.SetActive(fail);
    }

    private static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Localization.Get(key) ?? key, args);
}
