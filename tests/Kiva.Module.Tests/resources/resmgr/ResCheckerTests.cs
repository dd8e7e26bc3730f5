/*
 * Runs the whole hot update against a test server: refill from the pack, version file, manifest
 * comparison, the player's consent, download and install. HotUpdateRig holds the server, the view,
 * the checker and the log, and a test drives it by starting it and stepping until a state or a
 * completion count is reached. Server faults are added before the request they are meant to spoil.
 * In these tests the pack carries version 1 and the server offers version 2, so localResVersion
 * tells whether an update was installed.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Kiva.Servers.HotUpdate;
using Logic.Enums;
using Logic.Resource;
using Logic.ResMgr;

namespace Kiva.Module.Tests.resources.resmgr;

public sealed class ResCheckerTests : IDisposable
{
    private readonly HotUpdateRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Brings the rig to the point where the update waits for the player. PressUpdate comes after
    /// this, because the button handler belongs to a view that must exist by then.
    /// </summary>
    private void ReachNeedUpdate()
    {
        rig.Start();
        Assert.True(rig.Until(() => rig.State == DownloadState.NeedUpdate));
    }

    private void PressUpdate() => rig.View!.OnUpdateBtnClickHandler();

    [Fact]
    public void AFirstRunRefillsFromThePackAsksThenDownloadsAndInstalls()
    {
        ReachNeedUpdate();
        Assert.Contains("decompress success !", rig.Log.Messages(LogLevel.Info));
        // The sandbox holds an entry named after the installed version. It is "1" after the refill
        // and is replaced by "2" once the update is installed, as checked below.
        Assert.True(ResUtil.ExistsInSandBox("1", out _));

        PressUpdate();
        // The state changes inside the click handler, before any further step.
        Assert.Equal(DownloadState.Downloading, rig.State);
        Assert.True(rig.Until(() => rig.Completions == 1));

        Assert.Equal(2, ResUtil.localResVersion);
        Assert.Equal(App.Version, Prefs.GetString("app_version"));
        Assert.False(ResUtil.ExistsInSandBox("1", out _));
        Assert.True(ResUtil.ExistsInSandBox("2", out _));
        Assert.Equal("2", ResUtil.GetManifestFromLocal()!.version);
        // Downloads are gathered in a temporary folder, which must be gone once the update
        // completes.
        Assert.False(Directory.Exists(ResUtil.GetLocalTempDirectory()));
        Assert.False(rig.Checker.Alive());
        Assert.EndsWith(" 3/3", rig.View!.fileCountTxt!.Value);
        Assert.True(rig.View.fileCountTipsGO!.ActiveSelf);
        // The new card comes from the downloaded bundles.
        Assert.Equal("big", ResMgr.Instance.Load<GameObject>("UI/T/card2")!.GetComponent<Kiva.Engine.UI.Image>()!.Sprite!.Name);
    }

    [Fact]
    public void ASecondRunFindsNothingToDownload()
    {
        ReachNeedUpdate();
        PressUpdate();
        Assert.True(rig.Until(() => rig.Completions == 1));
        // Remembers how many requests the first run made, so that only those of the second run are
        // examined.
        var before = rig.Server.Requests.Count;

        rig.Restart();
        rig.Start();
        Assert.True(rig.Until(() => rig.Completions == 1));

        Assert.Single(rig.Log.Messages(LogLevel.Info), m => m == "start decompress ...");
        var later = rig.Server.Requests.Skip(before).ToList();
        // Bundles must not be fetched again, but the manifest still is: the run finds out that
        // nothing changed by comparing manifests.
        Assert.DoesNotContain(later, r => r.EndsWith(".ab", StringComparison.Ordinal));
        Assert.Contains(later, r => r.EndsWith("/manifest.bin", StringComparison.Ordinal));
        Assert.Contains("资源更新：对比manifest文件之后，发现无资源更新", rig.Log.Messages(LogLevel.Info));
        Assert.Equal(2, ResUtil.localResVersion);
    }

    [Fact]
    public void WrongBytesAreTriedThreeTimesThenTheUpdateFails()
    {
        // Without a count the fault hits each matching request until Faults is cleared, so all
        // three tries receive wrong bytes.
        rig.Server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.WrongBytes, "ui/card.ab"));
        ReachNeedUpdate();
        PressUpdate();

        Assert.True(rig.Until(() => rig.State == DownloadState.UpdateFail));
        Assert.Equal(3, rig.Server.Requests.Count(r => r.EndsWith("/ui/card.ab", StringComparison.Ordinal)));
        // Three requests but two digest messages; the final failure is reported by the separate
        // text checked next.
        Assert.Equal(2, rig.Errors.Count(m => m.Contains("md5校验失败", StringComparison.Ordinal)));
        Assert.Contains("加载失败", rig.Errors);
        // A failed update leaves the installed version at 1 and reports no completion, so the game
        // is not told to go on.
        Assert.Equal(1, ResUtil.localResVersion);
        Assert.Equal(0, rig.Completions);

        // Retry once the server mends its ways: a fresh check downloads on its own.
        rig.Server.Faults.Clear();
        PressUpdate();
        Assert.True(rig.Until(() => rig.Completions == 1));
        Assert.Equal(2, ResUtil.localResVersion);
    }

    [Fact]
    public void AStalledManifestIsTriedAgain()
    {
        // The last argument limits the fault to one request: the first stalls and the second is
        // answered, which gives exactly two requests.
        rig.Server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.Stall, "2/manifest.bin", 1));
        ReachNeedUpdate();
        Assert.Equal(2, rig.Server.Requests.Count(r => r.EndsWith("2/manifest.bin", StringComparison.Ordinal)));
        Assert.Contains(rig.Log.Messages(LogLevel.Info), m => m.StartsWith("资源更新：remoteManifest加载失败:", StringComparison.Ordinal));
    }

    [Fact]
    public void AStalledDownloadIsTriedAgain()
    {
        rig.Server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.Stall, "common/pics.ab", 1));
        ReachNeedUpdate();
        PressUpdate();
        Assert.True(rig.Until(() => rig.Completions == 1));
        // The stalled request and its successful repeat. The bundle is not requested a third time.
        Assert.Equal(2, rig.Server.Requests.Count(r => r.EndsWith("common/pics.ab", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMalformedVersionFileEndsAsAWeakNetworkInsteadOfHanging()
    {
        rig.Server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.MalformedVersion));
        rig.Start();
        // Completion is reported although the version could not be read, so the caller is not left
        // waiting; the state stays at CheckNetwork and no button is pressed.
        Assert.True(rig.Until(() => rig.Completions == 1));
        Assert.Contains(rig.Errors, m => m.StartsWith("version error!", StringComparison.Ordinal));
        Assert.Contains("网络错误!", rig.Log.Messages(LogLevel.Info));
        Assert.Equal(DownloadState.CheckNetwork, rig.State);
    }

    [Fact]
    public void AnUnreachableVersionFileIsTriedThreeTimesThenTheLocalFilesServe()
    {
        rig.Server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.Fail, "version.txt"));
        rig.Start();
        Assert.True(rig.Until(() => rig.Completions == 1));
        Assert.Equal(3, rig.Server.Requests.Count(r => r.EndsWith("version.txt", StringComparison.Ordinal)));
        // After three failed requests the run completes with the manifest of the pack, version 1.
        Assert.Equal("1", ResMgr.Instance.localManifest!.version);
    }

    [Fact]
    public void AManifestThatDoesNotDecodeIsAFailedTryAndEndsInUpdateFail()
    {
        // The server delivers this file without any fault, but its bytes cannot be decoded. A
        // successful transfer with unusable content must therefore count as a failed try.
        File.WriteAllBytes(Path.Combine(rig.ServerVersionFolder, "manifest.bin"), [0xFF, 0xFF, 0xFF]);
        rig.Start();
        Assert.True(rig.Until(() => rig.State == DownloadState.UpdateFail));
        // The manifest is requested four times before the update gives up, against three times for
        // version.txt.
        Assert.Equal(4, rig.Server.Requests.Count(r => r.EndsWith("2/manifest.bin", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Completions);
        Assert.Equal(1, ResUtil.localResVersion);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    public void TheVerificationSwitchNeverTurnsTheDigestCheckOff(string value)
    {
        // Adds the switch as a further line of the version file that the server hands out. Both
        // values must end in UpdateFail, because ui/card.ab arrives with wrong bytes.
        File.AppendAllText(Path.Combine(rig.ServerRoot, "keshkivamain", "android", "hot_update_dir", "version.txt"), "verify:" + value + "\r\n");
        rig.Server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.WrongBytes, "ui/card.ab"));
        ReachNeedUpdate();
        PressUpdate();
        Assert.True(rig.Until(() => rig.State == DownloadState.UpdateFail));
        Assert.False(Kiva.Engine.Log.Enabled);
        // The switch does reach the configuration: "1" leaves isEncrypt false and "0" leaves it
        // true. Only the digest check is unaffected by it.
        Assert.Equal(value != "1", Logic.Applications.ApplicationConfig.isEncrypt);
        Assert.Equal(1, ResUtil.localResVersion);
    }

    [Fact]
    public void ThePermissionRequestSendsThePasswordButNeverLogsIt()
    {
        // Stored before the rig starts, so it is in place when the permission request is made.
        Prefs.SetString(ResChecker.PASSWORD, "s3cret-device");
        rig.Start();
        rig.Checker!.RequestUpdatePermission();
        Assert.True(rig.Until(() => rig.State == DownloadState.NeedUpdate));
        Assert.Contains("POST " + HotUpdateServer.PermissionPath, rig.Server.Requests);
        Assert.Contains("code:100,msg:ok,data_code:1", rig.Log.Messages(LogLevel.Info));
        // Searches the entries of every log level for a part of the stored password, not just the
        // errors.
        Assert.DoesNotContain(rig.Log.Entries, e => e.Message.Contains("s3cret", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedPermissionEndsAsAWeakNetworkAfterItsTries()
    {
        rig.Server.Faults.Add(new HotUpdateFaultRule(HotUpdateFault.Fail, HotUpdateServer.PermissionPath));
        rig.Start();
        rig.Checker!.RequestUpdatePermission();
        // The failure comes only after the tries are used up, so the engine is stepped until an
        // error ending in the request-failed text is logged.
        Assert.True(rig.Until(() => rig.Log.Messages(LogLevel.Error).Any(m => m.EndsWith("请求失败", StringComparison.Ordinal))));
    }
}
