using System.Collections;
using System.Globalization;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;
using Message;

namespace Battle.Fight;

/// <summary>One planned strength: the random one, and with the prop's speed bonus.</summary>
public readonly record struct RandomVelocity(float origin, float added);

/// <summary>One planned robot throw: its strength and its direction (the launch is added × direction).</summary>
public readonly record struct HitData(RandomVelocity velocity, Vector3 direction);

/// <summary>
/// The robot that this client plays on the right in a robot game: it picks a zone of the local fighter by the
/// battle's hit rates, plans the exact arc from its hand to that point, aims for about a second, waits for its
/// cool-down and throws. Nothing of it is sent to the server; its hits are reported like any other.
/// </summary>
[TemplateComponent]
public sealed class BattleRobotController : Behaviour
{
    public BattleController? battleController;
    public GumloInfoController? gumloInfoRight;
    public Transform? RightHand;
    public Transform? LeftHead;
    public Transform? LeftUpperBody;
    public Transform? LeftLowerBody;
    public Transform? LeftNone;

    public float _headRange;
    public float _upperBodyRange;
    public float _lowerBodyRange;

    public Routine? autoRobotCoroutine;

    public void StartRobot()
    {
        if (autoRobotCoroutine is not null) StopRobot();
        autoRobotCoroutine = StartRoutine(AutoRobot());
    }

    /// <summary>Ends the cycle; an aim animation it started runs on to its end, but no throw follows.</summary>
    public void StopRobot()
    {
        if (autoRobotCoroutine is null) return;
        StopRoutine(autoRobotCoroutine);
        autoRobotCoroutine = null;
    }

    public void SetRobotHitRange(RobotConfig config)
    {
        _headRange = config.HeadHitRate;
        _upperBodyRange = _headRange + config.BodyHitRate;
        _lowerBodyRange = _upperBodyRange + config.FootHitRate;
    }

    /// <summary>The target point of a roll <paramref name="r"/> from 0 to 100, with the line the robot logs.</summary>
    public (Transform? Target, string Line) Pick(float r)
    {
        if (r < _headRange) return (LeftHead, "机器人概率：击中头");
        if (r < _upperBodyRange) return (LeftUpperBody, "机器人概率：击中上半身");
        if (r < _lowerBodyRange) return (LeftLowerBody, "机器人概率：击中下半身");
        return (LeftNone, "机器人概率：未击中" + LeftNone?.Position);
    }

    /// <summary>The launch from the hand that reaches <paramref name="targetPoint"/> after a random flight of 0.5 to 0.65 s.</summary>
    public HitData GetHitData(Vector3 targetPoint)
    {
        var start = RightHand?.Position ?? Vector3.Zero;
        var t = GetRandomFlyDuration();
        var vy = GetForceY(start, targetPoint, t);
        var vx = GetForceX(start, targetPoint, t);
        var v = GetRandomVelocity();
        return new HitData(v, new Vector3(GetDirection(vx, v.added), GetDirection(vy, v.added), 0));
    }

    public RandomVelocity GetRandomVelocity()
    {
        var origin = RandomX.Range(4.5f, 5f);
        return new RandomVelocity(origin, origin * (1 + (gumloInfoRight?.currentGumloData?.Speed ?? 0) / 100f));
    }

    public static float GetForceY(Vector3 startPoint, Vector3 targetPoint, float duration) =>
        (Physics.Gravity.Length() * 0.5f * duration * duration + targetPoint.Y - startPoint.Y) / duration;

    public static float GetForceX(Vector3 startPoint, Vector3 targetPoint, float duration) => (targetPoint.X - startPoint.X) / duration;

    public static float GetRandomFlyDuration() => RandomX.Range(0.5f, 0.65f);

    public static float GetDirection(float component, float speed) => component / speed;

    private IEnumerator AutoRobot()
    {
        var (target, line) = Pick(RandomX.Range(0f, 100f));
        Debugger.Log(line);
        var plan = GetHitData(target?.Position ?? Vector3.Zero);
        var right = battleController?.avatarRight;

        yield return StartRoutine(Aim(right, plan));

        var propId = gumloInfoRight?.currentGumloData?.PropId ?? 0;
        var id = propId.ToString(CultureInfo.InvariantCulture) + "_" + (battleController?.frameNum ?? 0).ToString(CultureInfo.InvariantCulture);
        while (gumloInfoRight is { remaingDuration: not 0 }) yield return null;
        battleController?.DoThrow(Side.Right, plan.velocity.origin, plan.direction, id);
        autoRobotCoroutine = null;
    }

    // Runs on its own, so a stopped robot lets an aim it began finish.
    private static IEnumerator Aim(BattleAvatarController? fighter, HitData plan)
    {
        var duration = RandomX.Range(0.8f, 1.2f);
        var timer = 0f;
        while (timer < duration)
        {
            timer += Time.DeltaTime;
            var f = MathF.Min(timer / duration, 1f);
            fighter?.OnThrowAniming(f * plan.velocity.origin, Vector3.Lerp(Vector3.Zero, plan.direction, f));
            yield return null;
        }
        fighter?.OnThrowAniming(plan.velocity.origin, plan.direction);
    }
}
