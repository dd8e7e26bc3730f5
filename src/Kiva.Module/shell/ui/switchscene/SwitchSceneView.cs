using Kiva.Engine.UI.Templates;
using Logic.Enums;
using Logic.UI.Download.View;

namespace Logic.UI.SwitchScene.View;

/// <summary>
/// The progress view shown while a scene loads: a bar with its percentage, the file count and size lines, and
/// the update and failure panels of an asset update. The slider runs from 0 to 100, as the scene loader
/// reports.
/// </summary>
[TemplateComponent]
public sealed class SwitchSceneView : UpdateProgressView
{
    public const string ViewPath = "UI/SwitchScene/switch_scene_view";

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
}
