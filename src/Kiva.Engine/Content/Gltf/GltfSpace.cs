using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// glTF is right-handed, our world left-handed: mirroring Z maps one onto the other. A model's front (+Z in
/// glTF) then faces our -Z, towards a camera that looks along +Z. Mirroring also turns glTF's counter-clockwise
/// front faces into our clockwise ones, so triangle order is kept.
/// </summary>
public static class GltfSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    public static Matrix4x4 Matrix(Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>glTF texture coordinates start at the top of the image, ours at the bottom.</summary>
    public static Vector2 TexCoord(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
