using System.Numerics;
using Kiva.Engine;
using Message;

namespace Battle.Fight;

public sealed partial class BattleAvatarController
{
    /// <summary>Seconds from a release to the next projectile in hand.</summary>
    public const float NextProjectileDelay = 0.5f;

    private static TrajectoryController? Preview => TrajectoryController.instance;

    private GumloProp? CurrentProp => gumloInfo?.currentGumloData;

    private float Bonus(float v) => v * (1 + (CurrentProp?.Speed ?? 0) / 100f);

    /// <summary>
    /// Puts a projectile of the current prop in hand, unless one is there or the player has no prop. A prop
    /// without a template of its own throws the first template, named by the prop's id.
    /// </summary>
    public void StartPrepareThrow()
    {
        currentGumloTemplate = null;
        if (CurrentProp is not { } prop) return;
        currentGumloTemplate = gumloTemplates.FirstOrDefault(t => t.Alive() && t.id == prop.PropId);
        var template = currentGumloTemplate ?? gumloTemplates.FirstOrDefault(t => t.Alive());
        if (template is null || handGumlo.Alive()) return;
        if (currentGumloTemplate is null) Debugger.LogWarning("prop " + prop.PropId + " has no projectile of its own, the first one stands in");

        var copy = EngineObject.Instantiate(template.GameObject);
        copy.SetActive(true);
        handGumlo = copy.GetComponent<BattleGumloController>()!;
        handGumlo.id = prop.PropId;
        if (hand is not null) copy.Transform.Position = hand.Transform.Position;
        IgnoreOwnZones(copy);
        if (copy.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        throwStatus = ThrowStatus.Created;
        if (!isLeft && Battle is { isRobotGame: true, isGameBegining: true } battle) battle.StartRobot();
    }

    /// <summary>The aim pose for strength <paramref name="v"/> (prop bonus added); the local fighter's preview from speed 2.</summary>
    public void OnThrowAniming(float v, Vector3 direction)
    {
        velocity = Bonus(v);
        actionController?.ExecuteThrow(velocity / 5);
        if (isLeft && Preview is { } preview)
        {
            if (velocity < PreviewSpeed) preview.Hide();
            else
            {
                preview.Show();
                preview.UpdateSphere(direction * velocity);
            }
        }
        if (throwStatus is not (ThrowStatus.Aiming or ThrowStatus.Collide)) throwStatus = ThrowStatus.Aiming;
    }

    /// <summary>The speed from which the local fighter's aim shows its preview.</summary>
    public const float PreviewSpeed = 2f;

    /// <summary>Starts the swing; the projectile leaves at the clip's release point, unless the fighter is hit first.</summary>
    public void DoThrow(float v, Vector3 direction)
    {
        velocity = Bonus(v);
        if (throwStatus == ThrowStatus.Collide)
        {
            velocity = 0;
            if (isLeft) Preview?.Hide();
            return;
        }
        actionController?.DoThrow(() => Release(direction));
        if (isLeft) Preview?.Hide();
    }

    private void Release(Vector3 direction)
    {
        if (throwStatus == ThrowStatus.Collide)
        {
            velocity = 0;
            return;
        }
        if (!handGumlo.Alive())
        {
            // Two echoed throws in one swing: the second finds the hand empty. The hand is filled as after a release.
            Debugger.LogWarning("the swing ended with nothing in hand, nothing is thrown");
            velocity = 0;
            Invoke(StartPrepareThrow, NextProjectileDelay);
            return;
        }
        var thrown = handGumlo!;
        if (throwPoint is not null) thrown.Transform.Position = throwPoint.Position;
        throwStatus = ThrowStatus.Throwed;
        thrown.DoThrow(thrown.GameObject, velocity * direction, uid);
        handGumlo = null;
        SetGumloInfo(false);
        Invoke(StartPrepareThrow, NextProjectileDelay);
        velocity = 0;
    }

    // The projectile never meets its own thrower's zones: every collider under the zones' root, the root first.
    private void IgnoreOwnZones(GameObject projectile)
    {
        if (avatarCollider is null || projectile.GetComponent<Collider>() is not { } own) return;
        foreach (var t in avatarCollider.Transform.SelfAndDescendants())
            if (t.GameObject.GetComponent<Collider>() is { } zone) Physics.IgnoreCollision(own, zone);
    }
}
