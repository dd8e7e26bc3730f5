/*
 * Paints the sky in a single pass from back to front: the gradient with the sun's glow, the stars,
 * the sun's disc, the clouds, and last the two rows of hills. Later fills cover earlier ones, so
 * the order of the calls is the order of depth. Heights are mostly derived from Horizon, so moving
 * it shifts the gradient, sun and hills together, but the clouds have fixed positions.
 */
using System.Numerics;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt.Fight;

/// <summary>
/// The battle's sky behind the 3D stage: dusk from deep violet to a warm horizon, a low glowing sun between the
/// stands, soft clouds, two rows of far hills and a few stars; the 3D floor covers its lower part.
/// </summary>
public static class FightSky
{
    public const int Width = 960;
    public const int Height = 540;

    /// <summary>The horizon's height in the picture, a share of its height from the bottom.</summary>
    public const float Horizon = 0.44f;

    public static Picture Paint()
    {
        var p = new Picture(Width, Height);
        var top = Hex("#24175E");
        var middle = Hex("#6C4CD6");
        var low = Hex("#FF9CC7");
        var glow = Hex("#FFD8A8");
        var sun = new Vector2(Width * 0.5f, Height * (Horizon + 0.1f));
        p.Wash(at =>
        {
            var v = at.Y / Height;
            // Two ramps meet at 0.7 of the height, where both give the middle colour. Below the
            // horizon the clamp holds the low colour; at v = 0.57 the colour is halfway from low
            // to middle, and at 0.85 halfway from middle to top.
            var c = v > 0.7f ? Color.Lerp(middle, top, (v - 0.7f) / 0.3f) : Color.Lerp(low, middle, MathX.Clamp01((v - Horizon) / (0.7f - Horizon)));
            var d = Vector2.Distance(at, sun) / (Height * 0.55f);
            // The squared falloff lets the glow die out softly: its weight is 0.75 at the sun,
            // about 0.19 at half the radius and 0 at the rim, 297 pixels out.
            if (d < 1) c = Color.Lerp(c, glow, 0.75f * (1 - d) * (1 - d));
            return c with { A = 1 };
        });
        var random = 5u;
        for (var i = 0; i < 40; i++)
        {
            // Stars stay in the top 28 percent of the picture. The draws share one state, so
            // adding or reordering one moves the stars that follow.
            var at = new Vector2(Seeded.Next(ref random) * Width, (0.72f + 0.28f * Seeded.Next(ref random)) * Height);
            var r = 1.5f + 3f * Seeded.Next(ref random);
            var alpha = 0.3f + 0.5f * Seeded.Next(ref random);
            p.Fill(Spikes(at, r * 1.8f, r * 0.4f, 4), _ => Color.White.WithAlpha(alpha), new Vector4(at.X - 8, at.Y - 8, at.X + 8, at.Y + 8));
        }
        p.Fill(Dot(sun, 46), Hex("#FFF3BF").WithAlpha(0.95f));
        p.Fill(Dot(sun, 58), Hex("#FFF3BF").WithAlpha(0.25f));
        Cloud(p, new Vector2(170, 400), 1.1f, 0.8f);
        Cloud(p, new Vector2(800, 430), 0.9f, 0.75f);
        Cloud(p, new Vector2(560, 350), 0.7f, 0.6f);
        Cloud(p, new Vector2(330, 318), 0.6f, 0.55f);
        // The farther, paler row goes first so that the nearer one overlaps it. Both come after
        // the sun, whose foot they hide.
        Hills(p, Height * (Horizon + 0.06f), 26, 0.011f, 1.3f, Hex("#9A5FC8"));
        Hills(p, Height * (Horizon + 0.02f), 18, 0.017f, 4.1f, Hex("#6F3FA6"));
        return p;
    }

    private static void Cloud(Picture p, Vector2 c, float scale, float alpha)
    {
        // The puffs are joined into one shape before filling; filled one by one, their translucent
        // overlaps would show as brighter patches.
        var puffs = Union(
            Dot(c + new Vector2(-60, 0) * scale, 34 * scale), Dot(c + new Vector2(-10, 18) * scale, 46 * scale),
            Dot(c + new Vector2(45, 6) * scale, 38 * scale), Dot(c + new Vector2(85, -6) * scale, 26 * scale),
            RoundedRect(c.X - 90 * scale, c.Y - 30 * scale, c.X + 110 * scale, c.Y - 4 * scale, 12.5f * scale));
        p.Fill(puffs, at => Color.Lerp(Hex("#FFD6EC"), Color.White, MathX.Clamp01((at.Y - c.Y + 30 * scale) / (70 * scale))).WithAlpha(alpha),
            new Vector4(c.X - 130 * scale, c.Y - 40 * scale, c.X + 130 * scale, c.Y + 70 * scale));
    }

    /// <summary>
    /// The two sines together reach at most 1.4 times the amplitude, so the bounds at 1.5 times
    /// never cut off a crest.
    /// </summary>
    private static void Hills(Picture p, float baseY, float amplitude, float frequency, float phase, Color color) =>
        p.Fill(at => at.Y < baseY + amplitude * (MathF.Sin(at.X * frequency + phase) + 0.4f * MathF.Sin(at.X * frequency * 2.7f + phase * 2)), _ => color,
            new Vector4(0, 0, Width, baseY + amplitude * 1.5f));
}
