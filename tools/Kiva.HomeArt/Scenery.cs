/*
 * Paints the square's sky and two ground tiles, with Y growing upwards. Sky washes a gradient,
 * then lays the sun's glow, the sun and four clouds over it, so later fills cover earlier ones.
 * Grass and Paving start from a flat colour and draw blades or slabs over a 128-pixel tile.
 */
using System.Numerics;
using Kiva.BattleArt;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.HomeArt;

/// <summary>The square's backdrop and ground textures: a bright day sky with soft clouds, tileable grass and paving.</summary>
public static class Scenery
{
    public static Picture Sky()
    {
        var p = new Picture(540, 960);
        var top = Hex("#5DB8F5");
        var low = Hex("#CDEBFF");
        var haze = Hex("#FFF4E0");
        p.Wash(at =>
        {
            // In the lowest quarter the sky blends out of the haze; at v = 0.25 the blend reaches
            // 1, which equals the plain gradient, so no seam shows.
            var v = at.Y / p.Height;
            var c = Color.Lerp(low, top, MathF.Pow(v, 0.8f));
            return v < 0.25f ? Color.Lerp(haze, c, v / 0.25f) : c;
        });
        // The sun's glow, top right.
        var sun = new Vector2(430, 850);
        p.Fill(_ => true, at =>
        {
            var d = Vector2.Distance(at, sun) / 260f;
            return Color.White.WithAlpha(MathF.Max(0, 1 - d) * 0.55f);
        });
        p.Fill(Dot(sun, 46), Hex("#FFF8D6"));
        Cloud(p, new Vector2(110, 780), 1.0f);
        Cloud(p, new Vector2(360, 640), 0.75f);
        Cloud(p, new Vector2(60, 560), 0.6f);
        Cloud(p, new Vector2(470, 470), 0.55f);
        return p;
    }

    /// <summary>
    /// Fills one union of puffs twice, shadow first and body over it; s scales offsets and radii
    /// alike, so the cloud keeps its form.
    /// </summary>
    private static void Cloud(Picture p, Vector2 at, float s)
    {
        var puffs = Union(
            Dot(at + new Vector2(-60, 0) * s, 34 * s), Dot(at + new Vector2(-18, 22) * s, 46 * s),
            Dot(at + new Vector2(34, 14) * s, 40 * s), Dot(at + new Vector2(72, -2) * s, 30 * s),
            RoundedRect(at.X - 92 * s, at.Y - 30 * s, at.X + 100 * s, at.Y + 6 * s, 17 * s));
        // Testing a point 8 * s higher moves the shape down by that much, which leaves a bluish
        // rim below the cloud.
        p.Fill(p2 => puffs(p2 + new Vector2(0, 8 * s)), Hex("#A9D4F2").WithAlpha(0.5f));
        p.Fill(puffs, at2 => Color.Lerp(Hex("#E8F4FF"), Color.White, Math.Clamp((at2.Y - at.Y + 30 * s) / (70 * s), 0, 1)));
    }

    /// <summary>Grass that tiles: a fresh green with darker and lighter blades scattered by a fixed seed.</summary>
    public static Picture Grass()
    {
        const int size = 128;
        var p = new Picture(size, size);
        p.Wash(_ => Hex("#8FD16A"));
        var rng = new Random(5);
        for (var i = 0; i < 140; i++)
        {
            var x = rng.Next(size);
            var y = rng.Next(size);
            var tone = rng.Next(2) == 0 ? Hex("#7BC25A") : Hex("#A6DE7E");
            var lean = rng.Next(-3, 4);
            // Each blade is drawn at nine offsets one tile apart, so a blade cut by one edge
            // continues at the opposite edge.
            foreach (var dx in new[] { -size, 0, size })
            foreach (var dy in new[] { -size, 0, size })
                p.Fill(Line(new(x + dx, y + dy), new(x + dx + lean, y + dy + 7), 2.2f), tone);
        }
        return p;
    }

    /// <summary>Warm stone paving that tiles: rounded slabs in two rows with light joints.</summary>
    public static Picture Paving()
    {
        const int size = 128;
        var p = new Picture(size, size);
        p.Wash(_ => Hex("#EADCC8"));
        var tones = new[] { Hex("#F6EBDC"), Hex("#F2E2CC"), Hex("#FAF1E4"), Hex("#EFDDC4") };
        var i = 0;
        for (var row = 0; row < 2; row++)
        for (var col = -1; col < 2; col++)
        {
            // Slabs are 58 wide on a 64 pitch with a margin of 3, which leaves joints of 6 pixels,
            // also across the tile's edges.
            var x0 = col * 64 + (row == 1 ? 32 : 0) + 3;
            var y0 = row * 64 + 3;
            p.Fill(RoundedRect(x0, y0, x0 + 58, y0 + 58, 8), tones[i++ % tones.Length]);
        }
        return p;
    }
}
