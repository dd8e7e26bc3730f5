/*
 * Rasterises shapes by asking a predicate about sample points. The static methods build such
 * predicates; Fill runs one over the whole cell, turns the share of hits into coverage, and hands
 * touched pixels to Blend, which mixes the colour into what the texture already holds. Later fills
 * therefore lie over earlier ones, so the order of calls decides what shows on top.
 */
using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// Paints anti-aliased shapes into one cell of a texture, for sprites drawn in code (the engine's and the module's). Shapes
/// are given as inside tests in cell coordinates (0..1, y up); each pixel takes 4x4 samples.
/// </summary>
public sealed class PixelPainter(Texture2D texture, int left, int bottom, int size)
{
    private const int Samples = 4;

    public void Fill(Func<Vector2, bool> inside, Color color)
    {
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                // Samples sit at the centres of a 4x4 grid in the pixel: with size 32, the first
                // is at 0.125 / 32 of the cell, never on its edge.
                var p = new Vector2((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size);
                if (inside(p)) hits++;
            }
            // Coverage scales the alpha: 6 hits of 16 give 0.375 of it. Untouched pixels are left
            // alone.
            if (hits > 0) Blend(left + px, bottom + py, color, hits / (float)(Samples * Samples));
        }
    }

    /// <summary>
    /// Source-over blending with colours not multiplied by alpha. Opaque red at coverage 0.5 over a
    /// clear pixel gives outA 0.5 and red 0.5 / 0.5 = 1, so edges keep their hue.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        var dst = texture.GetPixel(x, y);
        var a = c.A * coverage;
        var outA = a + dst.A * (1 - a);
        // Nothing visible results, and the divisions below would be by zero.
        if (outA <= 0) return;
        var r = (c.R * a + dst.R * dst.A * (1 - a)) / outA;
        var g = (c.G * a + dst.G * dst.A * (1 - a)) / outA;
        var b = (c.B * a + dst.B * dst.A * (1 - a)) / outA;
        texture.SetPixel(x, y, new Color(r, g, b, outA));
    }

    public static Func<Vector2, bool> Circle(float cx, float cy, float r) => p => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;

    public static Func<Vector2, bool> Ellipse(float cx, float cy, float rx, float ry) =>
        p => MathF.Pow((p.X - cx) / rx, 2) + MathF.Pow((p.Y - cy) / ry, 2) <= 1f;

    /// <summary>A stroke of width <paramref name="width"/> along the segment from a to b, with round ends.</summary>
    public static Func<Vector2, bool> Line(Vector2 a, Vector2 b, float width) => p => DistanceToSegment(p, a, b) <= width / 2;

    /// <summary>A stroke along a polyline.</summary>
    public static Func<Vector2, bool> Polyline(float width, params Vector2[] points) => p =>
    {
        for (var i = 0; i + 1 < points.Length; i++)
            if (DistanceToSegment(p, points[i], points[i + 1]) <= width / 2) return true;
        return false;
    };

    /// <summary>A stroke along the arc of a circle between two angles in degrees (0 = right, counter-clockwise).</summary>
    public static Func<Vector2, bool> Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width) => p =>
    {
        var d = p - new Vector2(cx, cy);
        if (MathF.Abs(d.Length() - r) > width / 2) return false;
        var angle = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
        // Atan2 yields -180 to 180, so the angle is also tried a turn lower and higher: 5 degrees
        // lies in an arc from 350 to 370 as 365. The range must ascend.
        for (var k = -360f; k <= 360f; k += 360f)
            if (angle + k >= fromDeg && angle + k <= toDeg) return true;
        return false;
    };

    public static Func<Vector2, bool> RoundedRect(float x0, float y0, float x1, float y1, float radius) => p =>
    {
        // The nearest point of the rectangle inset by the radius; only near corners does the
        // distance to it cut anything off. The radius may be at most half the shorter side, as
        // Clamp throws when its bounds cross.
        var cx = Math.Clamp(p.X, x0 + radius, x1 - radius);
        var cy = Math.Clamp(p.Y, y0 + radius, y1 - radius);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;
    };

    public static Func<Vector2, bool> Polygon(params Vector2[] points) => p =>
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            // Even-odd rule: each edge crossed to the right of p flips the result. The unequal
            // comparison skips horizontal edges, so the division is never by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    };

    /// <summary>A heart centred at (cx, cy) about 2 × <paramref name="scale"/> wide.</summary>
    public static Func<Vector2, bool> Heart(float cx, float cy, float scale) => p =>
    {
        var x = (p.X - cx) / scale;
        var y = (p.Y - cy) / scale + 0.15f;
        var a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y <= 0;
    };

    /// <summary>A five-pointed star.</summary>
    public static Func<Vector2, bool> Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // Corners start at the top and alternate outer and inner; five points step by 36
            // degrees: 90 outer, 126 inner, 162 outer.
            var angle = (90f + i * 180f / points) * MathX.Deg2Rad;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return Polygon(corners);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping to the ends is what makes strokes round there; a segment of almost no length
        // counts as the point a, avoiding a division by zero.
        var t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
