using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kiva.Engine;

/// <summary>
/// Holds the body on its object to <see cref="ConnectedBody"/> (or to the world when none). A joint pulled
/// harder than <see cref="BreakForce"/> (mass × units per second²) or turned harder than
/// <see cref="BreakTorque"/> breaks: it lets go, tells the handlers on its object and is destroyed.
/// </summary>
public abstract class Joint2D : Component
{
    private Rigidbody2D? connected;
    private Joint? joint;

    public event Action<Joint2D>? Broken;

    public Rigidbody2D? ConnectedBody
    {
        get => connected;
        set
        {
            connected = value;
            if (joint is not null || IsActiveAndEnabled) Rebuild(GameObject.Engine.GetSystem<Physics2DWorld>());
        }
    }

    public float BreakForce { get; set; } = float.PositiveInfinity;

    public float BreakTorque { get; set; } = float.PositiveInfinity;

    public bool IsBroken { get; private set; }

    /// <summary>Force the joint applied in the last step, in mass × units per second².</summary>
    public float ReactionForce { get; private set; }

    private protected abstract Joint Create(Body own, Body other, AVector2 anchor);

    protected internal override void OnEnable() => GameObject.Engine.GetSystem<Physics2DWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<Physics2DWorld>().Remove(this);

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        joint = null;
        Broken = null;
    }

    internal bool Involves(Rigidbody2D rb) => rb == connected || rb.GameObject == GameObject;

    internal void Rebuild(Physics2DWorld w)
    {
        Release(w);
        if (IsBroken || !IsActiveAndEnabled) return;
        var own = GetComponent<Rigidbody2D>()?.Body;
        var other = connected is null ? w.Ground : connected.Body;
        if (own is null || other is null) return;
        joint = Create(own, other, own.Position);
        w.World.Add(joint);
    }

    internal void Release(Physics2DWorld w)
    {
        if (joint is null) return;
        if (joint.World is not null) w.World.Remove(joint);
        joint = null;
    }

    /// <summary>Measures the joint after a step; true when it is over a limit.</summary>
    internal bool Overloaded(Physics2DWorld w, float invDt)
    {
        if (joint is null) return false;
        ReactionForce = w.ToUnits(joint.GetReactionForce(invDt).Length());
        var torque = joint.GetReactionTorque(invDt) * w.UnitsPerMeter * w.UnitsPerMeter;
        return ReactionForce > BreakForce || MathF.Abs(torque) > BreakTorque;
    }

    internal void OnBroke(Physics2DWorld w)
    {
        if (IsBroken) return;
        IsBroken = true;
        Release(w);
        foreach (var h in GameObject.GetComponents<IJointBreakHandler2D>())
        {
            try
            {
                h.OnJointBreak2D(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        SafeEvents.Raise(Broken, this);
        Destroy(this);
    }
}

/// <summary>Welds two bodies (or a body and the world) together as they are placed when the joint is made.</summary>
public sealed class FixedJoint2D : Joint2D
{
    private protected override Joint Create(Body own, Body other, AVector2 anchor) => new WeldJoint(own, other, anchor, anchor, true);
}
