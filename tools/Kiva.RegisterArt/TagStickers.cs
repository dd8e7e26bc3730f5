/*
 * Draws eighteen round stickers, pairing each with a tag id that the artwork list turns into a PNG
 * name. For each entry of an ordered table, a fresh painter first receives the shared shadow,
 * white edge and pastel disc, then the pictogram method paints over them. Y grows upwards, and
 * later fills cover earlier ones, so the order of calls inside a pictogram is its stacking order.
 * The artwork is laid out around (64, 64) and lifted two pixels to sit centred on the disc, by the
 * small shape helpers or by an explicit + 2.
 */
using System.Numerics;
using Kiva.Engine;
using static Kiva.Engine.UI.PixelPainter;
using static Kiva.RegisterArt.Painter;
using static Kiva.RegisterArt.RegisterArtwork;

namespace Kiva.RegisterArt;

/// <summary>
/// The end card's stickers, one per interest tag ("tag_sticker_1" ... "_18"): a die-cut white edge with a soft
/// shadow, a pastel disc and a pictogram of the tag, 128 pixels square.
/// </summary>
public static class TagStickers
{
    /// <summary>
    /// The pictograms use literal coordinates for a 128 pixel square, so changing this resizes the
    /// canvas and moves the centre without scaling the drawings.
    /// </summary>
    public const int Size = 128;
    private const float C = Size / 2f;

    /// <summary>
    /// Hex throws on a malformed colour, so a typo in these fields fails the type's initialization,
    /// before any sticker is drawn.
    /// </summary>
    private static readonly Color Ink = Hex("#2A2536");
    private static readonly Color Pink = Hex("#FF6F9F");
    private static readonly Color Violet = Hex("#8E6CF0");
    private static readonly Color Gold = Hex("#FFB703");
    private static readonly Color Sky = Hex("#4C9BFF");
    private static readonly Color Mint = Hex("#35C08A");
    private static readonly Color Orange = Hex("#FF8A3D");

    /// <summary>
    /// Six colours are shared by eighteen stickers in rotation: tags 1, 7 and 13 all get the first
    /// one.
    /// </summary>
    private static readonly Color[] Discs =
        [Hex("#FFE1EA"), Hex("#EDE6FF"), Hex("#FFEBD6"), Hex("#DDF5EA"), Hex("#E0EDFF"), Hex("#FFF3CC")];

    /// <summary>The stickers by tag id, in the order of the tag table.</summary>
    public static IEnumerable<(string TagId, Painter Picture)> All()
    {
        // Position decides the id: Burst at index 0 becomes tag "1" and Headphones at index 17
        // becomes "18". Inserting or moving an entry renumbers those after it, and their file
        // names with them, so keep this in step with the tag table.
        Action<Painter>[] pictograms =
        [
            Burst, Book, Bow, GraduationCap, RiceBowl, Clapper, Paw, Hearts, Briefcase,
            Gamepad, Camera, Plane, Palette, Lightning, Chat, DiscoBall, Ball, Headphones,
        ];
        for (var i = 0; i < pictograms.Length; i++)
        {
            // The background has to come before the pictogram, which would otherwise be painted
            // over by the opaque disc.
            var p = Blank(Discs[i % Discs.Length]);
            pictograms[i](p);
            yield return ((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), p);
        }
    }

    /// <summary>
    /// The glow is centred six pixels below the discs. Its top, 60 + 62, meets the white circle's
    /// top, 66 + 56, both at 122, so the shadow shows at the sides and below but not above. The
    /// radii 56 and 48 leave an 8 pixel white edge.
    /// </summary>
    private static Painter Blank(Color disc)
    {
        var p = new Painter(Size, Size);
        p.Glow(new Vector2(C, C - 4), 62, Hex("#4A3A80").WithAlpha(0.28f));
        p.Fill(Circle(C, C + 2, 56), Color.White);
        p.Fill(Circle(C, C + 2, 48), disc);
        return p;
    }

    /// <summary>
    /// Dot, Box and V add the two pixel lift themselves; passing them a y that already has + 2
    /// would lift the shape twice.
    /// </summary>
    private static Func<Vector2, bool> Dot(float x, float y, float r) => Circle(x, y + 2, r);

