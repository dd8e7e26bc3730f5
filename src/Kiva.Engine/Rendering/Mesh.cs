using System.Numerics;

namespace Kiva.Engine;

/// <summary>Up to four bone influences of one vertex.</summary>
public readonly record struct BoneWeight(int Bone0, int Bone1, int Bone2, int Bone3, float Weight0, float Weight1, float Weight2, float Weight3);

/// <summary>
/// Triangle mesh data. Triangles wind clockwise when seen from their front. <see cref="Version"/> counts every
/// change so a backend knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color32[] colors = [];
    private int[] triangles = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];

    public string Name { get; set; } = "Mesh";

    public int Version { get; private set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? []; Changed(); } }
    public Vector2[] UV { get => uv; set { uv = value ?? []; Changed(); } }
    public Color32[] Colors { get => colors; set { colors = value ?? []; Changed(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? []; Changed(); } }

    public BoneWeight[] BoneWeights { get => boneWeights; set { boneWeights = value ?? []; Changed(); } }

    /// <summary>Per bone, the inverse of the bone's bind pose relative to the mesh (row-vector matrices).</summary>
    public Matrix4x4[] BindPoses { get => bindPoses; set { bindPoses = value ?? []; Changed(); } }

    public int VertexCount => vertices.Length;

    public Bounds Bounds { get; private set; }

    /// <summary>Marks the data as changed after editing the arrays in place.</summary>
    public void MarkChanged() => Changed();

    private void Changed()
    {
        Version++;
        Bounds = Bounds.Of(vertices);
    }

    /// <summary>Smooth normals from the triangles, for clockwise front faces.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = MathX.NormalizedOrZero(n[i]);
        Normals = n;
    }
}
