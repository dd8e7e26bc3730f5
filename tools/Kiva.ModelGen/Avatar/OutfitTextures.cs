/*
 * Paints one square PNG per outfit name from code alone. Paint covers the canvas with the name's
 * main colour through a per-point cloth function, then draws that name's details on top as filled
 * shapes, so the order of calls decides what stays visible. The cloth functions take a point in
 * pixels and mostly scale the main colour through Shade, so changing a MainColor entry recolours
 * the cloth with its folds and shadows. Larger y is up in these drawings: the hoodie's cords hang
 * from 0.98 down to 0.8 of the height.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.ModelGen.Paint;
using static Kiva.ModelGen.Paint.Shapes;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// The outfit textures ("NAME_DiffuseMap"): fabric colour with a soft weave, and the details that set each piece
/// apart (prints on the chest front at u 0.75, plaid, denim, pleats, flowers, hair strands).
/// </summary>
public static class OutfitTextures
{
    /// <summary>
    /// Edge length in pixels. Positions are mostly fractions of it, but print radii, line widths
    /// and the thread frequencies in Weave, Denim and Strands are plain pixels, so a larger size
    /// would make those details relatively finer.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// ContentSet turns each name into a file name by adding _DiffuseMap.png. A name added here
    /// without a MainColor entry gets white cloth, and without a case in Paint or a "hair" prefix
    /// it shows the weave alone.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "charm_backpack", "charm_glasses", "charm_hat", "dress_long", "hair_bun", "hair_long", "hair_short_black",
        "hair_short_brown", "jumpsuit", "pants_jeans", "pants_shorts", "shoes_boot", "shoes_sneaker", "skirt_pleat",
        "top_hoodie", "top_shirt", "top_tee_pink", "top_tee_white",
    ];

    /// <summary>The main colour of each texture, also used for its icon.</summary>
    public static Color MainColor(string name) => name switch
    {
        "charm_backpack" => new(0.98f, 0.76f, 0.26f),
        "charm_glasses" => new(0.16f, 0.13f, 0.13f),
        "charm_hat" => new(0.88f, 0.26f, 0.28f),
        "dress_long" => new(0.99f, 0.86f, 0.5f),
        "hair_bun" => new(0.36f, 0.22f, 0.14f),
        "hair_long" => new(0.5f, 0.3f, 0.2f),
        "hair_short_black" => new(0.16f, 0.14f, 0.15f),
        "hair_short_brown" => new(0.55f, 0.34f, 0.2f),
        "jumpsuit" => new(0.52f, 0.58f, 0.36f),
        "pants_jeans" => new(0.3f, 0.46f, 0.74f),
        "pants_shorts" => new(0.18f, 0.2f, 0.26f),
        "shoes_boot" => new(0.52f, 0.33f, 0.2f),
        "shoes_sneaker" => new(0.97f, 0.97f, 0.97f),
        "skirt_pleat" => new(0.25f, 0.3f, 0.55f),
        "top_hoodie" => new(0.36f, 0.72f, 0.68f),
        "top_shirt" => new(0.82f, 0.3f, 0.3f),
        "top_tee_pink" => new(1f, 0.66f, 0.76f),
        "top_tee_white" => new(0.97f, 0.97f, 0.95f),
        _ => Color.White,
    };

    public static byte[] Paint(string name)
    {
        var main = MainColor(name);
        var c = new Canvas2D(Size, Size);
        c.Paint(p => Weave(main, p));
        switch (name)
        {
            case "top_tee_white":
                c.Fill(Star(0.75f * Size, 0.62f * Size, 11, 5), new Color(0.98f, 0.55f, 0.3f));
                Hem(c, new Color(0.85f, 0.85f, 0.82f));
                break;
            case "top_tee_pink":
                c.Fill(Heart(0.75f * Size, 0.6f * Size, 10), Color.White);
                Hem(c, new Color(0.95f, 0.55f, 0.65f));
                break;
            case "top_hoodie":
                c.Fill(Box(0.66f * Size, 0.3f * Size, 0.84f * Size, 0.46f * Size, 4), Shade(main, 0.85f));
                c.Fill(Line(2, new Vector2(0.72f * Size, 0.98f * Size), new Vector2(0.72f * Size, 0.8f * Size)), Color.White);
                c.Fill(Line(2, new Vector2(0.78f * Size, 0.98f * Size), new Vector2(0.78f * Size, 0.8f * Size)), Color.White);
                Hem(c, Shade(main, 0.8f));
                break;
            case "top_shirt":
                // Plaid works from the main colour and the point alone, so it replaces the weave
                // instead of tinting it, and must run before the button strip and buttons are
                // drawn.
                c.Paint(p => Plaid(main, p));
                c.Fill(Line(1.5f, new Vector2(0.75f * Size, 0.25f * Size), new Vector2(0.75f * Size, Size)), new Color(0.95f, 0.92f, 0.86f));
                for (var i = 0; i < 4; i++) c.Fill(Circle(0.75f * Size, (0.35f + i * 0.15f) * Size, 2), new Color(0.95f, 0.92f, 0.86f));
                break;
            case "pants_jeans":
                c.Paint(p => Denim(main, p));
                c.Fill(Line(1, new Vector2(0, 0.9f * Size), new Vector2(Size, 0.9f * Size)), new Color(0.95f, 0.75f, 0.4f));
                break;
            case "pants_shorts":
                // Stripes 0.05 wide, about 6 pixels. The outer two run just past the canvas, from
                // -0.005 and to 1.005, so no sliver of cloth is left at either edge.
                foreach (var u in new[] { 0.02f, 0.5f, 0.98f })
                    c.Fill(Box((u - 0.025f) * Size, 0, (u + 0.025f) * Size, Size), Color.White);
                break;
            case "skirt_pleat":
                // The absolute sine has 16 humps across the width, one pleat per 8 pixels, with
                // brightness from 0.82 in the folds to 1 on the ridges.
                c.Paint(p => Shade(main, 0.82f + 0.18f * MathF.Abs(MathF.Sin(p.X / Size * MathF.PI * 16))));
                c.Fill(Box(0, 0.92f * Size, Size, 0.95f * Size), Color.White);
                break;
            case "dress_long":
                Flowers(c);
                break;
            case "jumpsuit":
                c.Fill(Box(0.68f * Size, 0.55f * Size, 0.82f * Size, 0.68f * Size, 2), Shade(main, 0.8f));
                for (var i = 0; i < 3; i++) c.Fill(Circle(0.75f * Size, (0.75f + i * 0.07f) * Size, 1.8f), new Color(0.9f, 0.8f, 0.5f));
                break;
            case "shoes_sneaker":
                c.Fill(Box(0, 0.2f * Size, Size, 0.3f * Size), new Color(0.95f, 0.35f, 0.35f));
                c.Fill(Box(0, 0, Size, 0.12f * Size), new Color(0.85f, 0.85f, 0.85f));
                break;
            case "shoes_boot":
                for (var i = 0; i < 5; i++) c.Fill(Line(1.5f, new Vector2(0.7f * Size, (0.45f + i * 0.1f) * Size), new Vector2(0.8f * Size, (0.5f + i * 0.1f) * Size)), new Color(0.9f, 0.85f, 0.7f));
                break;
            case "charm_hat":
                c.Fill(Box(0.6f * Size, 0.5f * Size, 0.9f * Size, Size), Color.White);
                break;
            case "charm_backpack":
                c.Fill(Box(0.3f * Size, 0.2f * Size, 0.7f * Size, 0.45f * Size, 5), Shade(main, 0.8f));
                break;
        }
        // Hair names have no case in the switch, so this full repaint hides no details. A case
        // added for one would have to draw after this step.
        if (name.StartsWith("hair", StringComparison.Ordinal)) c.Paint(p => Strands(main, p));
        return c.ToPng();
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. Factors above 1 brighten, and nothing is clamped
    /// here.
    /// </summary>
    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius, starting
    /// straight up. With radii 11 and 5 the first corner lies 11 above the centre and the next 5
    /// away at 126 degrees.
    /// </summary>
    public static Shape Star(float cx, float cy, float outer, float inner) =>
        Polygon(Enumerable.Range(0, 10).Select(i =>
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            return new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }).ToArray());

    /// <summary>
    /// Two round lobes over a downward triangle. For s = 10 the lobe centres are 5 either side of
    /// cx with radius 5.5, so they overlap in the middle, and the tip lies 10.5 below cy.
    /// </summary>
    public static Shape Heart(float cx, float cy, float s) => Union(
        Circle(cx - s * 0.5f, cy + s * 0.3f, s * 0.55f), Circle(cx + s * 0.5f, cy + s * 0.3f, s * 0.55f),
        Polygon(new(cx - s * 1.02f, cy + s * 0.15f), new(cx + s * 1.02f, cy + s * 0.15f), new(cx, cy - s * 1.05f)));

    private static void Hem(Canvas2D c, Color color) => c.Fill(Box(0, 0.25f * Size, Size, 0.29f * Size), color);

    /// <summary>
    /// The product of two sines stays within -1 to 1, so brightness varies by at most 3 percent
    /// either way.
    /// </summary>
    private static Color Weave(Color main, Vector2 p)
    {
        var n = 0.03f * (MathF.Sin(p.X * 1.7f) * MathF.Sin(p.Y * 1.9f));
        return Shade(main, 1 + n);
    }

    /// <summary>
    /// The pattern repeats every 16 pixels both ways. In each repeat the first 4 pixels form a
    /// band: one band darkens the cloth, two crossing give the fixed dark colour.
    /// </summary>
    private static Color Plaid(Color main, Vector2 p)
    {
        var u = p.X / Size * 8 % 1;
        var v = p.Y / Size * 8 % 1;
        var band = (u < 0.25f ? 1 : 0) + (v < 0.25f ? 1 : 0);
        // A thread about one pixel wide, drawn over the bands. At point (2, 10), u is 0.125 and v
        // is 0.625: one band applies, but v is within 0.03 of 0.62, so the thread colour wins.
        var thin = MathF.Abs(u - 0.62f) < 0.03f || MathF.Abs(v - 0.62f) < 0.03f;
        var c = band switch { 2 => new Color(0.25f, 0.22f, 0.4f), 1 => Shade(main, 0.62f), _ => main };
        return thin ? new Color(0.98f, 0.9f, 0.7f) : c;
    }

    /// <summary>
    /// Diagonal ridges come from using x + y as the phase; a slower wave over the height adds
    /// fading. Together they keep brightness between 0.89 and 1.11.
    /// </summary>
    private static Color Denim(Color main, Vector2 p)
    {
        var twill = 0.06f * MathF.Sin((p.X + p.Y) * 1.6f);
        var fade = 0.05f * MathF.Sin(p.Y / Size * MathF.PI * 3);
        return Shade(main, 1 + twill + fade);
    }

    /// <summary>
    /// Depends on x except for the shine, so strands run straight up the texture. Two sines of
    /// unrelated frequency avoid an obvious repeat, and the shine is a hard-edged band from 0.6 to
    /// 0.75 of the height.
    /// </summary>
    private static Color Strands(Color main, Vector2 p)
    {
        var s = 0.09f * MathF.Sin(p.X * 0.9f) + 0.05f * MathF.Sin(p.X * 2.3f + 1);
        var shine = p.Y > 0.6f * Size && p.Y < 0.75f * Size ? 0.12f : 0;
        return Shade(main, 1 + s + shine);
    }

    private static void Flowers(Canvas2D c)
    {
        // The fixed seed makes every run scatter the flowers alike. Each flower takes two draws, x
        // then y, so an extra draw inside the loop would move the flowers after it.
        var rng = new Random(7);
        for (var i = 0; i < 22; i++)
        {
            float x = rng.Next(Size), y = rng.Next(Size);
            var petal = i % 2 == 0 ? new Color(0.95f, 0.45f, 0.5f) : new Color(0.55f, 0.7f, 0.95f);
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.PI * 2 / 5;
                c.Fill(Circle(x + 3.2f * MathF.Cos(a), y + 3.2f * MathF.Sin(a), 2.4f), petal);
            }
            // Drawn after the petals, which reach inward to 0.8 from the centre and would
            // otherwise cover it.
            c.Fill(Circle(x, y, 1.6f), new Color(1f, 0.95f, 0.6f));
        }
    }
}
