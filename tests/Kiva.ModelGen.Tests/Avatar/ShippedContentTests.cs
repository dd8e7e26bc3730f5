/*
 * Holds the committed content files to the code that generates them, to the catalog served with
 * them and to the seed tables that refer to them by address. ShippedContentTests reads straight
 * from the repository: FindRepo locates it, Version points at the server folder, and Catalog and
 * Table parse the JSON that the tests compare. AvatarTemplateTests instead loads two templates by
 * name through an engine whose resources folder is the repository's built-in one. Both classes
 * call ModuleTemplateTypes.Register in their constructors, before a test imports a model.
 */
using System.Security.Cryptography;
using System.Text.Json;
using _Scripts.Logic.UI;
using AvatarModule.Scripts;
using Kiva.Engine;
using Kiva.ModelGen.Avatar;

namespace Kiva.ModelGen.Tests.Avatar;

/// <summary>The shipped content against the generator, the catalog and the seed tables.</summary>
public class ShippedContentTests : EngineScope
{
    /// <summary>
    /// Static initialisers run in textual order, so Repo must stay above Version; the other way
    /// round Path.Combine would be handed null and the class could not be initialised.
    /// </summary>
    internal static readonly string Repo = FindRepo();
    private static readonly string Version = Path.Combine(Repo, ContentWriter.ServerFolder);

    /// <summary>
    /// The base constructor runs first, so the engine already exists when the template types are
    /// registered.
    /// </summary>
    public ShippedContentTests() => ModuleTemplateTypes.Register();

    private static string FindRepo()
    {
        // Climbs from the test binaries' folder until a directory holds Kiva.slnx. Above the drive
        // root Parent is null, which ends the loop and leads to the exception; as Repo is a static
        // field, that surfaces as a type initialisation error.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above the test folder");
    }

