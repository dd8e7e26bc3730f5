/*
 * Paints a fixed table of small pictures into one shared texture and looks them up by name or by
 * Unicode code point. Nothing is drawn until the first lookup, Names or Add call; each of these
 * runs Build, which does its work once and then returns at once. Lookups by character go in two
 * steps, code point to name and name to sprite, so replacing a name's sprite also changes what its
 * characters show. Both dictionaries are shared by all callers and are read and written under one
 * lock.
 */
using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// The inline emoji pictures of <see cref="EmojiText"/>, drawn in code into one atlas: smiling, blushing,
/// laughing, heart-eyed, winking, cool, crying, angry, surprised, kissing and plain faces, a heart, a star,
/// sparkles, a thumb up, a flame, a bear, a waving hand and an identity card. Each has a name (for the tag <c>&lt;emoji=NAME&gt;</c>) and the Unicode
/// characters it stands for; other emoji characters show the plain face. More can be added with
/// <see cref="Add"/>.
/// </summary>
public static class EmojiSprites
{
    /// <summary>
    /// Must stay the name of an entry in Designs: ForCodePoint indexes with it, and a missing key
    /// would throw.
    /// </summary>
    public const string Fallback = "neutral";

    /// <summary>
    /// Side of one picture in pixels. It is also passed as pixels per unit, so a sprite measures
    /// one unit whatever this is set to.
    /// </summary>
    private const int Cell = 64;
    private const int Columns = 4;

    private static readonly Color FaceRim = new(0.93f, 0.6f, 0.1f);
    private static readonly Color Face = new(1f, 0.83f, 0.26f);
    private static readonly Color Ink = new(0.36f, 0.21f, 0.1f);
    private static readonly Color Mouth = new(0.55f, 0.16f, 0.12f);
    private static readonly Color Red = new(0.91f, 0.15f, 0.23f);
    private static readonly Color Tear = new(0.35f, 0.7f, 1f);
    private static readonly Color Cheek = new(1f, 0.55f, 0.5f, 0.55f);
    private static readonly Color Bear = new(0.72f, 0.47f, 0.27f);
    private static readonly Color BearRim = new(0.52f, 0.32f, 0.17f);
    private static readonly Color BearInner = new(0.93f, 0.78f, 0.6f);
    private static readonly Color Motion = new(0.45f, 0.6f, 0.85f);
    private static readonly Color Card = new(0.62f, 0.82f, 0.98f);
    private static readonly Color CardRim = new(0.2f, 0.42f, 0.72f);
    private static readonly Color CardPhoto = new(0.95f, 0.97f, 1f);

