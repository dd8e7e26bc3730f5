/*
 * Writes bundles in memory, loads them and checks what they give: assets by name, templates,
 * scenes, dependency manifests, and refusal of malformed bytes. Bundles enter a list shared by the
 * running engine, through which a template in one bundle finds pictures in another, and Unload
 * takes them out again. Each test has its own engine, made before and disposed after it.
 */
using System.Text;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Content.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    private static byte[] Png => Texture2D.Solid(2, 2, new Color32(0, 0, 255, 255)).EncodeToPng();

    /// <summary>
    /// Makes the entry from JSON text, which is stored as UTF-8 and not checked here, so a test can
    /// put in a faulty template.
    /// </summary>
    private static BundleEntry Json(BundleAssetKind kind, string path, string json) => new(kind, path, Encoding.UTF8.GetBytes(json));

    [Fact]
    public void ABundleListsAndLoadsItsAssetsByName()
    {
        var bytes = BundleFile.Write("ui/a", [
            new BundleEntry(BundleAssetKind.Image, "UI/A/dot", Png),
            Json(BundleAssetKind.Template, "UI/A/panel", """{ "name": "panel", "components": [ { "component": "Image", "sprite": "UI/A/dot" } ] }"""),
            new BundleEntry(BundleAssetKind.Text, "UI/A/words", "字"u8.ToArray()),
        ]);

        var bundle = AssetBundle.LoadFromMemory(bytes)!;

        Assert.Equal("ui/a", bundle.Name);
        Assert.Equal(["UI/A/dot", "UI/A/panel", "UI/A/words"], bundle.GetAllAssetNames());
        var assets = bundle.LoadAllAssets();
        // Three entries give four assets, because an image yields both its texture and a sprite.
        Assert.Collection(assets, a => Assert.IsType<Texture2D>(a), a => Assert.IsType<Sprite>(a), a => Assert.IsType<GameObject>(a), a => Assert.IsType<TextAsset>(a));
        // The last part of the path is enough as a name; the full path works as well, as with the
        // text below.
        var panel = bundle.LoadAsset<GameObject>("panel")!;
        // The panel's sprite uses the very texture the bundle has loaded, not a second copy.
        Assert.Same(assets[0], panel.GetComponent<Image>()!.Sprite!.Texture);
        Assert.Equal("字", bundle.LoadAsset<TextAsset>("UI/A/words")!.Text);
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        // With false, the bundle is closed and gives out nothing more, but objects already loaded
        // from it live on.
        bundle.Unload(false);
        Assert.DoesNotContain(bundle, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(bundle.LoadAsset<GameObject>("panel"));
        Assert.True(panel.Alive());
    }

    [Fact]
    public void ATemplateFindsPicturesInTheOtherLoadedBundles()
    {
        // The result is not kept: loading alone makes the picture available to templates of later
        // bundles.
        AssetBundle.LoadFromMemory(BundleFile.Write("common", [new BundleEntry(BundleAssetKind.Image, "Common/dot", Png)]));
        var ui = AssetBundle.LoadFromMemory(BundleFile.Write("ui", [
            Json(BundleAssetKind.Template, "UI/panel", """{ "components": [ { "component": "Image", "sprite": "Common/dot" } ] }"""),
        ]))!;
        Assert.Equal("dot", ui.LoadAsset<GameObject>("panel")!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void ABundleCanNeverNameATypeOutsideTheTemplateTypes()
    {
        using var log = new LogCapture();
        var bundle = AssetBundle.LoadFromMemory(BundleFile.Write("evil", [
            Json(BundleAssetKind.Template, "x", """{ "components": [ { "component": "System.IO.FileInfo" }, { "component": "Camera" } ] }"""),
        ]))!;
        // The bundle itself loads; the refusal comes when the template is built. A component name
        // outside the allowed ones makes the whole template fail, and no part of it is returned.
        Assert.Null(bundle.LoadAsset<GameObject>("x"));
        Assert.Contains(log.Errors, m => m.Contains("could not be built", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneOfALoadedBundleLoadsByNameUntilTheBundleIsUnloaded()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFile.Write("scenes", [
            Json(BundleAssetKind.Scene, "Scenes/Far", """{ "kind": "scene", "name": "Far", "children": [ { "name": "A" }, { "name": "B", "transform": { "position": [1, 2, 3] } } ] }"""),
        ]))!;
        Assert.True(bundle.IsStreamedSceneAssetBundle);
        Assert.Equal(["Scenes/Far"], bundle.GetAllScenePaths());

        t.Engine.Scenes.Load("Far");
        // Load only asks for the scene; the step carries the change out.
        t.Step();
        Assert.Equal(["A", "B"], t.Engine.Scenes.Active.GetRootGameObjects().Select(g => g.Name));

        bundle.Unload(false);
        // Unloading withdraws the scene's name as well, so it can no longer be loaded by it.
        Assert.False(t.Engine.Scenes.IsRegistered("Far"));
    }

    /// <summary>
    /// The graph has a cycle: a needs b and c, b needs c and d, d needs a. Walking from a, b is
    /// opened first and gives c, then d, whose way back to a is already visited, and then b itself.
    /// The second mention of c adds nothing, and a is not listed as its own dependency.
    /// </summary>
    [Fact]
    public void TheDependencyManifestGivesEveryDependencyOnceDeepestFirst()
    {
        var manifest = new AssetBundleManifest(new Dictionary<string, string[]>
        {
            ["a.ab"] = ["b.ab", "c.ab"], ["b.ab"] = ["c.ab", "d.ab"], ["d.ab"] = ["a.ab"],
        });
        var back = AssetBundle.LoadFromMemory(BundleFile.Write("7", [new BundleEntry(BundleAssetKind.Manifest, AssetBundleManifest.AssetName, manifest.ToJson())]))!
            .LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(["c.ab", "d.ab", "b.ab"], back.GetAllDependencies("a.ab"));
        Assert.Equal(["b.ab", "c.ab"], back.GetDirectDependencies("a.ab"));
        Assert.Empty(back.GetAllDependencies("none.ab"));
    }

    [Fact]
    public void ADependencyChainDeeperThanTheCallStackIsWalkedWhole()
    {
        // One call per level would exhaust the stack at this depth, and a stack overflow ends the
        // whole test process, so the walk has to keep its own stack.
        const int depth = 200_000;
        var chain = Enumerable.Range(0, depth).ToDictionary(i => $"b{i}.ab", i => new[] { $"b{i + 1}.ab" });
        var all = new AssetBundleManifest(chain).GetAllDependencies("b0.ab");
        Assert.Equal(depth, all.Length);
        // The last bundle has no entry in the dictionary and counts as one without dependencies;
        // being deepest, it comes first.
        Assert.Equal(["b200000.ab", "b199999.ab"], all[..2]);
        Assert.Equal("b1.ab", all[^1]);
    }

    /// <summary>
    /// A good bundle short of its last byte, counts and lengths far beyond the bytes that follow,
    /// an unknown asset kind, another format number, and the start of a ZIP file. The huge numbers
    /// must be refused by comparison with what is there, before memory is set aside for them.
    /// </summary>
    public static TheoryData<byte[]> Hostile()
    {
        var good = BundleFile.Write("n", [new BundleEntry(BundleAssetKind.Text, "t", [1, 2, 3])]);
        byte[] hugeCount = [.. "KVAB"u8, 1, 1, (byte)'n', 0xFF, 0xFF, 0xFF, 0xFF, 0x07];
        byte[] hugeData = [.. "KVAB"u8, 1, 1, (byte)'n', 1, 3, 1, (byte)'t', 0xFF, 0xFF, 0xFF, 0xFF, 0x07];
        byte[] unknownKind = [.. "KVAB"u8, 1, 1, (byte)'n', 1, 9, 1, (byte)'t', 0];
        byte[] otherFormat = [.. "KVAB"u8, 2, 0, 0];
        return new TheoryData<byte[]>(good[..^1], hugeCount, hugeData, unknownKind, otherFormat, "PK\u0003\u0004"u8.ToArray());
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void BytesThatAreNoWholeBundleAreRefused(byte[] bytes)
    {
        using var log = new LogCapture();
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        // Exactly one error is logged, with a fixed beginning; no exception reaches the caller.
        Assert.Single(log.Errors, m => m.StartsWith("Bundle could not be read: ", StringComparison.Ordinal));
    }
}
