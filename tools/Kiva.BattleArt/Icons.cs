/*
 * Builds each glyph from simple shapes, given as tests of whether a point lies inside, and hands
 * them together to Shapes.Glyph with the common size. Coordinates are pixels with y pointing up.
 * Holes and flat edges are made with Minus, which takes a second test away from the first.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt;

/// <summary>White glyphs on a clear 96x96 picture, tinted by the image that shows them.</summary>
public static class Icons
{
    private const int Size = 96;

    private static Picture Glyph(params Func<Vector2, bool>[] parts) => Shapes.Glyph(Size, parts);

    /// <summary>
    /// The handles are rings centred near the cup's sides, so their inner halves merge into it and
    /// only the outer halves show.
    /// </summary>
    public static Picture Trophy() => Glyph(
        Polygon(new(24, 80), new(72, 80), new(68, 52), new(60, 42), new(36, 42), new(28, 52)),
        Ring(new(24, 64), 11, 6), Ring(new(72, 64), 11, 6),
        RoundedRect(43, 26, 53, 44, 2), RoundedRect(30, 14, 66, 26, 4));

    public static Picture Record() => Glyph(
        Minus(RoundedRect(20, 10, 76, 84, 10), RoundedRect(28, 18, 68, 76, 5)),
        RoundedRect(36, 78, 60, 90, 5),
        RoundedRect(36, 58, 60, 64, 3), RoundedRect(36, 44, 60, 50, 3), RoundedRect(36, 30, 52, 36, 3));

    /// <summary>
    /// The shoulders are a large disc cut flat at y 10. Their top is at 44 and the head's lowest
    /// point at 45, which leaves a thin gap between them.
    /// </summary>
    public static Picture Profile() => Glyph(
        Dot(new(48, 62), 17),
        Minus(Dot(new(48, 8), 36), p => p.Y < 10));

    /// <summary>
    /// Discs of radius 40 and 33 leave an outline 7 pixels wide.
    /// </summary>
    public static Picture Info() => Glyph(
        Minus(Dot(new(48, 48), 40), Dot(new(48, 48), 33)),
        Dot(new(48, 67), 5.5f), RoundedRect(43, 24, 53, 56, 4));

    public static Picture Group() => Glyph(
        Dot(new(36, 60), 13), Minus(Dot(new(36, 14), 26), p => p.Y < 16),
        Dot(new(64, 64), 11), Minus(Dot(new(66, 22), 22), p => p.Y < 24 || p.X < 52));

    public static Picture Back() => Glyph(Line(new(58, 76), new(34, 48), 10), Line(new(34, 48), new(58, 20), 10));

    public static Picture Share() => Glyph(
        Dot(new(68, 74), 11), Dot(new(28, 48), 11), Dot(new(68, 22), 11),
        Line(new(28, 48), new(68, 74), 7), Line(new(28, 48), new(68, 22), 7));

    public static Picture Plus() => Glyph(RoundedRect(42, 18, 54, 78, 6), RoundedRect(18, 42, 78, 54, 6));
}