    /// <summary>
    /// An entry's place in the table decides its atlas cell, and which name wins when two entries
    /// list the same code point. Paint coordinates are fractions of the cell, with Y growing
    /// upwards. Shapes are painted in order, so a rim or background has to come before what lies on
    /// it.
    /// </summary>
    private static readonly (string Name, int[] CodePoints, Action<PixelPainter> Paint)[] Designs =
    [
        ("smile", [0x1F600, 0x1F603, 0x1F604, 0x1F601], p => { FaceBase(p); OvalEyes(p); OpenMouth(p); }),
        ("blush", [0x1F60A, 0x263A], p => { FaceBase(p); HappyEyes(p); Cheeks(p); SmileArc(p); }),
        ("joy", [0x1F602, 0x1F923, 0x1F606], p => { FaceBase(p); HappyEyes(p); OpenMouth(p); Tears(p, both: true); }),
        ("heart_eyes", [0x1F60D, 0x1F970], p =>
        {
            FaceBase(p);
            p.Fill(PixelPainter.Heart(0.33f, 0.6f, 0.1f), Red);
            p.Fill(PixelPainter.Heart(0.67f, 0.6f, 0.1f), Red);
            OpenMouth(p);
        }),
        ("wink", [0x1F609, 0x1F61C], p =>
        {
            FaceBase(p);
            p.Fill(PixelPainter.Ellipse(0.35f, 0.6f, 0.05f, 0.08f), Ink);
            // The arc from 20 to 160 degrees is the top of a circle, so the closed eye curves
            // upwards.
            p.Fill(PixelPainter.Arc(0.65f, 0.56f, 0.08f, 20, 160, 0.045f), Ink);
            SmileArc(p);
        }),
        ("cool", [0x1F60E], p =>
        {
            FaceBase(p);
            p.Fill(PixelPainter.RoundedRect(0.17f, 0.5f, 0.46f, 0.67f, 0.06f), Ink);
            p.Fill(PixelPainter.RoundedRect(0.54f, 0.5f, 0.83f, 0.67f, 0.06f), Ink);
            // The bar runs from 0.12 to 0.88, past the lenses' outer edges at 0.17 and 0.83, which
            // joins them and suggests the arms.
            p.Fill(PixelPainter.Line(new Vector2(0.12f, 0.64f), new Vector2(0.88f, 0.64f), 0.035f), Ink);
            SmileArc(p);
        }),
        ("cry", [0x1F622, 0x1F62D, 0x1F625], p =>
        {
            FaceBase(p);
            OvalEyes(p);
            // The circle's centre lies below the mouth, so its top arc makes a frown: the middle
            // is at 0.37 and the ends at about 0.31.
            p.Fill(PixelPainter.Arc(0.5f, 0.2f, 0.17f, 40, 140, 0.05f), Ink);
            Tears(p, both: false);
        }),
        ("angry", [0x1F620, 0x1F621, 0x1F624], p =>
        {
            FaceBase(p);
            // The brows fall from 0.74 at the outside to 0.66 near the nose, which gives the
            // frown.
            p.Fill(PixelPainter.Line(new Vector2(0.22f, 0.74f), new Vector2(0.42f, 0.66f), 0.05f), Ink);
            p.Fill(PixelPainter.Line(new Vector2(0.78f, 0.74f), new Vector2(0.58f, 0.66f), 0.05f), Ink);
            p.Fill(PixelPainter.Ellipse(0.35f, 0.56f, 0.045f, 0.06f), Ink);
            p.Fill(PixelPainter.Ellipse(0.65f, 0.56f, 0.045f, 0.06f), Ink);
            p.Fill(PixelPainter.Arc(0.5f, 0.2f, 0.17f, 40, 140, 0.05f), Ink);
        }),
        ("surprised", [0x1F62E, 0x1F632, 0x1F631, 0x1F62F], p =>
        {
            FaceBase(p);
            OvalEyes(p);
            p.Fill(PixelPainter.Ellipse(0.5f, 0.3f, 0.09f, 0.11f), Mouth);
        }),
        ("kiss", [0x1F618, 0x1F617, 0x1F619, 0x1F61A], p =>
        {
            FaceBase(p);
            p.Fill(PixelPainter.Ellipse(0.35f, 0.6f, 0.05f, 0.08f), Ink);
            p.Fill(PixelPainter.Arc(0.65f, 0.56f, 0.08f, 20, 160, 0.045f), Ink);
            // Two right-hand half circles of radius 0.05 with centres 0.1 apart meet at Y 0.29,
            // forming puckered lips.
            p.Fill(PixelPainter.Arc(0.49f, 0.34f, 0.05f, -90, 90, 0.04f), Ink);
            p.Fill(PixelPainter.Arc(0.49f, 0.24f, 0.05f, -90, 90, 0.04f), Ink);
            p.Fill(PixelPainter.Heart(0.8f, 0.28f, 0.09f), Red);
        }),
        ("heart", [0x2764, 0x2665, 0x1F495, 0x1F496, 0x1F497, 0x1F498, 0x1F49D, 0x1F49E, 0x1F493, 0x1F970], p =>
            p.Fill(PixelPainter.Heart(0.5f, 0.47f, 0.36f), Red)),
        ("star", [0x2B50, 0x1F31F, 0x2605], p =>
        {
            // The larger star is painted first and shows round the smaller one as a rim.
            p.Fill(PixelPainter.Star(0.5f, 0.48f, 0.47f, 0.2f), FaceRim);
            p.Fill(PixelPainter.Star(0.5f, 0.48f, 0.41f, 0.17f), Face);
        }),
        ("sparkles", [0x2728, 0x1F4AB], p =>
        {
            p.Fill(PixelPainter.Star(0.42f, 0.42f, 0.36f, 0.08f, 4), Face);
            p.Fill(PixelPainter.Star(0.76f, 0.76f, 0.18f, 0.05f, 4), Face);
            p.Fill(PixelPainter.Star(0.8f, 0.22f, 0.13f, 0.04f, 4), Face);
        }),
        ("thumbs_up", [0x1F44D], p =>
        {
            p.Fill(PixelPainter.RoundedRect(0.22f, 0.1f, 0.78f, 0.56f, 0.12f), FaceRim);
            p.Fill(PixelPainter.RoundedRect(0.25f, 0.13f, 0.75f, 0.53f, 0.1f), Face);
            // The thumb comes after the fist and starts inside it at Y 0.5, so its lighter fill
            // covers the fist's top rim and the two shapes join.
            p.Fill(PixelPainter.Line(new Vector2(0.38f, 0.5f), new Vector2(0.48f, 0.86f), 0.17f), FaceRim);
            p.Fill(PixelPainter.Line(new Vector2(0.38f, 0.5f), new Vector2(0.48f, 0.86f), 0.11f), Face);
            // Three lines, at Y 0.23, 0.33 and 0.43, divide the fist into four fingers.
            for (var i = 1; i < 4; i++)
                p.Fill(PixelPainter.Line(new Vector2(0.52f, 0.13f + i * 0.1f), new Vector2(0.74f, 0.13f + i * 0.1f), 0.025f), FaceRim);
        }),
        ("fire", [0x1F525], p =>
        {
            // The outer flame reaches from Y 0.02 to 0.97, the inner one from 0.09 to 0.71, so the
            // inner stays within it.
            p.Fill(Flame(0.5f, 0.32f, 0.3f, 0.95f), new Color(0.95f, 0.35f, 0.1f));
            p.Fill(Flame(0.5f, 0.26f, 0.17f, 0.62f), new Color(1f, 0.78f, 0.2f));
        }),
        ("bear", [0x1F43B, 0x1F9F8], p =>
        {
            // The ears go first so that the head covers their inner edges.
            p.Fill(PixelPainter.Circle(0.2f, 0.8f, 0.15f), BearRim);
            p.Fill(PixelPainter.Circle(0.8f, 0.8f, 0.15f), BearRim);
            p.Fill(PixelPainter.Circle(0.2f, 0.8f, 0.08f), BearInner);
            p.Fill(PixelPainter.Circle(0.8f, 0.8f, 0.08f), BearInner);
            p.Fill(PixelPainter.Ellipse(0.5f, 0.46f, 0.44f, 0.41f), BearRim);
            p.Fill(PixelPainter.Ellipse(0.5f, 0.47f, 0.4f, 0.37f), Bear);
            p.Fill(PixelPainter.Ellipse(0.5f, 0.32f, 0.19f, 0.14f), BearInner);
            p.Fill(PixelPainter.Circle(0.34f, 0.54f, 0.05f), Ink);
            p.Fill(PixelPainter.Circle(0.66f, 0.54f, 0.05f), Ink);
            p.Fill(PixelPainter.Ellipse(0.5f, 0.37f, 0.07f, 0.05f), Ink);
            p.Fill(PixelPainter.Arc(0.45f, 0.3f, 0.05f, 200, 340, 0.03f), Ink);
            p.Fill(PixelPainter.Arc(0.55f, 0.3f, 0.05f, 200, 340, 0.03f), Ink);
        }),
        ("wave", [0x1F44B], p =>
        {
            Vector2[] fingers = [new(0.3f, 0.78f), new(0.43f, 0.86f), new(0.56f, 0.86f), new(0.69f, 0.8f)];
            // All rims are painted before any light fill. Painting finger by finger would leave
            // dark rims across the neighbouring fingers and the palm.
            foreach (var tip in fingers) p.Fill(PixelPainter.Line(new Vector2(tip.X + 0.02f, 0.5f), tip, 0.15f), FaceRim);
            p.Fill(PixelPainter.Line(new Vector2(0.7f, 0.36f), new Vector2(0.88f, 0.52f), 0.15f), FaceRim);
            p.Fill(PixelPainter.RoundedRect(0.22f, 0.12f, 0.76f, 0.56f, 0.16f), FaceRim);
            foreach (var tip in fingers) p.Fill(PixelPainter.Line(new Vector2(tip.X + 0.02f, 0.5f), tip, 0.1f), Face);
            p.Fill(PixelPainter.Line(new Vector2(0.7f, 0.36f), new Vector2(0.88f, 0.52f), 0.1f), Face);
            p.Fill(PixelPainter.RoundedRect(0.25f, 0.15f, 0.73f, 0.53f, 0.14f), Face);
            p.Fill(PixelPainter.Arc(0.14f, 0.7f, 0.12f, 100, 170, 0.035f), Motion);
            p.Fill(PixelPainter.Arc(0.86f, 0.22f, 0.1f, -80, -10, 0.035f), Motion);
        }),
        ("id_card", [0x1FAAA], p =>
        {
            p.Fill(PixelPainter.RoundedRect(0.04f, 0.16f, 0.96f, 0.84f, 0.08f), CardRim);
            p.Fill(PixelPainter.RoundedRect(0.07f, 0.19f, 0.93f, 0.81f, 0.06f), Card);
            p.Fill(PixelPainter.RoundedRect(0.13f, 0.3f, 0.43f, 0.7f, 0.04f), CardPhoto);
            p.Fill(PixelPainter.Circle(0.28f, 0.55f, 0.07f), CardRim);
            p.Fill(v => v.Y <= 0.42f && PixelPainter.Ellipse(0.28f, 0.32f, 0.12f, 0.1f)(v), CardRim);
            // Text lines at Y 0.64, 0.51 and 0.38; the last stops at 0.72 instead of 0.85, like
            // the end of a paragraph.
            for (var i = 0; i < 3; i++)
                p.Fill(PixelPainter.Line(new Vector2(0.53f, 0.64f - i * 0.13f), new Vector2(i == 2 ? 0.72f : 0.85f, 0.64f - i * 0.13f), 0.06f), CardRim);
        }),
        (Fallback, [0x1F642, 0x1F60C], p =>
        {
            FaceBase(p);
            p.Fill(PixelPainter.Circle(0.35f, 0.6f, 0.055f), Ink);
            p.Fill(PixelPainter.Circle(0.65f, 0.6f, 0.055f), Ink);
            p.Fill(PixelPainter.Arc(0.5f, 0.42f, 0.16f, 215, 325, 0.045f), Ink);
        }),
    ];

