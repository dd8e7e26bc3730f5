/*
 * Builds meshes from formulas: each shape fills parallel lists of positions, normals and texture
 * coordinates, one entry of each per vertex, and a list of triangle indices into them. Curved
 * surfaces lay their vertices out row by row and let Grid connect the cells, while flat faces hand
 * their triangles straight to AddOriented. AddOriented settles the winding by comparing a triangle
 * with an outward direction, so the shape code need not list corners in a particular turn. Build
 * copies the lists into the finished Mesh, and nothing is kept between calls.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>Meshes made in code: cube, sphere, plane, quad, cylinder and torus, centred at the origin.</summary>
public static class Primitives
{
    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because the three faces that meet at a
    /// corner need different normals there.
    /// </summary>
    public static Mesh Cube(float size = 1f)
    {
        var h = size / 2f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] axes = [MathX.Right, MathX.Left, MathX.Up, MathX.Down, MathX.Forward, MathX.Back];
        foreach (var n in axes)
        {
            // The in-plane axis u must not be parallel to n, or the cross product would be zero
            // and the face would collapse; so the up and down faces take Right and the other four
            // take Up.
            var u = MathF.Abs(n.Y) > 0.5f ? MathX.Right : MathX.Up;
            var v = Vector3.Cross(n, u);
            var start = verts.Count;
            verts.Add((n - u - v) * h);
            verts.Add((n - u + v) * h);
            verts.Add((n + u + v) * h);
            verts.Add((n + u - v) * h);
            for (var i = 0; i < 4; i++) normals.Add(n);
            uvs.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            AddOriented(verts, tris, n, start, start + 1, start + 2);
            AddOriented(verts, tris, n, start, start + 2, start + 3);
        }
        return Build("Cube", verts, normals, uvs, tris);
    }

    /// <summary>
    /// Rows run from the top pole (r = 0, texture v = 1) to the bottom one. The defaults give 33
    /// rows of 65 vertices, 2145 in all. Both counts are divisors, so they must be above zero.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 64, int rings = 32)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Including s = segments repeats the row's first position with u = 1. Sharing that
            // vertex instead would squeeze the whole texture backwards into the last strip.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                normals.Add(n);
                uvs.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        // At each pole a whole row falls on one point, so one triangle of every cell there has no
        // area and is dropped: the defaults give 4096 - 128 = 3968 triangles.
        var tris = Grid(verts, normals, segments + 1, rings + 1);
        return Build("Sphere", verts, normals, uvs, tris);
    }

    /// <summary>A flat square in the XZ plane facing up.</summary>
    public static Mesh Plane(float size = 10f)
    {
        var h = size / 2f;
        var verts = new List<Vector3> { new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h) };
        var normals = Enumerable.Repeat(MathX.Up, 4).ToList();
        var uvs = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var tris = new List<int>();
        AddOriented(verts, tris, MathX.Up, 0, 1, 2);
        AddOriented(verts, tris, MathX.Up, 0, 2, 3);
        return Build("Plane", verts, normals, uvs, tris);
    }

    /// <summary>A square in the XY plane facing -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var h = size / 2f;
        var verts = new List<Vector3> { new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0) };
        var normals = Enumerable.Repeat(MathX.Back, 4).ToList();
        var uvs = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var tris = new List<int>();
        AddOriented(verts, tris, MathX.Back, 0, 1, 2);
        AddOriented(verts, tris, MathX.Back, 0, 2, 3);
        return Build("Quad", verts, normals, uvs, tris);
    }

    /// <summary>
    /// Wall and caps keep separate vertices, since at the rim the wall's normals point sideways and
    /// the caps' up or down. With 64 segments that makes 130 for the wall and 66 per cap, 262 in
    /// all.
    /// </summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 64)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var h = height / 2f;
        for (var row = 0; row < 2; row++)
        for (var s = 0; s <= segments; s++)
        {
            var a = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(n * radius + new Vector3(0, row == 0 ? h : -h, 0));
            normals.Add(n);
            uvs.Add(new Vector2((float)s / segments, row == 0 ? 1 : 0));
        }
        // Grid counts vertices from index 0, so the wall must be in the lists before the caps are
        // appended.
        var tris = Grid(verts, normals, segments + 1, 2);
        foreach (var (y, n) in new[] { (h, MathX.Up), (-h, MathX.Down) })
        {
            var center = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            normals.Add(n);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var a = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
                normals.Add(n);
                uvs.Add(new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            // A fan round the centre vertex. Its last step reaches center + 1 + segments, the
            // repeated rim vertex, so the index needs no wrapping.
            for (var s = 0; s < segments; s++) AddOriented(verts, tris, n, center, center + 1 + s, center + 2 + s);
        }
        return Build("Cylinder", verts, normals, uvs, tris);
    }

    /// <summary>
    /// The radius runs to the middle of the tube: with the defaults the outer edge (v = 0) lies 0.5
    /// + 0.2 = 0.7 from the axis and the inner edge (v = pi) 0.3.
    /// </summary>
    public static Mesh Torus(float radius = 0.5f, float tube = 0.2f, int segments = 96, int sides = 32)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var i = 0; i <= sides; i++)
        {
            var v = 2 * MathF.PI * i / sides;
            for (var j = 0; j <= segments; j++)
            {
                var u = 2 * MathF.PI * j / segments;
                var ring = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
                var n = ring * MathF.Cos(v) + MathX.Up * MathF.Sin(v);
                verts.Add(ring * radius + n * tube);
                normals.Add(n);
                uvs.Add(new Vector2((float)j / segments, (float)i / sides));
            }
        }
        var tris = Grid(verts, normals, segments + 1, sides + 1);
        return Build("Torus", verts, normals, uvs, tris);
    }

    /// <summary>Triangles of a grid of <paramref name="columns"/> by <paramref name="rows"/> vertices, each facing along its normals.</summary>
    private static List<int> Grid(List<Vector3> verts, List<Vector3> normals, int columns, int rows)
    {
        var tris = new List<int>();
        for (var r = 0; r < rows - 1; r++)
        for (var c = 0; c < columns - 1; c++)
        {
            // The corners of one cell: with 65 columns, r = 1 and c = 2 give a = 67, b = 68, d =
            // 132 and e = 133. Both triangles share the diagonal a-e.
            int a = r * columns + c, b = a + 1, d = a + columns, e = d + 1;
            // The sum is left unnormalised because AddOriented uses just the sign of its dot
            // product.
            var n = normals[a] + normals[b] + normals[d] + normals[e];
            AddOriented(verts, tris, n, a, d, e);
            AddOriented(verts, tris, n, a, e, b);
        }
        return tris;
    }

    /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to; drops degenerate ones.</summary>
    private static void AddOriented(List<Vector3> verts, List<int> tris, Vector3 outward, int a, int b, int c)
    {
        var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        // The cross product's length is twice the area. Two perpendicular edges of 0.0003 give
        // 9e-8, squared 8.1e-15, so shapes that small lose triangles too; their vertices stay in
        // the lists.
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, List<int> tris) => new()
    {
        Name = name,
        Vertices = verts.ToArray(),
        Normals = normals.ToArray(),
        UV = uvs.ToArray(),
        Triangles = tris.ToArray(),
    };
}
