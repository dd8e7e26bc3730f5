using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// A solid shape on an object, placed by the object's transform every physics step. Without a rigid body above
/// it, it is fixed (it still moves when its object is moved); with one, it moves that body. Colliders meet every
/// other collider unless the pair is ignored (<see cref="Physics.IgnoreCollision"/>).
/// </summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }

    /// <summary>0 for no bounce, 1 for a perfect one; the larger of the two colliders' values is used.</summary>
    public float Bounciness { get; set; }

    /// <summary>Coulomb friction; the mean of the two colliders' values is used.</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>The rigid body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>(includeInactive: true) is { IsAlive: true } b ? b : null;

    public Bounds Bounds => Shape().Bounds;

    internal abstract WorldShape Shape();

    /// <summary>The largest absolute scale component, which scales radii.</summary>
    protected float RadiusScale
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <summary>The nearest point where <paramref name="ray"/> enters the collider, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!RayTests.Cast(Shape(), ray, out var distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    protected internal override void OnEnable() => GameObject.Engine.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.Engine.GetSystem<PhysicsWorld>().Remove(this);

    protected internal override void OnDestroy() => GameObject.Engine.GetSystem<PhysicsWorld>().Forget(this);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override WorldShape Shape() => WorldShape.Sphere(Transform.TransformPoint(Center), Radius * RadiusScale);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override WorldShape Shape() =>
        WorldShape.Box(Transform.TransformPoint(Center), Transform.Rotation, Size / 2f * Vector3.Abs(Transform.LossyScale));
}

/// <summary>A capsule along a local axis (<see cref="Direction"/> 0 = X, 1 = Y, 2 = Z), <see cref="Height"/> tip to tip.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    internal override WorldShape Shape()
    {
        var axis = Direction switch { 0 => MathX.Right, 2 => MathX.Forward, _ => MathX.Up };
        var half = MathF.Max(0f, Height / 2f - Radius);
        var a = Transform.TransformPoint(Center - axis * half);
        var b = Transform.TransformPoint(Center + axis * half);
        return WorldShape.Capsule(a, b, Radius * RadiusScale);
    }
}
