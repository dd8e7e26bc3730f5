/*
 * Lists the files to generate as pairs of a relative path and a function that makes the bytes.
 * Files gathers fixed entries, model and clip tables, and icons driven by JSON seed tables read
 * from the repository. Building the list reads those tables and resolves their rows, while models,
 * pictures and sounds are made when a caller invokes an entry's function. Each such function
 * captures its own loop values, so entries can be run separately.
 */
using System.Text.Json;
using Kiva.Engine;
using Kiva.ModelGen.Avatar;
using Kiva.ModelGen.Paint;

namespace Kiva.ModelGen;

/// <summary>
/// Every generated file, by its path: content by address under the content server's version folder ("server/")
/// and the module's built-in resources ("builtin/"). The same tables give the same bytes.
/// </summary>
public sealed class ContentSet(string repository)
{
    /// <summary>
    /// Prefixes that sort the output into two trees; each ends in a slash because paths are joined
    /// by plain concatenation.
    /// </summary>
    public const string Server = "server/";
    public const string Builtin = "builtin/";

    /// <summary>
    /// The returned element reads from its JsonDocument, so that document must stay undisposed
    /// while rows are in use. A missing table file throws here.
    /// </summary>
    private JsonElement Table(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(repository, "src/Kiva.Servers.AppServer/Seed/tables", name + ".json"))).RootElement;

    /// <summary>Names of every file, with a function writing its bytes; in a fixed order.</summary>
    public IReadOnlyList<(string Path, Func<byte[]> Write)> Files()
    {
        var files = new List<(string, Func<byte[]>)>();
        foreach (var m in OutfitModels.All) files.Add((Server + m.Name + ".glb", () => ModelFiles.Outfit(m)));
        // These two models are also written under the server prefix above; the built-in copies
        // come from the same definitions, so both stay alike.
        foreach (var m in OutfitModels.All.Where(m => m.Name is "Cloth_Default" or "Pants_Default"))
            files.Add((Builtin + "Prefabs/Model/" + m.Name + ".glb", () => ModelFiles.Outfit(m)));
        foreach (var t in OutfitTextures.Names) files.Add((Server + t + "_DiffuseMap.png", () => OutfitTextures.Paint(t)));
        foreach (var f in new[] { "face_01", "face_02", "face_03", "face_04" }) files.Add((Server + f + "_DiffuseMap.png", () => FaceTextures.Paint(f)));
        foreach (var clip in AvatarClips.All) files.Add((Server + clip.Name + ".glb", () => ModelFiles.Clip(clip)));
        files.Add((Server + "prop_balloon_float.glb", () => PropModels.ClipFile(PropModels.BalloonFloat(), PropModels.BalloonNodes)));
        files.Add((Server + "prop_umbrella_spin.glb", () => PropModels.ClipFile(PropModels.UmbrellaSpin(), PropModels.UmbrellaNodes)));
        files.Add((Server + "Prop_Balloon.glb", PropModels.Balloon));
        files.Add((Server + "Prop_Umbrella.glb", PropModels.Umbrella));
        // AddRange runs the iterator to its end, so a bad table row fails here, while the list is
        // being built, and not later when an icon is painted.
        files.AddRange(OutfitIcons());
        files.AddRange(ActionIcons());
        files.Add((Server + "Sprites/tag_bg_red.png", () => Icons.TagBackground(new Color(0.84f, 0.19f, 0.27f))));
        files.Add((Server + "Sprites/tag_bg_gold.png", () => Icons.TagBackground(new Color(0.85f, 0.62f, 0.2f))));
        // Each tab gives two files, the second with a 2 after the name and drawn with the flag
        // set.
        foreach (var tab in new[] { "icon_tao", "icon_face", "icon_hair", "icon_jumpsuits", "icon_clothes", "icon_pants", "icon_shoes", "icon_adorn" })
        {
            files.Add((Builtin + "Sprites/" + tab + ".png", () => Icons.Tab(tab, false)));
            files.Add((Builtin + "Sprites/" + tab + "2.png", () => Icons.Tab(tab, true)));
        }
        files.Add((Builtin + "Sprites/icon_failed.png", Icons.Failed));
        files.Add((Server + "bgm_dance.wav", () => Music.Loop(Music.Dance)));
        files.Add((Server + "bgm_greet.wav", () => Music.Loop(Music.Greet)));
        files.AddRange(AvatarTemplates.Files(Builtin));
        files.AddRange(WardrobeArt.Files(Builtin));
        return files;
    }

    private IEnumerable<(string, Func<byte[]>)> OutfitIcons()
    {
        // Rows are copied into an array because suits look up other rows by id, including ones
        // further down the table.
        var rows = Table("3da_equipment").EnumerateArray().Select(r => (
            Id: r.GetProperty("id").GetInt32(), Type: r.GetProperty("type").GetInt32(), SubType: r.GetProperty("subType").GetInt32(),
            Icon: r.GetProperty("iconNew").GetString()!, Model: r.GetProperty("resource").GetString()!, Texture: r.GetProperty("texture").GetString()!)).ToArray();
        // Maps a suit's id to its semicolon-separated list of equipment ids. A repeated suit id
        // throws.
        var suits = Table("3da_suit").EnumerateArray().ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("suits").GetString()!);
        foreach (var row in rows)
        {
            // Stays null unless the row has type 0 and its subType matches a suit id. A list such
            // as "12;15" becomes the type, model and texture of rows 12 and 15, in that order. An
            // empty item or an id without a row throws.
            IReadOnlyList<(int, string, string)>? members = null;
            if (row.Type == 0 && suits.TryGetValue(row.SubType, out var list))
                members = list.Split(';').Select(int.Parse).Select(id => rows.First(r => r.Id == id)).Select(r => (r.Type, r.Model, r.Texture)).ToArray();
            yield return (Server + row.Icon + ".png", () => Icons.Outfit(row.Type, row.Model, row.Texture, members));
        }
    }

    private IEnumerable<(string, Func<byte[]>)> ActionIcons()
    {
        foreach (var r in Table("3da_action").EnumerateArray())
        {
            // The pose is worked out once per row, while listing, and shared by both icons; just
            // the flag differs between the icon and iconV2 files.
            var pose = ActionPoses.Of(r.GetProperty("mainaction").GetString()!, r.GetProperty("id").GetInt32());
            yield return (Server + r.GetProperty("icon").GetString()! + ".png", () => Icons.Action(pose, false));
            yield return (Server + r.GetProperty("iconV2").GetString()! + ".png", () => Icons.Action(pose, true));
        }
    }
}
