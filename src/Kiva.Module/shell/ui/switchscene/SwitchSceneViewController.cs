/*
 * Passes loading states and progress to the scene-switch view, looking it up in UIManager on each
 * call and opening it if none is registered.
 */
using Infrastructure;
using Logic.Enums;
using Logic.UI.SwitchScene.View;

namespace Logic.UI.SwitchScene.Controller;

/// <summary>Opens the scene-switch view when it is not open and hands it states and progress.</summary>
public sealed class SwitchSceneViewController : SingletonPersistent<SwitchSceneViewController>
{
    /// <summary>
    /// HideView leaves a view registered, so GetView still finds it and it comes back hidden.
    /// </summary>
    public SwitchSceneView? GeView() =>
        UIManager.Instance?.GetView<SwitchSceneView>(SwitchSceneView.ViewPath) ?? UIManager.Instance?.OpenView<SwitchSceneView>(SwitchSceneView.ViewPath);

    public void SetDownloadState(DownloadState state)
    {
        if (GeView() is { } view) view.downloadState = state;
    }

    public void UpdateLoadProgress(float time, Action? callback) => GeView()?.UpdateLoadProgress(time, callback);

    public void UpdateLoadProgress(float progress) => GeView()?.UpdateLoadProgress(progress);
}
