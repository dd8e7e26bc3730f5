using System.Numerics;

namespace Kiva.ModelGen.Paint;

/// <summary>Signed-distance shapes in pixels, and ways to combine them.</summary>
public static class Shapes
{
    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>An ellipse (distance approximated by scaling, close enough for edges a pixel wide).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        var q = (p - new Vector2(cx, cy)) / new Vector2(rx, ry);
        var len = q.Length();
        if (len < 1e-6f) return -MathF.Min(rx, ry);
        var grad = new Vector2(q.X / rx, q.Y / ry).Length() / len;
        return (len - 1) / MathF.Max(grad, 1e-6f);
    };

    public static Shape Box(float x0, float y0, float x1, float y1, float radius = 0) => p =>
    {
        var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var h = new Vector2((x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius);
        var d = Vector2.Abs(p - c) - h;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - radius;
    };

    /// <summary>A stroke along a polyline, <paramref name="width"/> pixels wide with round ends.</summary>
    public static Shape Line(float width, params Vector2[] points) => p =>
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++) best = MathF.Min(best, Segment(p, points[i], points[i + 1]));
        return best - width / 2;
    };

    /// <summary>A filled polygon (any winding).</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>An arc stroke from <paramref name="from"/> to <paramref name="to"/> degrees (counter-clockwise from +x).</summary>
    public static Shape Arc(float cx, float cy, float r, float from, float to, float width)
    {
        var steps = Math.Max(8, (int)(MathF.Abs(to - from) / 6));
        var pts = Enumerable.Range(0, steps + 1).Select(i =>
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180;
            return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }).ToArray();
        return Line(width, pts);
    }

    public static Shape Union(params Shape[] shapes) => p => shapes.Min(s => s(p));

    public static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    /// <summary>A shape grown (positive) or shrunk (negative) by some pixels.</summary>
    public static Shape Grow(Shape s, float by) => p => s(p) - by;

    public static Shape Moved(Shape s, float dx, float dy) => p => s(p - new Vector2(dx, dy));

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
