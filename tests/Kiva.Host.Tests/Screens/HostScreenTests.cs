/*
 * Drives the host's own screen the way a user would: buttons are found by label, clicked through
 * simulated input, and the mode, scene and window size are checked afterwards. Tests that need a
 * page to load use ModuleWithAppServer; the others use a bare HostedModule. Calls through
 * IHostScreenEvents stand for what the module asks of the host, and the tests step the engine
 * before checking their effect. Settle lets longer work finish, and loops around it are bounded so
 * that a page that never loads fails the test instead of hanging it.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Host.Actions;
using Kiva.Host.Screens;
using Observers;

namespace Kiva.Host.Tests.Screens;

public class HostScreenTests
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the button.
    /// </summary>
    private static Vector2 Center(Button button)
    {
        var corners = ((RectTransform)button.Transform).GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private static void Click(HostedModule m, Button button) => ClickAt(m, Center(button));

    /// <summary>
    /// Press and release each get a frame of their own, because input is read once per frame and a
    /// click needs to see both.
    /// </summary>
    private static void ClickAt(HostedModule m, Vector2 point)
    {
        var input = m.Backend.SimulatedInput;
        input.MousePosition = point;
        input.SetButton(0, true);
        m.Step();
        input.SetButton(0, false);
        m.Step();
    }

    /// <summary>
    /// Single throws when no button or more than one bears the label, so a wrong screen fails here
    /// at once. Labels that change with state must be looked up again after each change.
    /// </summary>
    private static Button Button(HostedModule m, string label) => m.Host.Screen.Buttons().Single(b => HostWidgets.LabelOf(b) == label);

    [Fact]
    public void TheHomeScreenHasAnEntryForEveryViewThatSwitchesSomething()
    {
        using var m = new HostedModule();
        // Buttons with exactly two texts are taken as view entries, the second text being the
        // caption; the others are left out.
        var captions = m.Host.Screen.Buttons().Select(b => b.GameObject.GetComponentsInChildren<Text>())
            .Where(texts => texts.Length == 2).Select(texts => texts[1].Value).ToArray();
        // Order counts as well as content, so a new entry must be added here in its place on the
        // screen.
        int[] views = [-1, 0, 1, 2, 3, 4, 5, 10, 50, 52, 53, 54, 55, 56, 57, 60];
        Assert.Equal(views.Select(v => "view " + v), captions);
    }

    [Fact]
    public void ChoosingAnEntryPushesItsViewAndTheModuleLoadsThePage()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        // Taken before the click, so that the check below counts only the ending of this load.
        var loadsEnded = m.Host.Actions.EndLoadingCount;
        Click(m, Button(m, "形象广场"));
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
        // Until the page is ready the frames show the home screen, not an empty window.
        Assert.True(m.Host.Screen.HomeShown);
        // The square's scene is made over a few frames, and its data arrives after it starts.
        for (var i = 0; i < 60 && m.Host.Actions.EndLoadingCount == loadsEnded; i++) m.Settle();

        Assert.Equal("HomePage", m.Engine.Scenes.Active.Name);
        Assert.Equal(loadsEnded + 1, m.Host.Actions.EndLoadingCount);
        Assert.False(m.Host.Screen.Loading);
        Assert.False(m.Host.Screen.HomeShown);

        // A switch the page itself asks for keeps the page on screen until the next one.
        ((IHostScreenEvents)m.Host.Screen).OpenView(52);
        // OpenView on its own shows nothing yet; the step lets the screen take it up. One step is
        // short enough to catch the page while it is still loading.
        m.Step();
        Assert.True(m.Host.Screen.Loading);
        Assert.False(m.Host.Screen.HomeShown);
        m.Settle();

        Click(m, Button(m, "主页"));
        Assert.Equal(HostMode.Home, m.Host.Screen.Mode);
    }

    /// <summary>
    /// View 51 is laid over view 50 without a loading phase. The first PageClosed removes only the
    /// overlay, and the second closes the page and brings the home screen back.
    /// </summary>
    [Fact]
    public void AnOverlayViewOverAPageClosesBackToThePage()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        m.Host.Screen.PushView(50);
        for (var i = 0; i < 60 && m.Host.Screen.Loading; i++) m.Settle();
        ((IHostScreenEvents)m.Host.Screen).OpenView(51);
        m.Step();
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
        Assert.False(m.Host.Screen.Loading);

        ((IHostScreenEvents)m.Host.Screen).PageClosed();
        m.Step();
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
        ((IHostScreenEvents)m.Host.Screen).PageClosed();
        m.Step();
        Assert.Equal(HostMode.Home, m.Host.Screen.Mode);
    }

    [Fact]
    public void APageThatNeverSaysItIsReadyIsShownAfterAWhileAllTheSame()
    {
        using var m = new HostedModule();
        m.Host.Screen.PushView(50);
        m.Step();
        Assert.True(m.Host.Screen.HomeShown);
        // The limit is in seconds and the count takes 30 frames to the second; two more frames
        // carry it past the edge.
        m.Step((int)(HostScreen.MaxCoverSeconds * 30) + 2);
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
        Assert.False(m.Host.Screen.HomeShown);
    }

    [Fact]
    public void The_battle_home_turns_the_window_and_the_bar_keeps_its_size_until_the_home_screen_turns_it_back()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        // Corner 1 is the top left. Its height equals BarHeight only while the bar sits on the
        // window's lower edge and is not scaled, so this one check covers both.
        float BarTop() => ((RectTransform)GameObject.Find("HostScreen/Bar")!.Transform).GetWorldCorners()[1].Y;
        Assert.Equal(HostScreen.BarHeight, BarTop(), 0.5f);
        Click(m, Button(m, "对战大厅"));
        m.Settle();
        m.Step();

        Assert.Equal((960, 540), (m.Engine.Screen.Width, m.Engine.Screen.Height));
        Assert.Equal(HostScreen.BarHeight, BarTop(), 0.5f);
        var home = Button(m, "主页");
        // After the turn to 960 wide the button must lie inside the window, or the click below
        // could not reach it.
        Assert.InRange(Center(home).X, 0, 960);

        Click(m, home);
        Assert.Equal((540, 960), (m.Engine.Screen.Width, m.Engine.Screen.Height));
        // The window has turned back already, but the bar's layout needs one more frame to follow.
        m.Step();
        Assert.Equal(HostScreen.BarHeight, BarTop(), 0.5f);
    }

    [Fact]
    public void The_link_pages_back_button_returns_to_the_page_that_opened_the_link()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        Click(m, Button(m, "对战大厅"));
        // The page must have finished loading first, since the test checks that the link page
        // returns to it.
        for (var i = 0; i < 60 && m.Host.Screen.Loading; i++) m.Settle();

        ((IHostScreenEvents)m.Host.Screen).OpenLink("lumora://webpage/push?url=https://h5-test.kiva.example/rules");
        m.Step();
        Assert.Equal(HostMode.Link, m.Host.Screen.Mode);
        Click(m, Button(m, "返回"));

        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
        // Leaving the link page must also forget the link, not only change the mode.
        Assert.Null(m.Host.Screen.LinkUrl);
        Assert.Equal("FightHome", m.Engine.Scenes.Active.Name);
        // The landscape page is shown as it was left, not turned back for the home screen.
        Assert.Equal((960, 540), (m.Engine.Screen.Width, m.Engine.Screen.Height));
    }

    /// <summary>
    /// With no page underneath, the back button has only the home screen to return to.
    /// </summary>
    [Fact]
    public void A_link_opened_over_the_home_screen_goes_back_to_it()
    {
        using var m = new HostedModule();
        ((IHostScreenEvents)m.Host.Screen).OpenLink("lumora://npage/message/p2p?sessionId=1&fromSource=love_sign");
        m.Step();
        Click(m, Button(m, "返回"));
        Assert.Equal(HostMode.Home, m.Host.Screen.Mode);
    }

    [Theory]
    [InlineData("摇一摇", "ShakeBridgeRespone")]
    [InlineData("刷新形象", "LoadAvatarInfoBridge")]
    [InlineData("清除注册资料", "ClearRegisterDataBridgeResponse")]
    [InlineData("性别筛选 · 不限", "FilterSexBridge")]
    public void ThePushButtonsSendTheirPushes(string label, string notification)
    {
        using var m = new HostedModule();
        var seen = 0;
        // The observer counts each notification and returns true, so the check for 1 below catches
        // a push sent twice as well as one not sent.
        Facade.Instance!.RegisterObserver(notification, _ => ++seen > 0);
        Click(m, Button(m, label));
        Assert.Equal(1, seen);
    }

    [Fact]
    public void TheGenderButtonCyclesThroughTheFilters()
    {
        using var m = new HostedModule();
        // The label names the filter in force. The first click goes from no limit to 0 and
        // relabels the button, so the second click must look for the new label to reach 1.
        Click(m, Button(m, "性别筛选 · 不限"));
        Assert.Equal(0, m.Host.User.GenderFilter);
        Click(m, Button(m, "性别筛选 · 女生"));
        Assert.Equal(1, m.Host.User.GenderFilter);
    }

    [Fact]
    public void APressThatLeavesTheButtonIsNoClick()
    {
        using var m = new HostedModule();
        var input = m.Backend.SimulatedInput;
        input.MousePosition = Center(Button(m, "对战大厅"));
        input.SetButton(0, true);
        m.Step();
        // The pointer moves to a corner in the same frame as the release, so the release does not
        // land on the button that was pressed.
        input.MousePosition = new Vector2(2, m.Engine.Screen.Height - 2);
        input.SetButton(0, false);
        m.Step();
        Assert.Equal(HostMode.Home, m.Host.Screen.Mode);
    }

    [Fact]
    public void TheHostsOwnScreenKeepsTouchesOffTheModulesPage()
    {
        using var m = new HostedModule();
        var page = UiElement.Create("PageCanvas");
        // Above the module's own overlays (its reload page may come up meanwhile), below the host's screen.
        page.GameObject.AddComponent<Canvas>().SortingOrder = 950;
        var area = UiElement.CreateStretched("PageButton", page);
        area.GameObject.AddComponent<Image>();
        var clicks = 0;
        area.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // A point 8 units below the top edge, clear of the entries, so only the screen's
        // background can catch the click.
        var besideTheEntries = new Vector2(m.Engine.Screen.Width / 2f, m.Engine.Screen.Height - 8);

        ClickAt(m, besideTheEntries);
        Assert.Equal(0, clicks);

        // Once the module says its page is ready, the home screen over it gives way.
        m.Host.Screen.PushView(6);
        ((IHostScreenEvents)m.Host.Screen).LoadingEnded();
        // Lets the screen act on the end of loading; until then the home screen still covers the
        // page and would catch the next click.
        m.Step();
        Assert.False(m.Host.Screen.HomeShown);
        ClickAt(m, besideTheEntries);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// View 53 is given as a start option and nothing is clicked, so reaching FightHome shows that
    /// the host pushed it by itself.
    /// </summary>
    [Fact]
    public void TheViewOptionPushesItsViewOnceTheModuleHasStarted()
    {
        using var road = new ModuleWithAppServer(options: new HostOptions { View = 53 });
        var m = road.Module;
        m.Settle();
        Assert.Equal("FightHome", m.Engine.Scenes.Active.Name);
        Assert.Equal(HostMode.Module, m.Host.Screen.Mode);
    }

    [Fact]
    public void TheBarStopsTheContentServerSoTheReloadPageShowsAndStartingItAgainLetsTheRetryContinue()
    {
        using var road = new ModuleWithAppServer();
        var m = road.Module;
        Click(m, Button(m, "内容 · 开"));
        Assert.False(road.Content.Running);
        Assert.Equal("内容服务已停止", m.Host.Screen.CurrentNotice);

        Click(m, Button(m, "对战大厅"));
        m.Settle();
        // Kept for later, because the retry below presses the button of this same popup.
        var reload = KeshULib.TopmostUIManager.Instance!.networkReloadPopup!;
        Assert.True(reload.IsShowing());
        Assert.NotEqual("FightHome", m.Engine.Scenes.Active.Name);

        // The label has turned from 开 to 关 with the server's state, and the same button now starts
        // it.
        Click(m, Button(m, "内容 · 关"));
        Assert.True(road.Content.Running);
        // Starting the server does not load the page by itself here; the retry button takes up the
        // load that failed.
        Click(m, reload.loadingReloadButton!);
        m.Settle();

        Assert.Equal("FightHome", m.Engine.Scenes.Active.Name);
        Assert.False(reload.IsShowing());
    }
}
