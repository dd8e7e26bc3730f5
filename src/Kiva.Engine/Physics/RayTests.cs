/*
 * Finds where a ray first enters a sphere, capsule or oriented box, giving the distance along the
 * ray and the outward surface normal. Cast picks the test by shape kind, and the capsule test
 * reuses the sphere test for its two ends. Nothing is kept between calls. The outputs count only
 * when the result is true: a miss can leave distance at 0 or at positive infinity.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>Where a ray enters a shape; rays starting inside a shape do not hit it.</summary>
internal static class RayTests
{
    public static bool Cast(in WorldShape s, Ray ray, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Sphere(s.A, s.Radius, ray, out distance, out normal);
            case ShapeKind.Capsule:
                return Capsule(s, ray, out distance, out normal);
            default:
                return Box(s, ray, out distance, out normal);
        }
    }

    private static bool Sphere(Vector3 c, float r, Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = ray.Origin - c;
        var b = Vector3.Dot(m, ray.Direction);
        // Solves t² + 2bt + cc = 0, which leaves out the squared length of the direction, so
        // distance is right only for a unit direction. From (-3, 0, 0) along +X at a unit sphere
        // on the origin, b = -3, cc = 8, disc = 1 and distance = 2.
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false;
        if (b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        normal = Vector3.Normalize(ray.GetPoint(distance) - c);
        return true;
    }

    private static bool Capsule(in WorldShape s, Ray ray, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = default;
        var found = false;
        foreach (var end in (ReadOnlySpan<Vector3>)[s.A, s.B])
        {
            if (Sphere(end, s.Radius, ray, out var d, out var n) && d < distance)
            {
                distance = d;
                normal = n;
                found = true;
            }
        }
        // The side: the ray against the infinite cylinder, kept where it lies between the ends.
        var axis = s.B - s.A;
        var len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var o = ray.Origin - s.A;
            var dPerp = ray.Direction - u * Vector3.Dot(ray.Direction, u);
            var oPerp = o - u * Vector3.Dot(o, u);
            var a = Vector3.Dot(dPerp, dPerp);
            var b = Vector3.Dot(dPerp, oPerp);
            var c = Vector3.Dot(oPerp, oPerp) - s.Radius * s.Radius;
            var disc = b * b - a * c;
            // A ray parallel to the axis has a near 0, which would spoil the division; an origin
            // already within the cylinder's radius can't enter through the side.
            if (a > 1e-12f && c > 0 && disc >= 0)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var along = Vector3.Dot(o + ray.Direction * t, u);
                if (t >= 0 && along >= 0 && along <= len && t < distance)
                {
                    distance = t;
                    var p = ray.GetPoint(t);
                    normal = Vector3.Normalize(p - (s.A + u * along));
                    found = true;
                }
            }
        }
        return found;
    }

    private static bool Box(in WorldShape s, Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var local = new Ray(s.ToBoxLocal(ray.Origin), Vector3.Transform(ray.Direction, Quaternion.Conjugate(s.Rotation)));
        var box = new Bounds(Vector3.Zero, s.Half);
        if (box.Contains(local.Origin)) return false;
        if (box.IntersectRay(local) is not { } d) return false;
        distance = d;
        var p = local.GetPoint(d);
        // Dividing by the half extents puts the face that was hit nearest ±1. With half (4, 1, 1)
        // and p (3, 1, 0), rel is (0.75, 1, 0), so Y wins although X is longer.
        var rel = new Vector3(p.X / MathF.Max(s.Half.X, 1e-6f), p.Y / MathF.Max(s.Half.Y, 1e-6f), p.Z / MathF.Max(s.Half.Z, 1e-6f));
        var abs = Vector3.Abs(rel);
        var n = abs.X >= abs.Y && abs.X >= abs.Z ? new Vector3(MathF.Sign(rel.X), 0, 0)
            : abs.Y >= abs.Z ? new Vector3(0, MathF.Sign(rel.Y), 0)
            : new Vector3(0, 0, MathF.Sign(rel.Z));
        normal = Vector3.Transform(n, s.Rotation);
        return true;
    }
}
