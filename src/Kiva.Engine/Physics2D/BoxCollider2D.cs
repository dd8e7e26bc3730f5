/*
 * Supplies the rectangle that the base collider attaches to a body, and has it rebuilt whenever
 * the size changes.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kiva.Engine;

/// <summary>A rectangle, <see cref="Size"/> wide and high in the object's unscaled units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
            Reattach();
        }
    }

    private protected override Shape BuildShape(Physics2DWorld w, Vector2 scale, AVector2 centre, float angle)
    {
        // Half extents in metres, kept at 0.001 or more so that a zero size or scale still gives a
        // polygon with area.
        var hx = Math.Max(w.ToMeters(size.X * scale.X) / 2f, 1e-3f);
        var hy = Math.Max(w.ToMeters(size.Y * scale.Y) / 2f, 1e-3f);
        return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, centre, angle), 1f);
    }
}
