/*
 * Lists the battle pages' files as pairs of a relative path and a delegate that yields the bytes,
 * the shape that ArtFiles.Write takes. All is an iterator whose two local functions join folder,
 * name and extension and wrap a painter or a sound maker. A picture is painted and encoded only
 * when its delegate is called, so walking the list costs little for pictures. The colours of the
 * pills, discs, medals, panels and badges are chosen here, while the drawing is left to the
 * painters.
 */
using Kiva.Engine;

namespace Kiva.BattleArt;

/// <summary>Every file of the battle pages' art, by its path under the built-in resources.</summary>
public static class BattleArtwork
{
    public const string SpriteFolder = "Sprites/Battle/";
    public const string AudioFolder = "Audio/Battle/";

    public static IEnumerable<(string Path, Func<byte[]> Bytes)> All()
    {
        (string, Func<byte[]>) Png(string name, Func<Picture> paint) => (SpriteFolder + name + ".png", () => paint().ToPng());
        (string, Func<byte[]>) Wav(Func<AudioClip> make) => (AudioFolder + make().Name + ".wav", () => WavReader.Write16(make()));

        // The name becomes the file's stem, so this entry gives Sprites/Battle/lobby_bg.png.
        // Whatever loads a picture by that path has to change together with the name here.
        yield return Png("lobby_bg", Backdrops.Lobby);
        yield return Png("lists_bg", Backdrops.Lists);
        yield return Png("btn_match", () => Ornaments.Pill(460, 140, "#FFE066", "#FAB005", "#D9770B"));
        yield return Png("btn_matching", () => Ornaments.Pill(460, 140, "#FFFFFF", "#DCD3F5", "#9C8BD8"));
        yield return Png("btn_pill_dark", () => Ornaments.Pill(200, 72, "#5B3E9E", "#3F2A7A", "#24164F"));
        yield return Png("disc_pink", () => Ornaments.Disc("#FF8FC0", "#E64980"));
        yield return Png("disc_blue", () => Ornaments.Disc("#74C0FC", "#4263EB"));
        yield return Png("disc_violet", () => Ornaments.Disc("#B197FC", "#7048E8"));
        yield return Png("coin", Ornaments.Coin);
        yield return Png("medal_1", () => Ornaments.Medal("#FFE066", "#F08C00", "#E03131"));
        yield return Png("medal_2", () => Ornaments.Medal("#F1F3F5", "#ADB5BD", "#1C7ED6"));
        yield return Png("medal_3", () => Ornaments.Medal("#FFC9A3", "#C8652B", "#37B24D"));
        yield return Png("vs_badge", Ornaments.VersusBadge);
        yield return Png("panel_left", () => Ornaments.Panel("#FF4F8B", "#FF922B", left: true));
        yield return Png("panel_right", () => Ornaments.Panel("#4263EB", "#22B8CF", left: false));
        yield return Png("icon_trophy", Icons.Trophy);
        yield return Png("icon_record", Icons.Record);
        yield return Png("icon_profile", Icons.Profile);
        yield return Png("icon_info", Icons.Info);
        yield return Png("icon_group", Icons.Group);
        yield return Png("icon_back", Icons.Back);
        yield return Png("icon_plus", Icons.Plus);
        yield return Png("icon_share", Icons.Share);
        yield return Png("profile_bg", Backdrops.Profile);
        yield return Png("result_win", ResultArt.Win);
        yield return Png("result_loss", ResultArt.Loss);
        yield return Png("result_draw", ResultArt.Draw);
        yield return Png("badge_r", () => ResultArt.Badge("R", "#74C0FC", "#1C7ED6"));
        yield return Png("badge_sr", () => ResultArt.Badge("SR", "#DA77F2", "#9C36B5"));
        yield return Png("badge_ssr", () => ResultArt.Badge("SSR", "#FFE066", "#F08C00"));
        yield return Png("btn_violet", () => Ornaments.Pill(360, 112, "#B197FC", "#7950F2", "#5F3DC4"));
        // Reaching a sound's entry already runs its maker, because the path takes the clip's Name,
        // and the delegate runs it again for the bytes. A maker must therefore give the same name
        // on each call, and the name is set there, not here.
        yield return Wav(Sounds.LobbyMusic);
        yield return Wav(Sounds.Click);
        yield return Wav(Sounds.MatchingLoop);
    }
}
