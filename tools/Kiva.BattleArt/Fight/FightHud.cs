using System.Numerics;
using Kiva.Engine;
using static Kiva.BattleArt.Shapes;
using static Kiva.Engine.UI.PixelPainter;

namespace Kiva.BattleArt.Fight;

/// <summary>The battle overlay's pictures: hearts, the hit-point bar, the prop slot, the cool-down ring and the clock glyph.</summary>
public static class FightHud
{
    public static Picture HeartIcon(bool full)
    {
        var p = new Picture(64, 64);
        if (full)
        {
            p.Fill(Heart(32, 31, 27), Hex("#A61E4D"));
            p.Fill(Heart(32, 33, 24), Vertical(8, 58, Hex("#E03131"), Hex("#FF8787")));
            p.Fill(Kiva.Engine.UI.PixelPainter.Ellipse(22, 44, 7, 5), Color.White.WithAlpha(0.55f));
        }
        else
        {
            p.Fill(Heart(32, 31, 27), Hex("#1B1240").WithAlpha(0.75f));
            p.Fill(Heart(32, 33, 24), Hex("#5C5470").WithAlpha(0.9f));
        }
        return p;
    }

    /// <summary>A pill 64x32 with 16-pixel round ends, stretched by its borders: the bar's track or its glossy fill.</summary>
    public static Picture Bar(bool fill)
    {
        var p = new Picture(64, 32);
        if (fill)
        {
            // Deep enough for the white hit points over it to read; the gloss stays above the digits.
            p.Fill(RoundedRect(0, 0, 64, 32, 16), Vertical(0, 32, Hex("#1B6B2F"), Hex("#2E9142")));
            p.Fill(RoundedRect(10, 26, 54, 29, 1.5f), Color.White.WithAlpha(0.3f));
        }
        else
        {
            p.Fill(RoundedRect(0, 0, 64, 32, 16), Hex("#0B0722").WithAlpha(0.8f));
            p.Fill(RoundedRect(2, 2, 62, 30, 14), Hex("#2A2150"));
        }
        return p;
    }

    /// <summary>The rounded square behind a prop icon; tinted dark it is the cool-down's radial cover too.</summary>
    public static Picture Slot()
    {
        var p = new Picture(160, 160);
        p.Fill(RoundedRect(0, 0, 160, 160, 34), Hex("#FFFFFF"));
        return p;
    }

    public static Picture SlotFrame()
    {
        var p = new Picture(160, 160);
        p.Fill(RoundedRect(0, 0, 160, 160, 34), Hex("#FFD43B"));
        p.Fill(RoundedRect(7, 7, 153, 153, 28), Vertical(7, 153, Hex("#5F3DC4"), Hex("#9775FA")));
        p.Fill(RoundedRect(18, 92, 142, 146, 22), Color.White.WithAlpha(0.14f));
        return p;
    }

    /// <summary>A white ring for the radial cool-down fill, and its faint track.</summary>
    public static Picture Ring(bool track)
    {
        var p = new Picture(128, 128);
        var c = new Vector2(64, 64);
        if (track)
        {
            p.Fill(Dot(c, 62), Hex("#1B1240").WithAlpha(0.6f));
            p.Fill(Shapes.Ring(c, 52, 12), Color.White.WithAlpha(0.25f));
        }
        else
        {
            p.Fill(Shapes.Ring(c, 52, 12), Color.White);
        }
        return p;
    }

    public static Picture Clock()
    {
        var p = new Picture(64, 64);
        p.Fill(Union(Minus(Dot(new(32, 32), 27), Dot(new(32, 32), 21)), Line(new(32, 32), new(32, 46), 5), Line(new(32, 32), new(42, 27), 5)), Color.White);
        return p;
    }
}
