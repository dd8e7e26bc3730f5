/*
 * Builds each picture in layers on a Picture, where every Fill blends over what is already there,
 * so the order of calls is the stacking order. Win, Loss and Draw start from the shared Paint
 * backdrop and end with Ribbon; only Win puts Rays and Confetti in between. Badge stands apart,
 * with a small picture of its own and lettering from Letter. Coordinates are pixels with y
 * pointing up, which is why the ribbon is measured down from Height.
 */
using System.Numerics;
using Kiva.Engine;
using static Kiva.BattleArt.Backdrops;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt;

/// <summary>
/// The result page's three backgrounds, each with the ribbon that carries the outcome's word, and the rarity
/// badges of the profile page's items.
/// </summary>
public static class ResultArt
{
    /// <summary>A win: warm dusk, golden rays from behind the ribbon, confetti.</summary>
    public static Picture Win()
    {
        var p = Paint([new Glow(new(0.5f, 0.72f), 0.55f, Hex("#FFC94D").WithAlpha(0.5f)), new Glow(new(0.5f, 0.2f), 0.7f, Hex("#FF6FA8").WithAlpha(0.25f))],
            beams: [], seed: 23, top: "#2A1152", bottom: "#7A2F6E");
        // The rays go down before the ribbon because their centre, at Height - 70, lies within its
        // face (Height - 78 to Height - 14), which then covers the point where the wedges meet.
        Rays(p, Hex("#FFE9A8").WithAlpha(0.10f));
        Confetti(p, 31, ["#FFD43B", "#FF6B9D", "#63E6BE", "#74C0FC", "#FFFFFF"]);
        Ribbon(p, "#FFD43B", "#F59F00", "#C46A00");
        return p;
    }

    /// <summary>A loss: cool night, a dim glow, a steel ribbon.</summary>
    public static Picture Loss()
    {
        var p = Paint([new Glow(new(0.5f, 0.7f), 0.5f, Hex("#5C7CFA").WithAlpha(0.28f)), new Glow(new(0.5f, 0.15f), 0.6f, Hex("#3B5BDB").WithAlpha(0.2f))],
            beams: [0.3f, 0.62f], seed: 29, top: "#0E1330", bottom: "#27356B");
        Ribbon(p, "#91A7FF", "#5C7CFA", "#364FC7");
        return p;
    }

    /// <summary>A draw: the arena's violet, a pink and a teal glow meeting in the middle.</summary>
    public static Picture Draw()
    {
        // No top or bottom colour is passed, so Paint's own defaults apply, and changing them
        // changes this page too.
        var p = Paint([new Glow(new(0.25f, 0.5f), 0.55f, Hex("#FF8FC0").WithAlpha(0.3f)), new Glow(new(0.75f, 0.5f), 0.55f, Hex("#63E6BE").WithAlpha(0.24f))],
            beams: [0.2f, 0.76f], seed: 37);
        Ribbon(p, "#D0BFFF", "#9775FA", "#6741D9");
        return p;
    }

    // Rays fanning from behind the ribbon, every other wedge lit.
    private static void Rays(Picture p, Color color)
    {
        var c = new Vector2(Width / 2f, Height - 70);
        const int count = 18;
        // Each wedge spans 360 / 18 = 20 degrees; stepping by two lights 0 to 20, 40 to 60 and so
        // on, nine in all.
        for (var i = 0; i < count; i += 2)
        {
            var a0 = MathF.PI * 2 * i / count;
            var a1 = MathF.PI * 2 * (i + 1) / count;
            // The fade below reaches zero 520 pixels from the centre, so the wedge's straight
            // outer side, near 900, never shows.
            var far = 900f;
            p.Fill(Polygon(c, c + far * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + far * new Vector2(MathF.Cos(a1), MathF.Sin(a1))),
                at => color.WithAlpha(color.A * Math.Clamp(1 - Vector2.Distance(at, c) / 520f, 0, 1)));
        }
    }

