using System.Collections;
using Kiva.Engine;

namespace Logic.UI.SwitchScene.Controller;

/// <summary>
/// Loads a scene in the background while the scene-switch view counts up from 0 to 100 in steps of 3, and
/// lets it in once the load is ready and the count is full.
/// </summary>
public sealed class LoadScene : Behaviour
{
    private const float ReadyProgress = 0.9f;
    private const float Step = 3;

    public event Action? onCompleteHandler;

    public void SwitchScene(string sceneName) => StartRoutine(Load(sceneName));

    /// <summary>The scene's own asset package comes only with a local hot-update manifest, which this module never has.</summary>
    public void LoadSceneAB(string sceneName) { }

    private IEnumerator Load(string sceneName)
    {
        LoadSceneAB(sceneName);
        var op = Scenes.LoadAsync(sceneName);
        op.AllowSceneActivation = false;
        while (op.Progress < ReadyProgress && !op.IsDone)
        {
            var target = op.Progress * 100;
            // Before the load has moved there is nothing to count: look again next frame rather than spin.
            if (target > 0) yield return Count(0, target);
            else yield return null;
        }
        yield return Count(0, 100);
        op.AllowSceneActivation = true;
        onCompleteHandler?.Invoke();
    }

    /// <summary>Counts from <paramref name="from"/> up to <paramref name="to"/>, one step at the end of each frame.</summary>
    private static IEnumerator Count(float from, float to)
    {
        var at = from;
        while (at < to)
        {
            yield return WaitForEndOfFrame.Instance;
            at = Math.Min(at + Step, to);
            SwitchSceneViewController.Instance.UpdateLoadProgress(at);
        }
    }
}
