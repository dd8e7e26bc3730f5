using Kiva.Engine;
using Kiva.Host.Actions;
using Kiva.Host.Bridge;
using NativeBridge.Logics;

namespace Kiva.Host.Screens;

/// <summary>
/// The host app's own screens around the module: its home screen (a list of the views it can open and its
/// pushes), a page for the deep links it is asked to open, and the host bar at the bottom (navigation-bar
/// style, haptic feedback, notices). Drawn on top of the module; it lives on the main thread, and the
/// requests that change it post there.
/// </summary>
public sealed class HostScreen : IOverlayDrawer, IHostScreenEvents
{
    public const float BarHeight = HostSession.NavbarHeight;
    private const float Margin = 24;
    private const float Gap = 12;
    private const float NoticeSeconds = 2.5f;
    private const float HapticSeconds = 0.6f;

    private static readonly Color HomeBackground = new(0.97f, 0.95f, 0.99f);
    private static readonly Color Ink = new(0.25f, 0.16f, 0.35f);
    private static readonly Color SoftInk = new(0.5f, 0.44f, 0.58f);

    private readonly GameEngine engine;
    private readonly HostSession session;
    private readonly HostPushes pushes;
    private readonly HostUserStore user;
    private HostButton? pressed;
    private string notice = string.Empty;
    private float noticeUntil;
    private float hapticUntil;

    public HostScreen(GameEngine engine, HostSession session, HostPushes pushes, HostUserStore user)
    {
        this.engine = engine;
        this.session = session;
        this.pushes = pushes;
        this.user = user;
        engine.Rendering.AddOverlay(this);
        engine.Loop.Add(FramePhase.Input, nameof(HostScreen), HandleInput);
    }

    public HostMode Mode { get; private set; } = HostMode.Home;

    public string? LinkUrl { get; private set; }

    public NavbarType Navbar { get; private set; } = NavbarType.Night;

    public bool ControlsShown { get; private set; } = true;

    /// <summary>True from a view push until the module says its loading ended.</summary>
    public bool Loading { get; private set; }

    public string CurrentNotice => Time.UnscaledTime < noticeUntil ? notice : string.Empty;

    public bool HapticShown => Time.UnscaledTime < hapticUntil;

    public Camera? OverlayCamera => null;

    public int OverlayOrder => 100_000;

    /// <summary>Shows the module and pushes the view to it.</summary>
    public void PushView(int viewId)
    {
        Mode = HostMode.Module;
        Loading = true;
        pushes.SwitchView(viewId);
    }

    public void ShowHome()
    {
        Mode = HostMode.Home;
        LinkUrl = null;
        Loading = false;
    }

    /// <summary>The buttons of the current screen, hit-tested and drawn from the same list.</summary>
    public IReadOnlyList<HostButton> Buttons()
    {
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        var list = new List<HostButton>();
        switch (Mode)
        {
            case HostMode.Home:
                AddHomeButtons(list, w, h);
                break;
            case HostMode.Link:
                list.Add(new HostButton(new Rect(Margin, BarHeight + 40, w - 2 * Margin, 60), "返回", ShowHome, Accent: true));
                break;
            case HostMode.Module when ControlsShown:
                list.Add(new HostButton(new Rect(8, 6, 96, BarHeight - 12), "主页", ShowHome));
                break;
        }
        return list;
    }

    private void AddHomeButtons(List<HostButton> list, float w, float h)
    {
        var columnWidth = (w - 2 * Margin - Gap) / 2;
        const float rowHeight = 56;
        var top = h - 150;
        for (var i = 0; i < HomeEntries.Views.Count; i++)
        {
            var (viewId, label) = HomeEntries.Views[i];
            var x = Margin + i % 2 * (columnWidth + Gap);
            var y = top - (i / 2 + 1) * rowHeight - i / 2 * Gap;
            list.Add(new HostButton(new Rect(x, y, columnWidth, rowHeight), label, () => PushView(viewId), Caption: "view " + viewId));
        }
        var rows = (HomeEntries.Views.Count + 1) / 2;
        var pushTop = top - rows * (rowHeight + Gap) - 56;
        var gender = user.GenderFilter;
        var actions = new (string Label, Action Click)[]
        {
            ("性别筛选 · " + HomeEntries.GenderLabel(gender), () => PushGender((gender + 1) % 3)),
            ("刷新形象", pushes.ReloadAvatars),
            ("摇一摇", pushes.Shake),
            ("清除注册资料", pushes.ClearRegistration),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var x = Margin + i % 2 * (columnWidth + Gap);
            var y = pushTop - (i / 2 + 1) * rowHeight - i / 2 * Gap;
            list.Add(new HostButton(new Rect(x, y, columnWidth, rowHeight), actions[i].Label, actions[i].Click, Accent: true));
        }
    }

    private void PushGender(int gender)
    {
        user.GenderFilter = gender;
        pushes.GenderFilter(gender);
        Say("已推送性别筛选: " + HomeEntries.GenderLabel(gender));
    }

