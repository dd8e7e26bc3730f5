using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// glTF is right-handed, our world left-handed: mirroring Z maps one onto the other and keeps the picture a
/// camera sees. A model's front (+Z in glTF) then faces our -Z, towards a camera that looks along +Z. Front faces
/// wind counter-clockwise on screen in glTF and clockwise here, so each triangle's order is reversed.
/// </summary>
public static class GltfSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>Triangle indices with each triangle's winding reversed (the same both ways).</summary>
    public static int[] Triangles(IReadOnlyList<int> indices)
    {
        var result = new int[indices.Count - indices.Count % 3];
        for (var i = 0; i < result.Length; i += 3)
        {
            result[i] = indices[i];
            result[i + 1] = indices[i + 2];
            result[i + 2] = indices[i + 1];
        }
        return result;
    }

    /// <summary>glTF texture coordinates start at the top of the image, ours at the bottom.</summary>
    public static Vector2 TexCoord(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
