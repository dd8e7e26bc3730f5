/*
 * Paints a face as a PNG with a clear ground. Paint picks one of four expressions by name, and
 * each draws cheeks, brows, eyes and mouth onto the same canvas. Fills land in call order, so
 * highlights and lid lines must come after what they cover. Positions are given in avatar units,
 * which P and Px turn into pixels, with y growing upwards. Paired features are drawn in a loop
 * over s = 1 and -1, which mirrors them about x = 0.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.ModelGen.Paint;
using static Kiva.ModelGen.Paint.Shapes;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// The four faces, painted on a clear ground that the face shell lays over the head: big friendly eyes with
/// highlights, brows, a small mouth and blush. Picture coordinates follow the face shell's front projection.
/// </summary>
public static class FaceTextures
{
    /// <summary>
    /// Width and height of the square picture in pixels. P and Px both scale by it, so the features
    /// keep their place on the face if it changes.
    /// </summary>
    public const int Size = 256;

    private static readonly Color Ink = new(0.22f, 0.14f, 0.14f);
    private static readonly Color Iris = new(0.32f, 0.2f, 0.16f);
    private static readonly Color Blush = new(1f, 0.55f, 0.55f, 0.45f);
    private static readonly Color Lip = new(0.85f, 0.35f, 0.38f);

    /// <summary>Pixel position of a point of the face in avatar units.</summary>
    private static Vector2 P(float x, float y) =>
        new((x / AvatarBody.FaceWidth + 0.5f) * Size, (y - AvatarBody.FaceBottom) / AvatarBody.FaceHeight * Size);

    /// <summary>
    /// Turns a length into pixels by the face's width, for vertical lengths too, so a circle looks
    /// round on the face only while FaceWidth equals FaceHeight.
    /// </summary>
    private static float Px(float units) => units / AvatarBody.FaceWidth * Size;

    public static byte[] Paint(string name)
    {
        var c = new Canvas2D(Size, Size);
        switch (name)
        {
            case "face_01": Fresh(c); break;
            case "face_02": Calm(c); break;
            case "face_03": Sweet(c); break;
            // Takes "face_04" and also any unknown name, so a misspelt name gives the standard
            // face and no error.
            default: Standard(c); break;
        }
        return c.ToPng();
    }

    /// <summary>
    /// The alpha multiplies Blush's own 0.45: 0.7 gives 0.315 and 1.3 gives 0.585.
    /// </summary>
    private static void Cheeks(Canvas2D c, float alpha = 1)
    {
        foreach (var s in new[] { 1f, -1f })
        {
            var at = P(s * 0.118f, 0.925f);
            c.Fill(Ellipse(at.X, at.Y, Px(0.03f), Px(0.018f)), Blush with { A = Blush.A * alpha });
        }
    }

    /// <summary>
    /// The height is the eye's upright radius in avatar units. It must exceed 0.007, which is taken
    /// off for the iris.
    /// </summary>
    private static void RoundEyes(Canvas2D c, float height, Color iris, bool lashes)
    {
        foreach (var s in new[] { 1f, -1f })
        {
            var at = P(s * 0.075f, 0.975f);
            c.Fill(Ellipse(at.X, at.Y, Px(0.026f), Px(height)), Ink);
            // Smaller than the ink and shifted down, the iris leaves a dark rim that is thicker
            // above, like an upper lid. At height 0.032 the rim is 0.011 above and 0.003 below.
            c.Fill(Ellipse(at.X, at.Y - Px(0.004f), Px(0.02f), Px(height - 0.007f)), iris);
            // The large highlight sits above the centre towards the nose, the small one below it
            // on the outer side.
            c.Fill(Circle(at.X - s * Px(0.008f), at.Y + Px(height * 0.4f), Px(0.008f)), Color.White);
            c.Fill(Circle(at.X + s * Px(0.008f), at.Y - Px(height * 0.35f), Px(0.004f)), new Color(1, 1, 1, 0.8f));
            if (lashes)
                c.Fill(Line(Px(0.006f), new Vector2(at.X + s * Px(0.022f), at.Y + Px(height * 0.7f)), new Vector2(at.X + s * Px(0.036f), at.Y + Px(height * 1.0f))), Ink);
        }
    }

    /// <summary>
    /// Lift moves the whole brow; a positive tilt lowers the inner end and raises the outer one.
    /// Calm's -0.004 and 0.004 put the inner end at 1.037, the middle at 1.052 and the outer end at
    /// 1.05.
    /// </summary>
    private static void Brows(Canvas2D c, float lift, float tilt)
    {
        foreach (var s in new[] { 1f, -1f })
        {
            var inner = P(s * 0.045f, 1.045f + lift - tilt);
            var outer = P(s * 0.105f, 1.05f + lift + tilt);
            c.Fill(Line(Px(0.009f), inner, P(s * 0.075f, 1.056f + lift), outer), new Color(0.35f, 0.22f, 0.18f));
        }
    }

    private static void Standard(Canvas2D c)
    {
        Cheeks(c);
        Brows(c, 0, 0);
        RoundEyes(c, 0.032f, Iris, false);
        var m = P(0, 0.895f);
        // The circle's centre lies above the mouth and the arc is centred on 270 degrees, its
        // lowest point, so the corners turn up into a smile.
        c.Fill(Arc(m.X, m.Y + Px(0.02f), Px(0.022f), 220, 320, Px(0.008f)), Ink);
    }

    private static void Fresh(Canvas2D c)
    {
        Cheeks(c, 0.7f);
        Brows(c, 0.006f, -0.004f);
        RoundEyes(c, 0.03f, new Color(0.2f, 0.35f, 0.5f), false);
        var m = P(0, 0.9f);
        // The box keeps only the ellipse's lower half, which makes an open mouth with a flat upper
        // edge.
        c.Fill(Intersect(Ellipse(m.X, m.Y, Px(0.03f), Px(0.024f)), Box(0, 0, Size, m.Y + 0.5f)), new Color(0.55f, 0.18f, 0.2f));
        // The tongue is clipped to the mouth's ellipse so its sides cannot spill over the curved
        // edge. Its top stays 0.002 below the flat edge, so it needs no box.
        c.Fill(Intersect(Ellipse(m.X, m.Y - Px(0.012f), Px(0.016f), Px(0.01f)), Ellipse(m.X, m.Y, Px(0.03f), Px(0.024f))), new Color(1f, 0.55f, 0.55f));
    }

    private static void Calm(Canvas2D c)
    {
        Cheeks(c, 0.6f);
        Brows(c, -0.004f, 0.004f);
        foreach (var s in new[] { 1f, -1f })
        {
            var at = P(s * 0.075f, 0.972f);
            // Relaxed half-closed eyes: a lid line over a half-moon.
            c.Fill(Intersect(Ellipse(at.X, at.Y, Px(0.026f), Px(0.024f)), Box(0, 0, Size, at.Y + Px(0.006f))), Ink);
            // The iris is cut 0.006 lower than the ink, leaving a dark band under the lid.
            c.Fill(Intersect(Ellipse(at.X, at.Y - Px(0.003f), Px(0.019f), Px(0.017f)), Box(0, 0, Size, at.Y)), Iris);
            // The lid line is centred on the height where the ink was cut, so it hides that edge.
            c.Fill(Line(Px(0.009f), new Vector2(at.X - Px(0.03f), at.Y + Px(0.006f)), new Vector2(at.X + Px(0.03f), at.Y + Px(0.006f))), Ink);
            c.Fill(Circle(at.X - s * Px(0.007f), at.Y - Px(0.004f), Px(0.005f)), Color.White);
        }
        var m = P(0, 0.9f);
        c.Fill(Line(Px(0.008f), new Vector2(m.X - Px(0.018f), m.Y), new Vector2(m.X, m.Y - Px(0.004f)), new Vector2(m.X + Px(0.018f), m.Y + Px(0.002f))), Ink);
    }

    private static void Sweet(Canvas2D c)
    {
        Cheeks(c, 1.3f);
        Brows(c, 0.008f, -0.002f);
        RoundEyes(c, 0.036f, new Color(0.45f, 0.22f, 0.3f), true);
        foreach (var s in new[] { 1f, -1f })
        {
            // This centre must match the one in RoundEyes, or the extra highlight drifts off the
            // eye.
            var at = P(s * 0.075f, 0.975f);
            c.Fill(Circle(at.X + s * Px(0.01f), at.Y + Px(0.012f), Px(0.004f)), Color.White);
        }
        var m = P(0, 0.898f);
        // A small cat-like "w" smile with a touch of colour.
        c.Fill(Line(Px(0.007f), new Vector2(m.X - Px(0.024f), m.Y + Px(0.006f)), new Vector2(m.X - Px(0.012f), m.Y - Px(0.006f)),
            new Vector2(m.X, m.Y + Px(0.003f)), new Vector2(m.X + Px(0.012f), m.Y - Px(0.006f)), new Vector2(m.X + Px(0.024f), m.Y + Px(0.006f))), Lip);
    }
}
