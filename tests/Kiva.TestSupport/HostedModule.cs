using System.Text.Json;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Host;
using Logic.Applications;
using NativeBridge;
using Network;

namespace Kiva.TestSupport;

/// <summary>
/// The module started in its first scene inside the real desktop host, on a headless engine and its manual
/// clock. Replies come from the host's callback thread and content from the content service's transfers:
/// <see cref="Settle"/> waits for both to finish and then steps the pump, so nothing sleeps.
/// </summary>
public sealed class HostedModule : IDisposable
{
    private readonly bool ownsData;

    public HostedModule(HostOptions? options = null, HostSession? session = null, string? dataDir = null, ContentServerLink? content = null)
    {
        ownsData = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("kiva-hosted-data-").FullName;
        ResetModuleState();
        Logs = new LogCapture();
        Backend = new HeadlessBackend();
        Engine = new GameEngine(new EngineOptions { PersistentDataPath = DataDir, ResourcesPath = ModuleResources }, Backend);
        DesktopHost.RegisterModule(Engine);
        Host = new DesktopHost(Engine, options ?? new HostOptions(), session, content: content);
        NativeDataManager.Instance.ForgetPlatform();
        Engine.Scenes.Load(StartupScene.SceneName);
        Engine.Step();
        Settle();
    }

    /// <summary>The module's built-in resources as the build copies them beside the tests: the first scene needs its templates.</summary>
    public static string ModuleResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public GameEngine Engine { get; }
    public HeadlessBackend Backend { get; }
    public DesktopHost Host { get; }
    public LogCapture Logs { get; }
    public string DataDir { get; }

    public ContentService Content => Engine.GetSystem<ContentService>();

    public void Step(int frames = 1)
    {
        using var _ = ModuleThread.Enter();
        Engine.StepFrames(frames);
    }

    /// <summary>Lets the host answer everything sent so far, the content service finish its transfers and the
    /// pump hand the answers on, until nothing waits.</summary>
    public void Settle()
    {
        for (var round = 0; round < 20; round++)
        {
            Assert.True(Host.WaitForReplies(), "the host did not answer in time");
            Assert.True(Content.WaitUntilIdle(TimeSpan.FromSeconds(20)), "the content service did not finish in time");
            // Work that ends during a frame queues its answer for the next one: only a step that began with
            // nothing under way has run every answer, and only if it started nothing new has everything settled.
            var quietBefore = Quiet();
            using (ModuleThread.Enter()) Engine.Step();
            if (quietBefore && Quiet()) return;
        }
    }

    // Work that ends posts its answer before it counts as ended, so the queues are read after the work: a transfer
    // that began in the last step and is already over is caught by its answer waiting in a queue.
    private bool Quiet() =>
        NativeDataManager.WaitingCallbackCount == 0 && Host.WaitForReplies(TimeSpan.Zero) && Content.WaitUntilIdle(TimeSpan.Zero)
        && Engine.PendingPosts == 0 && OneThreadSynchronizationContext.Instance.QueuedCount == 0;

    /// <summary>The last request of that action the module sent, as the host received it.</summary>
    public JsonElement LastRequest(string action)
    {
        const string prefix = ">>>>>>>SendDataToPlatform>>>>>: ";
        foreach (var message in Logs.Messages(LogLevel.Info).Reverse())
        {
            if (!message.StartsWith(prefix, StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(message[prefix.Length..]);
            if (doc.RootElement.GetProperty("action").GetString() == action) return doc.RootElement.Clone();
        }
        throw new Xunit.Sdk.XunitException("no request " + action + " was sent");
    }

    /// <summary>Count of log entries of a level with exactly that message.</summary>
    public int Logged(LogLevel level, string message) => Logs.Messages(level).Count(m => m == message);

    public void Dispose()
    {
        Settle();
        Host.Dispose();
        Engine.Dispose();
        Logs.Dispose();
        Log.Enabled = true;
        Log.Filter = LogFilter.Everything;
        if (ownsData) TryDelete(DataDir);
    }

    /// <summary>The module's process-wide objects outlive an engine; every test starts them afresh.</summary>
    private static void ResetModuleState()
    {
        var player = PlayerDataManager.Instance;
        player.PlayerGameConfig = null;
        player.MineUid = -1;
        player.MineRoleId = 0;
        Global.Instance.preSceneName = string.Empty;
        Global.Instance.avatarData = null;
        // The first wardrobe of a process sets the device id; pooled views belong to the engine they were made in.
        AvatarModule.Scripts.Model.MUserInfo.Instance.did = string.Empty;
        AvatarModule.Scripts.PoolManager.Instance.ClearPool();
        AvatarModule.Scripts.UIPopupManager.Instance.stackUI.Clear();
        EnvManager.ServerUrl = string.Empty;
        NativeDataManager.ForgetWaitingCallbacks();
        // The constants are filled once per process; the resource-version check of each test reads them afresh.
        GlobalConstantConfig.Reset();
        OutfitConfig.Reset();
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
