/*
 * Paints a square grass tile from two flat stripes, then scatters 420 small blades over it from a
 * fixed seed, so the result repeats exactly.
 */
using System.Numerics;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;

namespace Kiva.BattleArt.Fight;

/// <summary>The arena's grass: two greens in wide mown stripes with a light speckle, tiling in both directions.</summary>
public static class FightFloor
{
    public const int Size = 256;

    public static Picture Paint()
    {
        var p = new Picture(Size, Size);
        var light = Hex("#8CE99A");
        var dark = Hex("#69DB7C");
        // Rows below y 128 are light and the rest dark. One full pair of stripes fills the tile,
        // so the alternation carries on when it repeats vertically.
        p.Wash(at => ((int)(at.Y / (Size / 2f)) % 2 == 0 ? light : dark) with { A = 1 });
        var random = 17u;
        for (var i = 0; i < 420; i++)
        {
            var at = new Vector2(Seeded.Next(ref random) * Size, Seeded.Next(ref random) * Size);
            var shade = Seeded.Next(ref random) < 0.5f ? Hex("#40C057").WithAlpha(0.35f) : Color.White.WithAlpha(0.25f);
            p.Fill(Kiva.Engine.UI.PixelPainter.Ellipse(at.X, at.Y, 1.2f, 2.6f), _ => shade, new Vector4(at.X - 3, at.Y - 4, at.X + 3, at.Y + 4));
        }
        return p;
    }
}
