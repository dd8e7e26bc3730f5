using System.Numerics;

namespace Kiva.Engine;

/// <summary>Linear blend skinning on the CPU, for headless checks and for meshes with more bones than the GPU path takes.</summary>
public static class CpuSkinning
{
    /// <summary>Positions and normals of <paramref name="mesh"/> moved by the skin matrices (bind pose times bone world matrix).</summary>
    public static (Vector3[] Positions, Vector3[] Normals) Skin(Mesh mesh, ReadOnlySpan<Matrix4x4> skin)
    {
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.Normals.Length == mesh.VertexCount ? mesh.VertexCount : 0];
        Skin(mesh, skin, positions, normals);
        return (positions, normals);
    }

    public static void Skin(Mesh mesh, ReadOnlySpan<Matrix4x4> skin, Span<Vector3> positions, Span<Vector3> normals)
    {
        var verts = mesh.Vertices;
        var weights = mesh.BoneWeights;
        var srcNormals = mesh.Normals;
        for (var i = 0; i < verts.Length; i++)
        {
            var m = i < weights.Length ? Blend(weights[i], skin) : Matrix4x4.Identity;
            positions[i] = Vector3.Transform(verts[i], m);
            if (i < normals.Length && i < srcNormals.Length) normals[i] = MathX.NormalizedOrZero(Vector3.TransformNormal(srcNormals[i], m));
        }
    }

    /// <summary>The weighted sum of up to four skin matrices; weights are used as given (importers normalise them). A vertex without weights stays put.</summary>
    public static Matrix4x4 Blend(BoneWeight w, ReadOnlySpan<Matrix4x4> skin)
    {
        if (w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3 == 0f) return Matrix4x4.Identity;
        var m = default(Matrix4x4);
        Add(ref m, w.Bone0, w.Weight0, skin);
        Add(ref m, w.Bone1, w.Weight1, skin);
        Add(ref m, w.Bone2, w.Weight2, skin);
        Add(ref m, w.Bone3, w.Weight3, skin);
        return m;
    }

    private static void Add(ref Matrix4x4 m, int bone, float weight, ReadOnlySpan<Matrix4x4> skin)
    {
        if (weight == 0f || (uint)bone >= (uint)skin.Length) return;
        m += skin[bone] * weight;
    }
}
