using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt;

/// <summary>The full-page backgrounds of the landscape battle pages: a night-arena gradient with soft glows, light beams and sparkles.</summary>
public static class Backdrops
{
    public const int Width = 960;
    public const int Height = 540;

    internal readonly record struct Glow(Vector2 At, float Radius, Color Color);

    /// <summary>The battle home: a pink spotlight where the avatar dances, a cool glow on the right.</summary>
    public static Picture Lobby() => Paint(
        [new Glow(new(0.32f, 0.36f), 0.62f, Hex("#FF6FB5").WithAlpha(0.42f)), new Glow(new(0.8f, 0.7f), 0.5f, Hex("#5AC8FA").WithAlpha(0.16f))],
        beams: [0.24f, 0.4f], seed: 7);

    /// <summary>The lists: a golden glow over the podium, a softer one across the list.</summary>
    public static Picture Lists() => Paint(
        [new Glow(new(0.27f, 0.5f), 0.6f, Hex("#FFC857").WithAlpha(0.30f)), new Glow(new(0.72f, 0.45f), 0.55f, Hex("#B07CFF").WithAlpha(0.2f))],
        beams: [0.18f, 0.34f], seed: 11);

    /// <summary>The profile card: a pink and violet glow where the avatar stands on the left.</summary>
    public static Picture Profile() => Paint(
        [new Glow(new(0.24f, 0.4f), 0.58f, Hex("#FF7AC6").WithAlpha(0.36f)), new Glow(new(0.74f, 0.62f), 0.6f, Hex("#7C5CFF").WithAlpha(0.22f))],
        beams: [0.14f, 0.3f], seed: 17);

    internal static Picture Paint(Glow[] glows, float[] beams, uint seed, string top = "#170F3A", string bottom = "#45267F")
    {
        var p = new Picture(Width, Height);
        var topColor = Hex(top);
        var bottomColor = Hex(bottom);
        p.Wash(at =>
        {
            var u = at / p.Size;
            var c = Color.Lerp(bottomColor, topColor, MathF.Pow(u.Y, 0.9f));
            foreach (var g in glows)
            {
                var d = Vector2.Distance(new Vector2(u.X * Width / Height, u.Y), new Vector2(g.At.X * Width / Height, g.At.Y)) / g.Radius;
                if (d < 1) c = Color.Lerp(c, g.Color with { A = 1 }, g.Color.A * (1 - d) * (1 - d));
            }
            return c with { A = 1 };
        });
        foreach (var x in beams)
        {
            var cx = x * Width;
            var beam = Polygon(new(cx - 18, Height), new(cx + 18, Height), new(cx + 150, 0), new(cx - 40, 0));
            p.Fill(beam, at => Color.White.WithAlpha(0.07f * at.Y / Height));
        }
        var random = seed;
        for (var i = 0; i < 46; i++)
        {
            var at = new Vector2(Next(ref random) * Width, (0.25f + 0.75f * Next(ref random)) * Height);
            var r = 2 + 4 * Next(ref random);
            var alpha = 0.25f + 0.55f * Next(ref random);
            p.Fill(Spikes(at, r * 1.8f, r * 0.35f, 4), _ => Color.White.WithAlpha(alpha), new Vector4(at.X - 10, at.Y - 10, at.X + 10, at.Y + 10));
        }
        return p;
    }

    // A small linear congruential generator, so the sparkles are the same on every run.
    internal static float Next(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / 16777216f;
    }
}
