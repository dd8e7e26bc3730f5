/*
 * Passes update states and progress to the download view, which GetDownloadView looks up or opens
 * for each call, so callers hold no reference to the page.
 */
using Infrastructure;
using Logic.Enums;
using Logic.UI.Download.View;

namespace Logic.UI.Download.Controller;

/// <summary>Opens the download view when it is not open and hands it states and progress.</summary>
public sealed class DownloadViewController : SingletonPersistent<DownloadViewController>
{
    public DownloadView? GetDownloadView() =>
        UIManager.Instance?.GetView<DownloadView>(DownloadView.ViewPath) ?? UIManager.Instance?.OpenView<DownloadView>(DownloadView.ViewPath);

    public void SetDownloadState(DownloadState downloadState)
    {
        if (GetDownloadView() is { } view) view.downloadState = downloadState;
    }

    /// <summary>
    /// Without a view the call is dropped and the callback does not run, so a step chained on it
    /// does not follow.
    /// </summary>
    public void UpdateLoadProgress(float time, Action? callback) => GetDownloadView()?.UpdateLoadProgress(time, callback);

    public void UpdateLoadProgress(float progress) => GetDownloadView()?.UpdateLoadProgress(progress);

    public void UpdateLoadProgress(object? target, float progress, int currentNum, int totalNum, float size, float totalSize) =>
        GetDownloadView()?.UpdateLoadProgress(target, progress, currentNum, totalNum, size, totalSize);
}
