using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.RegisterArt;

/// <summary>
/// A picture being painted: straight-alpha colours over a width × height grid, shapes given as inside tests in
/// pixel units (y up from the bottom row), anti-aliased with 4 × 4 samples per pixel.
/// </summary>
public sealed class Painter
{
    private const int Samples = 4;
    private readonly Color[] pixels;

    public Painter(int width, int height, Color? background = null)
    {
        Width = width;
        Height = height;
        // Clear pixels are white so that filtering at a shape's edge fades it out instead of greying it.
        pixels = Enumerable.Repeat(background ?? new Color(1, 1, 1, 0), width * height).ToArray();
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Func<Vector2, bool> inside, Color color) => Fill(inside, _ => color);

    /// <summary>Fills a shape with a colour that may change over the picture (a gradient).</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
            if (hits > 0) Blend(x, y, color(new Vector2(x + 0.5f, y + 0.5f)), hits / (float)(Samples * Samples));
        }
    }

    /// <summary>A round glow: full colour at the centre fading to nothing at <paramref name="radius"/>.</summary>
    public void Glow(Vector2 centre, float radius, Color color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
            if (d >= 1) continue;
            var t = 1 - d;
            Blend(x, y, color, t * t * (3 - 2 * t));
        }
    }

    public byte[] ToPng()
    {
        var texture = new Texture2D(Width, Height);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            texture.SetPixel(x, y, pixels[y * Width + x]);
        texture.Apply();
        return texture.EncodeToPng();
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        ref var dst = ref pixels[y * Width + x];
        var a = c.A * coverage;
        var outA = a + dst.A * (1 - a);
        if (outA <= 0) return;
        dst = new Color(
            (c.R * a + dst.R * dst.A * (1 - a)) / outA,
            (c.G * a + dst.G * dst.A * (1 - a)) / outA,
            (c.B * a + dst.B * dst.A * (1 - a)) / outA,
            outA);
    }

    public static Func<Vector2, bool> Everywhere => _ => true;

    public static Func<Vector2, bool> Union(params Func<Vector2, bool>[] shapes) => p => shapes.Any(s => s(p));

    public static Func<Vector2, bool> Minus(Func<Vector2, bool> shape, Func<Vector2, bool> cut) => p => shape(p) && !cut(p);

    /// <summary>A colour running from <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1.</summary>
    public static Func<Vector2, Color> Vertical(float y0, float y1, Color bottom, Color top) =>
        p => Color.Lerp(bottom, top, Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1));
}
