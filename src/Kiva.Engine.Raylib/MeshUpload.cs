using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Kiva.Engine.Raylib;

/// <summary>
/// Copies an engine mesh into a raylib mesh on the GPU. Triangle order is reversed because the Z mirror
/// to OpenGL's handedness turns clockwise fronts into counter-clockwise ones; meshes beyond raylib's 16-bit
/// indices are drawn unindexed. Skinned meshes carry their bone indices and weights for the lit shader.
/// </summary>
internal static class MeshUpload
{
    public static unsafe RlMesh Create(Mesh source)
    {
        var tris = source.Triangles;
        var verts = source.Vertices;
        var normals = source.Normals.Length == verts.Length ? source.Normals : SmoothNormals(source);
        var uv = source.UV.Length == verts.Length ? source.UV : null;
        var colors = source.Colors.Length == verts.Length ? source.Colors : null;
        var unindexed = verts.Length > ushort.MaxValue;
        var vertexCount = unindexed ? tris.Length : verts.Length;
        var mesh = new RlMesh(vertexCount, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (colors is not null) mesh.AllocColors();
        // Which source vertex each uploaded vertex copies, and the reversed triangle order.
        var sourceOf = new int[vertexCount];
        var order = new int[tris.Length];
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            order[t] = tris[t];
            order[t + 1] = tris[t + 2];
            order[t + 2] = tris[t + 1];
        }
        for (var i = 0; i < vertexCount; i++) sourceOf[i] = unindexed ? order[i] : i;
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var tex = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < vertexCount; i++)
        {
            var src = sourceOf[i];
            pos[i] = verts[src];
            nor[i] = normals[src];
            tex[i] = uv is null ? Vector2.Zero : uv[src];
        }
        if (colors is not null)
        {
            var col = mesh.ColorsAs<Color32>();
            for (var i = 0; i < vertexCount; i++) col[i] = colors[sourceOf[i]];
        }
        if (CanSkinOnGpu(source))
        {
            mesh.BoneIds = (byte*)Rl.MemAlloc((uint)(vertexCount * 4));
            mesh.BoneWeights = (float*)Rl.MemAlloc((uint)(vertexCount * 4 * sizeof(float)));
            var ids = new Span<byte>(mesh.BoneIds, vertexCount * 4);
            var weights = new Span<float>(mesh.BoneWeights, vertexCount * 4);
            var bw = source.BoneWeights;
            for (var i = 0; i < vertexCount; i++)
            {
                var w = bw[sourceOf[i]];
                ids[i * 4] = (byte)w.Bone0;
                ids[i * 4 + 1] = (byte)w.Bone1;
                ids[i * 4 + 2] = (byte)w.Bone2;
                ids[i * 4 + 3] = (byte)w.Bone3;
                weights[i * 4] = w.Weight0;
                weights[i * 4 + 1] = w.Weight1;
                weights[i * 4 + 2] = w.Weight2;
                weights[i * 4 + 3] = w.Weight3;
            }
            mesh.BoneCount = source.BindPoses.Length;
        }
        if (!unindexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < order.Length; i++) idx[i] = (ushort)order[i];
        }
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Whether the lit shader can pose this mesh: weights for every vertex and no more bones than it takes.</summary>
    public static bool CanSkinOnGpu(Mesh m) =>
        m.BindPoses.Length is > 0 and <= LitShader.MaxBones && m.BoneWeights.Length == m.VertexCount;

    private static Vector3[] SmoothNormals(Mesh source)
    {
        var copy = new Mesh { Vertices = source.Vertices, Triangles = source.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    public static void Release(RlMesh mesh) => Rl.UnloadMesh(mesh);
}
