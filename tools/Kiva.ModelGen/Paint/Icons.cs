/*
 * Paints the PNG icons of the wardrobe and the actions on Canvas2D, building each from
 * signed-distance shapes filled back to front. Outfit lays out a card and hands each garment to
 * Piece, or the face to FaceIcon; Action draws a badge and one or two figures through Figure, with
 * angles from an ActionPose. The remaining methods each paint one picture directly. Nothing is
 * shared between calls except constants, but the order of the fills matters, as later shapes cover
 * earlier ones. The origin is at the bottom left, so larger y is higher.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.ModelGen.Avatar;
using static Kiva.ModelGen.Paint.Shapes;

namespace Kiva.ModelGen.Paint;

/// <summary>
/// Flat icons, 128 px, readable at 64: outfit icons drawn as the piece in its colour, action icons as a small
/// figure in the action's pose on a round badge, the wardrobe's tab sprites, the failed-icon stand-in and the
/// activity tag backgrounds.
/// </summary>
public static class Icons
{
    public const int Size = 128;
    private static readonly Color Outline = new(0.25f, 0.2f, 0.25f, 0.9f);

    /// <summary>
    /// Turns fractions of the icon into pixels: (0.5, 0.25) becomes (64, 32).
    /// </summary>
    private static Vector2 V(float x, float y) => new(x * Size, y * Size);

    /// <summary>An outfit icon: a soft card with the piece drawn in its own colour.</summary>
    public static byte[] Outfit(int type, string model, string texture, IReadOnlyList<(int Type, string Model, string Texture)>? members = null)
    {
        var c = new Canvas2D(Size, Size);
        c.Fill(Box(4, 4, Size - 4, Size - 4, 22), new Color(0.97f, 0.95f, 1f));
        // Given members, even an empty list, the icon shows a set and the type, model and texture
        // arguments are ignored.
        if (members is not null)
        {
            var i = 0;
            // Takes the first three members of these types in list order; others are skipped and
            // do not use up a place.
            foreach (var m in members.Where(m => m.Type is 4 or 5 or 3 or 2).Take(3))
            {
                var scale = 0.62f;
                // Each piece steps right and down, from (0.3, 0.62) to (0.5, 0.5) to (0.7, 0.38),
                // and overlaps the one before it.
                Piece(c, m.Type, m.Model, OutfitTextures.MainColor(m.Texture), new Vector2(0.3f + 0.2f * i, 0.62f - 0.12f * i), scale);
                i++;
            }
            c.Fill(OutfitTextures.Star(0.82f * Size, 0.84f * Size, 13, 6), new Color(1f, 0.78f, 0.25f));
            return c.ToPng();
        }
        // A face has no garment outline, so it is built from its texture alone and the model is
        // not used.
        if (type == 1) FaceIcon(c, texture);
        else Piece(c, type, model, OutfitTextures.MainColor(texture), new Vector2(0.5f, 0.5f), 1f);
        return c.ToPng();
    }

    private static void FaceIcon(Canvas2D c, string texture)
    {
        c.Fill(Circle(64, 60, 44), AvatarBody.Skin);
        // Paints the face texture to PNG and decodes it again, to be able to sample its pixels.
        var face = Texture2D.FromPng(FaceTextures.Paint(texture))!;
        // The face picture's centre (eyes and mouth) laid over the circle.
        c.Fill(Circle(64, 60, 44), p =>
        {
            // 100 px of icon stand for the whole picture, so the 88 px disc shows u from 0.06 to
            // 0.94 and v from 0.01 to 0.89. The clamp keeps the index on the picture.
            var u = (p.X - 64) / 100f + 0.5f;
            var v = (p.Y - 60) / 100f + 0.45f;
            var px = face.GetPixel((int)Math.Clamp(u * face.Width, 0, face.Width - 1), (int)Math.Clamp(v * face.Height, 0, face.Height - 1));
            // Alpha is kept, so the skin disc shows through where the face picture is transparent.
            return new Color(px.R / 255f, px.G / 255f, px.B / 255f, px.A / 255f);
        });
        // The part of a slightly larger circle above y = 78 makes a hair cap that stands 3 px
        // outside the face.
        c.Fill(Intersect(Circle(64, 60, 47), Box(0, 78, Size, Size)), new Color(0.3f, 0.2f, 0.16f));
    }

    private static void Piece(Canvas2D c, int type, string model, Color color, Vector2 at, float scale)
    {
        // Maps a garment's own coordinates, centred on 0, to pixels. At full size P(-0.3, 0.22) is
        // (25.6, 92.2); as the first member of a set it is about (14.6, 96.8). Only positions go
        // through it, so radii below have to be multiplied by scale and Size themselves.
        Vector2 P(float x, float y) => (at + new Vector2(x, y) * scale) * Size;
        var dark = OutfitTextures.Shade(color, 0.75f);
        Shape s;
        // Most cases only choose the outline s and leave the painting to the shared steps after
        // the switch. Hair and glasses paint themselves and return, because they have parts in
        // other colours.
        switch (model)
        {
            case "Top_Tee" or "Cloth_Default":
                s = Polygon(P(-0.3f, 0.22f), P(-0.12f, 0.3f), P(0.12f, 0.3f), P(0.3f, 0.22f), P(0.4f, 0.02f), P(0.24f, -0.04f), P(0.22f, -0.32f), P(-0.22f, -0.32f), P(-0.24f, -0.04f), P(-0.4f, 0.02f));
                break;
            case "Top_Hoodie" or "Top_Shirt":
                s = Polygon(P(-0.28f, 0.24f), P(-0.1f, 0.3f), P(0.1f, 0.3f), P(0.28f, 0.24f), P(0.42f, -0.28f), P(0.28f, -0.3f), P(0.22f, -0.05f), P(0.22f, -0.34f), P(-0.22f, -0.34f), P(-0.22f, -0.05f), P(-0.28f, -0.3f), P(-0.42f, -0.28f));
                break;
            case "Pants_Jeans" or "Pants_Default":
                s = Polygon(P(-0.22f, 0.34f), P(0.22f, 0.34f), P(0.26f, -0.36f), P(0.06f, -0.36f), P(0, 0.08f), P(-0.06f, -0.36f), P(-0.26f, -0.36f));
                break;
            case "Pants_Shorts":
                s = Polygon(P(-0.24f, 0.2f), P(0.24f, 0.2f), P(0.3f, -0.16f), P(0.04f, -0.16f), P(0, 0.02f), P(-0.04f, -0.16f), P(-0.3f, -0.16f));
                break;
            case "Skirt_Pleat":
                s = Polygon(P(-0.18f, 0.22f), P(0.18f, 0.22f), P(0.36f, -0.22f), P(-0.36f, -0.22f));
                break;
            case "Dress_Long":
                s = Polygon(P(-0.12f, 0.38f), P(-0.06f, 0.38f), P(0, 0.3f), P(0.06f, 0.38f), P(0.12f, 0.38f), P(0.14f, 0.06f), P(0.34f, -0.38f), P(-0.34f, -0.38f), P(-0.14f, 0.06f));
                break;
            case "Jumpsuit":
                s = Polygon(P(-0.2f, 0.38f), P(0.2f, 0.38f), P(0.22f, 0f), P(0.24f, -0.38f), P(0.05f, -0.38f), P(0, -0.05f), P(-0.05f, -0.38f), P(-0.24f, -0.38f), P(-0.22f, 0f));
                break;
            case "Shoes_Sneaker" or "Shoes_Boot":
                // Boot and sneaker share one outline; only the top of the shaft moves, from 0.02
                // up to 0.3.
                var boot = model == "Shoes_Boot";
                s = Union(Polygon(P(-0.3f, boot ? 0.3f : 0.02f), P(-0.05f, boot ? 0.3f : 0.02f), P(0, -0.05f), P(0.32f, -0.1f), P(0.34f, -0.22f), P(-0.32f, -0.22f)));
                break;
            case "Hair_Short" or "Hair_Long" or "Hair_Bun":
                // The skin disc goes down first, so the face shows in the opening that the box
                // cuts out of the cap.
                c.Fill(Circle(P(0, -0.04f).X, P(0, -0.04f).Y, 0.26f * scale * Size), AvatarBody.Skin);
                // Box takes left, bottom, right and top in pixels. Each P call here supplies just
                // one coordinate, so its other argument has no effect.
                var cap = Subtract(Circle(P(0, 0.02f).X, P(0, 0.02f).Y, 0.32f * scale * Size), Box(P(-0.24f, -0.5f).X, P(0, -0.5f).Y, P(0.24f, 0).X, P(0, 0.04f).Y, 10 * scale));
                if (model == "Hair_Long") cap = Union(cap, Box(P(-0.34f, -0.4f).X, P(0, -0.4f).Y, P(-0.2f, 0).X, P(0, 0.1f).Y, 8), Box(P(0.2f, -0.4f).X, P(0, -0.4f).Y, P(0.34f, 0).X, P(0, 0.1f).Y, 8));
                if (model == "Hair_Bun") cap = Union(cap, Circle(P(0, 0.36f).X, P(0, 0.36f).Y, 0.14f * scale * Size));
                c.Fill(Grow(cap, 2.5f), Outline);
                c.Fill(cap, color);
                return;
            case "Charm_Glasses":
                var l = Subtract(Circle(P(-0.18f, 0).X, P(0, 0).Y, 0.16f * Size * scale), Circle(P(-0.18f, 0).X, P(0, 0).Y, 0.12f * Size * scale));
                var r = Subtract(Circle(P(0.18f, 0).X, P(0, 0).Y, 0.16f * Size * scale), Circle(P(0.18f, 0).X, P(0, 0).Y, 0.12f * Size * scale));
                // Translucent lenses are painted before the frame, which then covers their edges
                // and adds the bridge as an arc.
                c.Fill(Circle(P(-0.18f, 0).X, P(0, 0).Y, 0.12f * Size * scale), new Color(0.75f, 0.88f, 1f, 0.6f));
                c.Fill(Circle(P(0.18f, 0).X, P(0, 0).Y, 0.12f * Size * scale), new Color(0.75f, 0.88f, 1f, 0.6f));
                c.Fill(Union(l, r, Arc(P(0, -0.02f).X, P(0, -0.02f).Y, 0.05f * Size * scale, 30, 150, 5 * scale)), color);
                return;
            case "Charm_Hat":
                // The box keeps only the part of the circle above y = -0.08, giving a dome; the
                // second box is a brim that sticks out to the right.
                s = Union(Intersect(Circle(P(0, -0.08f).X, P(0, -0.08f).Y, 0.3f * scale * Size), Box(0, P(0, -0.08f).Y, Size, Size)),
                    Box(P(-0.02f, -0.14f).X, P(0, -0.14f).Y, P(0.44f, 0).X, P(0, -0.06f).Y, 6 * scale));
                break;
            default:
                // A model not listed above is drawn as a bag: a rounded box with a half-circle
                // handle.
                s = Union(Box(P(-0.26f, -0.32f).X, P(0, -0.32f).Y, P(0.26f, 0).X, P(0, 0.26f).Y, 18 * scale), Arc(P(0, 0.26f).X, P(0, 0.26f).Y, 0.12f * Size * scale, 0, 180, 7 * scale));
                break;
        }
        // The grown shape is painted first and the piece over it, leaving a dark rim. The 2.5 px
        // are not scaled, so small pieces in a set keep the same line width.
        c.Fill(Grow(s, 2.5f), Outline);
        c.Fill(s, color);
        // A lighter band near the top gives the flat piece a little volume.
        c.Fill(Intersect(s, Box(0, P(0, 0.12f).Y, Size, P(0, 0.2f).Y)), new Color(1, 1, 1, 0.18f));
        // These details are intersected with s, so they cannot spill past the garment's edge.
        if (model is "Top_Shirt") c.Fill(Intersect(s, Line(4 * scale, P(0, 0.3f), P(0, -0.34f))), dark);
        if (model is "Top_Hoodie") c.Fill(Intersect(s, Box(P(-0.14f, -0.26f).X, P(0, -0.26f).Y, P(0.14f, 0).X, P(0, -0.1f).Y, 6)), dark);
        if (model is "Shoes_Sneaker") c.Fill(Intersect(s, Box(0, P(0, -0.22f).Y, Size, P(0, -0.16f).Y)), new Color(0.85f, 0.3f, 0.3f));
    }

    /// <summary>An action icon: a figure on a badge; the "_v2" style is a filled badge with a white figure.</summary>
    public static byte[] Action(ActionPose pose, bool v2)
    {
        var c = new Canvas2D(Size, Size);
        var badge = pose.Color;
        // The ink has to stand out from the badge: white on the filled one, a darker shade of the
        // badge colour on the white one.
        var ink = v2 ? Color.White : OutfitTextures.Shade(badge, 0.7f);
        if (v2) c.Fill(Circle(64, 64, 58), badge);
        else
        {
            c.Fill(Circle(64, 64, 58), new Color(1, 1, 1, 0.96f));
            // Cutting radius 52 out of 58 leaves a 6 px ring.
            c.Fill(Subtract(Circle(64, 64, 58), Circle(64, 64, 52)), badge);
        }
        // A pair stands at x = 48 and 82 instead of one figure at 64.
        Figure(c, pose, new Vector2(pose.Pair ? 48 : 64, 60), ink);
        if (pose.Pair) Figure(c, pose with { LeftArm = -pose.RightArm, RightArm = -pose.LeftArm }, new Vector2(82, 60), ink, mirror: true);
        // Runs last, so the marks lie over the figures.
        pose.Extra?.Invoke(c, ink);
        return c.ToPng();
    }

    private static void Figure(Canvas2D c, ActionPose pose, Vector2 at, Color ink, bool mirror = false)
    {
        var tilt = pose.Tilt * MathF.PI / 180;
        // The direction of the spine: straight up for tilt 0, leaning to the picture's right for a
        // positive one. Mirroring flips only the sideways part.
        var up = new Vector2(MathF.Sin(tilt), MathF.Cos(tilt)) * (mirror ? new Vector2(-1, 1) : Vector2.One);
        // With at.Y = 60 and no tilt, the hip is at 46, the neck at 70, the head's centre at 84
        // and the feet at 24.
        var hip = at + new Vector2(0, -14);
        var neck = hip + up * 24;
        var head = neck + up * 14;
        c.Fill(Circle(head.X, head.Y, 11), ink);
        c.Fill(Line(9, hip, neck), ink);
        // 0 degrees hangs straight down, 90 points sideways and 180 straight up. The angle is
        // measured from the vertical, not from the leaning body, and side 1 is the picture's
        // right.
        Vector2 Arm(float deg, float side) => neck + new Vector2(MathF.Sin(deg * MathF.PI / 180) * side, -MathF.Cos(deg * MathF.PI / 180)) * 20;
        c.Fill(Line(6, neck, Arm(pose.LeftArm, 1)), ink);
        c.Fill(Line(6, neck, Arm(pose.RightArm, -1)), ink);
        // Legs moves each foot outwards by that many pixels, starting from 6.
        c.Fill(Line(7, hip, hip + new Vector2(6 + pose.Legs, -22)), ink);
        c.Fill(Line(7, hip, hip + new Vector2(-6 - pose.Legs, -22)), ink);
    }

    /// <summary>A wardrobe tab sprite; the selected ("2") form is coloured, the plain one grey.</summary>
    public static byte[] Tab(string name, bool selected)
    {
        var c = new Canvas2D(Size, Size);
        var ink = selected ? new Color(0.55f, 0.36f, 0.95f) : new Color(0.62f, 0.62f, 0.68f);
        // Only the selected form has a disc behind it; the plain one stays transparent around the
        // symbol.
        if (selected) c.Fill(Circle(64, 64, 58), new Color(0.93f, 0.9f, 1f));
        // Eyes, mouth and other openings are subtracted rather than painted, so whatever lies
        // behind shows through in both forms. Names not listed get a pair of glasses.
        Shape s = name switch
        {
            "icon_tao" => OutfitTextures.Star(64, 64, 40, 18),
            "icon_face" => Subtract(Circle(64, 64, 40), Union(Circle(50, 72, 6), Circle(78, 72, 6), Arc(64, 62, 16, 200, 340, 6))),
            "icon_hair" => Subtract(Circle(64, 60, 42), Box(38, 10, 90, 64, 12)),
            "icon_jumpsuits" => Polygon(V(0.34f, 0.82f), V(0.66f, 0.82f), V(0.68f, 0.5f), V(0.7f, 0.16f), V(0.54f, 0.16f), V(0.5f, 0.45f), V(0.46f, 0.16f), V(0.3f, 0.16f), V(0.32f, 0.5f)),
            "icon_clothes" => Polygon(V(0.28f, 0.78f), V(0.42f, 0.84f), V(0.58f, 0.84f), V(0.72f, 0.78f), V(0.84f, 0.58f), V(0.7f, 0.52f), V(0.68f, 0.18f), V(0.32f, 0.18f), V(0.3f, 0.52f), V(0.16f, 0.58f)),
            "icon_pants" => Polygon(V(0.3f, 0.84f), V(0.7f, 0.84f), V(0.74f, 0.16f), V(0.56f, 0.16f), V(0.5f, 0.56f), V(0.44f, 0.16f), V(0.26f, 0.16f)),
            "icon_shoes" => Polygon(V(0.16f, 0.62f), V(0.42f, 0.62f), V(0.48f, 0.46f), V(0.82f, 0.4f), V(0.86f, 0.26f), V(0.16f, 0.26f)),
            _ => Union(Subtract(Circle(40, 60, 20), Circle(40, 60, 13)), Subtract(Circle(88, 60, 20), Circle(88, 60, 13)), Arc(64, 58, 10, 30, 150, 5)),
        };
        c.Fill(s, ink);
        return c.ToPng();
    }

    public static byte[] Failed()
    {
        var c = new Canvas2D(Size, Size);
        c.Fill(Box(8, 8, 120, 120, 20), new Color(0.9f, 0.9f, 0.92f));
        // The inner box cuts the hole of a picture frame 6 px wide; the hill and the sun painted
        // next fit inside that hole, and the red stroke goes over everything.
        c.Fill(Subtract(Box(30, 36, 98, 92, 8), Box(36, 42, 92, 86, 4)), new Color(0.65f, 0.65f, 0.7f));
        c.Fill(Polygon(new(38, 44), new(58, 70), new(70, 56), new(90, 44)), new Color(0.65f, 0.65f, 0.7f));
        c.Fill(Circle(78, 74, 6), new Color(0.65f, 0.65f, 0.7f));
        c.Fill(Line(7, new Vector2(24, 24), new Vector2(104, 104)), new Color(0.9f, 0.4f, 0.4f));
        return c.ToPng();
    }

    /// <summary>An activity tag background: a pill, a little darker at its lower edge.</summary>
    public static byte[] TagBackground(Color color)
    {
        var c = new Canvas2D(96, 40);
        // The darker pill goes down first and the second starts 3 px higher, so just a thin strip
        // stays visible at the bottom. The 1 px margin leaves room for smooth edges.
        c.Fill(Box(1, 1, 95, 39, 19), OutfitTextures.Shade(color, 0.82f));
        c.Fill(Box(1, 4, 95, 39, 18), color);
        return c.ToPng();
    }
}

/// <summary>How an action icon's figure stands: arm angles from hanging down (degrees, outwards), a lean, legs apart, a second figure.</summary>
public sealed record ActionPose(Color Color, float LeftArm, float RightArm, float Tilt = 0, float Legs = 0, bool Pair = false, Action<Canvas2D, Color>? Extra = null);
