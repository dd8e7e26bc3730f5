using Common.Localization;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;
using Logic.Enums;

namespace Logic.UI.Download.View;

/// <summary>
/// The full page of an asset update: a busy group with its status line, a progress group (bar, percentage, file
/// count, size line), a panel that asks for the update and one that reports a failed update. The state picks the
/// group; the update and cancel buttons call whoever subscribed.
/// </summary>
[TemplateComponent]
public sealed class DownloadView : UpdateProgressView
{
    public const string ViewPath = "UI/Download/download_view";

    private DownloadState _downloadState;

    public override DownloadState downloadState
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
                    ShowGroups(update: true);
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

    /// <summary>A download's report with files to count brings the file count line back, which every state before the download hid.</summary>
    public override void UpdateLoadProgress(object? target, float progress, int currentNum, int totalNum, float size, float totalSize)
    {
        if (_downloadState == DownloadState.Downloading && totalNum > 0) fileCountTipsGO?.SetActive(true);
        base.UpdateLoadProgress(target, progress, currentNum, totalNum, size, totalSize);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Resource.ResMgr.Exists) Resource.ResMgr.Instance.RemoveViewRes(ViewPath);
    }

    private void Busy(string key)
    {
        ShowGroups(busy: true);
        fileCountTipsGO?.SetActive(false);
        if (rotateTipsTxt.Alive()) rotateTipsTxt!.Value = Localization.Get(key) ?? key;
    }
}
