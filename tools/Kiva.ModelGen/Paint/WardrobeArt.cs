using System.Numerics;
using System.Text;
using Kiva.Engine;
using static Kiva.ModelGen.Paint.Shapes;

namespace Kiva.ModelGen.Paint;

/// <summary>
/// The wardrobe page's own pictures (built-in, under "Sprites/Wardrobe/"): the soft backdrop behind the avatar,
/// white glyphs for its round buttons (tinted by the images that show them), the clock of a countdown, the
/// selection frame of a cell and its check badge.
/// </summary>
public static class WardrobeArt
{
    public const string Folder = "Sprites/Wardrobe/";
    public static readonly Color Accent = new(0.455f, 0.282f, 0.878f);

    public static IEnumerable<(string Path, Func<byte[]> Write)> Files(string builtin)
    {
        (string, Func<byte[]>) Png(string name, Func<Canvas2D> paint) => (builtin + Folder + name + ".png", () => paint().ToPng());
        yield return Png("backdrop", Backdrop);
        yield return Png("icon_back", () => Glyph(Line(10, new(58, 76), new(34, 48), new(58, 20))));
        yield return Png("icon_undo", () => Glyph(Undo(mirror: false)));
        yield return Png("icon_redo", () => Glyph(Undo(mirror: true)));
        yield return Png("icon_random", () => Glyph(Dice()));
        yield return Png("icon_discard", () => Glyph(Bin()));
        yield return Png("icon_clock", Clock);
        yield return Png("frame", Frame);
        yield return (builtin + Folder + "frame.sprite.json", () => Encoding.UTF8.GetBytes("{\"border\": [36, 36, 36, 36]}\n"));
        yield return Png("check", Check);
    }

    /// <summary>Lavender at the top to blush at the bottom, a pale halo where the avatar stands, soft bubbles and a few sparkles.</summary>
    public static Canvas2D Backdrop()
    {
        const int w = 375, h = 667;
        var c = new Canvas2D(w, h);
        var top = new Color(0.89f, 0.86f, 1f);
        var bottom = new Color(1f, 0.9f, 0.94f);
        c.Paint(p => Color.Lerp(bottom, top, p.Y / h));
        c.Paint(p =>
        {
            var d = Vector2.Distance(p, new Vector2(w * 0.5f, h * 0.66f)) / (w * 0.62f);
            var a = Math.Clamp(1 - d, 0, 1);
            return new Color(1, 1, 1, 0.75f * a * a);
        });
        var bubbles = new (float X, float Y, float R, Color Tint)[]
        {
            (0.12f, 0.9f, 46, new Color(1f, 0.8f, 0.9f, 0.45f)),
            (0.88f, 0.78f, 58, new Color(0.8f, 0.78f, 1f, 0.5f)),
            (0.2f, 0.58f, 26, new Color(0.78f, 0.9f, 1f, 0.45f)),
            (0.84f, 0.5f, 20, new Color(1f, 0.86f, 0.76f, 0.5f)),
            (0.06f, 0.72f, 14, new Color(0.86f, 0.8f, 1f, 0.55f)),
        };
        foreach (var (x, y, r, tint) in bubbles) c.Fill(Circle(x * w, y * h, r), p =>
        {
            var d = Vector2.Distance(p, new Vector2(x * w, y * h)) / r;
            return tint with { A = tint.A * (1 - 0.6f * d * d) };
        });
        var sparkles = new (float X, float Y, float R)[] { (0.26f, 0.84f, 7), (0.74f, 0.93f, 5), (0.66f, 0.62f, 6), (0.32f, 0.5f, 4), (0.9f, 0.66f, 4) };
        foreach (var (x, y, r) in sparkles) c.Fill(Spark(x * w, y * h, r), new Color(1, 1, 1, 0.9f));
        return c;
    }

    private static Shape Spark(float x, float y, float r) =>
        Polygon(new(x, y + 2.6f * r), new(x + 0.5f * r, y + 0.5f * r), new(x + 2.6f * r, y), new(x + 0.5f * r, y - 0.5f * r),
            new(x, y - 2.6f * r), new(x - 0.5f * r, y - 0.5f * r), new(x - 2.6f * r, y), new(x - 0.5f * r, y + 0.5f * r));

    private static Canvas2D Glyph(Shape shape)
    {
        var c = new Canvas2D(96, 96);
        c.Fill(shape, Color.White);
        return c;
    }

    /// <summary>A hook arrow: along the top to the left with its head there, round the right side and back; mirrored for redo.</summary>
    private static Shape Undo(bool mirror)
    {
        Shape s = Union(
            Line(9, new(36, 62), new(56, 62)),
            Arc(56, 44, 18, -90, 90, 9),
            Line(9, new(56, 26), new(34, 26)),
            Polygon(new(18, 62), new(38, 78), new(38, 46)));
        return mirror ? p => s(new Vector2(96 - p.X, p.Y)) : s;
    }

    private static Shape Dice() => Subtract(Box(16, 16, 80, 80, 14),
        Union(Circle(32, 64, 6.5f), Circle(64, 32, 6.5f), Circle(48, 48, 6.5f), Circle(64, 64, 6.5f), Circle(32, 32, 6.5f)));

    private static Shape Bin() => Union(
        Box(18, 66, 78, 74, 4),
        Subtract(Box(38, 72, 58, 84, 4), Box(43, 72, 53, 79, 1)),
        Subtract(Polygon(new(26, 62), new(70, 62), new(64, 14), new(32, 14)),
            Union(Box(36.5f, 24, 41.5f, 54, 2.5f), Box(45.5f, 24, 50.5f, 54, 2.5f), Box(54.5f, 24, 59.5f, 54, 2.5f))));

    private static Canvas2D Clock()
    {
        var c = new Canvas2D(48, 48);
        c.Fill(Union(Subtract(Circle(24, 24, 21), Circle(24, 24, 16)), Line(4, new(24, 36), new(24, 24), new(32, 20))), Color.White);
        return c;
    }

    /// <summary>The selected cell's outline in the accent colour, drawn nine-sliced.</summary>
    private static Canvas2D Frame()
    {
        var c = new Canvas2D(96, 96);
        c.Fill(Subtract(Box(2, 2, 94, 94, 30), Box(8, 8, 88, 88, 24)), Accent);
        return c;
    }

    private static Canvas2D Check()
    {
        var c = new Canvas2D(48, 48);
        c.Fill(Circle(24, 24, 22), Accent);
        c.Fill(Line(5, new(14, 25), new(21, 17), new(34, 31)), Color.White);
        return c;
    }
}
