/*
 * Keeps one Aether body and the object's transform in agreement. Settings live in fields, so they
 * can be set while no body exists; CreateBody copies them in and DestroyBody saves the velocities
 * for the next body. OnEnable registers with Physics2DWorld, which from then on calls BeforeStep
 * and AfterStep around each solver step. The written pose fields hold the last pose both sides
 * agreed on, which is how BeforeStep spots a move made by code. The body works in metres and
 * radians, the public members in transform units and degrees.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kiva.Engine;

/// <summary>
/// Puts its object under 2D physics: the colliders on it and its children move with it. Position and
/// rotation are the transform's world position (x, y) and its turn about the z axis; units are transform units
/// (see <see cref="Physics2D.UnitsPerMeter"/>), angles degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool freezeRotation;
    /// <summary>
    /// Starting velocity for the next body. While a body exists the getters ask the solver, so this
    /// field may lag behind.
    /// </summary>
    private Vector2 velocity;
    private float angularVelocity;
    /// <summary>
    /// Goal of MovePosition in transform units, or null. It lasts one step: BeforeStep turns it
    /// into a velocity and AfterStep clears it.
    /// </summary>
    private Vector2? moveTarget;
    private float? rotateTarget;
    private Vector3 writtenPosition;
    private float writtenAngle;
    private Physics2DWorld? world;

    internal Body? Body { get; private set; }

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            // Stored first because ApplyMass reads it. ApplyMass skips bodies that are not
            // dynamic, so the mass has to be applied again when the body turns dynamic.
            bodyType = value;
            if (Body is null) return;
            Body.BodyType = ToAether(value);
            ApplyMass();
            Body.Awake = true;
        }
    }

    /// <summary>
    /// Setting false gives a Dynamic body whatever it was before, so a Static one is changed as
    /// well.
    /// </summary>
    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass of the body whatever the size of its colliders; 1 for a new body.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            // Zero and negative values become 0.0001, which keeps the mass of a dynamic body above
            // zero.
            mass = Math.Max(1e-4f, value);
            ApplyMass();
        }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            // The solver only knows gravity on or off per body. Other scales are made up by an
            // extra force in BeforeStep.
            if (Body is not null) Body.IgnoreGravity = value == 0f;
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = Math.Max(0f, value);
            if (Body is not null) Body.LinearDamping = linearDamping;
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = Math.Max(0f, value);
            if (Body is not null) Body.AngularDamping = angularDamping;
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is not null) Body.FixedRotation = value;
        }
    }

    /// <summary>Units per second.</summary>
    public Vector2 LinearVelocity
    {
        get => Body is null || world is null ? velocity : world.ToUnits(Body.LinearVelocity);
        set
        {
            velocity = value;
            if (Body is null || world is null) return;
            Body.LinearVelocity = world.ToMeters(value);
            Body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity * MathX.Rad2Deg;
        set
        {
            angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value * MathX.Deg2Rad;
            Body.Awake = true;
        }
    }

    /// <summary>
    /// With a body this is the solver's position, so a transform moved by code shows here only
    /// after the next step has picked it up.
    /// </summary>
    public Vector2 Position => Body is null || world is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : world.ToUnits(Body.Position);

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation => Body is null ? AngleOf(Transform) : Body.Rotation * MathX.Rad2Deg;

    public bool IsAwake => Body?.Awake ?? false;

    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        // Ignored without a body or when the body is not dynamic. Mass is not scaled, so only the
        // length in the force is converted: at 100 units per metre, force 200 on mass 2 becomes 2
        // / 2 = 1 m/s², which is 100 units per second².
        if (Body is null || world is null || bodyType != RigidbodyType2D.Dynamic) return;
        var f = world.ToMeters(force);
        if (mode == ForceMode2D.Force) Body.ApplyForce(f);
        else Body.ApplyLinearImpulse(f);
    }

    /// <summary>A force given in the body's own frame (turned with it).</summary>
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        var angle = Body.Rotation;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        // Turns the vector by the body's angle: at 90 degrees, (1, 0) becomes (0, 1). AddForce
        // then does the check for a dynamic body.
        AddForce(new Vector2(force.X * c - force.Y * s, force.X * s + force.Y * c), mode);
    }

    /// <summary>A force applied at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || world is null || bodyType != RigidbodyType2D.Dynamic) return;
        var f = world.ToMeters(force);
        var p = world.ToMeters(point);
        if (mode == ForceMode2D.Force) Body.ApplyForce(f, p);
        else Body.ApplyLinearImpulse(f, p);
    }

    /// <summary>Torque in mass × units² per second²; positive turns counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || world is null || bodyType != RigidbodyType2D.Dynamic) return;
        // Torque holds length twice, once in the force and once in the lever arm, hence the
        // square: at 100 units per metre, 10000 becomes 1.
        var t = torque / (world.UnitsPerMeter * world.UnitsPerMeter);
        if (mode == ForceMode2D.Force) Body.ApplyTorque(t);
        else Body.ApplyAngularImpulse(t);
    }

    /// <summary>Moves a kinematic body to the point over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position) => moveTarget = position;

    /// <summary>
    /// Only stores the goal; the next step carries it out, and a second call before then replaces
    /// the first.
    /// </summary>
    public void MoveRotation(float degrees) => rotateTarget = degrees;

    protected internal override void OnEnable() => GameObject.Engine.GetSystem<Physics2DWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<Physics2DWorld>().Remove(this);

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        // A clone must not act on its source's body. It gets its own from CreateBody when it is
        // enabled.
        Body = null;
        world = null;
    }

    internal void CreateBody(Physics2DWorld w)
    {
        world = w;
        var pos = Transform.Position;
        var angle = AngleOf(Transform);
        var body = w.World.CreateBody(w.ToMeters(new Vector2(pos.X, pos.Y)), angle * MathX.Deg2Rad, ToAether(bodyType));
        body.Tag = this;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.FixedRotation = freezeRotation;
        body.IgnoreGravity = gravityScale == 0f;
        body.LinearVelocity = w.ToMeters(velocity);
        body.AngularVelocity = angularVelocity * MathX.Deg2Rad;
        // Set before ApplyMass, which reads it. Recording the pose as written keeps the first
        // BeforeStep from taking it for a move by code.
        Body = body;
        writtenPosition = pos;
        writtenAngle = angle;
        ApplyMass();
    }

    internal void DestroyBody(Physics2DWorld w)
    {
        if (Body is null) return;
        // Read before the body is removed, so the motion carries over to the next CreateBody.
        velocity = w.ToUnits(Body.LinearVelocity);
        angularVelocity = Body.AngularVelocity * MathX.Rad2Deg;
        w.World.Remove(Body);
        Body = null;
    }

    /// <summary>Spreads the mass over the colliders by area, so turning inertia follows their shapes.</summary>
    internal void ApplyMass()
    {
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return;
        var area = Body.FixtureList.Sum(f => Collider2D.AreaOf(f.Shape));
        // Without any shape area there is nothing to spread the mass over, so it is set directly.
        if (area <= 0f)
        {
            Body.Mass = mass;
            return;
        }
        // One density for all fixtures: mass 6 over areas 1 and 2 gives density 2, so they weigh 2
        // and 4. ResetMassData then works out mass, centre and inertia from these densities.
        foreach (var f in Body.FixtureList) f.Shape.Density = mass / area;
        Body.ResetMassData();
    }

    internal void BeforeStep(Physics2DWorld w, float dt)
    {
        if (Body is null) return;
        var pos = Transform.Position;
        var angle = AngleOf(Transform);
        // Position is compared exactly, z included, while the angle gets a small tolerance because
        // it is recomputed from the rotation.
        if (pos != writtenPosition || MathF.Abs(MathX.DeltaAngle(angle, writtenAngle)) > 1e-3f)
        {
            // Code moved the transform: the body jumps there.
            Body.SetTransform(w.ToMeters(new Vector2(pos.X, pos.Y)), angle * MathX.Deg2Rad);
            Body.Awake = true;
            writtenPosition = pos;
            writtenAngle = angle;
        }
        // The solver already applies gravity once, so only the difference is added: scale 3 adds
        // two more, scale -1 adds minus two for a net of minus one. Scale 0 is handled by
        // IgnoreGravity.
        if (gravityScale is not (0f or 1f) && bodyType == RigidbodyType2D.Dynamic)
            Body.ApplyForce(w.World.Gravity * (Body.Mass * (gravityScale - 1f)));
        if (moveTarget is { } target && bodyType != RigidbodyType2D.Static)
        {
            // The speed that covers the whole distance in one step: 0.5 m in 0.02 s needs 25 m/s.
            // Going through velocity rather than a jump lets the solver push what is in the way.
            Body.LinearVelocity = (w.ToMeters(target) - Body.Position) / dt;
            Body.Awake = true;
        }
        if (rotateTarget is { } turn && bodyType != RigidbodyType2D.Static)
        {
            Body.AngularVelocity = MathX.DeltaAngle(Body.Rotation * MathX.Rad2Deg, turn) * MathX.Deg2Rad / dt;
            Body.Awake = true;
        }
    }

    internal void AfterStep(Physics2DWorld w)
    {
        if (Body is null) return;
        // The velocity served only to reach the goal; left in place, it would carry the body past
        // it. This runs before the early return below, so goals set on a static body are dropped
        // too.
        if (moveTarget is not null)
        {
            Body.LinearVelocity = AVector2.Zero;
            moveTarget = null;
        }
        if (rotateTarget is not null)
        {
            Body.AngularVelocity = 0f;
            rotateTarget = null;
        }
        // A sleeping body has not moved, so its transform is left alone.
        if (bodyType == RigidbodyType2D.Static || !Body.Awake) return;
        var p = w.ToUnits(Body.Position);
        var t = Transform;
        var z = t.Position.Z;
        t.Position = new Vector3(p.X, p.Y, z);
        var degrees = Body.Rotation * MathX.Rad2Deg;
        // Writing replaces the whole rotation with a pure turn about z, so it is done only when
        // the angle really differs.
        if (MathF.Abs(MathX.DeltaAngle(degrees, AngleOf(t))) > 1e-4f) t.Rotation = MathX.AngleAxis(degrees, MathX.Forward);
        // Read back from the transform rather than taken from the solver, so that rounding on the
        // way through is not mistaken for a move by code.
        writtenPosition = t.Position;
        writtenAngle = AngleOf(t);
    }

    /// <summary>The transform's turn about z, degrees counter-clockwise.</summary>
    internal static float AngleOf(Transform t)
    {
        // Direction of the object's own x axis in the xy plane, which gives -180 to 180 degrees.
        var right = t.Right;
        return MathF.Atan2(right.Y, right.X) * MathX.Rad2Deg;
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
