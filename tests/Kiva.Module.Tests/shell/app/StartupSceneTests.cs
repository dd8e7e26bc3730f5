/*
 * Runs the module from its first scene through page loads and checks what must outlive a page and
 * what must go with it. The service components and the UI root stay the same objects, while opened
 * views and the session config are dropped and made or fetched again. A test pushes a view id from
 * the host's screen, lets the module settle, and then compares the active scene and the objects it
 * took beforehand.
 */
using _Scripts.Logic;
using _Scripts.Logic.UI;
using KeshULib;
using Kiva.Engine;
using Kiva.Host.Screens;
using Kiva.Module.Tests.Support;
using Logic.Applications;
using Logic.Assets;
using Logic.UI;
using Logic.UI.SwitchScene.View;
using NativeBridge.Logics;
using Network;
using Observers;

namespace Kiva.Module.Tests.shell.app;

public class StartupSceneTests
{
    [Fact]
    public void TheFirstSceneSetsTheModuleUpAndAsksForTheNightNavigationBar()
    {
        // The first scene has run and the session config has arrived by the time the constructor
        // returns, so nothing needs settling before the asserts.
        using var m = new HostedModule();

        Assert.Equal(1, m.Logged(LogLevel.Info, "=====>ApplicationEntry  Init"));
        Assert.Equal(ApplicationConfig.FRAME_RATE, m.Engine.App.TargetFrameRate);
        Assert.True(m.Engine.App.ScreenNeverSleeps);
        // The request shows what the module sent; the host's own navbar value on the next line
        // shows that it was also applied.
        Assert.Equal((int)NavbarType.Night, m.LastRequest("ui_setNavbarType").GetProperty("data").GetProperty("type").GetInt32());
        Assert.Equal(NavbarType.Night, m.Host.Screen.Navbar);
        Assert.True(PlayerDataManager.Instance.IsGetGameConfigData());
        // Accepts the text in three languages, so the result does not hang on which of them is in
        // force.
        Assert.Contains(Common.Localization.Localization.Get("ui.download_view.decompress_txt"),
            new[] { "正在解压资源（不消耗流量）", "正在解壓資源（不消耗流量）", "Unpacking resources (no data used)" });
    }

    [Fact]
    public void TheFirstScenesServicesSurviveEveryPageLoad()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        // The references are taken before a page load, so the later asserts test these very
        // objects and not replacements found under the same names.
        object[] services = [Facade.Instance!, GameObject.Find("NetworkManager")!.GetComponent<NetworkManager>()!, AssetManager.Instance!, AddressableManager.Instance!,
            WebSocketManager.Instance!, TopmostUIManager.Instance!, Switcher<SwitchViewFromBridge>(), Switcher<ShakeFromBridge>(), Switcher<SwitchAnimation>()];
        m.Host.Screen.PushView(10);
        m.Settle();

        Assert.Equal("AvatarCustomize", m.Engine.Scenes.Active.Name);
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
        Assert.False(m.Host.Screen.Loading);
        Assert.NotNull(GameObject.Find(NativeBridge.NativeBridge.ObjectName));
        // View 10 led to AvatarCustomize and view 53 leads to FightHome, so the services must live
        // through two scene changes.
        m.Host.Screen.PushView(53);
        m.Settle();
        Assert.Equal("FightHome", m.Engine.Scenes.Active.Name);
        Assert.All(services, s => Assert.True(((Component)s).IsAlive, s.GetType().Name + " went with a page"));
        Assert.Same(services[0], Facade.Instance);
        Assert.Same(services[2], AssetManager.Instance);
    }

    private static T Switcher<T>() where T : Component => GameObject.Find("SwitchViewFromBridge")!.GetComponent<T>()!;

    [Fact]
    public void TheUiRootAnswersInEveryPageAndEachPageStartsItsOwnViewStack()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        var manager = UIManager.Instance!;
        Assert.True(manager.IsAlive);
        // The UI camera draws the UI layer alone: its mask has the one bit at position UILayer.
        Assert.Equal(1 << UIManager.UILayer, manager.uiCamera!.CullingMask);

        m.Host.Screen.PushView(10);
        m.Settle();
        var first = manager.OpenView<BaseView>(SwitchSceneView.ViewPath)!;
        Assert.Equal((0, 100f), (first.canvas!.SortingOrder, first.canvas.PlaneDistance));
        Assert.Same(manager.uiCamera, first.canvas.WorldCamera);
        m.Host.Screen.PushView(53);
        m.Settle();

        Assert.Equal("FightHome", m.Engine.Scenes.Active.Name);
        Assert.Same(manager, UIManager.Instance);
        Assert.True(manager.uiCamera.IsAlive);
        Assert.False(first.IsAlive);
        // The manager must forget a view that went with its page. Otherwise the same path would
        // lead back to a dead view, and the new one could not start at sorting order 0 again.
        Assert.Null(manager.GetView<BaseView>(SwitchSceneView.ViewPath));
        var again = manager.OpenView<BaseView>(SwitchSceneView.ViewPath)!;
        Assert.Equal((0, 100f), (again.canvas!.SortingOrder, again.canvas.PlaneDistance));
    }

    [Fact]
    public void ViewZeroDropsTheSessionConfigAndTheNextLoadAsksAgain()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        // Start-up has already asked for the config, so the count is taken first and one more is
        // expected at the end.
        var asked = m.Host.Actions.Answered.Count(a => a == "game_getGameConfig");
        Global.Instance.preSceneName = "Register";
        // Starts as a non-null value, so the null check below also proves that the observer ran.
        GameConfigBridgeResponse? heldAtTheSwitch = new();
        // Observers run in registration order: this one sees the state the switch left behind.
        Facade.Instance!.RegisterObserver("UpdateUIView", _ =>
        {
            heldAtTheSwitch = PlayerDataManager.Instance.PlayerGameConfig;
            Assert.Equal(string.Empty, Global.Instance.preSceneName);
            return true;
        });

        m.Host.Screen.PushView(0);
        m.Settle();

        Assert.Null(heldAtTheSwitch);
        Assert.Equal("Register", m.Engine.Scenes.Active.Name);
        Assert.Equal(asked + 1, m.Host.Actions.Answered.Count(a => a == "game_getGameConfig"));
        Assert.True(PlayerDataManager.Instance.IsGetGameConfigData());
    }
}