    private static void Confetti(Picture p, uint seed, string[] colors)
    {
        // Each Next call advances this local state, so one seed gives one layout; adding, removing
        // or reordering a draw moves all the pieces after it.
        var random = seed;
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector2(Next(ref random) * Width, (0.35f + 0.65f * Next(ref random)) * Height);
            var angle = Next(ref random) * MathF.PI;
            // The remainder keeps the index inside the array even if a draw comes out as exactly
            // 1.
            var color = Hex(colors[(int)(Next(ref random) * colors.Length) % colors.Length]).WithAlpha(0.55f + 0.35f * Next(ref random));
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (4 + 3 * Next(ref random));
            var across = new Vector2(-along.Y, along.X) * 0.45f;
            // The box only saves work: with draws up to 1, along is at most 7 long and across 0.45
            // of that, so corners lie within about 7.7 of the centre, inside the 12 allowed.
            // Larger pieces need a larger box or they get cut off.
            p.Fill(Polygon(at - along - across, at + along - across, at + along + across, at - along + across), _ => color,
                new Vector4(at.X - 12, at.Y - 12, at.X + 12, at.Y + 12));
        }
    }

    /// <summary>The banner at the top middle: a face between two folded tails, a soft shine on its upper half.</summary>
    private static void Ribbon(Picture p, string light, string dark, string fold)
    {
        const float cx = Width / 2f, half = 150, top = Height - 14, bottom = Height - 78;
        var mid = (top + bottom) / 2;
        // The sign mirrors one set of points. Each tail starts 10 inside the face's edge and hangs
        // 12 lower, and is painted first so that the face overlaps it.
        foreach (var side in new[] { -1f, 1f })
        {
            var inner = cx + side * (half - 10);
            var outer = cx + side * (half + 46);
            p.Fill(Polygon(new(inner, top - 12), new(outer, top - 12), new(outer - side * 18, mid - 6), new(outer, bottom - 12), new(inner, bottom - 12)), Hex(fold));
            p.Fill(Polygon(new(inner, bottom), new(cx + side * half, bottom), new(inner, bottom - 12)), Hex(fold).WithAlpha(0.9f));
        }
        p.Fill(Polygon(new(cx - half, bottom), new(cx + half, bottom), new(cx + half - 6, top), new(cx - half + 6, top)), Vertical(bottom, top, Hex(dark), Hex(light)));
        p.Fill(Polygon(new(cx - half + 14, mid + 4), new(cx + half - 14, mid + 4), new(cx + half - 16, top - 6), new(cx - half + 16, top - 6)), Color.White.WithAlpha(0.18f));
    }

    /// <summary>An item's rarity: a glossy pill with the letters in white.</summary>
    public static Picture Badge(string letters, string top, string bottom)
    {
        var p = new Picture(96, 48);
        p.Fill(RoundedRect(1, 1, 95, 47, 23), Hex(bottom).WithAlpha(0.95f));
        p.Fill(RoundedRect(3, 4, 93, 46, 21), Vertical(4, 46, Hex(bottom), Hex(top)));
        p.Fill(RoundedRect(12, 26, 84, 42, 8), Color.White.WithAlpha(0.2f));
        const float h = 26, stroke = 5.5f, gap = 4;
        // Centres the text: "SR" takes 2 * 14.56 + 4 = 33.12, so x starts at 31.44. The step in
        // the loop must use the same width and gap.
        var width = letters.Length * h * 0.56f + (letters.Length - 1) * gap;
        var x = 48 - width / 2;
        foreach (var letter in letters)
        {
            p.Fill(Letter(letter, x, 11, h, stroke), Color.White);
            x += h * 0.56f + gap;
        }
        return p;
    }

    /// <summary>
    /// Builds the inside test for one letter from strokes, with x0, y0 as its bottom left corner.
    /// Only capital S and R have a shape, so any other character makes Badge throw.
    /// </summary>
    private static Func<Vector2, bool> Letter(char letter, float x0, float y0, float h, float stroke)
    {
        var w = h * 0.56f;
        // A quarter of the height lets two stacked bowls fill the letter. In R the arc's radius is
        // r - inset = 3.75 around y0 + 19.5, so its ends meet the two bars at y0 + 23.25 and y0 +
        // 15.75.
        var r = h / 4;
        var inset = stroke / 2;
        return letter switch
        {
            'S' => Union(
                Arc(x0 + w / 2, y0 + h - r - inset / 2, r, 20, 270, stroke),
                Arc(x0 + w / 2, y0 + r + inset / 2, r, -160, 90, stroke)),
            'R' => Union(
                Line(new(x0 + inset, y0), new(x0 + inset, y0 + h), stroke),
                Line(new(x0 + inset, y0 + h - inset), new(x0 + w - r, y0 + h - inset), stroke),
                Arc(x0 + w - r, y0 + h - r, r - inset, -90, 90, stroke),
                Line(new(x0 + inset, y0 + h - 2 * r + inset), new(x0 + w - r, y0 + h - 2 * r + inset), stroke),
                Line(new(x0 + w * 0.42f, y0 + h - 2 * r), new(x0 + w - inset, y0), stroke)),
            _ => throw new ArgumentOutOfRangeException(nameof(letter)),
        };
    }
}
