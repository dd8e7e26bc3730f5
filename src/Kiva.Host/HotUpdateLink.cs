using Kiva.Engine;
using Kiva.Host.Screens;
using Kiva.Servers.HotUpdate;
using Logic.Applications;
using Logic.ResMgr;
using Logic.UI;

namespace Kiva.Host;

/// <summary>
/// The module's own asset update, made to run: an update server started in this process over the sample update
/// (packed into a temporary folder, with the program's packed copy beside it), and the update check placed in
/// the module's first scene, so the download view shows the download filling. Files are sent at a rate a user
/// can watch.
/// </summary>
public sealed class HotUpdateLink : IDisposable
{
    public const int WatchableBytesPerSecond = 96 * 1024;
    public const string CheckerName = "ResChecker";

    private readonly string folder;

    private HotUpdateLink(string folder, HotUpdateServer server)
    {
        this.folder = folder;
        Server = server;
    }

    public HotUpdateServer Server { get; }

    /// <summary>The read-only packed files the engine must be given: the program's packed copy of the update files.</summary>
    public string StreamingAssets => Path.Combine(folder, "StreamingAssets");

    /// <summary>Packs the sample update for the program's own version and starts its server.</summary>
    public static HotUpdateLink Open(int bytesPerSecond = WatchableBytesPerSecond)
    {
        var folder = Directory.CreateTempSubdirectory("kiva-hot-update-").FullName;
        var version = AppState.DefaultVersion;
        var root = HotUpdateContent.PackServer(Path.Combine(folder, "server"), version);
        HotUpdateContent.PackPackaged(Path.Combine(folder, "StreamingAssets"), version);
        var server = Task.Run(() => HotUpdateServer.StartAsync(new HotUpdateServerOptions { Root = root, BytesPerSecond = bytesPerSecond }))
            .GetAwaiter().GetResult();
        return new HotUpdateLink(folder, server);
    }

    /// <summary>Points the module at the server and places the check in its first scene when that scene loads.</summary>
    public void PlaceChecker(GameEngine engine, HostScreen? screen)
    {
        engine.Settings.SetString(ModuleSettings.HotUpdateBaseKey, Server.BaseAddress);
        engine.Scenes.Loaded += OnLoaded;

        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.Name != StartupScene.SceneName) return;
            engine.Scenes.Loaded -= OnLoaded;
            if (!UIManager.Instance.Alive()) UIRoot.Create();
            var checker = new GameObject(CheckerName).AddComponent<ResChecker>();
            checker.onCompleteHandler = () => Log.Info("hot update: check complete, resource version " + ResUtil.localResVersion);
            screen?.ShowModule();
        }
    }

    public void Dispose()
    {
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
