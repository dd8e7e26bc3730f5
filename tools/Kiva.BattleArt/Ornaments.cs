using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt;

/// <summary>Buttons, the coin, the medals, the versus badge and the transition panels.</summary>
public static class Ornaments
{
    /// <summary>A glossy pill button: a darker lip under a vertical gradient, a soft highlight on its upper half.</summary>
    public static Picture Pill(int width, int height, string top, string bottom, string lip)
    {
        var p = new Picture(width, height);
        var r = (height - 10) / 2f;
        p.Fill(RoundedRect(2, 2, width - 2, height - 8, r), Hex(lip));
        p.Fill(RoundedRect(2, 8, width - 2, height - 2, r), Vertical(8, height - 2, Hex(bottom), Hex(top)));
        p.Fill(RoundedRect(20, height * 0.55f, width - 20, height - 10, (height * 0.45f - 10) / 2), Color.White.WithAlpha(0.28f));
        return p;
    }

    public static Picture Coin()
    {
        var p = new Picture(64, 64);
        var c = new Vector2(32, 32);
        p.Fill(Dot(c, 30), Hex("#D9870B"));
        p.Fill(Dot(c + new Vector2(0, 2), 27), Vertical(5, 59, Hex("#F6A90F"), Hex("#FFE27A")));
        p.Fill(Ring(c + new Vector2(0, 2), 21, 2.5f), Hex("#D9870B").WithAlpha(0.8f));
        p.Fill(Spikes(c + new Vector2(0, 2), 13, 5.5f, 5), Hex("#FFF6C9"));
        return p;
    }

    /// <summary>A round medal on two ribbon tails, in the colours of first, second or third place.</summary>
    public static Picture Medal(string light, string dark, string ribbon)
    {
        var p = new Picture(112, 112);
        var c = new Vector2(56, 62);
        p.Fill(Polygon(new(30, 50), new(50, 50), new(42, 4), new(32, 16), new(22, 8)), Hex(ribbon));
        p.Fill(Polygon(new(62, 50), new(82, 50), new(90, 8), new(80, 16), new(70, 4)), Hex(ribbon));
        p.Fill(Dot(c, 40), Hex(dark));
        p.Fill(Dot(c + new Vector2(0, 2), 35), Vertical(27, 97, Hex(dark), Hex(light)));
        p.Fill(Ring(c + new Vector2(0, 2), 28, 3), Color.White.WithAlpha(0.55f));
        p.Fill(Polygon(new(34, 90), new(50, 96), new(40, 70), new(30, 76)), Color.White.WithAlpha(0.35f));
        return p;
    }

    public static Picture VersusBadge()
    {
        var p = new Picture(260, 260);
        var c = new Vector2(130, 130);
        p.Fill(Spikes(c, 128, 92, 12), Hex("#FFD43B"));
        p.Fill(Spikes(c, 114, 82, 12), Vertical(20, 240, Hex("#F03E3E"), Hex("#FF8A3D")));
        p.Fill(Dot(c, 70), Hex("#2B1660").WithAlpha(0.35f));
        return p;
    }

    /// <summary>
    /// One half of the transition, as wide as the two halves meet along one slanted seam when each stands at its
    /// side of the 1334-unit page: the left half carries the bright stripe along the seam.
    /// </summary>
    public static Picture Panel(string outer, string inner, bool left)
    {
        const int w = 727, h = 750, slant = 120;
        var p = new Picture(w, h);
        var shape = left
            ? Polygon(new(0, 0), new(w - slant, 0), new(w, h), new(0, h))
            : Polygon(new(0, 0), new(w, 0), new(w, h), new(slant, h));
        p.Fill(shape, at => Color.Lerp(Hex(outer), Hex(inner), left ? at.X / w : 1 - at.X / w));
        if (left) p.Fill(Polygon(new(w - slant - 26, 0), new(w - slant, 0), new(w, h), new(w - 26, h)), Color.White.WithAlpha(0.6f));
        return p;
    }

    /// <summary>A round tile face with a soft top light, for the side buttons.</summary>
    public static Picture Disc(string top, string bottom)
    {
        var p = new Picture(120, 120);
        var c = new Vector2(60, 60);
        p.Fill(Dot(c - new Vector2(0, 3), 56), Hex(bottom).WithAlpha(0.9f));
        p.Fill(Dot(c + new Vector2(0, 2), 54), Vertical(8, 114, Hex(bottom), Hex(top)));
        p.Fill(Dot(c + new Vector2(-12, 20), 26), Color.White.WithAlpha(0.16f));
        return p;
    }
}