    /// <summary>
    /// Guards both dictionaries. Build takes and releases it before a caller takes it again; that
    /// gap is harmless because the dictionaries, once set, are never set back to null.
    /// </summary>
    private static readonly object Gate = new();
    private static Dictionary<string, Sprite>? byName;
    private static Dictionary<int, string>? byCodePoint;

    /// <summary>The sprite of that name, or null.</summary>
    public static Sprite? Get(string name)
    {
        Build();
        lock (Gate) return byName!.GetValueOrDefault(name);
    }

    /// <summary>The sprite for an emoji character: its own, or the plain face for emoji without a picture.</summary>
    public static Sprite ForCodePoint(int codePoint)
    {
        Build();
        // An unlisted character such as 0x1F47D falls back to the plain face. The name found is
        // always a key of byName, since names are stored before their code points and none are
        // removed.
        lock (Gate) return byName![byCodePoint!.GetValueOrDefault(codePoint, Fallback)];
    }

    public static bool HasPicture(int codePoint)
    {
        Build();
        lock (Gate) return byCodePoint!.ContainsKey(codePoint);
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            Build();
            // Copies the keys under the lock, so a caller can go through them while another thread
            // adds pictures.
            lock (Gate) return byName!.Keys.ToArray();
        }
    }

    /// <summary>Adds or replaces an emoji picture, optionally standing for Unicode characters.</summary>
    public static void Add(string name, Sprite sprite, params int[] codePoints)
    {
        // The built-in pictures have to be in place first, both so the dictionaries exist and so
        // that this entry replaces theirs.
        Build();
        lock (Gate)
        {
            byName![name] = sprite;
            // Takes a character over from its earlier name: adding a picture for 0x2B50 stops it
            // showing "star", though Get still finds "star" by name.
            foreach (var c in codePoints) byCodePoint![c] = name;
        }
    }

    /// <summary>
    /// True for characters shown as emoji pictures: the pictographic planes always, the older symbol blocks
    /// when a picture exists for them (the text font draws the rest).
    /// </summary>
    public static bool IsEmoji(int codePoint) =>
        codePoint is >= 0x1F000 and <= 0x1FAFF || (codePoint is >= 0x2600 and <= 0x27BF or >= 0x2B00 and <= 0x2BFF && HasPicture(codePoint));

    /// <summary>Characters that belong to the emoji before them: variation selectors, skin tones, keycaps.</summary>
    public static bool IsModifier(int codePoint) =>
        codePoint is 0xFE0F or 0xFE0E or 0x20E3 or >= 0x1F3FB and <= 0x1F3FF;

    private static void Build()
    {
        lock (Gate)
        {
            if (byName is not null) return;
            // Rounds up so that a part-filled last row gets its space: 19 designs in 4 columns
            // give 22 / 4 = 5 rows, an atlas of 256 by 320.
            var rows = (Designs.Length + Columns - 1) / Columns;
            var atlas = new Texture2D(Columns * Cell, rows * Cell) { Name = "Emoji" };
            // Set before it is filled, yet other threads cannot see it half full, because they
            // wait for the lock in Build.
            byName = new Dictionary<string, Sprite>();
            byCodePoint = new Dictionary<int, string>();
            for (var i = 0; i < Designs.Length; i++)
            {
                var (name, codePoints, paint) = Designs[i];
                var x = i % Columns * Cell;
                // Rows are placed from the highest Y down: with 5 rows, design 0 lands at (0, 256)
                // and design 5 at (64, 192).
                var y = (rows - 1 - i / Columns) * Cell;
                paint(new PixelPainter(atlas, x, y, Cell));
                byName[name] = Sprite.Create(atlas, new Rect(x, y, Cell, Cell), pixelsPerUnit: Cell, name: name);
                // The first design to list a character keeps it: 0x1F970 stands under both
                // "heart_eyes" and "heart" and shows "heart_eyes".
                foreach (var c in codePoints) byCodePoint.TryAdd(c, name);
            }
            // One call after the loop covers all the painted cells.
            atlas.Apply();
        }
    }

    private static void FaceBase(PixelPainter p)
    {
        p.Fill(PixelPainter.Circle(0.5f, 0.5f, 0.47f), FaceRim);
        // The centre sits 0.01 higher than the rim's, so the rim is 0.05 thick at the bottom and
        // 0.03 at the top, like a slight shadow.
        p.Fill(PixelPainter.Circle(0.5f, 0.51f, 0.43f), Face);
    }

    private static void OvalEyes(PixelPainter p)
    {
        p.Fill(PixelPainter.Ellipse(0.35f, 0.6f, 0.05f, 0.08f), Ink);
        p.Fill(PixelPainter.Ellipse(0.65f, 0.6f, 0.05f, 0.08f), Ink);
    }

    private static void HappyEyes(PixelPainter p)
    {
        p.Fill(PixelPainter.Arc(0.35f, 0.56f, 0.08f, 20, 160, 0.045f), Ink);
        p.Fill(PixelPainter.Arc(0.65f, 0.56f, 0.08f, 20, 160, 0.045f), Ink);
    }

    /// <summary>
    /// The arc from 205 to 335 degrees is the bottom of a circle, so the middle, at Y 0.22, lies
    /// below the ends.
    /// </summary>
    private static void SmileArc(PixelPainter p) => p.Fill(PixelPainter.Arc(0.5f, 0.42f, 0.2f, 205, 335, 0.05f), Ink);

    private static void OpenMouth(PixelPainter p)
    {
        // Keeps only the lower half of the ellipse, which gives the mouth a flat upper edge at Y
        // 0.38.
        p.Fill(v => v.Y <= 0.38f && PixelPainter.Ellipse(0.5f, 0.38f, 0.22f, 0.2f)(v), Mouth);
        // The teeth are a strip from Y 0.32 to 0.38, cut from a slightly smaller ellipse so that
        // the mouth colour still shows at the sides.
        p.Fill(v => v.Y <= 0.38f && v.Y >= 0.32f && PixelPainter.Ellipse(0.5f, 0.38f, 0.2f, 0.18f)(v), Color.White);
    }

    private static void Cheeks(PixelPainter p)
    {
        p.Fill(PixelPainter.Ellipse(0.24f, 0.42f, 0.08f, 0.05f), Cheek);
        p.Fill(PixelPainter.Ellipse(0.76f, 0.42f, 0.08f, 0.05f), Cheek);
    }

    private static void Tears(PixelPainter p, bool both)
    {
        // Each tear spans Y 0.23 to 0.43, with its point towards the eye.
        p.Fill(Flame(0.2f, 0.3f, 0.07f, 0.2f), Tear);
        if (both) p.Fill(Flame(0.8f, 0.3f, 0.07f, 0.2f), Tear);
    }

    /// <summary>A drop: a circle of radius r at (cx, cy) drawn out to a point at height h above its bottom.</summary>
    private static Func<Vector2, bool> Flame(float cx, float cy, float r, float h) => v =>
    {
        var y = v.Y;
        // The circle is tested first because the next test rejects everything below its centre,
        // which would cut off the round bottom.
        if (Vector2.DistanceSquared(v, new Vector2(cx, cy)) <= r * r) return true;
        var tip = cy - r + h;
        if (y < cy || y > tip) return false;
        // Half the width at this height, falling evenly from r at the centre to 0 at the tip: for
        // the outer flame, halfway up at Y 0.645, it is 0.15.
        var half = r * (tip - y) / (tip - cy);
        return MathF.Abs(v.X - cx) <= half;
    };
}
