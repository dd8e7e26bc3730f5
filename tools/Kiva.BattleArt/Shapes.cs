using System.Numerics;
using Kiva.Engine;

namespace Kiva.BattleArt;

/// <summary>Inside tests and colour ramps in pixel coordinates.</summary>
public static class Shapes
{
    public static Func<Vector2, bool> Circle(Vector2 c, float r) => p => Vector2.DistanceSquared(p, c) <= r * r;

    public static Func<Vector2, bool> Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) <= width / 2;

    public static Func<Vector2, bool> RoundedRect(float x0, float y0, float x1, float y1, float radius) => p =>
    {
        radius = Math.Min(radius, Math.Min(x1 - x0, y1 - y0) / 2);
        var cx = Math.Clamp(p.X, x0 + radius, x1 - radius);
        var cy = Math.Clamp(p.Y, y0 + radius, y1 - radius);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    };

    public static Func<Vector2, bool> Line(Vector2 a, Vector2 b, float width) => p => DistanceToSegment(p, a, b) <= width / 2;

    public static Func<Vector2, bool> Polygon(params Vector2[] points) => p =>
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    };

    /// <summary>A star of <paramref name="points"/> tips between radii <paramref name="inner"/> and <paramref name="outer"/>.</summary>
    public static Func<Vector2, bool> Star(Vector2 c, float outer, float inner, int points, float turnDeg = 90)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (turnDeg + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(corners);
    }

    public static Func<Vector2, bool> Union(params Func<Vector2, bool>[] parts) => p => parts.Any(s => s(p));

    public static Func<Vector2, bool> Minus(Func<Vector2, bool> shape, Func<Vector2, bool> hole) => p => shape(p) && !hole(p);

    /// <summary>From <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1.</summary>
    public static Func<Vector2, Color> Vertical(float y0, float y1, Color bottom, Color top) =>
        p => Color.Lerp(bottom, top, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);
}
