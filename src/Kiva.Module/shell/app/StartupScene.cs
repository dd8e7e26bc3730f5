using _Scripts.Logic.UI;
using _Scripts.Logic.UI.KeyLog;
using Common.Localization;
using Kiva.Engine;
using KeshULib;
using Logic.Assets;
using Logic.UI;
using Logic.UI.Register;
using Network;
using Observers;

namespace Logic.Applications;

/// <summary>
/// The module's first scene. Its objects wake in the order they are made here: the hub first (every observer
/// registers when it wakes), then the pump (so the main-thread queue belongs to the main thread before any
/// request), then the bridge object and the start-up step, which already sends a request.
/// </summary>
public static class StartupScene
{
    public const string SceneName = "Boot";

    public static void Register(GameEngine engine)
    {
        ModuleTemplateTypes.Register();
        engine.Scenes.Register(SceneName, Build);
        RegisterScene.Register(engine);
        Battle.BattlePages.Register(engine);
        AvatarModule.Scripts.WardrobeScene.Register(engine);
        HomePages.Register(engine);
        Battle.Fight.FightScene.Register(engine);
        PlaceholderPages.Register(engine);
    }

    private static void Build(Scene scene)
    {
        var hub = new GameObject("Facade");
        hub.AddComponent<Facade>();
        hub.AddComponent<DontDestroyGO>();

        var pump = new GameObject("NetworkManager");
        pump.AddComponent<NetworkManager>();
        pump.AddComponent<DontDestroyGO>();

        new GameObject(NativeBridge.NativeBridge.ObjectName).AddComponent<NativeBridge.NativeBridge>();

        var switcher = new GameObject("SwitchViewFromBridge");
        switcher.AddComponent<SwitchViewFromBridge>();
        switcher.AddComponent<ShakeFromBridge>();
        switcher.AddComponent<SwitchAnimation>();
        switcher.AddComponent<DontDestroyGO>();

        AssetManager.CreateObject().AddComponent<DontDestroyGO>();

        var link = new GameObject("WebSocketManager");
        link.AddComponent<WebSocketManager>();
        link.AddComponent<DontDestroyGO>();

        new GameObject("ApplicationEntry").AddComponent<ApplicationEntry>();

        // Localized texts (the scene-switch view's among them) read the language files through this controller.
        var localization = new GameObject("Localization");
        localization.AddComponent<LocalizationController>();
        localization.AddComponent<DontDestroyGO>();

        // The log reporter and the key-log upload live from the first scene to shutdown.
        var reporter = new GameObject("Reporter");
        reporter.AddComponent<LogReporter>();
        reporter.AddComponent<KeyLogReceiver>();
        reporter.AddComponent<DontDestroyGO>();

        // The UI root with its camera, for the whole run: every page opens its views under it.
        UIRoot.Create().GameObject.AddComponent<DontDestroyGO>();

        // One overlay layer above every page, for the whole run: the relay hides its spinner on every reply.
        if (TopmostUIManager.Create() is { } overlays) overlays.GameObject.AddComponent<DontDestroyGO>();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().BackgroundColor = PlaceholderPages.Background;
    }
}
