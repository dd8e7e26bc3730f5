/*
 * Checks the hot-update path builders, the sandbox file operations, the manifest storage and the
 * MD5 check against an engine created for the test. xUnit builds a new instance per test, so the
 * constructor sets the update base, the app version and the remote resource version before each
 * one, and Dispose puts the static remote version back. The path tests compare strings only. The
 * file tests write below the engine's persistent data path and read back through ResUtil, so
 * saving, copying and deleting are checked against one another.
 */
using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Logic.Applications;
using Logic.Resource;
using Logic.ResMgr;

namespace Kiva.Module.Tests.resources.resmgr;

public sealed class ResUtilTests : IDisposable
{
    private readonly ModuleTestEngine t = new();

    public ResUtilTests()
    {
        t.LoadScene("First");
        // These three values make up the remote paths in the Paths table: the base comes first,
        // then the app version and the resource version as two folders, which gives
        // ".../hot_update_dir/1.2.0/7/a.ab". Changing one here means changing the expected rows
        // too.
        Prefs.SetString(ModuleSettings.HotUpdateBaseKey, "http://update.test:9000");
        ResMgr.Instance.appVersion = new VersionData("1.2.0");
        ResUtil.remoteResVersion = 7;
    }

    public void Dispose()
    {
        // The remote version is static and would outlive this instance, so it is set to -1 before
        // the engine goes.
        ResUtil.remoteResVersion = -1;
        t.Dispose();
    }

    private string Pdp => App.PersistentDataPath;
    private string Sap => App.StreamingAssetsPath;

