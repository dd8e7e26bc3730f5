/*
 * Keeps an array of world-space points and turns it into a camera-facing ribbon mesh. The point
 * methods and width properties only store values; the geometry is built in CollectDraws, which
 * reads the main camera's position, has Build refill the one mesh this renderer owns, and queues
 * it. Because the ribbon is rebuilt on each collection, moved points, changed widths and a moved
 * camera show up without any dirty flag.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// A line through world points, drawn as a flat ribbon turned towards the main camera, its width going from
/// <see cref="StartWidth"/> at the first point to <see cref="EndWidth"/> at the last, in one colour, unlit and
/// transparent. Fewer than two points draw nothing.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Mesh mesh = new() { Name = "Line" };
    private Vector3[] positions = [];

    public LineRenderer()
    {
        Material = new Material("Line")
        {
            Shading = ShadingModel.Unlit,
            Transparent = true,
            DoubleSided = true,
            RenderQueue = 3000,
        };
    }

    /// <summary>A copy builds its ribbon into a mesh of its own.</summary>
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // SetPosition and Build write into these objects in place, so sharing them would let one
        // line alter the other.
        mesh = new Mesh { Name = "Line" };
        positions = (Vector3[])positions.Clone();
    }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color Color
    {
        get => Material?.Color ?? Color.White;
        set
        {
            // The colour lives in the material, so everything else using that material changes
            // with it; without a material the value is dropped.
            if (Material is { } m) m.Color = value;
        }
    }

    public int PositionCount
    {
        get => positions.Length;
        // Shrinking drops points from the end, growing adds points at the world origin, and a
        // negative count becomes zero.
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>
    /// Copies the points, so later edits to the caller's list do not reach the line.
    /// </summary>
    public void SetPositions(IReadOnlyList<Vector3> points) => positions = points.ToArray();

    public override Bounds WorldBounds
    {
        get
        {
            if (positions.Length == 0) return new Bounds(Transform.Position, default);
            var min = positions[0];
            var max = positions[0];
            foreach (var p in positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // The larger width added to the size leaves half of it on each side, as far as the
            // ribbon reaches from a point.
            var pad = new Vector3(MathF.Max(StartWidth, EndWidth));
            return new Bounds((min + max) / 2, max - min + pad);
        }
    }

    public override void CollectDraws(List<MeshDraw> into)
    {
        // Build divides by the point count minus one, so at least two points must be present.
        if (positions.Length < 2 || Material is not { } material) return;
        Build(Camera.Main?.Transform.Position);
        into.Add(new MeshDraw(mesh, material, Matrix4x4.Identity));
    }

    /// <summary>Two vertices per point, spread across the line and across the view from <paramref name="eye"/>.</summary>
    private void Build(Vector3? eye)
    {
        var n = positions.Length;
        var vertices = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var tris = new int[(n - 1) * 6];
        for (var i = 0; i < n; i++)
        {
            // Direction runs from the previous point to the next, clamped at the ends: with three
            // points, p1-p0, then p2-p0, then p2-p1.
            var along = positions[Math.Min(i + 1, n - 1)] - positions[Math.Max(i - 1, 0)];
            var view = eye is { } e ? positions[i] - e : MathX.Forward;
            var side = Vector3.Cross(along, view);
            // The cross product vanishes when points coincide or the line runs straight at the
            // eye; normalising it then would give NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : MathX.Up;
            var half = MathX.Lerp(StartWidth, EndWidth, i / (float)(n - 1)) / 2;
            vertices[i * 2] = positions[i] - side * half;
            vertices[i * 2 + 1] = positions[i] + side * half;
            var facing = view.LengthSquared() > 1e-12f ? -Vector3.Normalize(view) : -MathX.Forward;
            normals[i * 2] = normals[i * 2 + 1] = facing;
            var u = i / (float)(n - 1);
            uv[i * 2] = new Vector2(u, 0);
            uv[i * 2 + 1] = new Vector2(u, 1);
        }
        for (var i = 0; i < n - 1; i++)
        {
            var t = i * 6;
            var a = i * 2;
            // Point i owns vertices 2i and 2i+1, so the first segment becomes triangles 0, 1, 3
            // and 0, 3, 2.
            tris[t] = a;
            tris[t + 1] = a + 1;
            tris[t + 2] = a + 3;
            tris[t + 3] = a;
            tris[t + 4] = a + 3;
            tris[t + 5] = a + 2;
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.UV = uv;
        mesh.Triangles = tris;
    }
}
