using System.Numerics;
using Kiva.Engine;

namespace Kiva.BattleArt;

/// <summary>
/// A picture painted in code: shapes are inside tests in pixel coordinates (origin bottom left, y up), filled
/// with a colour that may vary over the picture, each pixel sampled 4x4 times for smooth edges.
/// </summary>
public sealed class Picture
{
    private const int Samples = 4;
    private readonly Color[] pixels;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    /// <summary>Paints every pixel with the colour at its centre.</summary>
    public void Wash(Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            Blend(x, y, color(new Vector2(x + 0.5f, y + 0.5f)), 1);
    }

    public void Fill(Func<Vector2, bool> inside, Color color) => Fill(inside, _ => color);

    /// <summary>Fills the shape; only the pixels of <paramref name="area"/> (x0, y0, x1, y1) are looked at when given.</summary>
    public void Fill(Func<Vector2, bool> inside, Func<Vector2, Color> color, Vector4? area = null)
    {
        var a = area ?? new Vector4(0, 0, Width, Height);
        var x0 = Math.Max(0, (int)a.X);
        var y0 = Math.Max(0, (int)a.Y);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(a.Z));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(a.W));
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
            if (hits > 0) Blend(x, y, color(new Vector2(x + 0.5f, y + 0.5f)), hits / (float)(Samples * Samples));
        }
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        ref var dst = ref pixels[y * Width + x];
        var a = Math.Clamp(c.A * coverage, 0, 1);
        var outA = a + dst.A * (1 - a);
        if (outA <= 0) return;
        dst = new Color(
            (c.R * a + dst.R * dst.A * (1 - a)) / outA,
            (c.G * a + dst.G * dst.A * (1 - a)) / outA,
            (c.B * a + dst.B * dst.A * (1 - a)) / outA,
            outA);
    }

    public byte[] ToPng()
    {
        var texture = new Texture2D(Width, Height);
        for (var i = 0; i < pixels.Length; i++) texture.RawPixels[i] = pixels[i].ToColor32();
        return texture.EncodeToPng();
    }
}
