/*
 * Paints the throwable props' icons by stacking filled shapes, the later ones over the earlier.
 * Each body is laid down twice, first in a dark tone and then slightly smaller with a gradient,
 * which leaves a rim; highlights and details follow. All pairs the painters with the ids, and
 * FightArtwork.PropIconFiles turns those pairs into files.
 */
using System.Numerics;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt.Fight;

/// <summary>
/// The icons of the four throwable props (128x128, on clear), which the app server serves as their pictures:
/// 1 tomato, 2 rotten egg, 3 slipper, 4 pillow.
/// </summary>
public static class PropIcons
{
    public const int Size = 128;

    /// <summary>
    /// Holds the painters themselves, not pictures, so nothing is drawn until one is called. The id
    /// becomes the file name, so changing it changes which prop the picture belongs to.
    /// </summary>
    public static IReadOnlyList<(long Id, Func<Picture> Paint)> All { get; } = [(1, Tomato), (2, Egg), (3, Slipper), (4, Pillow)];

    public static Picture Tomato()
    {
        var p = new Picture(Size, Size);
        var c = new Vector2(64, 58);
        p.Fill(Ellipse(c.X, c.Y, 50, 44), Hex("#A51111"));
        // Smaller by 4 and raised by 2, so the dark rim is 6 pixels thick at the bottom and 2 at
        // the top, like a shadow.
        p.Fill(Ellipse(c.X, c.Y + 2, 46, 40), Vertical(18, 100, Hex("#E03131"), Hex("#FF6B6B")));
        p.Fill(Ellipse(44, 76, 13, 9), Color.White.WithAlpha(0.5f));
        p.Fill(Spikes(new(64, 98), 24, 8, 5), Hex("#2B8A3E"));
        p.Fill(RoundedRect(60, 100, 68, 118, 3), Hex("#2B8A3E"));
        return p;
    }

    public static Picture Egg()
    {
        var p = new Picture(Size, Size);
        p.Fill(Ellipse(64, 60, 40, 50), Hex("#8C7A4A"));
        p.Fill(Ellipse(64, 62, 36, 46), Vertical(16, 108, Hex("#D8CFA0"), Hex("#FFF9DB")));
        p.Fill(Ellipse(50, 84, 9, 13), Color.White.WithAlpha(0.6f));
        foreach (var (x, y, r) in new[] { (78f, 50f, 5f), (58f, 38f, 4f), (82f, 76f, 3.5f) }) p.Fill(Dot(new(x, y), r), Hex("#A9B65A").WithAlpha(0.8f));
        // The stink: three green wisps over it.
        p.Fill(Union(Arc(40, 112, 8, 200, 340, 4), Arc(64, 118, 8, 200, 340, 4), Arc(88, 112, 8, 200, 340, 4)), Hex("#74B816"));
        return p;
    }

    public static Picture Slipper()
    {
        var p = new Picture(Size, Size);
        p.Fill(RoundedRect(12, 30, 116, 70, 20), Hex("#1864AB"));
        p.Fill(RoundedRect(14, 36, 114, 70, 16), Vertical(36, 70, Hex("#339AF0"), Hex("#74C0FC")));
        // Cutting away everything below y 62 leaves the upper part of the ellipse as the strap.
        // The smaller ellipse, cut at the same height, then paints the foot's opening inside it.
        p.Fill(Minus(Ellipse(70, 70, 34, 28), p2 => p2.Y < 62), Hex("#F76707"));
        p.Fill(Minus(Ellipse(70, 70, 24, 18), p2 => p2.Y < 62), Hex("#1864AB"));
        p.Fill(RoundedRect(22, 58, 60, 64, 3), Color.White.WithAlpha(0.45f));
        return p;
    }

    public static Picture Pillow()
    {
        var p = new Picture(Size, Size);
        var body = RoundedRect(14, 30, 114, 98, 26);
        p.Fill(body, Hex("#C2255C"));
        // Inset by 3 pixels with the corner radius also cut by 3, from 26 to 23, so the border
        // keeps an even width round the corners.
        p.Fill(RoundedRect(17, 33, 111, 95, 23), Vertical(33, 95, Hex("#FCC2D7"), Hex("#FFF0F6")));
        foreach (var c in new Vector2[] { new(14, 30), new(114, 30), new(14, 98), new(114, 98) }) p.Fill(Dot(c, 9), Hex("#F06595"));
        p.Fill(Spikes(new(64, 64), 16, 7, 5), Hex("#F783AC"));
        return p;
    }
}
