/*
 * Runs the content service against a local web server and checks loading, caching, updates,
 * downloads and scenes. A request returns an operation at once; transfers run in the background,
 * and a later engine frame completes it, which is what Finish waits for and steps. The server and
 * the data folder outlive a restart of the engine, so tests can stop the server, damage the cache
 * or publish a new catalog and see what a fresh run does. The service reads the catalog's hash and
 * the catalog first and resolves addresses through it.
 */
using Kiva.Engine.Catalog;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Content.Catalog;

public sealed class ContentServiceTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly string dataDir = Directory.CreateTempSubdirectory("kiva-content-data-").FullName;
    /// <summary>
    /// Not readonly, because Restart puts a new engine in its place.
    /// </summary>
    private TestEngine t;

    /// <summary>
    /// Field initialisers run before the constructor body, so the server and the data folder that
    /// Open needs are there.
    /// </summary>
    public ContentServiceTests() => t = Open();

    public void Dispose()
    {
        // The engine goes first, as it uses both the server and the files in the data folder.
        t.Dispose();
        content.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Looked up at each use, so that after a restart it is the service of the new engine.
    /// </summary>
    private ContentService Service => t.Engine.GetSystem<ContentService>();

    private TestEngine Open()
    {
        var engine = new TestEngine(dataDir);
        engine.Engine.GetSystem<ContentService>().RemoteBase = content.Base;
        return engine;
    }

    /// <summary>A new run of the program over the same data folder.</summary>
    private void Restart()
    {
        // The old engine must be gone before the new one opens the same data folder.
        t.Dispose();
        t = Open();
    }

    /// <summary>Lets the transfers end and the frame that finishes them run.</summary>
    private ContentOperation Finish(ContentOperation op)
    {
        // Waits for all transfers of the service, not just those of this operation, so one call
        // can finish several requests made together. Running out of the 20 s fails the test
        // instead of hanging it. The step is needed too, since operations are completed in a
        // frame.
        Assert.True(Service.WaitUntilIdle(TimeSpan.FromSeconds(20)));
        t.Step();
        Assert.True(op.IsDone, op.Name + " is not done");
        return op;
    }

    /// <summary>
    /// Works for a failed operation alone: any other status, or another exception type, fails the
    /// test here.
    /// </summary>
    private static string Reason(ContentOperation op)
    {
        Assert.Equal(OperationStatus.Failed, op.Status);
        return Assert.IsType<ContentOperationException>(op.OperationException).Message;
    }

    [Fact]
    public void AnAddressLoadsAsTheKindAskedForOnTheMainThreadOfALaterFrame()
    {
        var texture = Service.LoadAssetAsync<Texture2D>("Sprites/badge");
        var sprite = Service.LoadAssetAsync<Sprite>("Sprites/badge");
        var template = Service.LoadAssetAsync<GameObject>("Models/Hat");
        var clip = Service.LoadAssetAsync<AnimationClip>("idle");
        var text = Service.LoadAssetAsync<TextAsset>("notes");
        // -1 is no thread's id, so the last check also fails if the handler was not called.
        var thread = -1;
        clip.Completed += _ => thread = Environment.CurrentManagedThreadId;
        Assert.False(clip.IsDone);

        // Finishing one is enough: the wait covers all five requests, and the same frame answers
        // them.
        Finish(texture);

        Assert.Equal(4, Assert.IsType<Texture2D>(texture.Result).Width);
        Assert.Equal("badge", Assert.IsType<Sprite>(sprite.Result).Name);
        var hat = Assert.IsType<GameObject>(template.Result);
        Assert.Equal("Hat", hat.Name);
        Assert.NotNull(hat.Transform.Find("Hat"));
        Assert.Equal("idle", Assert.IsType<AnimationClip>(clip.Result).Name);
        Assert.Equal("catalog first", Assert.IsType<TextAsset>(text.Result).Text);
        Assert.Equal(t.Engine.MainThreadId, thread);
    }

    /// <summary>
    /// Some of these would lead to a real file if joined to the server's address, such as 1/notes
    /// or notes.txt. The catalog knows the asset as notes alone, so the others must fail.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData("../1/notes")]
    [InlineData("1/notes")]
    [InlineData("notes.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("http://elsewhere.example/notes")]
    public void AnAddressResolvesOnlyThroughTheCatalog(string address)
    {
        var op = Finish(Service.LoadAssetAsync<TextAsset>(address));

        Assert.Equal("no asset at address " + address, Reason(op));
        // The server saw requests for the catalog and its hash and nothing else: an unknown
        // address is not tried as a path.
        Assert.All(content.Server.Requests, path => Assert.Contains(path, new[] { "/1/catalog.hash", "/1/catalog.json" }));
    }

    [Fact]
    public void AnAssetThatCannotBeTheAskedKindFails()
    {
        var op = Finish(Service.LoadAssetAsync<AudioClip>("Sprites/badge"));
        Assert.Equal("Sprites/badge (Texture2D) cannot be loaded as AudioClip", Reason(op));
    }

    [Fact]
    public void ContentOnceFetchedLoadsFromTheCacheWithoutTheServer()
    {
        Finish(Service.LoadAssetAsync<Texture2D>("Sprites/badge"));
        // Each catalog has a cache folder named by its hash.
        Assert.True(Directory.Exists(Path.Combine(Service.CacheFolder, Service.Catalog!.Hash)));
        // With the server gone, the new run can only succeed if catalog and file both come from
        // the data folder.
        content.Stop();
        Restart();

        var again = Finish(Service.LoadAssetAsync<Texture2D>("Sprites/badge"));

        Assert.Equal(OperationStatus.Succeeded, again.Status);
    }

    // A damaged cached file, catalog copy or index: the content is fetched again, and the damaged file is kept
    // aside (never overwritten in place) with a log line naming it.
    public static TheoryData<string, string> Damages => new()
    {
        { "notes.txt", "tampered" },
        { "notes.txt", "" },
        { "catalog.json", "{\"entries\": []}" },
        { "catalogs.json", "{\"not\": " },
        { "catalogs.json", "[1, 2]" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedCopyInTheCacheIsKeptAsideAndFetchedAgain(string file, string damage)
    {
        Finish(Service.LoadAssetAsync<TextAsset>("notes"));
        // Looked up while the cache holds one catalog, so there is exactly one such file; its path
        // is also where the copy set aside must appear.
        var copy = Directory.EnumerateFiles(Service.CacheFolder, file, SearchOption.AllDirectories).Single();
        File.WriteAllText(copy, damage);
        // The new run has to read the damaged file from disk instead of using what the old one
        // held in memory.
        Restart();
        using var logs = new LogCapture();

        var again = Finish(Service.LoadAssetAsync<TextAsset>("notes"));

        Assert.Equal("catalog first", Assert.IsType<TextAsset>(again.Result).Text);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(copy)!, file + ".damaged-*"));
        Assert.Equal(damage, File.ReadAllText(aside));
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains(copy) && m.Contains(aside));
        // A damaged asset is requested a second time, after the first load, and its good content
        // is back under the old name. For the catalog files the number of requests is left open.
        if (file == "notes.txt")
        {
            Assert.Equal(2, content.RequestsFor("notes.txt"));
            Assert.Equal("catalog first", File.ReadAllText(copy));
        }
    }

    [Fact]
    public void ADownloadThatDoesNotMatchItsCatalogHashFailsAndIsNotKept()
    {
        // The new text is as long as the old and the catalog is not published again, so the size
        // still fits and the hash alone gives the change away.
        content.Write("notes.txt", "catalog f1rst"u8.ToArray());

        var op = Finish(Service.LoadAssetAsync<TextAsset>("notes"));

        Assert.Equal("the content of notes does not match its catalog hash", Reason(op));
        Assert.Empty(Directory.EnumerateFiles(Service.CacheFolder, "notes.txt", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Goes through the whole order of an update: check, find nothing, publish, check again, then
    /// update with the ids the check returned. Until the update, news is an unknown address.
    /// Afterwards the old catalog's cache folder is gone, and a restart begins with the new
    /// catalog.
    /// </summary>
    [Fact]
    public void AnUnchangedCatalogReportsNoUpdateAndAChangedOneIsUpdated()
    {
        var first = Finish(Service.InitializeAsync());
        var oldHash = Assert.IsType<ContentCatalog>(first.Result).Hash;
        Assert.Empty(Assert.IsType<List<string>>(Finish(Service.CheckForCatalogUpdates()).Result));
        Assert.Equal(OperationStatus.Failed, Finish(Service.LoadAssetAsync<TextAsset>("news")).Status);

        content.Write("news.txt", "added later"u8.ToArray());
        var newHash = content.Publish();
        var changed = Assert.IsType<List<string>>(Finish(Service.CheckForCatalogUpdates()).Result);
        Assert.Equal([content.Base + "/catalog.json"], changed);
        Assert.Equal(OperationStatus.Succeeded, Finish(Service.UpdateCatalogs(changed)).Status);

        Assert.Equal(newHash, Service.Catalog!.Hash);
        Assert.Equal("added later", Assert.IsType<TextAsset>(Finish(Service.LoadAssetAsync<TextAsset>("news")).Result).Text);
        Assert.False(Directory.Exists(Path.Combine(Service.CacheFolder, oldHash)));
        Restart();
        Assert.Equal(newHash, Assert.IsType<ContentCatalog>(Finish(Service.InitializeAsync()).Result).Hash);
    }

    [Fact]
    public void ACatalogThatDoesNotMatchItsHashFileIsRefused()
    {
        // A well-formed hash that is not that of the catalog, so the mismatch is found by
        // comparison and no catalog is taken into use.
        File.WriteAllText(Path.Combine(content.VersionFolder, ContentCatalog.HashFileName), new string('0', 64));

        var op = Finish(Service.InitializeAsync());

        Assert.Equal(content.Base + "/catalog.json does not match its hash", Reason(op));
        Assert.Null(Service.Catalog);
    }

    [Fact]
    public void UpdatingACatalogThatWasNeverReportedFails()
    {
        // Ids must come from a check for updates; a foreign location is refused and not fetched.
        var op = Finish(Service.UpdateCatalogs(["http://elsewhere.example/catalog.json"]));
        Assert.Equal("no catalog with the id http://elsewhere.example/catalog.json", Reason(op));
    }

    [Fact]
    public void WithTheServerDownALoadFailsAndTheNextRequestTriesAgain()
    {
        // Kept before the stop, because the server comes back on another port and Base then
        // differs from what the service was given.
        var address = content.Base;
        content.Stop();
        var op = Finish(Service.LoadAssetAsync<TextAsset>("notes"));
        Assert.StartsWith(address + "/catalog.hash could not be reached", Reason(op));

        // Back on a port of its own, where the same base is led: the base, and so the failed catalog, stays.
        content.Start();
        Service.Locations.Map(address, content.Base);
        Assert.Equal(OperationStatus.Succeeded, Finish(Service.LoadAssetAsync<TextAsset>("notes")).Status);
    }

    [Fact]
    public void AMappedContentHostLeadsToItsNewPlaceAndOnlyWebLocationsAreFetched()
    {
        // Cutting the last two characters takes the version folder, a slash and one digit, off the
        // base. The map thus covers the folder above it, and the version in RemoteBase is carried
        // over to the new place.
        Service.Locations.Map("https://cdn.example/project/test", content.Base[..^2]);
        Service.RemoteBase = "https://cdn.example/project/test/1";
        Assert.Equal(OperationStatus.Succeeded, Finish(Service.LoadAssetAsync<TextAsset>("notes")).Status);

        // The refusal names the catalog's hash file, the first thing that would have been fetched.
        Service.RemoteBase = "file:///etc";
        Assert.Equal("refused content location file:///etc/catalog.hash", Reason(Finish(Service.LoadAssetAsync<TextAsset>("notes"))));
    }

    [Fact]
    public void DependenciesAreCountedInTheDownloadSizeAndFetchedAhead()
    {
        // Publishes the catalog again with one entry changed, before the service has been asked
        // for anything, so that it reads this version.
        content.Publish(entries => entries.Select(e => e.Address == "Models/Hat" ? e with { Dependencies = ["Sprites/badge"] } : e));
        var hat = Service.Catalog ?? Assert.IsType<ContentCatalog>(Finish(Service.InitializeAsync()).Result);
        long Size(string a) => hat.Find(a)!.Size;

        var size = Finish(Service.GetDownloadSizeAsync("Models/Hat"));
        // The size includes the picture the hat depends on, though it was not asked for.
        Assert.Equal(Size("Models/Hat") + Size("Sprites/badge"), size.Result);

        var download = Finish(Service.DownloadDependenciesAsync(new List<string> { "Models/Hat", "notes" }, MergeMode.Union));
        // The hat, its picture and the notes. Once they are in the cache, the download size below
        // falls to 0.
        Assert.Equal(3, download.Result);
        Assert.Equal(1f, download.PercentComplete);
        Assert.Equal(Size("Models/Hat") + Size("Sprites/badge") + Size("notes"), download.GetDownloadStatus().DownloadedBytes);
        Assert.Equal(0L, Finish(Service.GetDownloadSizeAsync(new List<string> { "Models/Hat", "notes" })).Result);
        // The hat stands for itself and the picture, the second key for the picture alone, so the
        // intersection is one asset. It is counted although it is already in the cache.
        Assert.Equal(1, Finish(Service.DownloadDependenciesAsync(new List<string> { "Models/Hat", "Sprites/badge" }, MergeMode.Intersection)).Result);
    }

    [Fact]
    public void WaitingForAnOperationFinishesItAtOnce()
    {
        var answered = 0;
        var op = Service.LoadAssetAsync<TextAsset>("notes");
        op.Completed += _ => answered++;

        // No step is made here: the wait itself completes the operation and calls the handler. The
        // frame that follows must not call it again.
        var result = op.WaitForCompletion();

        Assert.Equal("catalog first", Assert.IsType<TextAsset>(result).Text);
        Assert.Equal(1, answered);
        Finish(op);
        Assert.Equal(1, answered);
    }

    [Fact]
    public void AHandlerThatThrowsDoesNotKeepTheOthersFromTheirAnswer()
    {
        var answered = new List<string>();
        var op = Service.LoadAssetAsync<TextAsset>("notes");
        op.Completed += _ => answered.Add("first");
        op.Completed += _ => throw new InvalidOperationException("a page's mistake");
        op.Completed += _ => answered.Add("third");

        Finish(op);

        Assert.Equal(["first", "third"], answered);
        // A handler added to a finished operation is called at once, without another frame.
        op.Completed += _ => answered.Add("late");
        Assert.Equal(["first", "third", "late"], answered);
    }

    [Fact]
    public void ASceneAddressLoadsTheSceneItNamesHeldUntilActivated()
    {
        // The file's content is the name of a registered scene, not the scene itself; the
        // registration below supplies what it builds.
        content.Write("Scenes/Lobby.scene", "LobbyScene"u8.ToArray());
        content.Publish();
        t.Engine.Scenes.Register("LobbyScene", _ => new GameObject("LobbyThing"));

        var op = Finish(Service.LoadSceneAsync("Scenes/Lobby", activateOnLoad: false));
        var scene = Assert.IsType<SceneInstance>(op.Result);
        // The operation is done, yet frames passing do not make the scene active; that takes
        // ActivateAsync and one more step.
        t.Step(3);
        Assert.NotEqual("LobbyScene", t.Engine.Scenes.Active.Name);

        var activation = scene.ActivateAsync();
        t.Step();
        Assert.True(activation.IsDone);
        Assert.Equal("LobbyScene", t.Engine.Scenes.Active.Name);
        Assert.Equal("notes is not a scene", Reason(Finish(Service.LoadSceneAsync("notes"))));
    }
}