    private static Func<Vector2, bool> Box(float x0, float y0, float x1, float y1, float r) => RoundedRect(x0, y0 + 2, x1, y1 + 2, r);

    private static Vector2 V(float x, float y) => new(x, y + 2);

    /// <summary>ACG: a comic burst with a shine.</summary>
    private static void Burst(Painter p)
    {
        p.Fill(Star(C, C + 2, 34, 20, 9), Gold);
        p.Fill(Star(C, C + 2, 22, 13, 9), Hex("#FFE08A"));
        p.Fill(Dot(C - 8, C + 8, 4), Color.White.WithAlpha(0.9f));
    }

    private static void Book(Painter p)
    {
        p.Fill(Polygon(V(28, 46), V(62, 40), V(62, 86), V(28, 90)), Sky);
        p.Fill(Polygon(V(66, 40), V(100, 46), V(100, 90), V(66, 86)), Hex("#7DB6FF"));
        p.Fill(Polygon(V(32, 50), V(60, 45), V(60, 82), V(32, 86)), Color.White);
        p.Fill(Polygon(V(68, 45), V(96, 50), V(96, 86), V(68, 82)), Color.White);
        // The lines mirror around x = 64 and drop three pixels towards the spine, following the
        // slant of the pages.
        foreach (var y in new[] { 56f, 64f, 72f })
        {
            p.Fill(Line(V(37, y + 1), V(55, y - 2), 3), Hex("#C9DDFF"));
            p.Fill(Line(V(73, y - 2), V(91, y + 1), 3), Hex("#C9DDFF"));
        }
    }

    private static void Bow(Painter p)
    {
        p.Fill(Polygon(V(62, 64), V(26, 86), V(22, 64), V(26, 42)), Pink);
        p.Fill(Polygon(V(66, 64), V(102, 86), V(106, 64), V(102, 42)), Pink);
        p.Fill(Polygon(V(58, 60), V(46, 30), V(56, 28), V(64, 58)), Hex("#FF8FB3"));
        p.Fill(Polygon(V(70, 60), V(82, 30), V(72, 28), V(64, 58)), Hex("#FF8FB3"));
        // The knot comes last to hide the inner ends of the loops and tails.
        p.Fill(Box(54, 54, 74, 74, 7), Hex("#E8467F"));
        p.Fill(Dot(34, 70, 4), Color.White.WithAlpha(0.7f));
    }

    private static void GraduationCap(Painter p)
    {
        p.Fill(Polygon(V(40, 58), V(88, 58), V(86, 40), V(42, 40)), Ink);
        p.Fill(Polygon(V(16, 70), V(64, 90), V(112, 70), V(64, 50)), Hex("#3D3552"));
        // The cord runs from the middle of the board to its edge near x = 96, then hangs straight
        // down into the tassel.
        p.Fill(Line(V(64, 70), V(96, 62), 3), Gold);
        p.Fill(Line(V(96, 62), V(96, 42), 3), Gold);
        p.Fill(Box(92, 32, 100, 44, 3), Gold);
    }

    private static void RiceBowl(Painter p)
    {
        p.Fill(Line(V(70, 92), V(98, 70), 4), Hex("#B07A4A"));
        p.Fill(Line(V(80, 96), V(104, 76), 4), Hex("#B07A4A"));
        p.Fill(Ellipse(C, 64 + 2, 34, 18), Color.White);
        p.Fill(Dot(50, 70, 10), Color.White);
        p.Fill(Dot(64, 74, 11), Color.White);
        p.Fill(Dot(78, 70, 10), Color.White);
        // The height test keeps the lower half of the ellipse, giving the bowl a flat rim at y =
        // 66. The white rice stays visible above it, and the chopsticks, drawn first, stand behind
        // both.
        p.Fill(q => q.Y <= 64 + 2 && Ellipse(C, 64 + 2, 38, 32)(q), Orange);
        p.Fill(Box(52, 30, 76, 36, 3), Hex("#E06B22"));
        p.Fill(Arc(C, 64 + 2, 30, 200, 250, 4), Color.White.WithAlpha(0.6f));
    }

