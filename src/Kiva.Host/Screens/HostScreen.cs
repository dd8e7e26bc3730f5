using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Host.Actions;
using Kiva.Host.Bridge;
using NativeBridge.Logics;

namespace Kiva.Host.Screens;

/// <summary>
/// What the host app shows around the module: its home screen, a deep-link page, or the module's page, with
/// the host bar (navigation-bar style, haptic feedback, notices) always at the bottom. It lives on the main
/// thread; the module's requests reach it through <see cref="IHostScreenEvents"/>, which post there.
/// </summary>
public sealed class HostScreen : IHostScreenEvents
{
    public const float BarHeight = HostSession.NavbarHeight;
    private const float NoticeSeconds = 2.5f;
    private const float HapticSeconds = 0.6f;

    /// <summary>Longest the home screen stays over a page that was opened from it and has not said it is ready.</summary>
    public const float MaxCoverSeconds = 8f;

    private readonly GameEngine engine;
    private string notice = string.Empty;
    private float noticeUntil;
    private float hapticUntil;
    private float coverUntil;
    private HostMode modeBeforeLink = HostMode.Home;

    public HostScreen(GameEngine engine, HostSession session, HostPushes pushes, HostUserStore user, ContentServerLink? content = null)
    {
        this.engine = engine;
        Content = content;
        Session = session;
        Pushes = pushes;
        User = user;
        View = HostScreenView.Create(this);
    }

    public HostSession Session { get; }
    public HostPushes Pushes { get; }
    public HostUserStore User { get; }
    public ContentServerLink? Content { get; }
    public HostScreenView View { get; }

    public HostMode Mode { get; private set; } = HostMode.Home;

    public string? LinkUrl { get; private set; }

    public NavbarType Navbar { get; private set; } = NavbarType.Night;

    public bool ControlsShown { get; private set; } = true;

    /// <summary>True from a view push until the module says its loading ended.</summary>
    public bool Loading { get; private set; }

    /// <summary>
    /// The home screen shows: at home, and over a page opened from it until the module says the page is ready (at
    /// most <see cref="MaxCoverSeconds"/>), so the frames in between show the host's screen rather than an empty one.
    /// </summary>
    public bool HomeShown => Mode == HostMode.Home || (Mode == HostMode.Module && Loading && engine.Time.UnscaledTime < coverUntil);

    public string CurrentNotice => engine.Time.UnscaledTime < noticeUntil ? notice : string.Empty;

    public bool HapticShown => engine.Time.UnscaledTime < hapticUntil;

    /// <summary>The buttons the user can press now.</summary>
    public IReadOnlyList<Button> Buttons() => View.Buttons.Where(b => b.GameObject.ActiveInHierarchy).ToArray();

    /// <summary>Views that open over the module's current page without loading one: the action picker, the match page.</summary>
    public static readonly IReadOnlySet<int> OverlayViews = new HashSet<int> { 51, 60 };

    /// <summary>Overlay views open over the module's page; closing one shows the page under it again.</summary>
    public int OverlaysOpen { get; private set; }

    /// <summary>Shows the module and pushes the view to it.</summary>
    public void PushView(int viewId)
    {
        if (Mode == HostMode.Module && OverlayViews.Contains(viewId))
        {
            OverlaysOpen++;
            Pushes.SwitchView(viewId);
            View.Refresh();
            return;
        }
        OverlaysOpen = 0;
        // A switch the module asks for from one of its pages keeps that page until the next; only a page opened
        // from the home screen is covered by it.
        coverUntil = Mode == HostMode.Home ? engine.Time.UnscaledTime + MaxCoverSeconds : 0;
        Mode = HostMode.Module;
        Loading = true;
        View.Refresh();
        Pushes.SwitchView(viewId);
    }

    /// <summary>Shows the module's own pages without pushing a view (the module put one up by itself).</summary>
    public void ShowModule()
    {
        Mode = HostMode.Module;
        Loading = false;
        View.Refresh();
    }

    /// <summary>The host's own screen, in portrait as every screen of the host app: a page that turned the window is left.</summary>
    public void ShowHome()
    {
        OverlaysOpen = 0;
        engine.Screen.Orientation = ScreenOrientation.Portrait;
        Mode = HostMode.Home;
        LinkUrl = null;
        Loading = false;
        View.Refresh();
    }

    /// <summary>Leaves the deep-link page for the screen that opened it: the module's page, or the home screen.</summary>
    public void CloseLink()
    {
        if (Mode != HostMode.Link) return;
        Mode = modeBeforeLink;
        LinkUrl = null;
        View.Refresh();
    }

    /// <summary>Saves the next gender filter (female, male, unspecified in turn) and pushes it.</summary>
    public void PushNextGender()
    {
        var gender = (User.GenderFilter + 1) % 3;
        User.GenderFilter = gender;
        Pushes.GenderFilter(gender);
        Say("已推送性别筛选: " + HomeEntries.GenderLabel(gender));
    }

    /// <summary>Stops the content server when it runs, starts it when it does not.</summary>
    public void ToggleContentServer()
    {
        if (Content is null) return;
        if (Content.Running) Content.Stop();
        else Content.Start();
        Say(Content.Running ? "内容服务已启动" : "内容服务已停止");
        View.Refresh();
    }

    private void Say(string text)
    {
        notice = text;
        noticeUntil = engine.Time.UnscaledTime + NoticeSeconds;
    }

    // Requests reach these on the host's callback thread; the screen changes on the main thread.
    void IHostScreenEvents.PageClosed() => engine.Post(() =>
    {
        if (OverlaysOpen == 0)
        {
            ShowHome();
            return;
        }
        OverlaysOpen--;
        ShowModule();
    });

    void IHostScreenEvents.OpenLink(string url) => OnMainThread(() =>
    {
        if (Mode != HostMode.Link) modeBeforeLink = Mode;
        Mode = HostMode.Link;
        LinkUrl = url;
    });

    void IHostScreenEvents.Notice(string text) => OnMainThread(() => Say(text));

    void IHostScreenEvents.Haptic() => OnMainThread(() => hapticUntil = engine.Time.UnscaledTime + HapticSeconds);

    void IHostScreenEvents.NavbarStyle(int type) => OnMainThread(() => Navbar = type == (int)NavbarType.Day ? NavbarType.Day : NavbarType.Night);

    void IHostScreenEvents.ControlsVisible(bool visible) => OnMainThread(() => ControlsShown = visible);

    void IHostScreenEvents.LoadingEnded() => OnMainThread(() => Loading = false);

    void IHostScreenEvents.OpenView(int viewId) => engine.Post(() => PushView(viewId));

    private void OnMainThread(Action change) => engine.Post(() =>
    {
        change();
        View.Refresh();
    });
}

/// <summary>What the window shows: the host's home screen, the module, or a deep-link page.</summary>
public enum HostMode
{
    Home,
    Module,
    Link,
}
