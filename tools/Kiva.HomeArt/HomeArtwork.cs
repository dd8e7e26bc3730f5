/*
 * Pairs the resource path of each home and match page file with a function that makes its bytes.
 * Program hands the list to ArtFiles.Write together with the command line. Building the list draws
 * nothing: a picture is drawn and encoded only when its function is called, and again on each
 * further call.
 */
namespace Kiva.HomeArt;

/// <summary>Every picture of the square (Sprites/Home) and of the match page (Sprites/Morvi) with its resource path.</summary>
public static class HomeArtwork
{
    /// <summary>
    /// The JSON border has to cover the curved corners of Glyphs.SelectFrame: its outer radius is
    /// 20, so 24 holds the whole curve and leaves 64 - 48 = 16 straight pixels in the middle to
    /// stretch.
    /// </summary>
    public static IEnumerable<(string Path, Func<byte[]> Bytes)> All() =>
    [
        ("Sprites/Home/sky.png", () => Scenery.Sky().ToPng()),
        ("Sprites/Home/grass.png", () => Scenery.Grass().ToPng()),
        ("Sprites/Home/paving.png", () => Scenery.Paving().ToPng()),
        ("Sprites/Home/bubble_tail.png", () => Glyphs.BubbleTail().ToPng()),
        ("Sprites/Home/icon_edit.png", () => Glyphs.Edit().ToPng()),
        ("Sprites/Home/icon_send.png", () => Glyphs.Send().ToPng()),
        ("Sprites/Home/icon_clear.png", () => Glyphs.Clear().ToPng()),
        ("Sprites/Home/icon_plus.png", () => Glyphs.Plus().ToPng()),
        ("Sprites/Home/icon_pull.png", () => Glyphs.Pull().ToPng()),
        ("Sprites/Home/icon_hand.png", () => Glyphs.Hand().ToPng()),
        ("Sprites/Home/icon_back.png", () => Glyphs.Back().ToPng()),
        ("Sprites/Home/icon_dice.png", () => Glyphs.Dice().ToPng()),
        ("Sprites/Home/select_frame.png", () => Glyphs.SelectFrame().ToPng()),
        ("Sprites/Morvi/page_bg.png", () => MatchArt.Backdrop().ToPng()),
        ("Sprites/Morvi/sex_any.png", () => MatchArt.SexAny().ToPng()),
        ("Sprites/Morvi/sex_male.png", () => MatchArt.SexMale().ToPng()),
        ("Sprites/Morvi/sex_female.png", () => MatchArt.SexFemale().ToPng()),
        ("Sprites/Morvi/icon_check.png", () => MatchArt.Check().ToPng()),
        ("Sprites/Morvi/icon_help.png", () => MatchArt.Help().ToPng()),
        ("Sprites/Morvi/icon_shake.png", () => MatchArt.Shake().ToPng()),
        ("Sprites/Home/select_frame.sprite.json", () => System.Text.Encoding.UTF8.GetBytes("{\"border\": [24, 24, 24, 24]}\n")),
    ];
}
