using System.Numerics;

namespace ExtensionMethods;

public static class Vector2Extensions
{
    public static Vector3 AsVector3(this Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };

    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };

    /// <summary>A 2D vector has no z: the vector comes back unchanged.</summary>
    public static Vector2 SetZ(this Vector2 v, float z) => v;

    public static List<Vector2> SetZ(this List<Vector2> list, float z) => new(list);

    public static List<Vector3> ToList3D(this Vector2[] array) => array.Select(AsVector3).ToList();

    public static List<Vector3> ToList3D(this List<Vector2> list) => list.Select(AsVector3).ToList();
}

public static class Vector3Extensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 SwapX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 SwapY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 SwapZ(this Vector3 v, float z) => v with { Z = z };

    public static List<Vector3> SwapZ(this List<Vector3> list, float z) => list.Select(v => v with { Z = z }).ToList();

    public static List<Vector2> ToList2D(this Vector3[] array) => array.Select(AsVector2).ToList();

    public static List<Vector2> ToList2D(this List<Vector3> list) => list.Select(AsVector2).ToList();

    public static Vector3Poco GetPoco(this Vector3 v) => new() { x = v.X, y = v.Y, z = v.Z };

    /// <summary>The foot of the perpendicular on the line through A and B (not clamped to the segment); A when A equals B.</summary>
    public static Vector3 GetProjectionOnLine(this Vector3 point, Vector3 pointA, Vector3 pointB)
    {
        var d = pointB - pointA;
        var len2 = d.Z * d.Z + (d.X * d.X + d.Y * d.Y);
        if (len2 < float.Epsilon) return pointA;
        var t = Vector3.Dot(point - pointA, d);
        return pointA + d * t / len2;
    }
}

/// <summary>A position that a serialisable record can hold.</summary>
[Serializable]
public class Vector3Poco
{
    public float x;
    public float y;
    public float z;

    public Vector3 Vector3 => new(x, y, z);
}
