/*
 * Runs once from Awake as a routine that restricts automatic rotation, turns the screen if needed
 * and only then loads the scene.
 */
using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Common.Util;

/// <summary>
/// Turns the screen to the saved orientation, then loads <see cref="SceneName"/>. Does nothing while the name
/// is empty, which it is unless something sets it.
/// </summary>
[TemplateComponent]
public class OrientationSetter : Behaviour
{
    public static string SceneName = "";

    private const float TurnSeconds = 3f;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(SceneName)) StartRoutine(TurnThenLoad());
    }

    private IEnumerator TurnThenLoad()
    {
        var screen = GameEngine.Current.Screen;
        // With nothing saved, the current position decides which rotations stay allowed, and the
        // scene loads without a wait.
        if (!OrientationUtil.HasOrientation())
        {
            if (screen.IsLandscapeNow) OrientationUtil.SetupLandscapeOrientation();
            else OrientationUtil.SetupPortraitOrientation();
            SceneUtil.LoadSceneAsync(SceneName);
            yield break;
        }
        ScreenOrientation target;
        if (OrientationUtil.IsPortrait())
        {
            OrientationUtil.SetupPortraitOrientation();
            target = ScreenOrientation.Portrait;
        }
        else
        {
            OrientationUtil.SetupLandscapeOrientation();
            target = ScreenOrientation.LandscapeLeft;
        }
        // Only LandscapeLeft counts as already turned for landscape, so a screen in LandscapeRight
        // is also set and waits the 3 seconds before the load.
        if (screen.Orientation != target)
        {
            screen.Orientation = target;
            yield return new WaitForSeconds(TurnSeconds);
        }
        SceneUtil.LoadSceneAsync(SceneName);
    }
}
