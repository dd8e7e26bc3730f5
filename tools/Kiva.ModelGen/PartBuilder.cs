using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen;

/// <summary>One cross-section of a tube: its centre, its two radii and the bones that move it.</summary>
public readonly record struct Ring(Vector3 Center, float RadiusX, float RadiusZ, BoneWeight Weight);

/// <summary>
/// Builds one skinned mesh part from tubes of rings and ellipsoids, in our space, with triangles wound clockwise
/// seen from outside.
/// </summary>
public sealed class PartBuilder(string name, int segments)
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<BoneWeight> weights = new();
    private readonly List<int> triangles = new();

    public int Segments { get; } = Math.Max(5, segments);

    public static BoneWeight Bone(int bone) => new(bone, 0, 0, 0, 1, 0, 0, 0);

    /// <summary>A blend of two bones, <paramref name="t"/> = 0 wholly the first, 1 wholly the second.</summary>
    public static BoneWeight Blend(int a, int b, float t) => new(a, b, 0, 0, 1 - t, t, 0, 0);

    /// <summary>A tube through the rings, closed at the ends by short domes.</summary>
    public void Tube(IReadOnlyList<Ring> rings, bool capStart = true, bool capEnd = true)
    {
        if (rings.Count < 2) throw new ArgumentException("a tube needs two rings", nameof(rings));
        var firstRing = positions.Count;
        for (var r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            var axis = Vector3.Normalize(rings[Math.Min(r + 1, rings.Count - 1)].Center - rings[Math.Max(r - 1, 0)].Center);
            var (u, v) = Frame(axis);
            for (var k = 0; k < Segments; k++)
            {
                var a = 2 * MathF.PI * k / Segments;
                var offset = u * MathF.Cos(a) * ring.RadiusX + v * MathF.Sin(a) * ring.RadiusZ;
                Add(ring.Center + offset, MathX.NormalizedOrZero(u * MathF.Cos(a) / ring.RadiusX + v * MathF.Sin(a) / ring.RadiusZ),
                    new Vector2((float)k / Segments, (float)r / (rings.Count - 1)), ring.Weight);
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        for (var k = 0; k < Segments; k++)
        {
            var a = firstRing + r * Segments + k;
            var b = firstRing + r * Segments + (k + 1) % Segments;
            var c = a + Segments;
            var d = b + Segments;
            var outward = positions[a] - rings[r].Center;
            Triangle(a, c, d, outward);
            Triangle(a, d, b, outward);
        }
        if (capStart) Cap(rings[0], rings[1].Center, firstRing);
        if (capEnd) Cap(rings[^1], rings[^2].Center, firstRing + (rings.Count - 1) * Segments);
    }

    /// <summary>
    /// An ellipsoid with radii along X, Y and Z, turned by <paramref name="rotation"/>; with <paramref name="coverage"/>
    /// below 1 only that share of it from the top down (an open cap).
    /// </summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, BoneWeight weight, Quaternion? rotation = null, float coverage = 1f)
    {
        var q = rotation ?? Quaternion.Identity;
        var rings = Math.Max(3, Segments / 2);
        var start = positions.Count;
        var lastRing = Math.Clamp((int)MathF.Ceiling(coverage * rings), 1, rings);
        for (var r = 0; r <= lastRing; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var k = 0; k <= Segments; k++)
            {
                var theta = 2 * MathF.PI * k / Segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var local = unit * radii;
                var n = MathX.NormalizedOrZero(unit / radii);
                Add(center + Vector3.Transform(local, q), Vector3.Transform(n, q), new Vector2((float)k / Segments, 1 - (float)r / rings), weight);
            }
        }
        var columns = Segments + 1;
        for (var r = 0; r < lastRing; r++)
        for (var k = 0; k < Segments; k++)
        {
            var a = start + r * columns + k;
            var b = a + 1;
            var c = a + columns;
            var d = c + 1;
            var outward = positions[a] + positions[d] - 2 * center;
            Triangle(a, c, d, outward);
            Triangle(a, d, b, outward);
        }
    }

    public int TriangleCount => triangles.Count / 3;

    public Mesh Build() => new()
    {
        Name = name,
        Vertices = positions.ToArray(),
        Normals = normals.ToArray(),
        UV = uvs.ToArray(),
        BoneWeights = weights.ToArray(),
        Triangles = triangles.ToArray(),
    };

    private void Cap(Ring ring, Vector3 inner, int ringStart)
    {
        var outward = Vector3.Normalize(ring.Center - inner);
        var tip = Add(ring.Center + outward * MathF.Min(ring.RadiusX, ring.RadiusZ) * 0.6f, outward, new Vector2(0.5f, 0.5f), ring.Weight);
        for (var k = 0; k < Segments; k++)
            Triangle(tip, ringStart + k, ringStart + (k + 1) % Segments, outward);
    }

    private static (Vector3 U, Vector3 V) Frame(Vector3 axis)
    {
        var reference = MathF.Abs(axis.Z) < 0.9f ? MathX.Forward : MathX.Right;
        var v = Vector3.Normalize(reference - axis * Vector3.Dot(reference, axis));
        var u = Vector3.Cross(v, axis);
        return (u, v);
    }

    private int Add(Vector3 p, Vector3 n, Vector2 uv, BoneWeight w)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        weights.Add(w);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to; drops degenerate ones.</summary>
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
