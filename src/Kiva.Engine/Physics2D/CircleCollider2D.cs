using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kiva.Engine;

/// <summary>A circle of <see cref="Radius"/> in the object's unscaled units (the larger of the x and y scale applies).</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Abs(value);
            Reattach();
        }
    }

    private protected override Shape BuildShape(Physics2DWorld w, Vector2 scale, AVector2 centre, float angle) =>
        new CircleShape(Math.Max(w.ToMeters(radius * Math.Max(scale.X, scale.Y)), 1e-3f), 1f) { Position = centre };
}
