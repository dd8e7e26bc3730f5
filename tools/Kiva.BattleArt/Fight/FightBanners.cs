/*
 * Paints the three outcome pictures through one shared routine, Banner, which takes four colours
 * and a delegate for the emblem. Banner works from back to front: glow, rays, spiked disc, emblem,
 * then the ribbon. The emblem methods draw relative to the centre they are handed, so they follow
 * the disc if it moves, while the ribbon stands at fixed coordinates.
 */
using System.Numerics;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt.Fight;

/// <summary>
/// The outcome pictures (640x400): a burst of light behind an emblem on a ribbon; the page writes the word on
/// the ribbon. A win is gold with a crown, a loss cool grey-blue with a cracked heart, a draw violet with two
/// linked rings.
/// </summary>
public static class FightBanners
{
    public const int Width = 640;
    public const int Height = 400;

    public static Picture Win() => Banner("#FFE066", "#F08C00", "#E03131", "#A61E1E", Crown);

    public static Picture Fail() => Banner("#C5D0E6", "#6C7A99", "#495A80", "#2C3A5C", CrackedHeart);

    public static Picture Draw() => Banner("#E5DBFF", "#9775FA", "#7048E8", "#4522A8", Rings);

    private static Picture Banner(string light, string dark, string ribbon, string ribbonDark, Action<Picture, Vector2> emblem)
    {
        var p = new Picture(Width, Height);
        var c = new Vector2(Width / 2f, 230);
        // The glow fades linearly to nothing at its rim, so the disc has no visible edge: alpha is
        // 0.35 at the centre and 0.175 at 84 pixels. The radius 168 appears in both places and
        // must stay equal.
        p.Fill(Dot(c, 168), at => Hex(light).WithAlpha(0.35f * (1 - Vector2.Distance(at, c) / 168)));
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart, each a thin triangle 0.12 radians wide, about 7
            // degrees. They reach 168 pixels, as far as the glow.
            var a = i * MathF.PI / 6;
            var b = a + 0.12f;
            p.Fill(Polygon(c, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 168, c + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 168),
                Hex(light).WithAlpha(0.3f));
        }
        p.Fill(Spikes(c, 122, 100, 16), Hex(dark));
        // The disc's lowest point is y 130, exactly the ribbon's upper edge, so the two meet
        // without the band covering the emblem.
        p.Fill(Dot(c, 100), Vertical(c.Y - 100, c.Y + 100, Hex(dark), Hex(light)));
        p.Fill(Dot(c, 84), Color.White.WithAlpha(0.18f));
        emblem(p, c);
        // The ribbon: two folded tails behind a band across the lower part.
        p.Fill(Polygon(new(60, 30), new(150, 30), new(150, 120), new(60, 120), new(88, 75)), Hex(ribbonDark));
        p.Fill(Polygon(new(580, 30), new(490, 30), new(490, 120), new(580, 120), new(552, 75)), Hex(ribbonDark));
        p.Fill(Polygon(new(110, 40), new(530, 40), new(550, 130), new(90, 130)), Vertical(40, 130, Hex(ribbonDark), Hex(ribbon)));
        p.Fill(Polygon(new(116, 110), new(524, 110), new(528, 124), new(112, 124)), Color.White.WithAlpha(0.22f));
        return p;
    }

    private static void Crown(Picture p, Vector2 c)
    {
        var crown = Polygon(c + new Vector2(-56, -30), c + new Vector2(56, -30), c + new Vector2(66, 40), c + new Vector2(30, 8),
            c + new Vector2(0, 52), c + new Vector2(-30, 8), c + new Vector2(-66, 40));
        p.Fill(crown, Hex("#FFF3BF"));
        p.Fill(RoundedRect(c.X - 58, c.Y - 44, c.X + 58, c.Y - 26, 6), Hex("#FFF3BF"));
        // Each jewel sits 4 pixels above its tip of the crown: the middle tip is at 52 and its
        // jewel at 56, the outer ones at 40 and 44.
        foreach (var x in new[] { -66f, 0f, 66f }) p.Fill(Dot(c + new Vector2(x, x == 0 ? 56 : 44), 9), Hex("#FF6B6B"));
    }

    private static void CrackedHeart(Picture p, Vector2 c)
    {
        var crack = Polyline(9, c + new Vector2(-2, 56), c + new Vector2(10, 26), c + new Vector2(-10, 6), c + new Vector2(8, -18), c + new Vector2(0, -44));
        // The crack is cut out of the heart rather than painted on it, so the disc's gradient
        // shows through.
        p.Fill(Minus(Heart(c.X, c.Y, 62), crack), Hex("#EDF2FF"));
    }

    private static void Rings(Picture p, Vector2 c)
    {
        p.Fill(Shapes.Ring(c + new Vector2(-26, 0), 36, 13), Hex("#F3F0FF"));
        p.Fill(Shapes.Ring(c + new Vector2(26, 0), 36, 13), Hex("#F3F0FF"));
    }
}
