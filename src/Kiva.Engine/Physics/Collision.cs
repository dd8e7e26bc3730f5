using System.Numerics;

namespace Kiva.Engine;

/// <summary>What a contact-begin callback learns: the other collider, where they touch and how fast they met.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity, float time)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Time = time;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Vector3 Point { get; }

    /// <summary>Unit vector from the other collider towards the receiving one.</summary>
    public Vector3 Normal { get; }

    /// <summary>The receiver's velocity minus the other's when they met.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Simulated seconds at the physics step that found the contact.</summary>
    public float Time { get; }
}

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