    /// <summary>
    /// Maps each address to its file and hash. ToDictionary throws on a repeated address, so a
    /// catalog with duplicates fails here before anything is compared.
    /// </summary>
    private static Dictionary<string, (string File, string Hash)> Catalog()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Version, "catalog.json")));
        return doc.RootElement.GetProperty("entries").EnumerateArray()
            .ToDictionary(e => e.GetProperty("address").GetString()!, e => (e.GetProperty("file").GetString()!, e.GetProperty("hash").GetString()!));
    }

    /// <summary>
    /// The returned element reads from its JsonDocument, so the document must stay undisposed; a
    /// using here would make callers fail with ObjectDisposedException.
    /// </summary>
    private static JsonElement Table(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo, "src/Kiva.Servers.AppServer/Seed/tables", name + ".json"))).RootElement;

    [Theory]
    [InlineData("server/Hair_Long.glb")]
    [InlineData("server/Top_Tee.glb")]
    [InlineData("server/wave.glb")]
    [InlineData("server/Prop_Umbrella.glb")]
    [InlineData("server/face_03_DiffuseMap.png")]
    [InlineData("server/icon_10092.png")]
    [InlineData("server/action_icon_22_v2.png")]
    [InlineData("builtin/Prefabs/Model/AvatarCustom.glb")]
    [InlineData("builtin/Sprites/icon_hair2.png")]
    [InlineData("builtin/Body.controller")]
    public void ShippedFilesAreWhatTheGeneratorWritesToday(string path)
    {
        // Single fails when the generator lists the path zero times or twice. Only the chosen
        // file's write delegate runs, and the comparison is byte for byte, so a change in the
        // generator's output needs the shipped files written again.
        var (_, write) = new ContentSet(Repo).Files().Single(f => f.Path == path);
        Assert.Equal(write(), File.ReadAllBytes(ContentWriter.Target(Repo, path)));
    }

    [Fact]
    public void TheCatalogHoldsEveryNameAndNothingElseEveryTableRowResolvesAndEveryFileMatchesItsHash()
    {
        var catalog = Catalog();
        using var names = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo, "content/names.json")));
        var named = new HashSet<string>();
        // Properties of names.json that are not arrays are skipped. The list's own name decides
        // the address: x under textures becomes x_DiffuseMap, x under sprites becomes Sprites/x,
        // and other lists use x as it stands.
        foreach (var list in names.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Array))
        foreach (var n in list.Value.EnumerateArray().Select(e => e.GetString()!))
            named.Add(list.Name switch { "textures" => n + "_DiffuseMap", "sprites" => "Sprites/" + n, _ => n });
        // The names list what the tables and pages load by address; built-in clips (the battle's hits, the throw) are not served.
        Assert.Equal(named.Order(StringComparer.Ordinal), catalog.Keys.Order(StringComparer.Ordinal));
        var wanted = new List<string>();
        foreach (var r in Table("3da_equipment").EnumerateArray())
        {
            wanted.Add(r.GetProperty("icon").GetString()!);
            wanted.Add(r.GetProperty("iconNew").GetString()!);
            // A row may leave resource or texture null or empty and then needs no file; icon and
            // iconNew have no such exemption.
            if (r.GetProperty("resource").GetString() is { Length: > 0 } model) wanted.Add(model);
            if (r.GetProperty("texture").GetString() is { Length: > 0 } texture) wanted.Add(texture + "_DiffuseMap");
        }
        foreach (var r in Table("3da_action").EnumerateArray())
        {
            wanted.AddRange([r.GetProperty("icon").GetString()!, r.GetProperty("iconV2").GetString()!, r.GetProperty("mainaction").GetString()!]);
            // One action can name several clips here: a;b adds a and b. In 3da_action_prop below,
            // the value is taken whole.
            wanted.AddRange(r.GetProperty("respondaction").GetString()!.Split(';'));
        }
        foreach (var r in Table("3da_action_prop").EnumerateArray())
            wanted.AddRange([r.GetProperty("prefab").GetString()!, r.GetProperty("mainaction").GetString()!, r.GetProperty("respondaction").GetString()!]);
        foreach (var r in Table("3da_active").EnumerateArray()) wanted.Add("Sprites/" + r.GetProperty("bg").GetString());
        foreach (var r in Table("3da_action_group").EnumerateArray()) wanted.Add(r.GetProperty("bgmusic").GetString()!);
        // Gathers the misses first, so that one failure names them all.
        var missing = wanted.Distinct().Where(a => !catalog.ContainsKey(a)).ToArray();
        Assert.True(missing.Length == 0, "not in the catalog: " + string.Join(", ", missing));
        // The hash must be the lower-case hex SHA-256 of the file's bytes; the comparison is
        // case-sensitive, so upper-case digits fail too.
        foreach (var (address, (file, hash)) in catalog)
            Assert.True(hash == Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(Version, file)))), $"{address} does not match its hash");
    }

    [Fact]
    public void TheFixedOutfitIdsExist()
    {
        var ids = Table("3da_equipment").EnumerateArray().Select(r => r.GetProperty("id").GetInt32()).ToHashSet();
        // The ids are literals, so deleting or renumbering one of these rows in the seed table
        // fails here.
        Assert.All(new[] { 10004, 10008, 10006, 10007, 10002 }, id => Assert.Contains(id, ids));
    }

    [Fact]
    public void OutfitJointsAreSkeletonBonesOrTheirOwnBonesUnderSkeletonBones()
    {
        var skeleton = AvatarSkeleton.Names.ToHashSet();
        foreach (var m in OutfitModels.All)
        {
            var model = GltfImporter.Load(File.ReadAllBytes(Path.Combine(Version, m.Name + ".glb")), m.Name + ".glb");
            Assert.NotNull(model);
            Assert.NotNull(model!.Root.GetComponent<Outfit>());
            // Passing true brings in renderers on inactive objects. An outfit may add a bone only
            // directly beneath a skeleton bone: the check looks one parent up, so in a chain of
            // two added bones the second fails.
            foreach (var smr in model.Root.GetComponentsInChildren<SkinnedMeshRenderer>(true))
            foreach (var bone in smr.Bones)
                Assert.True(skeleton.Contains(bone!.Name) || skeleton.Contains(bone.Parent!.Name), $"{m.Name}: {bone.Name} hangs from {bone.Parent!.Name}");
            // Both sides are rounded to three decimals: a sum of 0.9996 passes, 0.9994 does not.
            foreach (var w in model.Root.GetComponentsInChildren<SkinnedMeshRenderer>(true).SelectMany(s => s.SharedMesh!.BoneWeights))
                Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 3);
        }
    }

    [Fact]
    public void AvatarClipsMoveOnlySkeletonBones()
    {
        var paths = AvatarSkeleton.Names.Select(AvatarSkeleton.PathOf).ToHashSet();
        var builtin = ContentWriter.BuiltinFolder(Repo);
        // Assert.Single checks that a served file holds one clip and also returns it. ToArray runs
        // these lazy imports once, so the checks below share the results.
        var read = AvatarClips.All.Select(clip => Assert.Single(GltfImporter.Load(File.ReadAllBytes(Path.Combine(Version, clip.Name + ".glb")), clip.Name + ".glb")!.Clips))
            .Concat(GltfImporter.Load(File.ReadAllBytes(Path.Combine(builtin, "Animations/AvatarClips.glb")), "AvatarClips.glb")!.Clips)
            .Concat(GltfImporter.Load(File.ReadAllBytes(Path.Combine(builtin, "Animations/Body.glb")), "Body.glb")!.Clips).ToArray();
        // The served files give AvatarClips.All.Count clips, one each, so the two built-in files
        // together must hold Hits.Count + 2.
        Assert.Equal(AvatarClips.All.Count + AvatarClips.Hits.Count + 2, read.Length);
        foreach (var clip in read)
        {
            Assert.NotEmpty(clip.Curves);
            Assert.All(clip.Curves, c => Assert.Contains(c.Path, paths));
        }
        // Every clip of the avatar's own animator turns every bone below the root, so none keeps the last clip's pose.
        Assert.All(read.Where(c => c.Name != "throw_anim"), c => Assert.Equal(paths.Count - 1, c.Curves.Count(k => k.Property == CurveProperty.Rotation)));
    }
}

