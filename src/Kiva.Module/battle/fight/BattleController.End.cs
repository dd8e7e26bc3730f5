/*
 * Holds the timed steps that close a battle: the cancellable forced quit, the outcome picture and
 * a delayed scene change. StartForceQuit and StopForceQuit share _forceQuitCoroutine, which is the
 * pending countdown or null. Each routine waits first and acts afterwards, so stopping the quit
 * routine during its wait leaves the ids and the scene untouched.
 */
using System.Collections;
using System.Numerics;
using _Scripts.Logic;
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Message;
using Message.Reading;

namespace Battle.Fight;

public sealed partial class BattleController
{
    public const float OutcomeDelay = 1.5f;
    public const float OutcomeGrowSeconds = 0.5f;
    public const float ResultDelay = 3f;
    public const float ForceQuitDelay = 5f;

    /// <summary>The quit's fallback: the battle stops here, and the battle home follows in 5 s unless the server ends the battle first.</summary>
    public void StartForceQuit()
    {
        // Cleared before the robot stops, since a hit clip that ends later checks this flag before
        // it restarts the robot.
        isGameBegining = false;
        if (isRobotGame) StopRobot();
        // Drops a countdown already running, so repeated calls restart the five seconds instead of
        // leaving two scene loads pending.
        StopForceQuit();
        _forceQuitCoroutine = StartRoutine(ForceQuit());
    }

    public void StopForceQuit()
    {
        if (_forceQuitCoroutine is null) return;
        StopRoutine(_forceQuitCoroutine);
        _forceQuitCoroutine = null;
    }

    private IEnumerator ForceQuit()
    {
        yield return new WaitForSeconds(ForceQuitDelay);
        // The ids are cleared before the home scene loads, so that scene does not start with those
        // of the abandoned battle.
        FightDataManager.Instance.ClearIds();
        SceneUtil.LoadScene(HomeScene);
    }

    /// <summary>1.5 s after the end the outcome picture shows with its sound and grows to its size over 0.5 s.</summary>
    private IEnumerator ShowOutcome(BattleEndBroadcast end)
    {
        yield return new WaitForSeconds(OutcomeDelay);
        var picture = battleResult?.Transform.Find("Image")?.GameObject.GetComponent<Image>();
        // The outcome is read for leftUid, so a win here means the left fighter's win.
        var outcome = BattleReaders.Outcome(end, leftUid);
        if (picture is not null)
            picture.Sprite = outcome switch
            {
                BattleOutcome.Win => battleResultWinSprite,
                BattleOutcome.Draw => battleResultDrawSprite,
                _ => battleResultFailSprite,
            };
        // Only a win has its own sound; a draw shows its own picture but plays the fail sound.
        BattleAudioController.Play(a => outcome == BattleOutcome.Win ? a._winAudio : a._failAudio);
        battleResult?.SetActive(true);
        if (picture is null) yield break;
        var size = picture.Transform.LocalScale;
        // Shrunk in the same step that shows the panel, so the picture is not drawn at full size
        // first.
        picture.Transform.LocalScale = size * 0.7f;
        var t = 0f;
        while (t < OutcomeGrowSeconds)
        {
            t += Time.DeltaTime;
            // Grows linearly from 0.7 to 1 of the original size: at 0.25 s it stands at 0.7 + 0.3
            // * 0.5 = 0.85. The cap stops a long frame from overshooting.
            picture.Transform.LocalScale = 0.7f * size + (size - 0.7f * size) * MathF.Min(t / OutcomeGrowSeconds, 1f);
            yield return null;
        }
        picture.Transform.LocalScale = size;
    }

    private static IEnumerator LoadLater(string scene, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneUtil.LoadScene(scene);
    }
}
