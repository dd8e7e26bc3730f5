using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Host.Screens;
using Kiva.Module.Tests.Support;
using Logic.Applications;
using NativeBridge.Logics;
using Observers;

namespace Kiva.Module.Tests.shell.app;

public class StartupSceneTests
{
    [Fact]
    public void TheFirstSceneSetsTheModuleUpAndAsksForTheNightNavigationBar()
    {
        using var m = new HostedModule();

        Assert.Equal(1, m.Logged(LogLevel.Info, "=====>ApplicationEntry  Init"));
        Assert.Equal(ApplicationConfig.FRAME_RATE, m.Engine.App.TargetFrameRate);
        Assert.True(m.Engine.App.ScreenNeverSleeps);
        Assert.Equal((int)NavbarType.Night, m.LastRequest("ui_setNavbarType").GetProperty("data").GetProperty("type").GetInt32());
        Assert.Equal(NavbarType.Night, m.Host.Screen.Navbar);
        Assert.True(PlayerDataManager.Instance.IsGetGameConfigData());
    }

    [Fact]
    public void TheHubPumpAndBridgeSurviveAPageLoad()
    {
        using var m = new HostedModule();
        m.Host.Screen.PushView(10);
        m.Settle();

        Assert.Equal("AvatarCustomize", m.Engine.Scenes.Active.Name);
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
        Assert.False(m.Host.Screen.Loading);
        Assert.NotNull(Facade.Instance);
        Assert.NotNull(GameObject.Find(NativeBridge.NativeBridge.ObjectName));
        m.Host.Screen.PushView(53);
        m.Settle();
        Assert.Equal("FightHome", m.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void ViewZeroDropsTheSessionConfigAndTheNextLoadAsksAgain()
    {
        using var m = new HostedModule();
        var asked = m.Host.Actions.Answered.Count(a => a == "game_getGameConfig");
        Global.Instance.preSceneName = "Register";

        m.Host.Screen.PushView(0);
        Assert.Null(PlayerDataManager.Instance.PlayerGameConfig);
        Assert.Equal(string.Empty, Global.Instance.preSceneName);
        m.Settle();

        Assert.Equal("Register", m.Engine.Scenes.Active.Name);
        Assert.Equal(asked + 1, m.Host.Actions.Answered.Count(a => a == "game_getGameConfig"));
        Assert.True(PlayerDataManager.Instance.IsGetGameConfigData());
    }
}
