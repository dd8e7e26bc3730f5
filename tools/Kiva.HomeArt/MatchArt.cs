/*
 * Draws the match page's backdrop and icons in code, with Y growing upwards. Backdrop paints
 * gradient, hearts and glow in turn on one picture, so the order of fills decides what covers
 * what. The icons pass their shapes to the shared Glyph helper on a 64-pixel square.
 */
using System.Numerics;
using Kiva.BattleArt;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.HomeArt;

/// <summary>The match page's pictures: a warm pink-to-lilac page with soft hearts, the sex filter's three signs and small glyphs.</summary>
public static class MatchArt
{
    private const int Size = 64;

    public static Picture Backdrop()
    {
        var p = new Picture(540, 960);
        var top = Hex("#FFD6E8");
        var low = Hex("#E6DAFF");
        p.Wash(at => Color.Lerp(low, top, MathF.Pow(at.Y / p.Height, 1.2f)));
        // The fixed seed repeats the same hearts on each run; an added or reordered Next call
        // shifts the hearts after it.
        var rng = new Random(11);
        for (var i = 0; i < 14; i++)
        {
            var c = new Vector2(rng.Next(20, 520), rng.Next(40, 940));
            var s = rng.Next(6, 16) / 10f;
            p.Fill(Heart(c.X, c.Y, 14 * s), Color.White.WithAlpha(0.22f + rng.Next(0, 20) / 100f));
        }
        p.Fill(_ => true, at =>
        {
            // The glow fades evenly from 0.35 alpha at the centre to nothing 300 pixels away; Max
            // stops alpha going negative beyond that.
            var d = Vector2.Distance(at, new Vector2(270, 640)) / 300f;
            return Color.White.WithAlpha(MathF.Max(0, 1 - d) * 0.35f);
        });
        return p;
    }

    /// <summary>Two small rings side by side: either sex.</summary>
    public static Picture SexAny() => Glyph(Size, Ring(new(22, 34), 12, 6), Ring(new(42, 30), 12, 6));

    public static Picture SexMale() => Glyph(Size,
        Ring(new(26, 26), 15, 7), Line(new(37, 37), new(54, 54), 7), Polygon(new(42, 56), new(58, 56), new(58, 40)));

    public static Picture SexFemale() => Glyph(Size,
        Ring(new(32, 40), 15, 7), Line(new(32, 25), new(32, 6), 7), Line(new(22, 14), new(42, 14), 7));

    public static Picture Check() => Glyph(Size, Polyline(8, new(14, 34), new(27, 20), new(50, 46)));

    /// <summary>
    /// Minus cuts the question mark out of the disc, so the background shows through it.
    /// </summary>
    public static Picture Help() => Glyph(Size,
        Minus(Dot(new(32, 32), 28), Union(Arc(32, 38, 9, -40, 200, 6), Line(new(32, 29), new(32, 22), 6), Dot(new(32, 14), 4))));

    /// <summary>A phone with motion marks: shake to start.</summary>
    public static Picture Shake() => Glyph(Size,
        Minus(RoundedRect(20, 8, 44, 56, 6), RoundedRect(24, 16, 40, 50, 2)),
        Arc(32, 32, 26, 150, 210, 4), Arc(32, 32, 26, -30, 30, 4));
}
