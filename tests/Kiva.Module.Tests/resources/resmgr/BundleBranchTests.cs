/*
 * Checks how the resource manager serves assets from bundles in the local root folder: direct
 * loads, queued loads, scenes, shared dependencies, texts and dropped caches. Tests that need
 * bundles mostly start with Installed, which packs the sources into that folder and gives the
 * manager its local manifest. Queued loads also need the dependency manifest, which
 * PreLoadAssetBundleManifest brings in over several frames, so those tests step the engine until
 * it is there. Many checks read log lines, because these tell which path a load took.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Logic.Applications;
using Logic.Resource;
using Logic.ResMgr;

namespace Kiva.Module.Tests.resources.resmgr;

public sealed class BundleBranchTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private readonly UpdateSources sources = new();
    private readonly LogCapture log = new();

    public BundleBranchTests() => t.LoadScene("First");

    public void Dispose()
    {
        log.Dispose();
        sources.Dispose();
        t.Dispose();
    }

    /// <summary>
    /// Packing comes first, because the manifest is read from the folder that it fills. Without the
    /// assignment the manager would take nothing from bundles.
    /// </summary>
    private ResMgr Installed()
    {
        sources.PackInto(ResUtil.GetLocalRootDirectory());
        ResMgr.Instance.localManifest = ResUtil.GetManifestFromLocal();
        return ResMgr.Instance;
    }

    private IEnumerable<string> Errors => log.Messages(LogLevel.Error);

    [Fact]
    public void ATemplateLoadsFromItsBundleWithThePictureOfItsDependency()
    {
        var res = Installed();

        var card = res.Load<GameObject>("UI/T/card");

        Assert.NotNull(card);
        Assert.Equal("card", card.Name);
        var image = card.GetComponent<Image>()!;
        Assert.Equal("bg", image.Sprite!.Texture.Name);
        // The two lookups differ: the dependency is held as a bundle, while the template is held
        // in memory under its own bundle path.
        Assert.True(res.ExistInAssetBundle("common/pics"));
        Assert.True(res.ExistInMemory("ui/card"));
        Assert.Contains(log.Messages(LogLevel.Info), m => m == "assetPath:UI/T/card,assetBundlePath:ui/card");
        // Load hands out the cached template itself, not a copy, so a change made to it would be
        // seen by the next caller.
        Assert.Same(card, res.Load<GameObject>("UI/T/card"));
    }

    [Fact]
    public void ASceneBundleLetsTheSceneLoadByName()
    {
        var res = Installed();

        // Makes the scene known to the engine; the load below then uses only the last part of the
        // path, S.
        res.LoadSceneAB("Scenes/S");
        Engine().Scenes.Load("S");
        t.Step();

        Assert.Equal("S", Engine().Scenes.Active.Name);
        var root = Assert.Single(Engine().Scenes.Active.GetRootGameObjects());
        Assert.Equal("Root", root.Name);
        Assert.Equal("bg", root.GetComponent<Image>()!.Sprite!.Texture.Name);
    }

    [Fact]
    public void TwoBundlesSharingADependencyReadItOnce()
    {
        var res = Installed();
        res.Load<GameObject>("UI/T/card");
        res.LoadSceneAB("Scenes/S");
        // Both the card and the scene need common/pics, and one log line for two loads shows that
        // the second found it already held.
        Assert.Single(log.Messages(LogLevel.Info), m => m == "GetDependsFromDisk0:common/pics.ab");
    }

    [Fact]
    public void ASpriteIsLookedUpByItsFolder()
    {
        var sprite = Installed().LoadSprite("UI/T/bg");
        Assert.Equal("bg", sprite!.Name);
        // A sprite is looked up by its folder, UI/T, which leads to common/pics, whereas a
        // template is looked up by its full path.
        Assert.Contains(log.Messages(LogLevel.Info), m => m == "assetPath:UI/T,assetBundlePath:common/pics");
    }

    [Fact]
    public void APathNoEntryListsFallsBackToTheBuiltInResources()
    {
        Assert.Null(Installed().Load<GameObject>("UI/None/thing"));
        Assert.Contains("assetBundlePath == null, load ab failed", Errors);
    }

    [Fact]
    public void AMissingBundleFileFallsBackAndKeepsNothing()
    {
        var res = Installed();
        // Deleted after the manifest was read, so the entry still points to a bundle that is no
        // longer on disk.
        File.Delete(ResUtil.GetSandBoxPath("ui/card.ab"));
        Assert.Null(res.Load<GameObject>("UI/T/card"));
        Assert.Contains("load ab failed", Errors);
        Assert.False(res.ExistInMemory("ui/card"));
    }

    [Fact]
    public void ABundleThatIsNoBundleFailsAndLogs()
    {
        var res = Installed();
        File.WriteAllBytes(ResUtil.GetSandBoxPath("ui/card.ab"), [1, 2, 3, 4, 5, 6]);
        Assert.Null(res.Load<GameObject>("UI/T/card"));
        // This message also covers content that cannot be read as a bundle: the file here has six
        // bytes, so the text does not prove an empty file.
        Assert.Contains(Errors, m => m.StartsWith("load file from subPath:", StringComparison.Ordinal) && m.EndsWith("fail!message:file is empty !", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutALocalManifestNothingComesFromBundlesAndNothingIsLogged()
    {
        // Packs the files but leaves the local manifest unset, so the bundles are on disk and
        // still go unused, without a log line.
        sources.PackInto(ResUtil.GetLocalRootDirectory());
        ResMgr.Instance.LoadSceneAB("Scenes/S");
        Assert.Null(ResMgr.Instance.Load<GameObject>("UI/T/card"));
        Assert.Empty(log.Entries);
        Assert.False(Engine().Scenes.IsRegistered("S"));
    }

    [Fact]
    public void TheDependencyManifestIsTheBundleNamedByTheLocalResourceVersion()
    {
        Installed();
        ResMgr.Instance.PreLoadAssetBundleManifest();
        Assert.True(t.StepUntil(() => ResMgr.Instance.assetBundleManifest is not null));
        // The dependency manifest names bundles with their .ab ending, while the manager's own
        // lookups, such as ExistInAssetBundle, go without it.
        Assert.Equal(["common/pics.ab"], ResMgr.Instance.assetBundleManifest!.GetAllDependencies("scenes/s.ab"));
    }

    [Fact]
    public void AFailedDependencyManifestPreloadIsReportedFromTheFifthAttempt()
    {
        for (var i = 0; i < 5; i++)
        {
            ResMgr.Instance.PreLoadAssetBundleManifest();
            // Waits until this attempt is counted and its request has ended, so that attempts do
            // not overlap; the two extra frames let the outcome be handled.
            t.StepUntil(() => ResMgr.Instance.loadAssetbundleManifestCount == i + 1 && WebRequest.InFlight == 0, 10);
            t.Step(2);
        }
        // One line after five failures: attempts one to four stay silent and the fifth reports.
        Assert.Single(Errors, m => m == "loadAssetbundleManifest 5 times,fail");
    }

    [Fact]
    public void AsynchronousLoadsAreServedByPriority()
    {
        var res = Installed();
        res.PreLoadAssetBundleManifest();
        t.StepUntil(() => res.assetBundleManifest is not null);
        var served = new List<string>();
        var blocker = false;
        // Asked first, this load occupies the manager while the next three wait together. Without
        // it, the priority 1 request could be served before the others were queued.
        res.Load<GameObject>("UI/T/card", _ => blocker = true, false, 0);
        res.Load<Sprite>("UI/T/bg", s => served.Add("1:" + s?.Name), false, 1);
        res.Load<GameObject>("UI/T/card", g => served.Add("5:" + g?.Name), false, 5);
        res.Load<Sprite>("UI/T/bg", s => served.Add("3:" + s?.Name), false, 3);

        Assert.True(t.StepUntil(() => served.Count == 3));
        Assert.True(blocker);
        // Asked in the order 1, 5, 3 and served as 5, 3, 1, so the higher number goes first.
        Assert.Equal(["5:card", "3:bg", "1:bg"], served);
    }

    [Fact]
    public void AnAsynchronousLoadReadsNoDependencyOutsideTheHotUpdateFolderWhateverItsNameEscapes()
    {
        var res = Installed();
        var root = ResUtil.GetLocalRootDirectory();
        // Puts a genuine bundle just outside the folder, so that a null answer cannot be explained
        // by a missing file.
        File.Copy(Path.Combine(root, "common/pics.ab"), Path.Combine(root, "../outside.ab"));
        // Percent-decoding turns %2e%2e into two dots, so the name would climb out of the folder
        // if it were decoded on the way to the disk.
        var manifest = new AssetBundleManifest(new Dictionary<string, string[]> { ["ui/card.ab"] = ["%2e%2e/outside.ab"] });
        File.WriteAllBytes(ResUtil.GetLocalAssetBundleManifestPath(),
            BundleFile.Write("1", [new BundleEntry(BundleAssetKind.Manifest, AssetBundleManifest.AssetName, manifest.ToJson())]));
        res.PreLoadAssetBundleManifest();
        t.StepUntil(() => res.assetBundleManifest is not null);
        GameObject? card = null;
        var answered = false;

        res.Load<GameObject>("UI/T/card", g =>
        {
            card = g;
            answered = true;
        }, false, 0);

        Assert.True(t.StepUntil(() => answered));
        Assert.Null(card);
        Assert.False(res.ExistInAssetBundle("%2e%2e/outside"));
    }

    [Fact]
    public void AnAsynchronousLoadWithoutAManifestAnswersAtOnce()
    {
        Texture2D? got = null;
        var answered = false;
        ResMgr.Instance.Load<Texture2D>("UI/T/bg", x =>
        {
            got = x;
            answered = true;
        }, false, 0);
        // No frame was stepped, so the callback ran inside Load, with null, instead of waiting for
        // a manifest that nobody requested.
        Assert.True(answered);
        Assert.Null(got);
    }

    [Theory]
    [InlineData("Config/n.txt", "你好，更新")]
    [InlineData("Config/plain.txt", "plain text")]
    public void HotUpdateTextsReadBackDecipheredOrAsTheyAre(string path, string text)
    {
        sources.PackInto(ResUtil.GetLocalRootDirectory());
        Assert.Equal(text, ResMgr.Instance.LoadText(path));
        // Checks the bytes on disk as well: n.txt really begins with the marker and plain.txt does
        // not, so the two cases cover both ways of reading.
        Assert.Equal(path == "Config/n.txt", File.ReadAllBytes(ResUtil.GetSandBoxPath(path)).AsSpan().StartsWith(ApplicationConfig.prefixBytes));
    }

    [Theory]
    [InlineData(new byte[] { (byte)'q', (byte)'o', (byte)'r', (byte)'v', (byte)'x', (byte)'!' }, "qorvx!")]
    [InlineData(new byte[] { (byte)'q', (byte)'o' }, "qo")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' }, "hi")]
    public void TextsWithoutTheWholeMarkerArePlain(byte[] bytes, string text)
    {
        ResUtil.Save2Local("t.txt", bytes);
        Assert.Equal(text, ResMgr.Instance.LoadText("t.txt"));
    }

    [Fact]
    public void DroppingCachesKeepsThePrefixAndTheBundlesItsEntriesNeed()
    {
        var res = Installed();
        res.Load<GameObject>("UI/T/card");
        var done = 0;

        // The prefix ui/ keeps ui/card, and common/pics stays as well although it does not match,
        // because the kept card depends on it.
        res.UnloadRes(null, () => done++, ["ui/"]);
        t.Step(2);
        Assert.True(res.ExistInMemory("ui/card"));
        Assert.True(res.ExistInAssetBundle("common/pics"));
        Assert.Contains("except res:common/pics.ab", log.Messages(LogLevel.Info));

        // Nothing loaded matches scenes/, so the card goes, and with it the last reason to keep
        // its dependency.
        res.UnloadRes(null, () => done++, ["scenes/"]);
        t.Step(2);
        Assert.False(res.ExistInMemory("ui/card"));
        Assert.Empty(res.assetBundleDic);
        Assert.Equal(2, done);
    }

    private GameEngine Engine() => t.Engine;
}
