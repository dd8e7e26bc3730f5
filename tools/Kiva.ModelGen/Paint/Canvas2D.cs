using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen.Paint;

/// <summary>A signed distance in pixels: negative inside a shape, positive outside.</summary>
public delegate float Shape(Vector2 p);

/// <summary>
/// A small picture painted with anti-aliased shapes given as signed distances, in pixel coordinates with the
/// origin at the bottom left (as the engine stores textures), written as PNG.
/// </summary>
public sealed class Canvas2D
{
    private readonly Vector4[] pixels;

    public Canvas2D(int width, int height, Color? background = null)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
        var bg = background ?? new Color(0, 0, 0, 0);
        Array.Fill(pixels, new Vector4(bg.R, bg.G, bg.B, bg.A));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints a shape in a colour over what is there.</summary>
    public void Fill(Shape shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints a shape whose colour varies over the picture (gradients, patterns).</summary>
    public void Fill(Shape shape, Func<Vector2, Color> color)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var coverage = Math.Clamp(0.5f - shape(p), 0f, 1f);
            if (coverage <= 0) continue;
            var c = color(p);
            Blend(x, y, new Vector4(c.R, c.G, c.B, c.A * coverage));
        }
    }

    /// <summary>Paints every pixel through a function of its centre (backgrounds, fabric patterns).</summary>
    public void Paint(Func<Vector2, Color> color) => Fill(_ => -1000f, color);

    public Color32[] Pixels() => pixels.Select(v => new Color32(Byte(v.X), Byte(v.Y), Byte(v.Z), Byte(v.W))).ToArray();

    public byte[] ToPng() => PngCodec.Encode(Width, Height, Pixels());

    private void Blend(int x, int y, Vector4 src)
    {
        ref var dst = ref pixels[y * Width + x];
        var a = src.W + dst.W * (1 - src.W);
        if (a <= 0)
        {
            dst = Vector4.Zero;
            return;
        }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
