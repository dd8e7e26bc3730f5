/*
 * Tests ResPreload, the component that compares a remote manifest with the local files and reports
 * what has to be downloaded. Preload writes a manifest to disk and attaches the component to a new
 * object; CheckVersion then runs over several frames and ends by raising checkedVersionHandler.
 * The tests call the completion and progress actions directly, so no bundle is ever transferred.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Logic.Resource;
using Logic.ResMgr;

namespace Kiva.Module.Tests.resources.resmgr;

public sealed class ResPreloadTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private readonly LogCapture log = new();

    public ResPreloadTests() => t.LoadScene("First");

    public void Dispose()
    {
        log.Dispose();
        t.Dispose();
    }

    private static AssetInfo Entry(string subPath, long length) => new(subPath, length, 0, "00", ".ab", []);

    /// <summary>A preload over a manifest file written to disk with <paramref name="entries"/>, none of them present locally.</summary>
    private ResPreload Preload(params AssetInfo[] entries)
    {
        var manifest = new ManifestInfo { appVersion = "1.0.0", version = "3" };
        foreach (var e in entries) manifest.assetDic.Add(e.subPath, e);
        var path = Path.Combine(t.DataDir, "remote-manifest.bin");
        File.WriteAllBytes(path, ResUtil.GetBytesFromManifest(manifest)!);
        var preload = new GameObject("Check").AddComponent<ResPreload>();
        preload.manifestPath = path;
        preload.resPathType = ResPathType.None;
        return preload;
    }

    [Fact]
    public void ProgressCountsTheFilesDoneAndTheShareOfTheOneLoading()
    {
        // 9.5 MiB and 1 MiB, so the total is 10.5 MiB.
        var preload = Preload(Entry("big", 9 * 1024 * 1024 + 512 * 1024), Entry("small", 1024 * 1024));
        (float Share, float Done, float Total)? seen = null;
        long total = 0;
        preload.checkedVersionHandler += (_, length, _) => total = length;
        preload.progressHandler += (_, share, _, _, done, all) => seen = (share, done, all);
        preload.CheckVersion(null);
        // The comparison takes frames, and the total is known only once checkedVersionHandler has
        // fired, so the actions below have to wait for it.
        t.StepUntil(() => total > 0);

        preload.CompleteAction("big");
        preload.ProgressAction("small", 0.5f);

        Assert.Equal(10L * 1024 * 1024 + 512 * 1024, total);
        // The finished 9.5 MiB plus half of the 1 MiB file make 10 MiB, and the share is 10 /
        // 10.5, about 0.95. Sizes are handed over in MiB.
        Assert.Equal(10.5f - 0.5f, seen!.Value.Done, 3);
        Assert.Equal(10.5f, seen.Value.Total, 3);
        Assert.Equal(10f / 10.5f, seen.Value.Share, 3);
    }

    [Fact]
    public void EveryThirtiethComparedEntryWaitsAFrame()
    {
        // With 61 entries the comparison pauses after the 30th and the 60th, which gives the two
        // frames expected below.
        var preload = Preload(Enumerable.Range(0, 61).Select(i => Entry("f" + i, 1)).ToArray());
        int? loadedAt = null, checkedAt = null;
        void OnLog(LogEntry e)
        {
            // Counting starts at the frame in which the manifest was loaded, so the time taken by
            // loading does not enter the result.
            if (e.Message.StartsWith("资源更新：remoteManifest加载成功", StringComparison.Ordinal)) loadedAt = Time.FrameCount;
        }
        Log.MessageReceived += OnLog;
        preload.checkedVersionHandler += (_, _, _) => checkedAt = Time.FrameCount;
        preload.CheckVersion(null);
        t.StepUntil(() => checkedAt is not null);
        // The event belongs to the static Log, so a handler left on it would go on receiving
        // messages after this test.
        Log.MessageReceived -= OnLog;
        Assert.Equal(2, checkedAt - loadedAt);
    }

    [Fact]
    public void ASecondPreloadWhileOneLivesFailsWhenItWakes()
    {
        // The object from this call is not destroyed, so its component is still alive when the
        // second one is added.
        Preload();
        var second = new GameObject("Other");
        // Adding the component wakes it at once. The complaint is in the log without an engine
        // step, and AddComponent itself does not throw.
        second.AddComponent<ResPreload>();
        Assert.Contains(log.Entries, e => e.Message.Contains("ResPreload must be singleton!", StringComparison.Ordinal));
    }
}