/// <summary>The avatar template, loaded through the built-in resources (its animator controller lives there).</summary>
public sealed class AvatarTemplateTests : IDisposable
{
    /// <summary>
    /// Resources.Load resolves names against ResourcesPath, hence the built-in folder; persistent
    /// data goes to a fresh temporary directory outside the repository. xUnit creates the class
    /// anew for each test, so tests do not share an engine.
    /// </summary>
    private readonly GameEngine engine = new(new EngineOptions
    {
        ResourcesPath = ContentWriter.BuiltinFolder(ShippedContentTests.Repo),
        PersistentDataPath = Directory.CreateTempSubdirectory("kiva-modelgen-").FullName,
    });

    public AvatarTemplateTests() => ModuleTemplateTypes.Register();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheAvatarTemplateImportsWithTheSkeletonTheRigAndTheBodyOfAStandingAvatar()
    {
        var avatar = engine.Resources.Load<GameObject>("Prefabs/Model/AvatarCustom")!;
        var rig = avatar.GetComponent<EquipmentManager>()!;
        Assert.Equal(AvatarSkeleton.Root, rig.rootHips!.Name);
        // A sequence comparison: the hierarchy must yield the bones in the order of
        // AvatarSkeleton.Names, not just the same set.
        Assert.Equal(AvatarSkeleton.Names, SkinnedMeshHelper.Skeleton(rig.rootHips).Select(t => t.Name));
        Assert.NotNull(avatar.GetComponent<Animator>()!.Controller!.Find("idle"));
        Assert.All(new[] { rig.HairSlot, rig.ClothSlot, rig.PantSlot, rig.ShoesSlot, rig.CharmSlot, rig.OverallSlot }, s => Assert.Equal(0, s!.ChildCount));
        var body = rig.avatarSkinnedMesh!.SharedMesh!;
        Assert.All(body.BoneWeights, w => Assert.Equal(1f, w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3, 3));
        // Height is the span between the highest and lowest vertex: 1.25 and 0.01 give 1.24,
        // inside the range. The next check keeps the lowest vertex close to Y = 0, where the
        // avatar stands.
        Assert.InRange(body.Vertices.Max(v => v.Y) - body.Vertices.Min(v => v.Y), 1.1f, 1.35f);
        Assert.InRange(body.Vertices.Min(v => v.Y), -0.01f, 0.03f);
        Assert.NotNull(rig.faceSkinnedMesh!.Material!.MainTexture);
    }

    [Fact]
    public void TheFighterTemplateCarriesTheRigOverTheSameSkeleton()
    {
        var avatar = engine.Resources.Load<GameObject>("Prefabs/Model/AvatarFight")!;
        var rig = avatar.GetComponentInChildren<EquipmentManager>(true)!;
        // The rig may sit below the template's root, hence the search through children. GetPath is
        // relative to the avatar, so the hips must hang directly under Body.
        Assert.Equal("Body/" + AvatarSkeleton.Root, rig.rootHips!.GetPath(avatar.Transform));
        Assert.NotNull(engine.Resources.Load<AnimatorController>("Body")!.Find("throw_anim"));
    }
}
