using System.Numerics;
using Kiva.Engine;
using static Kiva.Engine.UI.PixelPainter;
using static Kiva.RegisterArt.Painter;

namespace Kiva.RegisterArt;

/// <summary>One generated file of the registration pages: its path under the built-in resources and its bytes.</summary>
public sealed record ArtFile(string Path, byte[] Bytes);

/// <summary>
/// The registration pages' pictures, drawn in code: the soft backdrop, the back arrow, the two portraits of the
/// sex step with the chosen card, floating stickers, the clear icon, and for the end card the tags' stickers,
/// the dice and pencil icons and the photo frame.
/// </summary>
public static class RegisterArtwork
{
    public const string Folder = "Sprites/Register/";

    private static readonly Color Accent = Hex("#7A4FD6");
    private static readonly Color AccentPale = Hex("#F1EAFF");
    private static readonly Color Ink = Hex("#2A2536");
    private static readonly Color Skin = Hex("#FFE3D3");
    private static readonly Color Blush = Hex("#FF9DB8");

    public static IEnumerable<ArtFile> All()
    {
        yield return Png("backdrop", Backdrop());
        yield return Png("back_arrow", BackArrow());
        yield return Png("portrait_female", Portrait(female: true));
        yield return Png("portrait_male", Portrait(female: false));
        yield return Png("card_checked", CheckedCard());
        // Wide enough corners to keep the tick whole when the card stretches to a short row.
        yield return new ArtFile(Folder + "card_checked.sprite.json", System.Text.Encoding.UTF8.GetBytes("{\"border\": [84, 84, 84, 84]}\n"));
        yield return Png("sticker_heart", HeartSticker());
        yield return Png("sticker_star", StarSticker());
        yield return Png("sticker_sparkle", SparkleSticker());
        yield return Png("sticker_bubble", BubbleSticker());
        yield return Png("icon_clear", ClearIcon());
        yield return Png("button_primary", PrimaryButton());
        // The pill stretches sideways only: its round ends stay whole.
        yield return new ArtFile(Folder + "button_primary.sprite.json", System.Text.Encoding.UTF8.GetBytes("{\"border\": [52, 0, 52, 0]}\n"));
        yield return Png("sticker_cake", CakeSticker());
        yield return Png("tags_hole", Hole());
        yield return Png("edge_fade", EdgeFade());
        foreach (var (tagId, sticker) in TagStickers.All()) yield return Png("tag_sticker_" + tagId, sticker);
        yield return Png("icon_dice", DiceIcon());
        yield return Png("icon_edit", EditIcon());
        yield return Png("photo_frame", PhotoFrame());
        // Only the four round corners: the frame stretches over any photo.
        yield return new ArtFile(Folder + "photo_frame.sprite.json", System.Text.Encoding.UTF8.GetBytes("{\"border\": [48, 48, 48, 48]}\n"));
    }

