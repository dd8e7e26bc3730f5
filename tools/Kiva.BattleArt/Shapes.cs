using System.Numerics;
using Kiva.Engine;

namespace Kiva.BattleArt;

/// <summary>The shapes and colour ramps the engine's painter lacks, in pixel coordinates.</summary>
public static class Shapes
{
    public static Func<Vector2, bool> Ring(Vector2 c, float r, float width) => p => MathF.Abs(Vector2.Distance(p, c) - r) <= width / 2;

    public static Func<Vector2, bool> Union(params Func<Vector2, bool>[] parts) => p => parts.Any(s => s(p));

    /// <summary>A white glyph of these parts on a clear square picture, tinted by the image that shows it.</summary>
    public static Picture Glyph(int size, params Func<Vector2, bool>[] parts)
    {
        var p = new Picture(size, size);
        p.Fill(Union(parts), Color.White);
        return p;
    }

    public static Func<Vector2, bool> Minus(Func<Vector2, bool> shape, Func<Vector2, bool> hole) => p => shape(p) && !hole(p);

    /// <summary>From <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1.</summary>
    public static Func<Vector2, Color> Vertical(float y0, float y1, Color bottom, Color top) =>
        p => Color.Lerp(bottom, top, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));

    public static Func<Vector2, bool> Dot(Vector2 c, float r) => Kiva.Engine.UI.PixelPainter.Circle(c.X, c.Y, r);

    public static Func<Vector2, bool> Spikes(Vector2 c, float outer, float inner, int points) =>
        Kiva.Engine.UI.PixelPainter.Star(c.X, c.Y, outer, inner, points);

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);
}
