/*
 * Checks that a scene switch waits for the resource version in the constants table, that the
 * catalogs are updated when this version differs from the stored one, and that the reload page
 * appears when a step fails. Start runs the module with its servers over a data folder that
 * outlives the run, so a second Start in a test sees the version the first one stored. Push opens
 * a view and lets the work settle, and the scene names gathered in loads tell whether the switch
 * went through. View 10 leads to AvatarCustomize and view 53 to FightHome.
 */
using System.Text.Json.Nodes;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Module.Tests.Support;
using Kiva.Servers.AppServer;
using Kiva.Servers.Content;
using KeshULib;
using Logic.Assets;

namespace Kiva.Module.Tests.resources.assets;

/// <summary>The resource-version gate on the real road: host, app server and content server in this process.</summary>
public sealed class VersionCheckTests : IDisposable
{
    private const string Constants = "3da_avatar_constant";

    private readonly string dataDir = Directory.CreateTempSubdirectory("kiva-version-data-").FullName;
    private readonly string contentRoot = Directory.CreateTempSubdirectory("kiva-version-content-").FullName;
    private readonly List<string> loads = [];

    public VersionCheckTests()
    {
        // Each version folder holds a different text under the same name, so reading notes tells
        // which version the content came from.
        foreach (var version in new[] { "1", "2" })
        {
            var folder = Path.Combine(contentRoot, version);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "version " + version);
        }
        // Runs after the files are written, so that the catalogs can cover them.
        CatalogWriter.WriteAll(contentRoot);
    }

    public void Dispose()
    {
        Directory.Delete(dataDir, recursive: true);
        Directory.Delete(contentRoot, recursive: true);
    }

    /// <summary>A run of the program over the same data folder.</summary>
    private ModuleWithAppServer Start(int? resourceVersion = null)
    {
        var road = new ModuleWithAppServer(contentRoot: contentRoot, dataDir: dataDir);
        // Changed before the caller can push a view, so the version check reads the new number.
        if (resourceVersion is { } v) SetResourceVersion(road.Server, v);
        // Each run adds to the same list, so a test with two runs has to clear it or look only at
        // its last entry.
        road.Module.Engine.Scenes.Loaded += (scene, _) => loads.Add(scene.Name);
        return road;
    }

    /// <summary>
    /// Rewrites one row of the constants table and installs the whole table again. The version is
    /// stored as a string, and Single throws if the AndroidResVer row is missing or occurs twice.
    /// </summary>
    private static void SetResourceVersion(AppServer server, int version)
    {
        var rows = JsonNode.Parse(server.Services.Tables.Get([Constants])[Constants])!.AsArray();
        rows.Single(r => (string?)r!["key"] == "AndroidResVer")!["value"] = version.ToString();
        server.Services.Tables.Install(new Dictionary<string, string> { [Constants] = rows.ToJsonString() });
    }

    private static void Push(ModuleWithAppServer road, int viewId)
    {
        road.Module.Host.Screen.PushView(viewId);
        road.Module.Settle();
    }

    private static int CatalogRequests(ModuleWithAppServer road) => road.Content.Server!.Requests.Count(r => r.Contains("/catalog."));

    /// <summary>
    /// Stored is -1 as long as no version has been saved, so a first start logs the pair -1 and 1.
    /// </summary>
    private static string VersionLine(int stored, int current) =>
        ">>" + BaseLoader.LogTag + " " + string.Format("先前的版本：{0}：当前的版本：{1}", stored, current);

    private static NetworkReloadPopup ReloadPage => TopmostUIManager.Instance!.networkReloadPopup!;

    [Fact]
    public void TheFirstStartBringsTheCatalogsUpToDateAndTheNextWithTheSameVersionSkipsThat()
    {
        // The block ends the first run before the next one opens the same data folder.
        using (var first = Start())
        {
            Push(first, 10);

            Assert.Equal(["AvatarCustomize"], loads);
            Assert.True(CatalogRequests(first) > 0);
            Assert.Equal(1, Prefs.GetInt(AssetManager.ResUpdateVerKey, -1));
            Assert.Equal(1, first.Module.Logged(LogLevel.Info, VersionLine(-1, 1)));
            Assert.Equal(1, AssetManager.Instance!.CurrResVer);
            Assert.Equal(EnvManager.DicCdnUrl[EnvManager.TEST] + "/1", EnvManager.ServerUrl);
            Assert.Equal(EnvManager.ServerUrl, first.Module.Content.RemoteBase);
        }
        loads.Clear();
        using var next = Start();

        Push(next, 10);

        Assert.Equal(["AvatarCustomize"], loads);
        // Stored 1 equals current 1, so no catalog is fetched; the notes text below still loads,
        // which shows that the skipped update leaves the content usable.
        Assert.Equal(0, CatalogRequests(next));
        Assert.Equal(1, next.Module.Logged(LogLevel.Info, VersionLine(1, 1)));
        var notes = next.Module.Content.LoadAssetAsync<TextAsset>("notes");
        next.Module.Settle();
        Assert.Equal("version 1", Assert.IsType<TextAsset>(notes.Result).Text);
    }

    [Fact]
    public void AChangedVersionBringsItsCatalogsUpToDateAndStoresIt()
    {
        using (var first = Start()) Push(first, 10);
        using var next = Start(resourceVersion: 2);

        Push(next, 53);

        Assert.Equal(1, next.Module.Logged(LogLevel.Info, VersionLine(1, 2)));
        Assert.Contains(next.Content.Server!.Requests, r => r == "/2/catalog.hash");
        Assert.Equal(2, Prefs.GetInt(AssetManager.ResUpdateVerKey, -1));
        Assert.EndsWith("/2", next.Module.Content.RemoteBase);
        var notes = next.Module.Content.LoadAssetAsync<TextAsset>("notes");
        next.Module.Settle();
        Assert.Equal("version 2", Assert.IsType<TextAsset>(notes.Result).Text);
        // Takes the last entry because the list still begins with the scene of the first run.
        Assert.Equal("FightHome", loads[^1]);
    }

    [Fact]
    public void AFailingConstantsTableShowsTheReloadPageAndItsRetryRecovers()
    {
        using var road = Start();
        road.Server.Failures.Set(new FailureRule(10004, FailureMode.Fail, 1));
        var ended = road.Module.Host.Actions.EndLoadingCount;

        Push(road, 10);

        Assert.Empty(loads);
        Assert.True(ReloadPage.IsShowing());
        Assert.Equal(ended + 1, road.Module.Host.Actions.EndLoadingCount);
        Assert.Equal(AssetManager.VersionCheckStatus.Checking, AssetManager.Instance!.CheckStatus);
        // The check is still pending, so this switch is held back too, yet it ends its loading
        // display once more.
        Push(road, 53);
        Assert.Empty(loads);
        Assert.Equal(ended + 2, road.Module.Host.Actions.EndLoadingCount);

        ReloadPage.loadingReloadButton!.OnClick.Invoke();
        road.Module.Settle();

        // The retry carries out only the latest switch asked for: view 53 loads and the earlier
        // view 10 does not.
        Assert.Equal(["FightHome"], loads);
        Assert.False(ReloadPage.IsShowing());
        Assert.False(TopmostUIManager.Instance!.httpLoading!.IsShowing);
    }

    [Fact]
    public void AFailingCatalogUpdateShowsTheReloadPageWhileLaterSwitchesPassAndItsRetryRecovers()
    {
        using var road = Start();
        // Only the content server stops. The constants still arrive from the app server, so the
        // failure falls on the catalog update alone.
        road.Content.Stop();

        Push(road, 53);

        Assert.Empty(loads);
        Assert.True(ReloadPage.IsShowing());
        Assert.Equal(1, road.Module.Logged(LogLevel.Error, "更新目录失败"));
        // The version is not stored after a failed update; storing it would make the next start
        // skip the catalogs it still lacks.
        Assert.Equal(-1, Prefs.GetInt(AssetManager.ResUpdateVerKey, -1));
        // The constants arrived, so the gate counts as passed: a later switch goes through without the catalogs.
        Push(road, 10);
        Assert.Equal(["AvatarCustomize"], loads);

        road.Content.Start();
        ReloadPage.loadingReloadButton!.OnClick.Invoke();
        road.Module.Settle();

        // The retry repeats the latest switch, view 10, so AvatarCustomize loads a second time and
        // the FightHome switch that failed first is not resumed.
        Assert.Equal(["AvatarCustomize", "AvatarCustomize"], loads);
        Assert.False(ReloadPage.IsShowing());
        Assert.Equal(1, Prefs.GetInt(AssetManager.ResUpdateVerKey, -1));
    }
}