    private void HandleInput()
    {
        var pointer = engine.Input.MousePosition;
        if (engine.Input.GetMouseButtonDown(0)) pressed = Buttons().FirstOrDefault(b => b.Rect.Contains(pointer));
        if (!engine.Input.GetMouseButtonUp(0)) return;
        var released = Buttons().FirstOrDefault(b => b.Rect.Contains(pointer));
        var click = released is not null && IsPressed(released);
        pressed = null;
        if (click) released!.OnClick();
    }

    public void DrawOverlay(OverlayList list)
    {
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        if (Mode == HostMode.Home) DrawHome(list, w, h);
        if (Mode == HostMode.Link) DrawLink(list, w, h);
        var night = Navbar == NavbarType.Night;
        list.Add(new OverlayRect(new Rect(0, 0, w, BarHeight), night ? new Color(0.12f, 0.11f, 0.16f) : new Color(0.95f, 0.95f, 0.97f)));
        foreach (var b in Buttons()) b.Draw(list, IsPressed(b));
        DrawBarStatus(list, w, night ? new Color(0.95f, 0.94f, 0.98f) : Ink);
    }

    private bool IsPressed(HostButton b) => pressed is not null && pressed.Rect == b.Rect && pressed.Label == b.Label;

    private void DrawHome(OverlayList list, float w, float h)
    {
        list.Add(new OverlayRect(new Rect(0, 0, w, h), HomeBackground));
        HostText.Left(list, "Kiva", Margin, h - 28, 40, Ink, bold: true);
        HostText.Left(list, "用户 " + session.Uid + " · " + EnvName(session.Env), Margin, h - 82, 18, SoftInk);
        HostText.Left(list, "打开页面", Margin, h - 118, 20, Ink, bold: true);
        var rows = (HomeEntries.Views.Count + 1) / 2;
        HostText.Left(list, "推送", Margin, h - 150 - rows * (56 + Gap) - 22, 20, Ink, bold: true);
    }

    private static string EnvName(string code) => code switch
    {
        "0" => "正式环境",
        "1" => "预发布环境",
        "2" => "测试环境",
        _ => "本地环境",
    };

    private void DrawLink(OverlayList list, float w, float h)
    {
        list.Add(new OverlayRect(new Rect(0, 0, w, h), HomeBackground));
        HostText.Left(list, "打开链接", Margin, h - 40, 32, Ink, bold: true);
        var lines = HostText.Wrap(LinkUrl ?? string.Empty, w - 4 * Margin, 20);
        var boxHeight = lines.Count * 28 + 40;
        list.Add(new OverlayRect(new Rect(Margin, h - 110 - boxHeight, w - 2 * Margin, boxHeight), new Color(1, 1, 1), 18));
        for (var i = 0; i < lines.Count; i++) HostText.Left(list, lines[i], 2 * Margin, h - 130 - i * 28, 20, Ink);
    }

    private void DrawBarStatus(OverlayList list, float w, Color text)
    {
        var status = CurrentNotice.Length > 0 ? CurrentNotice : Loading ? "加载中…" : Navbar == NavbarType.Night ? "导航栏 · 夜间" : "导航栏 · 日间";
        HostText.Centered(list, status, new Rect(110, 0, w - 220, BarHeight), 17, text, bold: false);
        if (!HapticShown) return;
        var badge = new Rect(w - 96, 8, 88, BarHeight - 16);
        list.Add(new OverlayRect(badge, new Color(1f, 0.55f, 0.3f), 12));
        HostText.Centered(list, "震动", badge, 16, new Color(1, 1, 1), bold: true);
    }

    private void Say(string text)
    {
        notice = text;
        noticeUntil = Time.UnscaledTime + NoticeSeconds;
    }

    // Requests reach these on the host's callback thread; the screen changes on the main thread.
    void IHostScreenEvents.PageClosed() => engine.Post(ShowHome);

    void IHostScreenEvents.OpenLink(string url) => engine.Post(() =>
    {
        Mode = HostMode.Link;
        LinkUrl = url;
    });

    void IHostScreenEvents.Notice(string text) => engine.Post(() => Say(text));

    void IHostScreenEvents.Haptic() => engine.Post(() => hapticUntil = Time.UnscaledTime + HapticSeconds);

    void IHostScreenEvents.NavbarStyle(int type) => engine.Post(() => Navbar = type == (int)NavbarType.Day ? NavbarType.Day : NavbarType.Night);

    void IHostScreenEvents.ControlsVisible(bool visible) => engine.Post(() => ControlsShown = visible);

    void IHostScreenEvents.LoadingEnded() => engine.Post(() => Loading = false);

    void IHostScreenEvents.OpenView(int viewId) => engine.Post(() => PushView(viewId));
}

/// <summary>What the window shows: the host's home screen, the module, or a deep-link page.</summary>
public enum HostMode
{
    Home,
    Module,
    Link,
}