    private static void Clapper(Painter p)
    {
        p.Fill(Box(30, 32, 98, 72, 6), Ink);
        // The arm's lower left corner lies inside the slate, whose top is at 72 before the lift,
        // while its right end rises to 80, which leaves the clapper open.
        p.Fill(Polygon(V(28, 76), V(96, 92), V(100, 80), V(32, 64)), Ink);
        foreach (var x in new[] { 40f, 58f, 76f })
            p.Fill(Polygon(V(x, 70), V(x + 8, 72), V(x + 16, 86), V(x + 8, 84)), Color.White);
        p.Fill(Line(V(38, 56), V(90, 56), 3), Hex("#6B6480"));
        p.Fill(Line(V(38, 46), V(74, 46), 3), Hex("#6B6480"));
    }

    private static void Paw(Painter p)
    {
        p.Fill(Ellipse(C, 52 + 2, 22, 18), Hex("#A06B52"));
        p.Fill(Ellipse(40, 76 + 2, 8, 10), Hex("#A06B52"));
        p.Fill(Ellipse(54, 88 + 2, 8, 10), Hex("#A06B52"));
        p.Fill(Ellipse(74, 88 + 2, 8, 10), Hex("#A06B52"));
        p.Fill(Ellipse(88, 76 + 2, 8, 10), Hex("#A06B52"));
        p.Fill(Ellipse(C, 50 + 2, 12, 9), Hex("#FFB3C7"));
    }

    private static void Hearts(Painter p)
    {
        p.Fill(Heart(76, 74 + 2, 20), Hex("#FF9CBE"));
        p.Fill(Heart(54, 56 + 2, 24), Hex("#FF4F8B"));
        p.Fill(Dot(44, 64, 4.5f), Color.White.WithAlpha(0.8f));
    }

    private static void Briefcase(Painter p)
    {
        // The handle's ends start two pixels below the top of the body, which is drawn next and
        // covers them.
        p.Fill(Arc(C, 78 + 2, 12, 0, 180, 6), Hex("#6A4A3A"));
        p.Fill(Box(26, 34, 102, 80, 10), Hex("#9A6B4F"));
        p.Fill(Box(26, 56, 102, 62, 0), Hex("#7E5640"));
        p.Fill(Box(56, 52, 72, 66, 3), Gold);
    }

    private static void Gamepad(Painter p)
    {
        p.Fill(Union(Box(24, 44, 104, 80, 18), Dot(36, 44, 14), Dot(92, 44, 14)), Violet);
        // Two bars crossing at (44, 61) form the direction pad.
        p.Fill(Box(34, 58, 54, 64, 2), Color.White);
        p.Fill(Box(41, 51, 47, 71, 2), Color.White);
        p.Fill(Dot(84, 66, 5), Gold);
        p.Fill(Dot(94, 58, 5), Pink);
        p.Fill(Dot(76, 56, 4), Hex("#C9B6FF"));
    }

    private static void Camera(Painter p)
    {
        p.Fill(Box(44, 76, 66, 86, 4), Ink);
        p.Fill(Box(22, 34, 106, 82, 12), Hex("#3D3552"));
        // The radii 20 and 14 leave a six pixel white ring around the lens.
        p.Fill(Dot(C, 58, 20), Color.White);
        p.Fill(Dot(C, 58, 14), Sky);
        p.Fill(Dot(C - 4, 62, 4), Color.White.WithAlpha(0.85f));
        p.Fill(Dot(94, 72, 4), Gold);
    }

    private static void Plane(Painter p)
    {
        p.Fill(Polygon(V(24, 58), V(104, 84), V(96, 92), V(30, 66)), Sky);
        p.Fill(Polygon(V(58, 70), V(48, 98), V(58, 100), V(76, 76)), Hex("#7DB6FF"));
        p.Fill(Polygon(V(60, 64), V(58, 34), V(68, 32), V(80, 70)), Hex("#7DB6FF"));
        p.Fill(Polygon(V(28, 62), V(22, 78), V(30, 80), V(38, 66)), Sky);
        p.Fill(Line(V(30, 44), V(48, 44), 3), Color.White);
        p.Fill(Line(V(22, 36), V(36, 36), 3), Color.White);
    }

