using System.Numerics;
using Kiva.Engine;

namespace Kiva.Animation2DArt;

/// <summary>
/// A picture drawn from distance functions, so every edge is smooth: each shape gives the signed distance
/// in pixels from its edge (negative inside) and a colour per point; coverage comes from the distance.
/// Pixels are straight (not premultiplied) RGBA, row 0 at the bottom.
/// </summary>
public sealed class Sprite(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Color[] Pixels { get; } = new Color[width * height];

    /// <summary>Paints a shape over what is there. Coordinates have the origin at the sprite's centre, y up.</summary>
    public Sprite Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f - Width / 2f, y + 0.5f - Height / 2f);
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = color(p);
                Blend(ref Pixels[y * Width + x], c with { A = c.A * coverage });
            }
        }
        return this;
    }

    private static void Blend(ref Color dst, Color src)
    {
        var a = src.A + dst.A * (1f - src.A);
        if (a <= 0f)
        {
            dst = Color.Clear;
            return;
        }
        dst = new Color(
            (src.R * src.A + dst.R * dst.A * (1f - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1f - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1f - src.A)) / a,
            a);
    }
}

/// <summary>Signed distances of basic shapes, in pixels.</summary>
public static class Shapes
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ellipse(Vector2 centre, float rx, float ry) => p =>
    {
        var q = (p - centre) / new Vector2(rx, ry);
        var k = q.Length();
        return (k - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A vertical stadium: a rectangle with fully rounded ends.</summary>
    public static Func<Vector2, float> Capsule(float halfWidth, float halfLength) => p =>
    {
        var y = Math.Clamp(p.Y, -(halfLength - halfWidth), halfLength - halfWidth);
        return Vector2.Distance(p, new Vector2(0, y)) - halfWidth;
    };

    /// <summary>A heart with its point down, <paramref name="size"/> pixels across.</summary>
    public static Func<Vector2, float> Heart(float size) => p =>
    {
        var q = new Vector2(MathF.Abs(p.X), p.Y + size * 0.552f) / size;
        float d;
        if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            var a = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
            var m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            var b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * size;
    };

    /// <summary>A four-pointed sparkle.</summary>
    public static Func<Vector2, float> Sparkle(float radius) => p =>
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) / radius;
        var star = MathF.Pow(q.X, 0.5f) + MathF.Pow(q.Y, 0.5f) - 1f;
        return star * radius * 0.5f;
    };
}
