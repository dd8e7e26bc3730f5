using Kiva.BundlePacker;
using Kiva.Engine;
using Kiva.Servers.HotUpdate;
using Logic.Applications;
using Logic.Enums;
using Logic.ResMgr;
using Logic.UI;
using Logic.UI.Download.View;

namespace Kiva.Module.Tests.Support;

/// <summary>
/// The update check against a real local update server: release 2 of <see cref="UpdateSources"/> on the server,
/// release 1 as the program's packed copy, a UI root over the module's resources, and a scene that carries the check.
/// </summary>
public sealed class HotUpdateRig : IDisposable
{
    private readonly UpdateSources sources = new();
    private readonly string folder = Directory.CreateTempSubdirectory("kiva-hot-rig-").FullName;

    public HotUpdateRig()
    {
        var streaming = Path.Combine(folder, "StreamingAssets");
        ServerRoot = Path.Combine(folder, "server");
        Packer.PackServer(sources.Root, sources.Plan with { AppVersion = AppState.DefaultVersion }, ServerRoot, sources.Key);
        Packer.PackPackaged(sources.Root, sources.Plan with { AppVersion = AppState.DefaultVersion }, 1, streaming, sources.Key);
        Server = Task.Run(() => HotUpdateServer.StartAsync(new HotUpdateServerOptions { Root = ServerRoot })).GetAwaiter().GetResult();
        T = new ModuleTestEngine(resourcesDir: HostedModule.ModuleResources, streamingAssetsDir: streaming);
    }

    public ModuleTestEngine T { get; private set; }
    public HotUpdateServer Server { get; }
    public string ServerRoot { get; }
    public LogCapture Log { get; } = new();
    public int Completions { get; private set; }
    public ResChecker? Checker { get; private set; }

    public DownloadView? View => UIManager.Instance?.GetView<DownloadView>(DownloadView.ViewPath);

    public DownloadState? State => View?.downloadState;

    /// <summary>The server's version folder of the latest release.</summary>
    public string ServerVersionFolder => Path.Combine(Packer.ServerHotUpdateDir(ServerRoot), AppState.DefaultVersion, "2");

    /// <summary>Loads a scene with a UI root and the check; the check starts on the next frame.</summary>
    public void Start()
    {
        T.Engine.Settings.SetString(ModuleSettings.HotUpdateBaseKey, Server.BaseAddress);
        T.LoadScene("Update", _ =>
        {
            new GameObject("Localization").AddComponent<Common.Localization.LocalizationController>();
            UIRoot.Create();
            Checker = new GameObject("ResChecker").AddComponent<ResChecker>();
            Checker.onCompleteHandler = () => Completions++;
        });
    }

    /// <summary>Steps (letting the network settle, bar what the server holds on purpose) until the condition holds.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 900) => T.StepUntil(condition, maxFrames, () => Server.Holding);

    /// <summary>The program starts again on the same data.</summary>
    public void Restart()
    {
        T = T.Restart();
        Completions = 0;
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Dispose()
    {
        Log.Dispose();
        Kiva.Engine.Log.Enabled = true;
        ApplicationConfig.isEncrypt = true;
        ResUtil.remoteResVersion = -1;
        T.Dispose();
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        sources.Dispose();
        Directory.Delete(folder, true);
    }
}