    private static void Palette(Painter p)
    {
        // The thumb hole is cut out of the shape rather than painted, so the disc's own colour
        // shows through.
        p.Fill(Minus(Ellipse(C, 64 + 2, 38, 30), Circle(78, 48 + 2, 7)), Hex("#F3D9B1"));
        p.Fill(Dot(44, 72, 7), Pink);
        p.Fill(Dot(58, 84, 7), Gold);
        p.Fill(Dot(78, 82, 7), Mint);
        p.Fill(Dot(90, 66, 7), Sky);
        p.Fill(Dot(46, 52, 6), Violet);
        p.Fill(Line(V(96, 98), V(70, 60), 5), Hex("#B07A4A"));
        p.Fill(Line(V(72, 63), V(66, 54), 6), Ink);
    }

    private static void Lightning(Painter p)
    {
        p.Fill(Union(Ellipse(C, 68 + 2, 38, 28), Polygon(V(40, 50), V(34, 30), V(56, 44))), Color.White);
        p.Fill(Polygon(V(70, 92), V(48, 64), V(62, 64), V(56, 42), V(80, 72), V(66, 72)), Gold);
    }

    private static void Chat(Painter p)
    {
        p.Fill(Union(Box(20, 52, 76, 92, 16), Polygon(V(30, 56), V(24, 40), V(44, 54))), Violet);
        // Drawn after the violet bubble, so the pink one lies in front where they overlap.
        p.Fill(Union(Box(54, 34, 108, 70, 14), Polygon(V(96, 38), V(104, 24), V(84, 36))), Pink);
        foreach (var x in new[] { 68f, 81f, 94f }) p.Fill(Dot(x, 52, 4), Color.White);
        foreach (var x in new[] { 36f, 48f }) p.Fill(Dot(x, 74, 4), Color.White);
    }

    private static void DiscoBall(Painter p)
    {
        p.Fill(Line(V(C, 100), V(C, 94), 3), Ink);
        p.Fill(Dot(C, 62, 32), Hex("#B9B2D6"));
        // Ten pixel cells make the mirror tiles: a cell is light when its column and row add up to
        // an even number. Before the lift, (35, 35) is in column 0, row 0 and is light; (45, 35)
        // is in column 1 and keeps the base colour. The circle test stops the pattern at the
        // ball's edge.
        p.Fill(q => Circle(C, 62 + 2, 32)(q) && ((int)MathF.Floor((q.X - 32) / 10) + (int)MathF.Floor((q.Y - 30) / 10)) % 2 == 0, Hex("#E4E0F5"));
        p.Fill(Dot(C - 10, 74, 6), Color.White.WithAlpha(0.9f));
        p.Fill(Star(98, 92, 9, 3, 4), Gold);
        p.Fill(Star(28, 40, 7, 2.5f, 4), Violet);
    }

    private static void Ball(Painter p)
    {
        p.Fill(Dot(C, 64, 34), Orange);
        p.Fill(Line(V(30, 64), V(98, 64), 3), Hex("#7A3510"));
        p.Fill(Line(V(C, 30), V(C, 98), 3), Hex("#7A3510"));
        // Each seam belongs to a circle centred outside the ball's middle, at x = 28 or 100. Sixty
        // degrees either way ends about 32 pixels from the ball's centre, just inside its radius
        // of 34; a wider sweep would stick out.
        p.Fill(Arc(28, 64 + 2, 26, -60, 60, 3), Hex("#7A3510"));
        p.Fill(Arc(100, 64 + 2, 26, 120, 240, 3), Hex("#7A3510"));
    }

    private static void Headphones(Painter p)
    {
        // The band ends at x = 32 and 96, where the ear pads drawn next cover its ends.
        p.Fill(Arc(C, 60 + 2, 32, 0, 180, 8), Ink);
        p.Fill(Box(24, 36, 42, 66, 8), Pink);
        p.Fill(Box(86, 36, 104, 66, 8), Pink);
        // The note's stem stands at x = 58, touching the right edge of its head, which is centred
        // at 53 with radius 5.
        p.Fill(Line(V(58, 46), V(58, 70), 3), Violet);
        p.Fill(Dot(53, 45, 5), Violet);
        p.Fill(Line(V(58, 70), V(70, 74), 3), Violet);
    }
}
