/*
 * Stores a box as centre and half-size and works out its corners on demand. Growing, merging and
 * transforming go through minimum and maximum corners and come back through FromMinMax, so the
 * stored pair stays the single source of truth. Nothing checks that Extents is non-negative; with
 * a negative extent Min lies above Max on that axis and Contains is false for every point.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, (max - min) / 2f);

    /// <summary>
    /// Scans once for the lowest and highest coordinate on each axis. No points give the default
    /// box, which has zero size and sits at the origin.
    /// </summary>
    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return FromMinMax(min, max);
    }

    /// <summary>
    /// The origin counts as inside a default box, so growing from default keeps the origin in the
    /// result; start from a real point or use Of.
    /// </summary>
    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The box in world space after a transform (row-vector matrix): the box around its eight moved corners.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var mn = Min;
        var mx = Max;
        for (var i = 0; i < 8; i++)
        {
            // Each bit of i picks the low or high side of one axis: i = 5 (binary 101) gives high
            // X, low Y, high Z.
            var c = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        return Of(corners);
    }

    /// <summary>Distance along the ray to the box, or null when the ray misses it.</summary>
    public float? IntersectRay(Ray ray)
    {
        // Starting at zero ignores hits behind the origin, so a ray that starts inside the box
        // returns 0.
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            var lo = Min[axis];
            var hi = Max[axis];
            // A ray parallel to this pair of faces can't be divided by d; it misses unless its
            // origin already lies between them.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            // A negative direction reaches the high face first, so the two are swapped to keep t1
            // as the entry.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            // The ray is inside the box only where the three axis intervals overlap; entering one
            // after leaving another is a miss. The result counts in lengths of ray.Direction, so
            // it is a true distance only for a unit direction.
            if (tMin > tMax) return null;
        }
        return tMin;
    }
}
