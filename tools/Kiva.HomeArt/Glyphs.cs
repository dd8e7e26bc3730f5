using System.Numerics;
using Kiva.BattleArt;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.HomeArt;

/// <summary>White glyphs on clear pictures, tinted by the image that shows them.</summary>
public static class Glyphs
{
    private const int Size = 64;

    private static Picture Glyph(params Func<Vector2, bool>[] parts) => Shapes.Glyph(Size, parts);

    /// <summary>The tail under a status bubble, leaning left towards the avatar it belongs to.</summary>
    public static Picture BubbleTail()
    {
        var p = new Picture(40, 28);
        p.Fill(Polygon(new(6, 28), new(34, 28), new(4, 0)), Color.White);
        return p;
    }

    public static Picture Edit() => Glyph(
        Polygon(new(14, 18), new(42, 46), new(50, 38), new(22, 10)),
        Polygon(new(10, 8), new(12, 20), new(20, 12)),
        RoundedRect(44, 42, 54, 52, 3));

    public static Picture Send() => Glyph(Polygon(new(8, 8), new(58, 32), new(8, 56), new(16, 32)));

    public static Picture Clear() => Glyph(
        Minus(Dot(new(32, 32), 28), Union(Line(new(21, 21), new(43, 43), 6), Line(new(21, 43), new(43, 21), 6))));

    public static Picture Plus() => Glyph(RoundedRect(28, 10, 36, 54, 4), RoundedRect(10, 28, 54, 36, 4));

    /// <summary>A downward arrow over a bar: "pull down".</summary>
    public static Picture Pull() => Glyph(
        RoundedRect(28, 24, 36, 58, 4), Polygon(new(14, 30), new(50, 30), new(32, 8)), RoundedRect(12, 2, 52, 7, 2.5f));

    /// <summary>A pointing hand for the pull-down guide.</summary>
    public static Picture Hand() => Glyph(
        RoundedRect(26, 20, 36, 60, 5),
        RoundedRect(16, 4, 50, 34, 10),
        RoundedRect(36, 18, 44, 40, 4), RoundedRect(44, 16, 52, 36, 4), RoundedRect(10, 14, 18, 32, 4));

    public static Picture Back() => Glyph(Polyline(7, new(40, 12), new(20, 32), new(40, 52)));

    /// <summary>A die showing five: "pick one at random".</summary>
    public static Picture Dice() => Glyph(
        Minus(RoundedRect(8, 8, 56, 56, 10),
            Union(Dot(new(20, 20), 5), Dot(new(44, 20), 5), Dot(new(32, 32), 5), Dot(new(20, 44), 5), Dot(new(44, 44), 5))));

    /// <summary>The frame on the chosen action: a rounded outline that slices at 24 pixels.</summary>
    public static Picture SelectFrame()
    {
        var p = new Picture(64, 64);
        p.Fill(Minus(RoundedRect(0, 0, 64, 64, 20), RoundedRect(5, 5, 59, 59, 15)), Color.White);
        return p;
    }
}
