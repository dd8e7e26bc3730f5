using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Kiva.Engine.Raylib;

/// <summary>
/// Copies an engine mesh into a raylib mesh on the GPU. Triangle order is reversed because the Z mirror
/// to OpenGL's handedness turns clockwise fronts into counter-clockwise ones; meshes beyond raylib's 16-bit
/// indices are drawn unindexed.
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
        if (!unindexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < order.Length; i++) idx[i] = (ushort)order[i];
        }
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3[] SmoothNormals(Mesh source)
    {
        var copy = new Mesh { Vertices = source.Vertices, Triangles = source.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    public static void Release(RlMesh mesh) => Rl.UnloadMesh(mesh);
}