    private static ArtFile Png(string name, Painter painter) => new(Folder + name + ".png", painter.ToPng());

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);

    /// <summary>A lavender-to-blush gradient with a few soft glows; stretched over the whole page.</summary>
    private static Painter Backdrop()
    {
        var p = new Painter(360, 640);
        p.Fill(Everywhere, Vertical(0, 640, Hex("#FFF2F7"), Hex("#F0EAFF")));
        p.Glow(new Vector2(310, 580), 210, Hex("#DCCBFF").WithAlpha(0.6f));
        p.Glow(new Vector2(30, 140), 230, Hex("#FFD3E4").WithAlpha(0.65f));
        p.Glow(new Vector2(340, 260), 120, Hex("#D3E6FF").WithAlpha(0.55f));
        p.Glow(new Vector2(60, 470), 90, Hex("#FFE9C7").WithAlpha(0.45f));
        foreach (var (x, y, r) in new[] { (70f, 560f, 3f), (250f, 470f, 2.5f), (320f, 120f, 3f), (120f, 320f, 2f), (200f, 60f, 2.5f) })
            p.Fill(Circle(x, y, r), Color.White.WithAlpha(0.8f));
        return p;
    }

    /// <summary>A white chevron pointing left, tinted by its image.</summary>
    private static Painter BackArrow()
    {
        var p = new Painter(64, 64);
        p.Fill(Polyline(7, new Vector2(38, 14), new Vector2(22, 32), new Vector2(38, 50)), Color.White);
        return p;
    }

    private static Painter Portrait(bool female)
    {
        const float c = 128;
        var p = new Painter(256, 256);
        var disc = Circle(c, c, 124);
        Func<Vector2, bool> In(Func<Vector2, bool> shape) => q => disc(q) && shape(q);
        p.Fill(disc, female ? Vertical(0, 256, Hex("#FFB9D1"), Hex("#FFE3EE")) : Vertical(0, 256, Hex("#B3D2FF"), Hex("#E2EEFF")));
        var hair = female ? Hex("#5B3A45") : Hex("#3B3552");
        var shirt = female ? Hex("#FF7FA9") : Hex("#6F8CFF");
        if (female) p.Fill(In(Union(Ellipse(c, 138, 78, 74), RoundedRect(52, 40, 204, 140, 40))), hair);
        p.Fill(In(Ellipse(c, 18, 92, 62)), shirt);
        p.Fill(In(RoundedRect(c - 16, 52, c + 16, 86, 8)), Skin);
        p.Fill(Circle(c, 124, 60), Skin);
        if (female)
        {
            p.Fill(Minus(Ellipse(c, 150, 66, 54), Ellipse(c + 6, 112, 70, 40)), hair);
            p.Fill(Heart(c + 54, 182, 16), Hex("#FF5C93"));
        }
        else
        {
            p.Fill(Minus(Ellipse(c, 152, 64, 46), Polygon(new(62, 128), new(100, 146), new(128, 132), new(160, 148), new(196, 126), new(196, 100), new(62, 100))), hair);
            p.Fill(Ellipse(c + 20, 196, 14, 10), hair);
        }
        foreach (var x in new[] { c - 22, c + 22 })
        {
            p.Fill(Ellipse(x, 118, 7, 9), Ink);
            p.Fill(Circle(x + 2.5f, 121, 2.5f), Color.White);
            p.Fill(Ellipse(x + (x < c ? -12 : 12), 100, 11, 6), Blush.WithAlpha(female ? 0.8f : 0.55f));
        }
        p.Fill(Arc(c, 104, 13, 205, 335, 4.5f), Hex("#C4506E"));
        return p;
    }

    /// <summary>The chosen sex card: an accent frame on a pale fill with a check badge in the top right corner.</summary>
    private static Painter CheckedCard()
    {
        var p = new Painter(300, 400);
        p.Fill(RoundedRect(2, 2, 298, 398, 40), Accent);
        p.Fill(RoundedRect(8, 8, 292, 392, 34), AccentPale);
        p.Fill(Circle(252, 352, 24), Accent);
        p.Fill(Polyline(6, new Vector2(241, 352), new Vector2(249, 343), new Vector2(264, 360)), Color.White);
        return p;
    }

    private static Painter HeartSticker()
    {
        var p = new Painter(96, 96);
        p.Fill(Heart(48, 46, 30), Vertical(10, 86, Hex("#FF4F8B"), Hex("#FF9CBE")));
        p.Fill(Ellipse(34, 58, 8, 5), Color.White.WithAlpha(0.75f));
        return p;
    }

    private static Painter StarSticker()
    {
        var p = new Painter(96, 96);
        p.Fill(Star(48, 46, 42, 19), Vertical(6, 90, Hex("#FFB703"), Hex("#FFE08A")));
        p.Fill(Ellipse(40, 60, 6, 4), Color.White.WithAlpha(0.7f));
        return p;
    }

    private static Painter SparkleSticker()
    {
        var p = new Painter(96, 96);
        p.Fill(Star(48, 48, 44, 11, 4), Vertical(4, 92, Hex("#8E6CF0"), Hex("#C9B6FF")));
        return p;
    }

    private static Painter BubbleSticker()
    {
        var p = new Painter(96, 96);
        p.Fill(Circle(48, 48, 42), Vertical(6, 90, Hex("#9CC8FF").WithAlpha(0.55f), Hex("#E3F0FF").WithAlpha(0.75f)));
        p.Fill(Arc(48, 48, 38, 110, 170, 5), Color.White.WithAlpha(0.9f));
        return p;
    }

    /// <summary>The accent pill of the primary buttons, a little lighter at the top.</summary>
    private static Painter PrimaryButton()
    {
        var p = new Painter(208, 104);
        p.Fill(RoundedRect(0, 0, 208, 104, 52), Vertical(0, 104, Hex("#7347D1"), Hex("#8A60E4")));
        return p;
    }

    private static Painter CakeSticker()
    {
        var p = new Painter(96, 96);
        p.Fill(RoundedRect(14, 10, 82, 48, 10), Vertical(10, 48, Hex("#FF8FB3"), Hex("#FFB8CF")));
        p.Fill(RoundedRect(20, 44, 76, 64, 9), Hex("#FFF3E0"));
        foreach (var x in new[] { 30f, 48f, 66f }) p.Fill(Circle(x, 47, 5), Hex("#FFF3E0"));
        p.Fill(RoundedRect(45, 62, 51, 80, 3), Hex("#8E6CF0"));
        p.Fill(Ellipse(48, 86, 4.5f, 7), Hex("#FFB703"));
        p.Fill(Circle(30, 30, 3), Color.White.WithAlpha(0.8f));
        p.Fill(Circle(58, 24, 3), Color.White.WithAlpha(0.8f));
        return p;
    }

    /// <summary>The hole the chosen tags fall into: deep violet in the middle, a soft accent rim.</summary>
    private static Painter Hole()
    {
        var p = new Painter(256, 80);
        p.Fill(Ellipse(128, 40, 126, 38), Vertical(2, 78, Hex("#CDBBF6"), Hex("#E4D9FF")));
        p.Fill(Ellipse(128, 42, 116, 31), Vertical(11, 73, Hex("#7C5CD0"), Hex("#3F2C78")));
        p.Glow(new Vector2(128, 48), 64, Hex("#2A1C52").WithAlpha(0.55f));
        return p;
    }

    /// <summary>The page tint fading to clear from left to right, and softly at top and bottom: the edge of the tag pages.</summary>
    private static Painter EdgeFade()
    {
        var p = new Painter(64, 128);
        p.Fill(Everywhere, q =>
        {
            var across = 1 - Math.Clamp(q.X / 64f, 0, 1);
            var along = Math.Clamp(MathF.Min(q.Y, 128 - q.Y) / 28f, 0, 1);
            return Hex("#F7F2FF").WithAlpha(0.92f * across * across * along);
        });
        return p;
    }

    /// <summary>A die showing five, white, tinted by its image: "another action".</summary>
    private static Painter DiceIcon()
    {
        var p = new Painter(64, 64);
        p.Fill(Minus(RoundedRect(6, 6, 58, 58, 13),
            Union(Circle(19, 19, 5.5f), Circle(45, 19, 5.5f), Circle(32, 32, 5.5f), Circle(19, 45, 5.5f), Circle(45, 45, 5.5f))), Color.White);
        return p;
    }

    /// <summary>A pencil, white, tinted by its image: "edit".</summary>
    private static Painter EditIcon()
    {
        var p = new Painter(64, 64);
        p.Fill(Polygon(new(16, 22), new(42, 48), new(50, 40), new(24, 14)), Color.White);
        p.Fill(Polygon(new(11, 10), new(13, 24), new(22, 15)), Color.White);
        p.Fill(RoundedRect(44, 42, 56, 54, 3), Color.White);
        p.Fill(RoundedRect(30, 6, 56, 11, 2.5f), Color.White);
        return p;
    }

    /// <summary>The card colour outside a rounded window: laid over a photo, it rounds the photo's corners.</summary>
    private static Painter PhotoFrame()
    {
        var p = new Painter(128, 128);
        p.Fill(Minus(Everywhere, RoundedRect(0, 0, 128, 128, 44)), Color.White);
        return p;
    }

    private static Painter ClearIcon()
    {
        var p = new Painter(48, 48);
        p.Fill(Circle(24, 24, 22), Hex("#C8C1D6"));
        p.Fill(Union(Line(new(16, 16), new(32, 32), 4), Line(new(16, 32), new(32, 16), 4)), Color.White);
        return p;
    }
}
