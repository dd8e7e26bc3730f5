using System.Numerics;

namespace Kiva.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by code; pushes dynamic bodies but is not pushed.</summary>
    Kinematic,

    /// <summary>Never moves.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force applied over the next step (mass × units per second²).</summary>
    Force,

    /// <summary>An instant change of momentum (mass × units per second).</summary>
    Impulse,
}

/// <summary>Two colliders that began or stopped touching.</summary>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 RelativeVelocity)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    public GameObject GameObject => OtherCollider.GameObject;
}

/// <summary>Components on a trigger's object (or on the object that carries its body) receive these.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>Components on a collider's object (or on the object that carries its body) receive these.</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>Components on a joint's object receive this when the joint breaks.</summary>
public interface IJointBreakHandler2D
{
    void OnJointBreak2D(Joint2D joint);
}
