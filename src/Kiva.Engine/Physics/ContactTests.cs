using System.Numerics;

namespace Kiva.Engine;

/// <summary>Two shapes' nearest approach: the unit normal from A towards B, the gap (negative when they overlap) and a point between them.</summary>
internal readonly record struct Contact(Vector3 Normal, float Separation, Vector3 Point);

/// <summary>Closest-approach tests between spheres, capsules and oriented boxes.</summary>
internal static class ContactTests
{
    public static Contact Between(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        if (a.Kind == ShapeKind.Box) return Flip(RoundVsBox(b, a));
        if (b.Kind == ShapeKind.Box) return RoundVsBox(a, b);
        var (pa, pb) = ClosestBetweenSegments(a.A, a.B, b.A, b.B);
        return Spheres(pa, a.Radius, pb, b.Radius);
    }

    private static Contact Flip(Contact c) => c with { Normal = -c.Normal };

    private static Contact Spheres(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        var d = cb - ca;
        var len = d.Length();
        var n = len > 1e-6f ? d / len : MathX.Up;
        return new Contact(n, len - ra - rb, ca + n * (ra + (len - ra - rb) / 2f));
    }

    /// <summary>A sphere or capsule against a box: the round shape's nearest centre point to the box, then a sphere test.</summary>
    private static Contact RoundVsBox(in WorldShape round, in WorldShape box)
    {
        var center = round.A;
        if (round.Kind == ShapeKind.Capsule)
        {
            var b = box;
            // The distance from a segment point to a box is convex along the segment.
            float lo = 0f, hi = 1f;
            for (var i = 0; i < 40; i++)
            {
                var m1 = lo + (hi - lo) / 3f;
                var m2 = hi - (hi - lo) / 3f;
                if (SignedDistance(Vector3.Lerp(round.A, round.B, m1), b) <= SignedDistance(Vector3.Lerp(round.A, round.B, m2), b)) hi = m2;
                else lo = m1;
            }
            center = Vector3.Lerp(round.A, round.B, (lo + hi) / 2f);
        }
        var (point, normal, distance) = PointBox(center, box);
        // normal points from the box to the centre; the contact's goes from the round shape to the box.
        return new Contact(-normal, distance - round.Radius, point);
    }

    private static float SignedDistance(Vector3 p, in WorldShape box) => PointBox(p, box).Distance;

    /// <summary>The box surface point nearest <paramref name="p"/>, the outward normal there and the signed distance (negative inside).</summary>
    private static (Vector3 Point, Vector3 Normal, float Distance) PointBox(Vector3 p, in WorldShape box)
    {
        var local = box.ToBoxLocal(p);
        var h = box.Half;
        var clamped = Vector3.Clamp(local, -h, h);
        if (clamped != local)
        {
            var d = local - clamped;
            var len = d.Length();
            return (box.FromBoxLocal(clamped), Vector3.Transform(d / len, box.Rotation), len);
        }
        // Inside: leave through the nearest face.
        var gaps = h - Vector3.Abs(local);
        var axis = gaps.X <= gaps.Y && gaps.X <= gaps.Z ? 0 : gaps.Y <= gaps.Z ? 1 : 2;
        var sign = local[axis] >= 0 ? 1f : -1f;
        var onFace = local;
        onFace[axis] = h[axis] * sign;
        var n = Vector3.Zero;
        n[axis] = sign;
        return (box.FromBoxLocal(onFace), Vector3.Transform(n, box.Rotation), -gaps[axis]);
    }

    /// <summary>Separating-axis test of two oriented boxes; the contact point is an estimate between their centres.</summary>
    private static Contact BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        for (var i = 0; i < 3; i++)
        {
            axes[i] = a.BoxAxis(i);
            axes[3 + i] = b.BoxAxis(i);
        }
        var k = 6;
        for (var i = 0; i < 3; i++)
        for (var j = 0; j < 3; j++)
            axes[k++] = Vector3.Cross(axes[i], axes[3 + j]);
        var d = b.A - a.A;
        var best = float.NegativeInfinity;
        var bestAxis = MathX.Up;
        foreach (var raw in axes)
        {
            var lenSq = raw.LengthSquared();
            if (lenSq < 1e-8f) continue;
            var axis = raw / MathF.Sqrt(lenSq);
            var ra = Project(a, axis);
            var rb = Project(b, axis);
            var dist = Vector3.Dot(d, axis);
            var gap = MathF.Abs(dist) - ra - rb;
            if (gap > best)
            {
                best = gap;
                bestAxis = dist >= 0 ? axis : -axis;
            }
        }
        return new Contact(bestAxis, best, (a.A + b.A) / 2f);
    }

    private static float Project(in WorldShape box, Vector3 axis) =>
        MathF.Abs(Vector3.Dot(box.BoxAxis(0), axis)) * box.Half.X +
        MathF.Abs(Vector3.Dot(box.BoxAxis(1), axis)) * box.Half.Y +
        MathF.Abs(Vector3.Dot(box.BoxAxis(2), axis)) * box.Half.Z;

    /// <summary>The closest points of segments p1-q1 and p2-q2 (points are segments of length 0).</summary>
    public static (Vector3, Vector3) ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) return (p1, p2);
        if (a <= 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        return (p1 + d1 * s, p2 + d2 * t);
    }
}
