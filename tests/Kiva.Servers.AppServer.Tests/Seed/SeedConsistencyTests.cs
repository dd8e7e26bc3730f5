/*
 * Cross-checks the shipped seed data without starting a server. The tables, the generated
 * content's name lists and the world are parsed once into static fields, which the tests only
 * read. Most checks follow a reference from one row to its target: an outfit to its model, an
 * action to its clip, a world user to an outfit. Others hold the shape of packed text columns,
 * where ';' parts the entries and '|' the values inside one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Api;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Tests.Seed;

/// <summary>The shipped tables and world agree with each other and name only content that will exist.</summary>
public sealed class SeedConsistencyTests
{
    private static readonly Dictionary<string, JsonArray> Tables =
        SeedFiles.Tables().ToDictionary(p => p.Key, p => JsonNode.Parse(p.Value)!.AsArray());

    /// <summary>
    /// Read from the content folder beside the test binaries; each property is a list of names that
    /// Named turns into a set.
    /// </summary>
    private static readonly JsonObject Names =
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "names.json")))!.AsObject();

    private static readonly WorldSeed World = WorldSeed.Parse(SeedFiles.World);

    private static HashSet<string> Named(string list) => Names[list]!.AsArray().Select(n => (string)n!).ToHashSet();

    private static IEnumerable<JsonNode> Rows(string table) => Tables[table].Select(r => r!);

    /// <summary>
    /// Keyed by id and built anew on each read; ToDictionary throws if two rows share an id.
    /// </summary>
    private static Dictionary<int, JsonNode> Outfits => Rows("3da_equipment").ToDictionary(r => (int)r["id"]!);

    [Fact]
    public void Every_table_is_there_with_unique_ids()
    {
        // Both sides are sorted, so the order does not matter, but a table missing from either
        // side or an extra one fails.
        Assert.Equal(ConfigTableStore.Names.Order(), Tables.Keys.Order());
        foreach (var (name, rows) in Tables)
        {
            // The constants table is keyed by its text column "key", the others by "id". Comparing
            // the JSON text keeps the number 1 and the string "1" apart.
            var key = name == "3da_avatar_constant" ? "key" : "id";
            var ids = rows.Select(r => r![key]!.ToJsonString()).ToList();
            Assert.Equal(ids.Count, ids.Distinct().Count());
        }
    }

    /// <summary>
    /// The type numbers match the slots in the world test below: 1 face, 2 hair, 4 cloth, 5 pants.
    /// </summary>
    [Theory]
    [InlineData(10002, 1)]
    [InlineData(10004, 1)]
    [InlineData(10006, 4)]
    [InlineData(10007, 5)]
    [InlineData(10008, 2)]
    public void The_fixed_outfits_exist_with_their_type(int id, int type) =>
        Assert.Equal(type, (int)Outfits[id]["type"]!);

    [Fact]
    public void Every_type_and_sex_has_rows_and_every_suit_is_made_of_existing_outfits()
    {
        // Compares the exact set: each type from 0 to 7 occurs at least once and no other does.
        Assert.Equal(Enumerable.Range(0, 8), Outfits.Values.Select(r => (int)r["type"]!).Distinct().Order());
        Assert.Equal([1, 2, 3], Outfits.Values.Select(r => (int)r["gender"]!).Distinct().Order());
        // A suit row lists its outfit ids in "suits", parted by ';'. An outfit of type 0 points to
        // such a row through its subType.
        var suitRows = Rows("3da_suit").ToDictionary(r => (int)r["id"]!);
        foreach (var suit in suitRows.Values)
            Assert.All(((string)suit["suits"]!).Split(';'), part => Assert.Contains(int.Parse(part), Outfits.Keys));
        foreach (var row in Outfits.Values.Where(r => (int)r["type"]! == 0))
            Assert.Contains((int)row["subType"]!, suitRows.Keys);
    }

    [Fact]
    public void Outfit_rows_name_only_generated_models_textures_and_icons()
    {
        var models = Named("models");
        var textures = Named("textures");
        var icons = Named("icons");
        foreach (var row in Outfits.Values)
        {
            // What a row must name grows with its type: type 0 needs just the icons, type 1 also a
            // texture, and type 2 and up a model as well.
            var type = (int)row["type"]!;
            if (type >= 2) Assert.Contains((string)row["resource"]!, models);
            if (type >= 1) Assert.Contains((string)row["texture"]!, textures);
            Assert.Contains((string)row["icon"]!, icons);
            Assert.Contains((string)row["iconNew"]!, icons);
        }
        // The two default models are looked up by name, apart from the rows, so they must be
        // generated even if no outfit names them.
        Assert.Contains("Cloth_Default", models);
        Assert.Contains("Pants_Default", models);
    }

    [Fact]
    public void Actions_and_props_name_generated_clips_props_and_icons_and_hold_row_0()
    {
        var clips = Named("clips");
        var actions = Rows("3da_action").ToDictionary(r => (int)r["id"]!);
        var props = Rows("3da_action_prop").ToDictionary(r => (int)r["id"]!);
        // Row 0 must be there in both tables, whether or not another row refers to it.
        Assert.Contains(0, actions.Keys);
        Assert.Contains(0, props.Keys);
        foreach (var a in actions.Values)
        {
            Assert.Contains((string)a["mainaction"]!, clips);
            Assert.Contains((string)a["respondaction"]!, clips);
            Assert.Contains((string)a["icon"]!, Named("actionIcons"));
            Assert.Contains((string)a["iconV2"]!, Named("actionIcons"));
            Assert.Equal(6, ((string)a["rotation"]!).Split(';').Length);
            // The three text columns must split into equally many parts. Counts of 3, 3 and 2
            // leave two distinct numbers, and Assert.Single fails.
            var lists = new[] { "imstring", "imselfstring", "bulletTips" }.Select(k => ((string)a[k]!).Split(';').Length).Distinct();
            Assert.Single(lists);
            // The propId is checked for types 2 and 3 alone; in other rows it may hold anything.
            if ((int)a["type"]! is 2 or 3) Assert.Contains((int)a["propId"]!, props.Keys);
        }
        foreach (var p in props.Values)
        {
            Assert.Contains((string)p["prefab"]!, Named("props"));
            Assert.Contains((string)p["mainaction"]!, clips);
            Assert.Contains((string)p["respondaction"]!, clips);
        }
        // At least one action must be out of use, so that the data covers that case too.
        Assert.Contains(actions.Values, a => (int)a["isUsed"]! != 1);
    }

    [Fact]
    public void The_registration_random_actions_and_the_group_actions_are_actions_in_use()
    {
        var inUse = Rows("3da_action").Where(r => (int)r["isUsed"]! == 1).Select(r => (int)r["id"]!).ToHashSet();
        int[] randomActions = [6, 7, 8, 13, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 32, 36, 37, 38, 39, 40];
        // Assert.Subset takes the larger set first: each listed id must be among the actions in
        // use.
        Assert.Subset(inUse, randomActions.ToHashSet());
        foreach (var g in Rows("3da_action_group"))
        {
            // Six entries parted by ';', each with one or more action ids parted by '|'. For
            // example "6|7;8;13;15;16;17" has six entries and seven ids to look up.
            var entries = ((string)g["groupanims"]!).Split(';');
            Assert.Equal(6, entries.Length);
            Assert.All(entries.SelectMany(e => e.Split('|')), id => Assert.Contains(int.Parse(id), inUse));
            Assert.Contains((string)g["bgmusic"]!, Named("music"));
        }
        Assert.True(Rows("3da_action").Select(r => (int)r["tag"]!).Distinct().Count() >= 3);
    }

    [Fact]
    public void Layouts_have_six_numeric_stands_and_row_0()
    {
        Assert.Contains(Rows("3da_home_pos"), r => (int)r["id"]! == 0);
        foreach (var r in Rows("3da_home_pos"))
        {
            // The checks count parts: six stands of four values each, and six rotations to go with
            // them.
            var stands = ((string)r["positon"]!).Split(';');
            Assert.Equal(6, stands.Length);
            Assert.All(stands, s => Assert.Equal(4, s.Split('|').Length));
            Assert.Equal(6, ((string)r["rotation"]!).Split(';').Length);
        }
    }

    [Fact]
    public void Constants_hold_every_key_the_pages_read_and_activities_their_badges()
    {
        var keys = Rows("3da_avatar_constant").Select(r => (string)r["key"]!).ToHashSet();
        // The table may hold more keys than these, but none of these may be missing.
        Assert.Subset(keys, new HashSet<string>
        {
            "AndroidResVer", "iOSResVer", "StatusLimit", "FirstGuideWaitTime", "SelfStatusInterval", "OtherStatusInterval",
            "BulletIntervalTime", "BulletMoveTime", "GroupAnimTime", "InteractionTime", "BulletPosition",
            "RegisterAgeRage", "RefreshAvatarOffsets", "HpRandomState",
        });
        Assert.All(Rows("3da_active"), r =>
        {
            Assert.Contains((string)r["bg"]!, Named("sprites"));
            // Exactly six upper-case hex digits after the '#', so "#ffe0d0" would fail.
            Assert.Matches("^#[0-9A-F]{6}$", (string)r["color"]!);
        });
    }

    [Fact]
    public void The_world_uses_real_outfits_in_their_slots()
    {
        // The outfit type each avatar slot takes; a hair outfit in ClothSlot, for instance, would
        // give 2 where 4 is expected.
        var slotType = new Dictionary<string, int>
        {
            ["FaceSlot"] = 1, ["HairSlot"] = 2, ["OverallSlot"] = 3, ["ClothSlot"] = 4, ["PantSlot"] = 5,
            ["ShoesSlot"] = 6, ["CharmSlot"] = 7,
        };
        foreach (var avatar in World.Users.Where(u => u.Avatar is not null).Select(u => u.Avatar!.Value))
        {
            // The result is not used: the call can fail the test only by throwing.
            AvatarDescription.Normalise(avatar);
            foreach (var (slot, type) in slotType)
            {
                // Slot values are numbers written as strings, and "0" marks an empty slot, which
                // has no outfit row to look up.
                var id = int.Parse(avatar.GetProperty(slot).GetString()!);
                if (id != 0) Assert.Equal(type, (int)Outfits[id]["type"]!);
            }
        }
        Assert.All(World.Outfits, o => Assert.Contains(o.Id, Outfits.Keys));
        // From here the world must offer special cases: a robot, a person with a balance under 50,
        // a nickname with a double quote, and at least 11 people who are not robots.
        Assert.Contains(World.Users, u => u.Robot);
        Assert.Contains(World.Users, u => !u.Robot && u.Balance < 50);
        Assert.Contains(World.Users, u => u.Nickname.Contains('"'));
        Assert.True(World.Users.Count(u => !u.Robot) >= 11);
        Assert.All(World.Users.Where(u => u.Action is not null), u => Assert.Contains(int.Parse(u.Action!), Rows("3da_action").Select(r => (int)r["id"]!)));
    }
}
