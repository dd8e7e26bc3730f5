/*
 * Draws two animations in code and gives each as skeleton JSON and an atlas PNG, with the relative
 * paths to store them under. Both methods go the same way: sprites, bones, slots, timelines, then
 * Build, which packs the sprites and writes the JSON. The parts refer to one another by plain
 * strings: a slot names its bone and sprite, a timeline its bone or slot. SkeletonFile does not
 * check these names, so a rename has to be carried through the whole method.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.Animation2DArt;

/// <summary>The 2D animations that ship with the program.</summary>
public static class Artwork
{
    /// <summary>
    /// The JSON names its atlas by bare file name, so DataPath and AtlasPath share a folder and
    /// AtlasPath ends in the name given to the SkeletonFile.
    /// </summary>
    public sealed record Output(string DataPath, string Json, string AtlasPath, byte[] Png);

    public static IReadOnlyList<Output> All() => [Loading(), Morvi()];

    /// <summary>The material the 2D animation graphics are set up with: no tint, drawn with transparency.</summary>
    public const string DefaultMaterial = "{\n  \"color\": \"#ffffffff\",\n  \"shading\": \"unlit\",\n  \"transparent\": true\n}\n";

    /// <summary>
    /// The loading spinner: twelve rounded bars in a ring whose brightness runs round clockwise once a
    /// second, the lead bar full and the ones behind it fading, as phone apps show while they wait.
    /// </summary>
    public static Output Loading()
    {
        var file = new SkeletonFile("loading", 120, 120, "loading_atlas.png") { DefaultAnimation = "loading" };
        file.Add(new Sprite("bar", 20, 56).Fill(Shapes.Capsule(9f, 27f), _ => Color.White));
        file.Bone("root", null);
        const int bars = 12;
        for (var i = 0; i < bars; i++)
        {
            var angle = i * 360f / bars;
            var rad = angle * MathX.Deg2Rad;
            // Sine for x and cosine for y start the ring at the top and run clockwise: bar 0 sits
            // at (0, 34), and bar 3, at 90 degrees, at (34, 0) turned by -90 so that it points
            // outward. The starting color is the faintest one, Lead(11), with an alpha of about
            // 0.2.
            file.Slot($"bar{i}", "root", "bar", Hex(Lead(bars - 1)), 34f * MathF.Sin(rad), 34f * MathF.Cos(rad), -angle, 9f, 26f);
        }
        var spin = file.Animate("loading", 1f);
        // Runs to bars inclusive: step 12 gives the same colors as step 0, so the last key at 1
        // second meets the first when the animation repeats.
        for (var step = 0; step <= bars; step++)
        {
            // The remainder of a negative number is negative in C#, hence the added bars and
            // second remainder: at step 0 bar 3 gives -3, then 9, so it is nine places behind. At
            // step 3 it gives 0 and leads with full alpha; six behind has about 0.45.
            for (var i = 0; i < bars; i++)
                spin.Tint($"bar{i}", step / (float)bars, Hex(Lead(((step - i) % bars + bars) % bars)), "step");
        }
        var (json, png) = file.Build();
        return new Output("Spines/Loading/loading_SkeletonData.json", json, "Spines/Loading/loading_atlas.png", png);

        // Bars fade with their distance behind the lead bar.
        static Color Lead(int behind) => new Color(0.42f, 0.42f, 0.45f, 0.18f + 0.82f * MathF.Pow(1f - behind / 12f, 1.6f));
    }

    /// <summary>
    /// The match page's mascot: a round pink creature with a heart over its head. "idle" breathes, bobs and
    /// blinks; "act" hops, wiggles and looks around while the heart beats, for the search in progress.
    /// </summary>
    public static Output Morvi()
    {
        // The heart, shadow and sparkles hang from the root rather than the body, so each needs
        // its own keys to go along with a hop.
        var file = new SkeletonFile("morvi", 240, 260, "morvi_atlas.png") { DefaultAnimation = "idle" };
        var pink = new Color(1f, 0.55f, 0.7f);
        var deep = new Color(0.93f, 0.33f, 0.55f);
        file.Add(new Sprite("body", 150, 150).Fill(Shapes.Circle(Vector2.Zero, 72f), p =>
        {
            // The dot product is the point's reach toward the upper left, -1 to 1 inside the
            // circle, mapped to 0 to 1: the centre gets 0.5, the lit rim pure pink and the
            // opposite rim the deep tone. The clamp covers points just past the radius.
            var light = Math.Clamp(0.5f + Vector2.Dot(p / 72f, Vector2.Normalize(new Vector2(-0.5f, 0.8f))) * 0.5f, 0f, 1f);
            return Color.Lerp(deep, pink, light);
        }).Fill(Shapes.Ellipse(new Vector2(-26, 36), 18, 11), _ => new Color(1, 1, 1, 0.45f)));
        file.Add(new Sprite("eye", 30, 36).Fill(Shapes.Ellipse(Vector2.Zero, 13, 16), _ => Color.White));
        file.Add(new Sprite("pupil", 18, 20).Fill(Shapes.Ellipse(Vector2.Zero, 7.5f, 8.5f), _ => new Color(0.18f, 0.12f, 0.22f))
            .Fill(Shapes.Circle(new Vector2(-2.5f, 3f), 2.4f), _ => Color.White));
        // Dividing by the radii makes the length 1 on the ellipse's edge, so alpha falls from 0.55
        // at the centre to 0.275 there. The shadow fades the same way, from 0.22 to 0.088.
        file.Add(new Sprite("cheek", 30, 18).Fill(Shapes.Ellipse(Vector2.Zero, 12, 6.5f), p => new Color(1f, 0.35f, 0.5f, 0.55f * (1f - (p / new Vector2(12, 6.5f)).Length() * 0.5f))));
        // A smile cut from a ring: the value is negative within 1.6 of a circle of radius 9 around
        // (0, 9), for example -1.6 at (0, 0). Adding 99 above y = 6 pushes that part far outside
        // the shape, which ends both corners level.
        file.Add(new Sprite("mouth", 24, 14).Fill(p => MathF.Abs(Vector2.Distance(p, new Vector2(0, 9)) - 9f) - 1.6f + (p.Y > 6 ? 99 : 0), _ => new Color(0.35f, 0.12f, 0.2f)));
        file.Add(new Sprite("heart", 56, 52).Fill(Shapes.Heart(40f), p => Color.Lerp(new Color(0.95f, 0.2f, 0.4f), new Color(1f, 0.5f, 0.6f), Math.Clamp(0.5f + p.Y / 40f, 0f, 1f)))
            .Fill(Shapes.Ellipse(new Vector2(-10, 8), 5, 3.5f), _ => new Color(1, 1, 1, 0.6f)));
        file.Add(new Sprite("shadow", 120, 26).Fill(Shapes.Ellipse(Vector2.Zero, 56, 10), p => new Color(0.3f, 0.15f, 0.3f, 0.22f * (1f - (p / new Vector2(56, 10)).Length() * 0.6f))));
        file.Add(new Sprite("sparkle", 28, 28).Fill(Shapes.Sparkle(13f), _ => new Color(1f, 0.85f, 0.35f)));

        file.Bone("root", null);
        file.Bone("shadow", "root", 0, -96);
        file.Bone("body", "root", 0, -20);
        file.Bone("face", "body", 0, 4);
        file.Bone("eyeL", "face", -24, 10);
        file.Bone("eyeR", "face", 24, 10);
        // The pupils are children of the eye bones, so the blink, which is keyed on the eyes
        // alone, takes them along.
        file.Bone("pupilL", "eyeL", 0, -2);
        file.Bone("pupilR", "eyeR", 0, -2);
        file.Bone("heart", "root", 0, 86);
        file.Bone("sparkleL", "root", -86, 50);
        file.Bone("sparkleR", "root", 84, 12);

        // Slots are stored in the order added, and overlapping pieces are listed from back to
        // front: shadow, body, eyes, then pupils.
        file.Slot("shadow", "shadow", "shadow");
        file.Slot("body", "body", "body");
        file.Slot("cheekL", "face", "cheek", x: -40, y: -10);
        file.Slot("cheekR", "face", "cheek", x: 40, y: -10);
        file.Slot("eyeL", "eyeL", "eye");
        file.Slot("eyeR", "eyeR", "eye");
        file.Slot("pupilL", "pupilL", "pupil");
        file.Slot("pupilR", "pupilR", "pupil");
        file.Slot("mouth", "face", "mouth", y: -20);
        file.Slot("heart", "heart", "heart");
        // Alpha starts at zero and "idle" has no key for the sparkles; only "act" brings them up.
        file.Slot("sparkleL", "sparkleL", "sparkle", "#ffffff00");
        file.Slot("sparkleR", "sparkleR", "sparkle", "#ffffff00");

        // Each timeline ends on the value it began with, so the two-second loop closes without a
        // jump. The shadow is smallest at 1 second, when the body is highest, and the blink takes
        // 0.18 seconds, from 1.5 to 1.68.
        file.Animate("idle", 2f)
            .Translate("body", 0, 0, 0).Translate("body", 1, 0, 7).Translate("body", 2, 0, 0)
            .Scale("body", 0, 1.04f, 0.96f).Scale("body", 1, 0.98f, 1.03f).Scale("body", 2, 1.04f, 0.96f)
            .Scale("shadow", 0, 1, 1).Scale("shadow", 1, 0.86f, 0.86f).Scale("shadow", 2, 1, 1)
            .Scale("eyeL", 0, 1, 1, "linear").Scale("eyeL", 1.5f, 1, 1, "linear").Scale("eyeL", 1.58f, 1, 0.1f, "linear").Scale("eyeL", 1.68f, 1, 1, "linear")
            .Scale("eyeR", 0, 1, 1, "linear").Scale("eyeR", 1.5f, 1, 1, "linear").Scale("eyeR", 1.58f, 1, 0.1f, "linear").Scale("eyeR", 1.68f, 1, 1, "linear")
            .Translate("heart", 0, 0, 0).Translate("heart", 1, 0, 10).Translate("heart", 2, 0, 0)
            .Rotate("heart", 0, -6).Rotate("heart", 1, 6).Rotate("heart", 2, -6);

        // Two hops, peaking at 0.2 and 0.6 with the shadow smallest at the same times, go with one
        // swing of the body and pupils. A change of duration means moving all these keys together.
        var act = file.Animate("act", 0.8f)
            .Translate("body", 0, 0, 0).Translate("body", 0.2f, 0, 18).Translate("body", 0.4f, 0, 0).Translate("body", 0.6f, 0, 18).Translate("body", 0.8f, 0, 0)
            .Rotate("body", 0, -9).Rotate("body", 0.4f, 9).Rotate("body", 0.8f, -9)
            .Scale("shadow", 0, 1, 1).Scale("shadow", 0.2f, 0.75f, 0.75f).Scale("shadow", 0.4f, 1, 1).Scale("shadow", 0.6f, 0.75f, 0.75f).Scale("shadow", 0.8f, 1, 1)
            .Translate("pupilL", 0, -5, 0).Translate("pupilL", 0.4f, 5, 0).Translate("pupilL", 0.8f, -5, 0)
            .Translate("pupilR", 0, -5, 0).Translate("pupilR", 0.4f, 5, 0).Translate("pupilR", 0.8f, -5, 0)
            .Scale("heart", 0, 1, 1).Scale("heart", 0.1f, 1.3f, 1.3f).Scale("heart", 0.3f, 1, 1).Scale("heart", 0.4f, 1, 1).Scale("heart", 0.5f, 1.3f, 1.3f).Scale("heart", 0.7f, 1, 1).Scale("heart", 0.8f, 1, 1)
            .Rotate("sparkleL", 0, 0, "linear").Rotate("sparkleL", 0.8f, 90, "linear")
            .Rotate("sparkleR", 0, 0, "linear").Rotate("sparkleR", 0.8f, -90, "linear");
        // Both sparkles are at zero alpha at the start and the end, which hides their rotation
        // jumping from 90 or -90 back to 0 on a repeat. The left one peaks at 0.2 and the right
        // one at 0.55.
        act.Tint("sparkleL", 0, "#ffffff00", "smooth").Tint("sparkleL", 0.2f, "#ffffffff", "smooth").Tint("sparkleL", 0.45f, "#ffffff00");
        act.Tint("sparkleR", 0, "#ffffff00").Tint("sparkleR", 0.35f, "#ffffff00", "smooth").Tint("sparkleR", 0.55f, "#ffffffff", "smooth").Tint("sparkleR", 0.8f, "#ffffff00");

        var (json, png) = file.Build();
        return new Output("Spines/Morvi/morvi_SkeletonData.json", json, "Spines/Morvi/morvi_atlas.png", png);
    }

    private static string Hex(Color c) => "#" + c.ToHtmlRgba();
}