    /// <summary>
    /// The expected paths carry {pdp} and {sap} because this static table has no engine instance to
    /// ask for its folders. Some rows pin down details that are easy to lose: an empty sub-path
    /// keeps the trailing slash, the photo path joins without a separator ("{pdp}x"), and the valid
    /// URL sits directly on the base without "keshkivamain".
    /// </summary>
    public static TheoryData<string, string> Paths() => new()
    {
        { "sandbox", "{pdp}/android/hot_update_dir/a/b.ab" },
        { "sandbox-empty", "{pdp}/android/hot_update_dir/" },
        { "root", "{pdp}/android/x" },
        { "photo", "{pdp}x" },
        { "streaming", "{sap}/android/x" },
        { "streaming-hot", "{sap}/android/hot_update_dir/manifest.bin" },
        { "www", "file:///{pdp}/y" },
        { "temp", "{pdp}/android/hot_update_dir/temp_dir" },
        { "temp-file", "{pdp}/android/hot_update_dir/temp_dir/a.ab" },
        { "manifest", "{pdp}/android/hot_update_dir/manifest.bin" },
        { "model-manifest", "{pdp}/android/hot_update_dir/model_manifest.bin" },
        { "dependency-manifest", "{pdp}/android/hot_update_dir/1" },
        { "version", "http://update.test:9000/keshkivamain/android/hot_update_dir/version.txt" },
        { "remote", "http://update.test:9000/keshkivamain/android/hot_update_dir/1.2.0/7/a.ab" },
        { "remote-manifest", "http://update.test:9000/keshkivamain/android/hot_update_dir/1.2.0/7/manifest.bin" },
        { "upgrade", "http://update.test:9000/keshkivamain/android/app_upgrade_dir/version.txt" },
        { "upgrade-exe", "http://update.test:9000/keshkivamain/android/app_upgrade_dir/kiva.apk" },
        { "valid", "http://update.test:9000/api/v2/hotupdate/limit/valid" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EveryPathFollowsItsFormat(string which, string expected)
    {
        // The key in the first column picks the call to make. A row whose key has no arm here
        // throws, so it can't pass unnoticed.
        var path = which switch
        {
            "sandbox" => ResUtil.GetSandBoxPath("a/b.ab"),
            "sandbox-empty" => ResUtil.GetSandBoxPath(""),
            "root" => ResUtil.GetRootPath("x"),
            "photo" => ResUtil.GetiOSPhotoPath("x"),
            "streaming" => ResUtil.GetStreamingAssetsPathByPlatform("x", true),
            "streaming-hot" => ResUtil.GetStreamingAssetsHotUpdatePathByPlatform("manifest.bin", true),
            "www" => ResUtil.GetLocalWWWPath(Pdp + "/y"),
            "temp" => ResUtil.GetLocalTempDirectory(),
            "temp-file" => ResUtil.GetLocalTempDirectoryPath("a.ab"),
            "manifest" => ResUtil.GetLocalManifestPath(),
            "model-manifest" => ResUtil.GetLocalModelManifestPath(),
            "dependency-manifest" => ResUtil.GetLocalAssetBundleManifestPath(),
            "version" => ResUtil.GetRemoteVerionPath(),
            "remote" => ResUtil.GetRemotePath("a.ab"),
            "remote-manifest" => ResUtil.GetRemoteManifestPath(),
            "upgrade" => ResUtil.GetRemoteAppUpgradeVerionPath(),
            "upgrade-exe" => ResUtil.GetRemoteAppUpgradeExePath("kiva.apk"),
            "valid" => ResConf.validUrl,
            _ => throw new ArgumentOutOfRangeException(nameof(which)),
        };
        // Placeholders are filled in only now, when the engine of this test exists:
        // "{pdp}/android/x" becomes the persistent data path followed by "/android/x".
        Assert.Equal(expected.Replace("{pdp}", Pdp).Replace("{sap}", Sap), path);
    }

    [Fact]
    public void AnHttpsBaseIsKeptAndAnyOtherSchemeFallsBackToTheDefault()
    {
        Prefs.SetString(ModuleSettings.HotUpdateBaseKey, "https://update.test");
        Assert.Equal("https://update.test/keshkivamain", ResConf.url);
        using var log = new LogCapture();
        // A scheme other than http or https drops the whole configured base, host included, and
        // the default base is used with the same "/keshkivamain" suffix.
        Prefs.SetString(ModuleSettings.HotUpdateBaseKey, "ftp://update.test");
        Assert.Equal(ModuleSettings.HotUpdateBaseDefault + "/keshkivamain", ResConf.url);
    }

    /// <summary>
    /// The extension is taken from the end of the path but removed wherever its text occurs:
    /// "ui/a.b/c.b" has the extension ".b", which goes from the folder name as well and leaves
    /// "ui/a/c". A path without an extension comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("ui/a.b/c.b", "ui/a/c")]
    [InlineData("ui/main.png", "ui/main")]
    [InlineData("ui/main", "ui/main")]
    public void TheExtensionGoesWhereverItOccurs(string path, string cut) => Assert.Equal(cut, ResUtil.GetPathWithoutExtension(path));

    [Fact]
    public void TheLocalResourceVersionIsOneUntilWritten()
    {
        // With nothing stored the getter answers 1. The setter writes through to the preferences,
        // and the key must stay spelled "res_verson" for stored values to be found again.
        Assert.Equal(1, ResUtil.localResVersion);
        ResUtil.localResVersion = 8;
        Assert.Equal(8, Prefs.GetInt("res_verson"));
    }

    [Fact]
    public void Md5MatchesOnlyAsUpperCaseHex()
    {
        var bytes = "kiva"u8.ToArray();
        var md5 = EncryptUtil.Bytes2MD5(bytes);
        Assert.True(ResUtil.VerifyMD5(bytes, md5));
        // The comparison is case-sensitive, so a correct hash in lower case is refused, just like
        // missing bytes or an empty hash.
        Assert.False(ResUtil.VerifyMD5(bytes, md5.ToLowerInvariant()));
        Assert.False(ResUtil.VerifyMD5((byte[]?)null, md5));
        Assert.False(ResUtil.VerifyMD5(bytes, ""));
    }

    /// <summary>
    /// The rows cover climbing out with "..", also after a valid first folder, rooted paths with
    /// either slash, a drive letter, and climbing with backslashes.
    /// </summary>
    [Theory]
    [InlineData("../outside.ab")]
    [InlineData("ui/../../outside.ab")]
    [InlineData("/etc/passwd")]
    [InlineData("\\windows\\x")]
    [InlineData("c:/x.ab")]
    [InlineData("ui\\..\\..\\x")]
    public void SubPathsThatLeaveTheHotUpdateFolderAreRefused(string subPath)
    {
        using var log = new LogCapture();
        // This is the file that "../outside.ab" and "ui/../../outside.ab" would reach from
        // {pdp}/android/hot_update_dir, so its content shows whether the write below got out.
        var outside = Path.Combine(Pdp, "android", "outside.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllText(outside, "keep");

        // A refused path is reported as absent instead of throwing: false with an empty full path,
        // null bytes, false from the delete, and a save that writes nothing.
        Assert.False(ResUtil.ExistsInSandBox(subPath, out var full));
        Assert.Equal("", full);
        Assert.Null(ResUtil.GetBytesFromLocal(subPath));
        Assert.False(ResUtil.DelRes(subPath));
        ResUtil.Save2Local(subPath, "changed"u8.ToArray());

        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Contains(log.Messages(LogLevel.Error), m => m == "hot-update path refused: " + subPath);
    }

    [Fact]
    public void SavedFilesReplaceTheOldContentAndTempFilesGoWithTheirFolder()
    {
        // The longer text goes first on purpose: if saving overwrote without truncating, the tail
        // of the 19 old bytes would remain behind the 5 new ones.
        ResUtil.Save2Local("a/b.txt", "a longer first text"u8.ToArray());
        ResUtil.Save2Local("a/b.txt", "short"u8.ToArray());
        Assert.Equal("short"u8.ToArray(), ResUtil.GetBytesFromLocal("a/b.txt"));

        ResUtil.Save2TempLocal("c/d.ab", [1, 2]);
        Assert.True(ResUtil.ExistsInTempDirectory("c/d.ab", out var temp));
        Assert.Equal(ResUtil.GetLocalTempDirectoryPath("c/d.ab"), temp);
        Assert.True(ResUtil.DelTempLocal());
        Assert.False(ResUtil.ExistsInTempDirectory("c/d.ab", out _));
        // The first delete removed the folder, so a second one finds nothing and answers false.
        Assert.False(ResUtil.DelTempLocal());
    }

    [Fact]
    public void CopyingKeepsEachFilesPlaceBelowTheFolder()
    {
        ResUtil.Save2TempLocal("ui/x.ab", [1]);
        ResUtil.Save2TempLocal("y.ab", [2]);
        ResUtil.CopyFiles(ResUtil.GetLocalTempDirectory() + "/", ResUtil.GetLocalRootDirectory(), "*.*", SearchOption.AllDirectories);
        Assert.Equal([1], ResUtil.GetBytesFromLocal("ui/x.ab"));
        Assert.Equal([2], ResUtil.GetBytesFromLocal("y.ab"));
        // The temp folder lies inside the folder being counted and copying leaves the sources in
        // place, so two files become four.
        Assert.Equal(4, ResUtil.RecursiveGetFiles(ResUtil.GetLocalRootDirectory()).Count);
    }

    [Fact]
    public void TheLocalManifestIsSavedAndReadBack()
    {
        Assert.Null(ResUtil.GetManifestFromLocal());
        var manifest = new ManifestInfo { appVersion = "1.2.0", version = "3" };
        manifest.assetDic.Add("a", new AssetInfo("a"));
        ResUtil.SaveManifest2Local(manifest);
        Assert.Equal("3", ResUtil.GetManifestFromLocal()!.version);
        // Deleting the local bundles takes the saved manifest with them, so the next read gives
        // null as it did before the first save.
        Assert.True(ResUtil.DelAllLocalAbRes());
        Assert.Null(ResUtil.GetManifestFromLocal());
    }
}
