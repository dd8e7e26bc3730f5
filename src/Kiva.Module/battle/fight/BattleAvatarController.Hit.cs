/*
 * Carries a hit from collision to recovery. OnCollideAvatar looks up the zone, then starts its
 * sound, the damage number, the hit clip and the server report; AnimEndCallBack runs one second
 * later and returns the fighter to play. The shared throwStatus ties this to throwing: while it is
 * Collide, a swing releases nothing and the prop turn does not advance.
 */
using System.Collections;
using System.Numerics;
using Kiva.Engine;
using Message.Requests;
using Network;

namespace Battle.Fight;

public sealed partial class BattleAvatarController
{
    public const float HitClipSpeed = 1.3f;
    public const float HitClipSeconds = 1f;
    public const float DamageNumberSeconds = 0.8f;

    /// <summary>A projectile of the other side hit zone <paramref name="tag"/>; <paramref name="gumloId"/> is its prop id.</summary>
    public void OnCollideAvatar(string tag, long gumloId)
    {
        throwStatus = ThrowStatus.Collide;
        // Only the right-hand fighter is played by the robot, so only a hit on that side pauses
        // it; AnimEndCallBack starts it again.
        if (!isLeft && Battle is { isRobotGame: true }) Battle.StopRobot();
        if (FighterZones.Of(tag) is not { } zone) return;
        var baseDamage = Battle?.battleConfig is { } config ? (float)zone.Damage(config) : 0f;
        BattleAudioController.Play(zone.Sound);
        StartRoutine(ShowDamage(baseDamage, gumloId));
        PlayCollideAnim(zone.Clip);
        Report(zone.HitPoint);
    }

    // Both clients report every hit they see; the server counts each projectile once.
    private void Report(HitZone zone)
    {
        if (Battle is not { } battle) return;
        // The projectile belongs to the opponent, so a hit on the left fighter reports the right
        // side's id. Without an id nothing is sent and the sequence number stays put.
        var projectile = isLeft ? battle.propUniqueIdRight : battle.propUniqueIdLeft;
        if (string.IsNullOrEmpty(projectile)) return;
        WebSocketManager.Instance?.sendMessage(nameof(Message.GumloBattleMessageId.PlayerHitReportRequest),
            BattleRequests.HitReport(battle.leftUid, battle.clientSeqId, zone, projectile, uid));
        // Advances after the message is built, so the next report carries the next number.
        battle.clientSeqId += 1;
    }

    /// <summary>The damage number floats up and fades over 0.8 s; the hit fighter's own prop of that id adds its bonus.</summary>
    private IEnumerator ShowDamage(float damage, long gumloId)
    {
        // The bonus is a percentage: base 33 with a prop Damage of 10 gives 36.3, shown as "-36"
        // after rounding down. Without such a prop the base stands.
        if (gumloInfo?.getGumloDataById(gumloId) is { } prop) damage *= 1 + prop.Damage / 100f;
        if (hurtValueText is not { } label) yield break;
        // The drift below changes the world position, but the local one is saved and restored, so
        // the label returns to its place on the fighter even if the fighter has moved meanwhile.
        var home = label.Transform.LocalPosition;
        label.GameObject.SetActive(true);
        label.Value = "-" + ((long)MathF.Floor(damage)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Color = label.Color.WithAlpha(1f);
        var elapsed = 0f;
        while (elapsed < DamageNumberSeconds)
        {
            label.Color = label.Color.WithAlpha(1 - elapsed / DamageNumberSeconds);
            label.Transform.Position += new Vector3(0, 0.05f * Time.DeltaTime, 0);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        label.GameObject.SetActive(false);
        label.Transform.LocalPosition = home;
    }

    private void PlayCollideAnim(string animName)
    {
        if (isLeft) Preview?.SetMaterial(false, true);
        throwStatus = ThrowStatus.Collide;
        actionController?.StopMoveAction();
        if (RigAnimator is { } animator)
        {
            animator.Speed = HitClipSpeed;
            // Starting at time 0 replays the clip from its beginning even when a second hit lands
            // during it.
            animator.Play(animName, 0, 0f);
        }
        // Scheduled outside the animator check, so a fighter without an animator also leaves the
        // Collide state.
        Invoke(AnimEndCallBack, HitClipSeconds);
    }

    public void AnimEndCallBack()
    {
        actionController?.ResumeMoveAction();
        // Leaving Collide comes before the battle check, so the state and the preview recover even
        // when the battle has stopped; only the pose and the robot need a running one.
        throwStatus = ThrowStatus.AnimEnd;
        if (isLeft) Preview?.SetMaterial(true, false);
        if (Battle is not { isGameBegining: true } battle) return;
        if (isLeft || !battle.isRobotGame) actionController?.ExecuteThrow(velocity / 5);
        if (!isLeft && battle.isRobotGame) battle.StartRobot();
    }
}
