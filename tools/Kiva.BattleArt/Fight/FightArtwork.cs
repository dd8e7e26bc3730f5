/*
 * Lists the battle scene's files as pairs of a relative path and a delegate for the bytes, in the
 * form ArtFiles.Write accepts. All mixes pictures, sounds and small JSON files that sit beside a
 * picture and carry its settings. PropIconFiles is a separate sequence because its paths are
 * relative to another root, the app server's seed, so the two must be written with different
 * roots.
 */
using Kiva.Engine;

namespace Kiva.BattleArt.Fight;

/// <summary>
/// Every file of the battle scene's art by its path under the built-in resources, and the props' icons by their
/// path under the app server's seed.
/// </summary>
public static class FightArtwork
{
    public const string SpriteFolder = "Sprites/Fight/";
    public const string AudioFolder = "Audio/Fight/";
    /// <summary>
    /// The prop's id follows as the file name, so prop 1 goes to pictures/gumlo/1.png. The id is
    /// formatted with the invariant culture, which keeps the path independent of the machine's
    /// settings.
    /// </summary>
    public const string PropIconFolder = "pictures/gumlo/";

    public static IEnumerable<(string Path, Func<byte[]> Bytes)> All()
    {
        (string, Func<byte[]>) Png(string name, Func<Picture> paint) => (SpriteFolder + name + ".png", () => paint().ToPng());
        (string, Func<byte[]>) Wav(Func<AudioClip> make) => (AudioFolder + make().Name + ".wav", () => WavReader.Write16(make()));

        yield return Png("sky", FightSky.Paint);
        yield return Png("floor", FightFloor.Paint);
        // Shares the stem of floor.png. The path is spelled out because Png would append its own
        // extension, so a change to SpriteFolder must be repeated here and in the two border
        // files.
        yield return ("Sprites/Fight/floor.texture.json", () => Text("{\"wrapMode\": \"Repeat\"}"));
        yield return Png("heart_full", () => FightHud.HeartIcon(true));
        yield return Png("heart_empty", () => FightHud.HeartIcon(false));
        yield return Png("bar_fill", () => FightHud.Bar(true));
        // The 16s match the 16-pixel round ends that FightHud.Bar draws. Of the 64-pixel width,
        // the middle 32 are left to stretch while the ends keep their shape.
        yield return ("Sprites/Fight/bar_fill.sprite.json", () => Text("{\"border\": [16, 0, 16, 0]}"));
        yield return Png("bar_track", () => FightHud.Bar(false));
        yield return ("Sprites/Fight/bar_track.sprite.json", () => Text("{\"border\": [16, 0, 16, 0]}"));
        yield return Png("slot", FightHud.Slot);
        yield return Png("slot_frame", FightHud.SlotFrame);
        yield return Png("ring", () => FightHud.Ring(false));
        yield return Png("ring_track", () => FightHud.Ring(true));
        yield return Png("icon_clock", FightHud.Clock);
        yield return Png("outcome_win", FightBanners.Win);
        yield return Png("outcome_fail", FightBanners.Fail);
        yield return Png("outcome_draw", FightBanners.Draw);
        yield return Wav(FightSounds.Music);
        yield return Wav(FightSounds.Throw);
        yield return Wav(FightSounds.Clash);
        yield return Wav(FightSounds.HitHead);
        yield return Wav(FightSounds.HitBody);
        yield return Wav(FightSounds.HitLegs);
        yield return Wav(FightSounds.Win);
        yield return Wav(FightSounds.Fail);
    }

    /// <summary>The props' icons, under the app server's seed folder.</summary>
    public static IEnumerable<(string Path, Func<byte[]> Bytes)> PropIconFiles() =>
        PropIcons.All.Select(i => (PropIconFolder + i.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png",
            (Func<byte[]>)(() => i.Paint().ToPng())));

    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\n");
}
