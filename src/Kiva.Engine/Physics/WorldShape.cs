using System.Numerics;

namespace Kiva.Engine;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider as it stands in the world this step: a sphere (centre A), a capsule (segment A-B with a radius) or
/// an oriented box (centre A, rotation, half extents).
/// </summary>
internal readonly record struct WorldShape(ShapeKind Kind, Vector3 A, Vector3 B, float Radius, Quaternion Rotation, Vector3 Half)
{
    public static WorldShape Sphere(Vector3 center, float radius) => new(ShapeKind.Sphere, center, center, radius, Quaternion.Identity, default);

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new(ShapeKind.Capsule, a, b, radius, Quaternion.Identity, default);

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new(ShapeKind.Box, center, center, 0, rotation, half);

    public Bounds Bounds => Kind switch
    {
        ShapeKind.Box => new Bounds(A, BoxExtents()),
        _ => Bounds.FromMinMax(Vector3.Min(A, B) - new Vector3(Radius), Vector3.Max(A, B) + new Vector3(Radius)),
    };

    private Vector3 BoxExtents()
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        return new Vector3(
            MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
            MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
            MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
    }

    /// <summary>A box point from world space into the box's own axes (centred).</summary>
    public Vector3 ToBoxLocal(Vector3 world) => Vector3.Transform(world - A, Quaternion.Conjugate(Rotation));

    public Vector3 FromBoxLocal(Vector3 local) => A + Vector3.Transform(local, Rotation);

    public Vector3 BoxAxis(int i) => Vector3.Transform(i == 0 ? MathX.Right : i == 1 ? MathX.Up : MathX.Forward, Rotation);
}
