using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen;

/// <summary>How a vertex is weighted, from where it stands and which way it faces in the bind pose.</summary>
public delegate BoneWeight Weigh(Vector3 position, Vector3 normal);

/// <summary>One cross-section of a tube: its centre and its two radii (across and front to back).</summary>
public readonly record struct Ring(Vector3 Center, float RadiusX, float RadiusZ);

/// <summary>
/// Builds one mesh from smooth surfaces (tubes through rings, ellipsoid shells with cut-outs, parametric grids),
/// in our space, with triangles wound clockwise seen from outside; every vertex is weighted as it is added.
/// </summary>
public sealed class PartBuilder(string name, int segments)
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<BoneWeight> weights = new();
    private readonly List<int> triangles = new();

    public int Segments { get; } = Math.Max(5, segments);

    public int TriangleCount => triangles.Count / 3;

    public static Weigh Fixed(BoneWeight w) => (_, _) => w;

    /// <summary>
    /// A tube through the rings (each ring's frame follows the tube's direction), closed at the ends by smooth
    /// domes; <paramref name="loop"/> joins the last ring back to the first instead. UV: u around, v along, within <paramref name="area"/> (x, y, width, height) of the texture.
    /// </summary>
    public void Tube(IReadOnlyList<Ring> rings, Weigh weigh, bool capStart = true, bool capEnd = true, bool loop = false, Vector4? area = null)
    {
        if (rings.Count < 2) throw new ArgumentException("a tube needs two rings", nameof(rings));
        var start = positions.Count;
        var count = rings.Count;
        for (var r = 0; r < count; r++)
        {
            var ring = rings[r];
            var next = loop ? rings[(r + 1) % count].Center : rings[Math.Min(r + 1, count - 1)].Center;
            var prev = loop ? rings[(r - 1 + count) % count].Center : rings[Math.Max(r - 1, 0)].Center;
            var axis = Vector3.Normalize(next - prev);
            var (u, v) = Frame(axis);
            for (var k = 0; k <= Segments; k++)
            {
                var a = 2 * MathF.PI * k / Segments;
                var offset = u * MathF.Cos(a) * ring.RadiusX + v * MathF.Sin(a) * ring.RadiusZ;
                var n = MathX.NormalizedOrZero(u * MathF.Cos(a) / ring.RadiusX + v * MathF.Sin(a) / ring.RadiusZ);
                var uv = new Vector2((float)k / Segments, (float)r / (count - 1));
                var box = area ?? new Vector4(0, 0, 1, 1);
                Add(ring.Center + offset, n, new Vector2(box.X + uv.X * box.Z, box.Y + uv.Y * box.W), weigh);
            }
        }
        var columns = Segments + 1;
        var spans = loop ? count : count - 1;
        for (var r = 0; r < spans; r++)
        for (var k = 0; k < Segments; k++)
        {
            var a = start + r * columns + k;
            var b = a + 1;
            var c = start + (r + 1) % count * columns + k;
            var d = c + 1;
            Quad(a, b, c, d, positions[a] - rings[r].Center);
        }
        if (loop) return;
        if (capStart) Dome(rings[0], rings[1].Center, start, weigh);
        if (capEnd) Dome(rings[^1], rings[^2].Center, start + (count - 1) * columns, weigh);
    }

    /// <summary>
    /// An ellipsoid shell (turned by <paramref name="rotation"/>); <paramref name="keep"/>, given the unit direction
    /// of a point from the centre before turning, drops the quads it refuses (cut-outs such as a face opening).
    /// </summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, Weigh weigh, Quaternion? rotation = null, Func<Vector3, bool>? keep = null, bool inward = false)
    {
        var q = rotation ?? Quaternion.Identity;
        var rings = Math.Max(4, Segments / 2);
        var start = positions.Count;
        var columns = Segments + 1;
        var units = new List<Vector3>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var k = 0; k <= Segments; k++)
            {
                var theta = 2 * MathF.PI * k / Segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                units.Add(unit);
                var n = MathX.NormalizedOrZero(unit / radii);
                Add(center + Vector3.Transform(unit * radii, q), Vector3.Transform(inward ? -n : n, q), new Vector2((float)k / Segments, 1 - (float)r / rings), weigh);
            }
        }
        for (var r = 0; r < rings; r++)
        for (var k = 0; k < Segments; k++)
        {
            var a = start + r * columns + k;
            var b = a + 1;
            var c = a + columns;
            var d = c + 1;
            if (keep is not null)
            {
                var mid = Vector3.Normalize(units[a - start] + units[d - start] + units[b - start] + units[c - start]);
                if (!keep(mid)) continue;
            }
            var outward = positions[a] + positions[d] - 2 * center;
            Quad(a, b, c, d, inward ? -outward : outward);
        }
    }

    /// <summary>
    /// An ellipsoid shell from its top down to an edge that follows the azimuth θ (0 towards +X, π/2 towards +Z):
    /// at θ the shell reaches down to the unit height <paramref name="edge"/>(θ), so the edge is a smooth curve
    /// (a fringe, a hairline). The edge rolls inward into a rim <paramref name="rim"/> thick, so it never reads as
    /// a paper-thin cut.
    /// </summary>
    public void Cap(Vector3 center, Vector3 radii, Weigh weigh, Func<float, float> edge, float rim = 0)
    {
        var rows = Math.Max(4, Segments / 2);
        var start = positions.Count;
        var perColumn = rows + 1 + (rim > 0 ? 2 : 0);
        for (var k = 0; k <= Segments; k++)
        {
            var theta = 2 * MathF.PI * k / Segments;
            var lowest = MathF.Acos(Math.Clamp(edge(theta), -1, 1));
            Vector3 Unit(float phi) => new(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            for (var r = 0; r <= rows; r++)
            {
                var phi = lowest * r / rows;
                Add(center + Unit(phi) * radii, MathX.NormalizedOrZero(Unit(phi) / radii), new Vector2((float)k / Segments, 1 - phi / MathF.PI), weigh);
            }
            if (rim <= 0) continue;
            var at = center + Unit(lowest) * radii;
            var n = MathX.NormalizedOrZero(Unit(lowest) / radii);
            var down = MathX.NormalizedOrZero(Unit(lowest + 0.01f) * radii - Unit(lowest) * radii);
            Add(at + down * rim * 0.5f - n * rim * 0.5f, down, new Vector2((float)k / Segments, 1 - lowest / MathF.PI), weigh);
            Add(at - n * rim, -n, new Vector2((float)k / Segments, 1 - lowest / MathF.PI), weigh);
        }
        for (var k = 0; k < Segments; k++)
        for (var r = 0; r + 1 < perColumn; r++)
        {
            var a = start + k * perColumn + r;
            var b = a + perColumn;
            var outward = normals[a] + normals[a + 1] + normals[b] + normals[b + 1];
            Quad(a, b, a + 1, b + 1, outward);
        }
    }

    /// <summary>
    /// A grid surface over (u, v) in 0..1, given as a point, its outward normal and its texture coordinate.
    /// </summary>
    public void Grid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal, Vector2 UV)> surface, Weigh weigh)
    {
        var start = positions.Count;
        for (var r = 0; r <= rows; r++)
        for (var c = 0; c <= columns; c++)
        {
            var (p, n, uv) = surface((float)c / columns, (float)r / rows);
            Add(p, n, uv, weigh);
        }
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            var a = start + r * (columns + 1) + c;
            var b = a + 1;
            var cc = a + columns + 1;
            var d = cc + 1;
            Quad(a, b, cc, d, normals[a] + normals[d]);
        }
    }

    public Mesh Build() => new()
    {
        Name = name,
        Vertices = positions.ToArray(),
        Normals = normals.ToArray(),
        UV = uvs.ToArray(),
        BoneWeights = weights.ToArray(),
        Triangles = triangles.ToArray(),
    };

    private void Dome(Ring ring, Vector3 inner, int ringStart, Weigh weigh)
    {
        var outward = Vector3.Normalize(ring.Center - inner);
        var (u, v) = Frame(outward);
        var depth = MathF.Min(ring.RadiusX, ring.RadiusZ) * 0.9f;
        const int steps = 3;
        var previous = ringStart;
        var columns = Segments + 1;
        for (var s = 1; s <= steps; s++)
        {
            var angle = MathF.PI / 2 * s / (steps + 1);
            var shrink = MathF.Cos(angle);
            var lift = MathF.Sin(angle) * depth;
            var start = positions.Count;
            for (var k = 0; k <= Segments; k++)
            {
                var a = 2 * MathF.PI * k / Segments;
                var radial = u * MathF.Cos(a) * ring.RadiusX + v * MathF.Sin(a) * ring.RadiusZ;
                var p = ring.Center + radial * shrink + outward * lift;
                var n = MathX.NormalizedOrZero(Vector3.Normalize(radial) * shrink + outward * MathF.Sin(angle));
                Add(p, n, new Vector2((float)k / Segments, 0.5f), weigh);
            }
            // Ring vertices of the tube and of the dome can differ in frame; match them by nearest position.
            for (var k = 0; k < Segments; k++)
            {
                var a = previous + Nearest(previous, columns, positions[start + k]);
                var b = previous + Nearest(previous, columns, positions[start + k + 1]);
                Quad(a, b, start + k, start + k + 1, outward);
            }
            previous = start;
        }
        var tip = Add(ring.Center + outward * depth, outward, new Vector2(0.5f, 0.5f), weigh);
        for (var k = 0; k < Segments; k++) Triangle(tip, previous + k, previous + k + 1, outward);
    }

    private int Nearest(int start, int count, Vector3 p)
    {
        var best = 0;
        var bestD = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var d = Vector3.DistanceSquared(positions[start + i], p);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    private static (Vector3 U, Vector3 V) Frame(Vector3 axis)
    {
        var reference = MathF.Abs(axis.Z) < 0.9f ? MathX.Forward : MathX.Right;
        var v = Vector3.Normalize(reference - axis * Vector3.Dot(reference, axis));
        var u = Vector3.Cross(v, axis);
        return (u, v);
    }

    private int Add(Vector3 p, Vector3 n, Vector2 uv, Weigh weigh)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        weights.Add(weigh(p, n));
        return positions.Count - 1;
    }

    private void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, c, d, outward);
        Triangle(a, d, b, outward);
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
