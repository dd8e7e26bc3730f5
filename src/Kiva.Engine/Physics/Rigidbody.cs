using System.Numerics;

namespace Kiva.Engine;

public enum ForceMode
{
    /// <summary>A force over one physics step: velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>Velocity changes by impulse / mass at once.</summary>
    Impulse,

    /// <summary>Velocity changes by the given amount at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object move under gravity and contacts. There is no drag: a body flies on a parabola until it hits
/// something. A kinematic body is moved only by its transform (it pushes others but is not pushed) and starts
/// from rest when it stops being kinematic.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool kinematic;
    private float mass = 1f;

    public float Mass
    {
        get => mass;
        set => mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
    }

    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about a world axis; turns the object but does not enter contacts.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            Velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
        }
    }

    internal bool IsDynamic => !kinematic && IsActiveAndEnabled;

    internal float InverseMass => IsDynamic ? 1f / mass : 0f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        Velocity += mode switch
        {
            ForceMode.Impulse => force / mass,
            ForceMode.VelocityChange => force,
            _ => force / mass * GameObject.Engine.Time.FixedDeltaTime,
        };
    }

    protected internal override void OnEnable() => GameObject.Engine.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<PhysicsWorld>().Remove(this);
}
