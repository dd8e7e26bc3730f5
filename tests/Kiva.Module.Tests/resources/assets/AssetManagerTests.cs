/*
 * Runs the asset manager against a content server fixture and checks how requests are answered:
 * sharing, order, failure, memory and pooling. The constructor points the engine's content service
 * at the fixture before the scene creates the manager. A test then asks for assets, calls Finish
 * so that transfers end and the answering frame runs, and compares the callbacks with captured log
 * lines and the server's request counts. Checks placed before Finish show what is, or is not,
 * answered inside the request itself. xUnit builds a new instance of the class for each test, so
 * the engine, server and logs start fresh.
 */
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Logic.Assets;

namespace Kiva.Module.Tests.resources.assets;

public sealed class AssetManagerTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly ModuleTestEngine t = new(resourcesDir: HostedModule.ModuleResources);
    private readonly LogCapture logs = new();

    public AssetManagerTests()
    {
        // Must come before the scene load, so that the manager does not exist before the service
        // knows which address to fetch from.
        t.Engine.GetSystem<ContentService>().RemoteBase = content.Base;
        t.LoadScene("Assets", _ => AssetManager.CreateObject());
    }

    public void Dispose()
    {
        // Released in reverse order of the fields, so the engine is gone before the content
        // fixture it fetches from.
        logs.Dispose();
        t.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Valid only once the constructor's scene load has created the manager; before that the
    /// null-forgiving mark would hide a null.
    /// </summary>
    private static AssetManager Assets => AssetManager.Instance!;

    /// <summary>Lets the content transfers end and the frame that answers them run.</summary>
    private void Finish()
    {
        // Idle transfers alone answer nobody: the callbacks run in the frame stepped next. A
        // transfer still busy after 20 seconds fails here rather than in a later, less clear
        // assertion.
        Assert.True(t.Engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(20)));
        t.Step();
    }

    /// <summary>How many loads the loaders started for the address: each logs the address as it starts one.</summary>
    private int LoadsBegun(string address) => logs.Messages(LogLevel.Info).Count(m => m == "当前的name" + address);

    /// <summary>
    /// Compares only the start of the line, because the type, version and message follow it. The
    /// count is per waiting request, not per load: three requests sharing one failed load give 3.
    /// </summary>
    private int Failures(string address) =>
        logs.Messages(LogLevel.Error).Count(m => m.StartsWith($">>[{BaseLoader.LogTag}] Load name = {address} type = ", StringComparison.Ordinal));

    [Fact]
    public void RequestsMadeTogetherShareOneLoadAndAreAnsweredInOrderWithOneObject()
    {
        var answers = new List<(int, AnimationClip?)>();
        for (var i = 0; i < 3; i++)
        {
            // Copies the counter for the lambda. Capturing i itself would make each answer record
            // 3, its value after the loop.
            var n = i;
            Assets.LoadAssetAsync<AnimationClip>("idle", clip => answers.Add((n, clip)));
        }
        Assert.Empty(answers);

        Finish();

        Assert.Equal([0, 1, 2], answers.Select(a => a.Item1));
        Assert.NotNull(answers[0].Item2);
        Assert.All(answers, a => Assert.Same(answers[0].Item2, a.Item2));
        // Three requests but one download, so the second and third joined the load already under
        // way.
        Assert.Equal(1, content.RequestsFor("idle.glb"));
        Assert.Contains(">>[" + BaseLoader.LogTag + "] Load idle complete!", logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void WhenTheLoadFailsEveryWaitingRequestGetsNothingAndLogsTheFailure()
    {
        var answers = new List<AnimationClip?>();
        for (var i = 0; i < 3; i++) Assets.LoadAssetAsync<AnimationClip>("missing", answers.Add);

        Finish();

        Assert.Equal([null, null, null], answers);
        Assert.Equal(3, Failures("missing"));
        Assert.Contains($">>[{BaseLoader.LogTag}] Load name = missing type = Kiva.Engine.AnimationClip failed!  ResVersion: -1 errMsg:no asset at address missing",
            logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void ALoadedAssetIsAnsweredFromMemoryBeforeTheRequestReturns()
    {
        AnimationClip? first = null;
        Assets.LoadAssetAsync<AnimationClip>("idle", c => first = c);
        Finish();
        var requests = content.Server.Requests.Count;

        AnimationClip? again = null;
        Assets.LoadAssetAsync<AnimationClip>("idle", c => again = c);

        // No Finish stands between the request and this check, so the callback must have run
        // before LoadAssetAsync returned.
        Assert.NotNull(again);
        Assert.Same(first, again);
        Assert.Equal(requests, content.Server.Requests.Count);
    }

    [Fact]
    public void AFailedAddressLoadsAfreshOnItsNextRequestAndARequestMadeMeanwhileJoinsIt()
    {
        var good = File.ReadAllBytes(Path.Combine(content.VersionFolder, "notes.txt"));
        // One character differs from the good text and the length stays at 13, so the load has to
        // fail although the file is present and complete.
        content.Write("notes.txt", "catalog f1rst"u8.ToArray());
        // Starts as a real object, so the null check after Finish proves that the callback ran and
        // delivered null.
        TextAsset? failed = new("sentinel", []);
        Assets.LoadAssetAsync<TextAsset>("notes", a => failed = a);
        Finish();
        Assert.Null(failed);

        content.Write("notes.txt", good);
        var answers = new List<TextAsset?>();
        Assets.LoadAssetAsync<TextAsset>("notes", answers.Add);
        Assets.LoadAssetAsync<TextAsset>("notes", answers.Add);
        Assert.Empty(answers);
        Finish();

        Assert.Equal(2, answers.Count);
        Assert.Equal("catalog first", answers[0]!.Text);
        Assert.Same(answers[0], answers[1]);
        // Three requests were made, but the server sees two: one for the failed load and one
        // shared by the two retries.
        Assert.Equal(2, content.RequestsFor("notes.txt"));
    }

    [Fact]
    public void AnAddressAskedAsATextureAndThenAsASpriteGivesTheSpriteNothing()
    {
        Texture2D? texture = null;
        // Not null at the start, so that a callback that never ran could not pass as an answer of
        // nothing.
        Sprite? sprite = Sprite.Create(Texture2D.Solid(1, 1, default));
        Assets.LoadAssetAsync<Texture2D>("Sprites/badge", a => texture = a);
        Assets.LoadAssetAsync<Sprite>("Sprites/badge", a => sprite = a);

        Finish();

        Assert.NotNull(texture);
        Assert.Null(sprite);
    }

    [Fact]
    public void ATemplateIsNamedAfterItsAddressAndAnsweredWithoutAnotherLoad()
    {
        GameObject? template = null;
        AnimationClip? clip = null;
        Assets.LoadAssetAsync<GameObject>("idle", g => template = g);
        Assets.LoadAssetAsync<AnimationClip>("idle", c => clip = c);
        Finish();

        Assert.Equal("idle", template!.Name);
        Assert.NotNull(clip);
        // The same address sits in both tables after a template and a clip were asked for, so one
        // kind does not displace the other.
        Assert.True(Assets.pools.ContainsKey("idle") && Assets.assets.ContainsKey("idle"));
        // Loads, not downloads: the later of the two may find the file already in the content cache.
        Assert.Equal(2, LoadsBegun("idle"));
        Assert.Same(template, Assets.GetTemplete("idle"));
        GameObject? again = null;
        Assets.LoadAssetAsync<GameObject>("idle", g => again = g);
        Assert.Same(template, again);
        // Still 2 after the third request, and the template arrived without a Finish: it came from
        // memory.
        Assert.Equal(2, LoadsBegun("idle"));
    }

    [Fact]
    public void ARequestWithoutAnAddressIsAnsweredOnceWithNothing()
    {
        var answers = 0;
        Assets.LoadAssetAsync<Texture2D>(null, a =>
        {
            answers++;
            Assert.Null(a);
        });

        Finish();

        // A counter instead of a flag, so that a second answer would fail the test too.
        Assert.Equal(1, answers);
        Assert.Contains("异步加载资源异常,scene:Assets", logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void AnEmptyAddressGoesToTheServiceAndIsAnsweredWithNothing()
    {
        var answers = new List<TextAsset?>();
        Assets.LoadAssetAsync<TextAsset>("", answers.Add);
        Finish();
        Assert.Equal([null], answers);
        // Unlike a null address, which logs a line naming the scene, an empty one takes the
        // ordinary load path and ends in the usual load failure line.
        Assert.Equal(1, Failures(""));
    }

    [Fact]
    public void ACallbackThatThrowsDoesNotKeepTheOtherRequestsFromTheirAnswer()
    {
        var answered = new List<string>();
        Assets.LoadAssetAsync<TextAsset>("notes", _ => answered.Add("first"));
        // Throws between two good callbacks, so the third answer shows that the queue goes on
        // after the exception, which ends up in the log.
        Assets.LoadAssetAsync<TextAsset>("notes", _ => throw new InvalidOperationException("a page's mistake"));
        Assets.LoadAssetAsync<TextAsset>("notes", _ => answered.Add("third"));

        Finish();

        Assert.Equal(["first", "third"], answered);
        Assert.Contains(logs.Messages(LogLevel.Exception), m => m.Contains("a page's mistake"));
    }

    [Fact]
    public void AnOperationThatFailedWithoutAReasonCountsAsAFailure()
    {
        var loader = new KivaObjectLoader("notes");
        // A null message stands for success, so a failure without an exception still has to yield
        // a text. A ContentOperationException passes its own message on, here "gone", while
        // another exception such as IOException is replaced by a fixed one.
        Assert.Equal(BaseLoader.NoReasonFailure, loader.GetDownloadResultMsg(ContentOperation.FromFailure(null)));
        Assert.Equal(BaseLoader.OtherExceptionFailure, loader.GetDownloadResultMsg(ContentOperation.FromFailure(new IOException("disk"))));
        Assert.Equal("gone", loader.GetDownloadResultMsg(ContentOperation.FromFailure(new ContentOperationException("gone"))));
        Assert.Null(loader.GetDownloadResultMsg(ContentOperation.FromResult(null)));
        Assert.False(string.IsNullOrEmpty(AddressableManager.Instance!.GetDownloadResultMsg(ContentOperation.FromFailure(null))));
        Assert.Null(AddressableManager.Instance.GetDownloadResultMsg(ContentOperation.FromResult(null)));
    }

    [Fact]
    public void InstancesComeFromTheTemplateAndFreedOnesAreReused()
    {
        var first = Assets.Instantiate("Models/Hat")!;
        Assert.Equal("Models/Hat", first.Name);
        Assert.NotSame(Assets.GetTemplete("Models/Hat"), first);

        Assets.FreeGameObject(first);
        Assert.Same(Assets.PoolRoot!.Transform, first.Transform.Parent);
        // Freeing parks the object under PoolRoot, and the next Instantiate for that address hands
        // out the same object instead of a new copy.
        Assert.Same(first, Assets.Instantiate("Models/Hat"));
        // Neither loader has loaded anything; Release must cope with that without throwing.
        new GameObjectLoader("never").Release();
        new KivaObjectLoader("never").Release();
    }

    [Fact]
    public void TheSpinnerGraphicIsSetUpFromTheBuiltInResources()
    {
        var graphic = UiElement.Create("Spinner").GameObject.AddComponent<SkeletonGraphic>();

        Assets.InitSpineAnim(graphic, "Spines/Loading/loading_SkeletonData", "Materials/SkeletonGraphicDefault");

        Assert.NotNull(graphic.SkeletonData);
        Assert.NotNull(graphic.Material);
    }
}
