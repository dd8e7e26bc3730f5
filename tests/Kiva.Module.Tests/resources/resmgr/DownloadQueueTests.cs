using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Logic.Resource;
using Logic.ResMgr;

namespace Kiva.Module.Tests.resources.resmgr;

/// <summary>The download queue over local files ("file:///" sources), checked against a remote manifest.</summary>
public sealed class DownloadQueueTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private readonly LogCapture log = new();
    private readonly string source = Directory.CreateTempSubdirectory("kiva-queue-src-").FullName;
    private readonly List<string> completed = new();
    private readonly List<string> failed = new();
    /// <summary>
    /// Highest length of the running list seen in a progress callback. A value of 1 shows two
    /// things: progress was reported at least once, and no two downloads overlapped at those
    /// moments.
    /// </summary>
    private int mostRunning;

    public DownloadQueueTests()
    {
        // A ResMgr lives only as long as its scene, so the scene has to be loaded before Instance
        // is fetched and given its callbacks.
        t.LoadScene("First");
        var res = ResMgr.Instance;
        res.remoteManifest = new ManifestInfo();
        res.completeAction = completed.Add;
        res.errorAction = (sub, _) => failed.Add(sub);
        res.progressAction = (_, _) => mostRunning = Math.Max(mostRunning, res.loadingList!.Count);
    }

    public void Dispose()
    {
        log.Dispose();
        t.Dispose();
        Directory.Delete(source, true);
    }

    /// <summary>
    /// Writes the source bundle and builds its queue entry. With listed left true it also registers
    /// the file in the remote manifest under subPath, which the download is checked against;
    /// passing md5 replaces the real digest, so a mismatch can be staged. The remote manifest must
    /// already be set, as the constructor does.
    /// </summary>
    private ResLoaderObj File(string subPath, byte prior = 0, byte tries = 3, bool listed = true, string? md5 = null)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("content of " + subPath);
        var full = Path.Combine(source, subPath + ".ab");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        if (listed) ResMgr.Instance.remoteManifest!.assetDic[subPath] = new AssetInfo(subPath, bytes.Length, 0, md5 ?? EncryptUtil.Bytes2MD5(bytes), ".ab", []);
        return new ResLoaderObj(ResUtil.GetLocalWWWPath(full), subPath, prior, tries, ".ab");
    }

    [Fact]
    public void AManifestOfManyFilesIsQueuedInOnePassHighestPriorityFirstAndInOrderWithinAPriority()
    {
        // Queueing sorted the whole list once per file: a manifest of this many files held the frame for minutes.
        const int count = 20_000;
        var res = ResMgr.Instance;
        // Priorities cycle 0, 1, 2, so f2, f5 and f8 share the top one. Of 20,000 files, 6,666
        // have priority 2, 6,667 have priority 1 and 6,667 have priority 0.
        for (var i = 0; i < count; i++) res.PushRes(new ResLoaderObj("file:///none/" + i, "f" + i, (byte)(i % 3), 3, ".ab"));
        // Same sub path as an entry queued with priority 1, but another address and a higher
        // priority. The count below stays at 20,000, so the sub path alone decides what is a
        // duplicate.
        res.PushRes(new ResLoaderObj("file:///none/again", "f7", 2, 3, ".ab"));

        var queued = res.waitingList!.Select(l => l.resObj!).ToList();
        Assert.Equal(count, queued.Count);
        Assert.Equal(["f2", "f5", "f8"], queued.Take(3).Select(o => o.subPath));
        // Priorities 2 and 1 fill 6,666 + 6,667 = 13,333 places, so index 13,332 holds the last
        // file of priority 1 (f19999) and the files of priority 0 begin right after it with f0.
        Assert.Equal(["f19999", "f0", "f3"], queued.Skip(13_332).Take(3).Select(o => o.subPath));
        Assert.Equal("f19998", queued[^1].subPath);
    }

    [Fact]
    public void DownloadsRunOneAtATimeHighestPriorityFirst()
    {
        var res = ResMgr.Instance;
        res.PushRes(File("one", 1));
        res.PushRes(File("three", 3));
        res.PushRes(File("two", 2));
        // Nothing starts while files are pushed. All three are waiting when this call picks the
        // first, which is why "three" wins although it was pushed second.
        res.TryLoadRes();

        Assert.True(t.StepUntil(() => completed.Count == 3));
        Assert.Equal(["three", "two", "one"], completed);
        Assert.Equal(1, mostRunning);
        Assert.True(ResUtil.ExistsInTempDirectory("two.ab", out _));
        Assert.Equal(["three", "two", "one"], res.loadedRes);
    }

    [Fact]
    public void AFileAlreadyQueuedRunningOrLoadedIsNotQueuedAgain()
    {
        var res = ResMgr.Instance;
        var a = File("a");
        var b = File("b");
        res.PushRes(a);
        res.PushRes(b);
        res.TryLoadRes();
        // At this point a is running and b still waits, so the two pushes are refused for
        // different reasons, and each reason has its own log message.
        res.PushRes(a);
        res.PushRes(b);
        Assert.Single(res.waitingList!);
        Assert.Contains("加载重复：loading", log.Messages(LogLevel.Info));
        Assert.Contains("加载重复：beforeLoad", log.Messages(LogLevel.Info));

        t.StepUntil(() => completed.Count == 2);
        // Pushing a loaded file downloads nothing but still reports completion, and does so inside
        // the call: "a" shows up a second time with no engine step in between.
        res.PushRes(a);
        Assert.Equal(["a", "b", "a"], completed);
        Assert.Contains("加载重复：loaded", log.Messages(LogLevel.Info));
        Assert.Empty(res.waitingList!);
    }

    [Fact]
    public void AWrongDigestIsTriedThreeTimesASecondApartThenFails()
    {
        var res = ResMgr.Instance;
        res.PushRes(File("bad", md5: new string('0', 32)));
        res.PushRes(File("next"));
        res.TryLoadRes();
        var began = Time.RealtimeSinceStartup;

        Assert.True(t.StepUntil(() => failed.Count == 1));
        // Three tries have two pauses of one second between them, so at least two seconds pass
        // before the failure is reported.
        Assert.True(Time.RealtimeSinceStartup - began >= 2f);
        // One message fewer than there are tries; the failure of the file itself arrives through
        // errorAction.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("md5校验失败", StringComparison.Ordinal)));
        Assert.False(ResUtil.ExistsInTempDirectory("bad.ab", out _));

        // The queue does not move on by itself after an error.
        t.Step(90);
        Assert.Empty(completed);
        res.TryLoadRes();
        Assert.True(t.StepUntil(() => completed.Count == 1));
    }

    [Fact]
    public void AMissingFileFailsAfterItsTries()
    {
        var res = ResMgr.Instance;
        var gone = File("gone", tries: 2);
        // The file is deleted only after File has listed it, so the failure comes from the missing
        // source and not from a missing manifest entry.
        System.IO.File.Delete(Path.Combine(source, "gone.ab"));
        res.PushRes(gone);
        res.TryLoadRes();
        Assert.True(t.StepUntil(() => failed.Count == 1));
        // With two tries there is one retry, and so a single message that announces a retry.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("第1次尝试加载", StringComparison.Ordinal));
    }

    [Fact]
    public void ADownloadTheManifestDoesNotListIsAFileErrorWithoutRetries()
    {
        var res = ResMgr.Instance;
        res.PushRes(File("stray", listed: false));
        res.TryLoadRes();
        Assert.True(t.StepUntil(() => failed.Count == 1));
        Assert.Empty(completed);
        // The entry still carries the default of three tries, yet no retry is logged: a file
        // absent from the manifest fails at once, and nothing is left in the temporary folder.
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("尝试加载", StringComparison.Ordinal));
        Assert.False(ResUtil.ExistsInTempDirectory("stray.ab", out _));
    }

    [Fact]
    public void RemovingTheRunningFileStartsTheNext()
    {
        var res = ResMgr.Instance;
        res.PushRes(File("first", 2));
        res.PushRes(File("second", 1));
        res.TryLoadRes();
        // Removing the running file moves the queue on within the call. The next assertion finds
        // "second" running without another TryLoadRes or an engine step.
        Assert.True(res.RemoveLoadedRes("first"));
        Assert.Equal("second", Assert.Single(res.loadingList!).resObj!.subPath);
        Assert.True(t.StepUntil(() => completed.Count == 1));
        Assert.Equal(["second"], completed);
        // "first" was forgotten when it was removed, so a second removal finds nothing, while
        // "second" has finished and can still be removed from the loaded files.
        Assert.False(res.RemoveLoadedRes("first"));
        Assert.True(res.RemoveLoadedRes("second"));
    }

    [Fact]
    public void ClearingTheQueueForgetsEverything()
    {
        var res = ResMgr.Instance;
        res.PushRes(File("x"));
        res.PushRes(File("y"));
        res.TryLoadRes();
        res.RemoveResLoader();
        // Gives the dropped download thirty steps in which a late completion would show up.
        t.Step(30);
        Assert.Empty(res.waitingList!);
        Assert.Empty(res.loadingList!);
        Assert.Empty(completed);
    }

    [Fact]
    public void TheFileCacheAnswersACachedNameAtOnce()
    {
        ResUtil.Save2Local("cfg.bin", [7, 8]);
        byte[]? first = null, second = null;
        ResMgr.Instance.LoadFile("cfg.bin", b => first = b);
        // Deletes the file on disk between the two loads, so the second answer can only come from
        // memory; Assert.Same confirms that it is the very same array.
        ResUtil.DelRes("cfg.bin");
        ResMgr.Instance.LoadFile("cfg.bin", b => second = b);
        Assert.Equal([7, 8], first);
        Assert.Same(first, second);
        Assert.True(ResMgr.Instance.RemoveByteFileDicRes("cfg.bin"));
        Assert.False(ResMgr.Instance.RemoveByteFileDicRes("cfg.bin"));
    }

    [Fact]
    public void AOneOffDownloadHandsOverTheFileOrFailsAfterThreeTries()
    {
        FileObj? got = null;
        var errors = 0;
        var present = File("version");
        ResMgr.Instance.LoadFileFromRemote(present.fullPath, null, f => got = f, () => errors++);
        ResMgr.Instance.LoadFileFromRemote(ResUtil.GetLocalWWWPath(Path.Combine(source, "none.txt")), null, null, () => errors++);

        // Both downloads share the error counter. Exactly one error means that the missing file
        // reported its failure once, not once per try, and that the present file reported none.
        Assert.True(t.StepUntil(() => got is not null && errors == 1));
        Assert.Equal("content of version", got!.text);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("none.txt加载失败…", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The limit is exclusive: an array of exactly nTextLimitSize bytes has no text, and one byte
    /// less still has it.
    /// </summary>
    [Theory]
    [InlineData(FileObj.nTextLimitSize, false)]
    [InlineData(FileObj.nTextLimitSize - 1, true)]
    public void AFileKeepsItsTextOnlyBelowFiftyMebibytes(int size, bool hasText) =>
        Assert.Equal(hasText, new FileObj(new byte[size]).text is not null);
}
