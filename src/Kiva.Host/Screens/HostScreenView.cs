/*
 * Builds the host's own UI once in code and then mirrors HostScreen onto it. Create makes the
 * canvas, scaler and component, and Build fills them with the home panel, the link panel and the
 * bar, keeping the elements that change in fields. Refresh copies the current state into those
 * fields; Update calls it each frame, and it may also be called directly after a change. Presses
 * go the other way: the buttons call HostScreen or its Pushes and never alter the view themselves,
 * so what shows is decided in Refresh alone.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using NativeBridge.Logics;

namespace Kiva.Host.Screens;

/// <summary>
/// The host's screens as UI on one canvas above every page of the module: the home screen, the deep-link page
/// and the host bar. Its backgrounds catch the pointer, so the module's page underneath gets no touches while
/// the host shows its own screen. It shows the state of <see cref="HostScreen"/>.
/// </summary>
public sealed class HostScreenView : Behaviour
{
    /// <summary>
    /// Overlay canvases with a higher order draw on top, so a module canvas has to stay below this
    /// value for the host's screens to cover it.
    /// </summary>
    public const int SortingOrder = 30_000;

    /// <summary>The layout is made for this size and scaled to the window's width; a landscape window keeps the bar's size.</summary>
    public static readonly Vector2 ReferenceSize = new(540, 960);

    /// <summary>
    /// The two sides swapped. A 1080 by 1920 window scales by 1080 / 540 = 2, and turned to 1920 by
    /// 1080 it still scales by 1920 / 960 = 2; with the portrait width it would jump to about 3.6.
    /// </summary>
    public static readonly Vector2 LandscapeReferenceSize = new(960, 540);

    private const float Margin = 24;
    private const float Gap = 12;
    /// <summary>
    /// Two cells and one gap take 2 * 240 + 12 = 492, exactly the reference width less both margins
    /// (540 - 48). Change one of these numbers and the others must follow.
    /// </summary>
    private static readonly Vector2 Cell = new(240, 56);
    /// <summary>
    /// Middle of the parent's top edge. Positions given with this anchor count upwards, so
    /// everything below the edge has a negative y.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>
    /// Filled in by Create and Build, not by a constructor, because AddComponent makes the
    /// instance; Refresh relies on all the non-nullable fields below being set.
    /// </summary>
    private HostScreen screen = null!;
    private CanvasScaler scaler = null!;
    private GameObject home = null!;
    private GameObject link = null!;
    private Text linkText = null!;
    private Text linkTitle = null!;
    private Text linkNote = null!;
    private Image bar = null!;
    private Text barStatus = null!;
    private GameObject homeButton = null!;
    private GameObject haptic = null!;
    private Text genderLabel = null!;
    /// <summary>
    /// Stays null when the screen has no Content at build time; Refresh then skips it.
    /// </summary>
    private Text? contentLabel;

    /// <summary>
    /// Searches the hierarchy again on each read, so new buttons need no registering; keep the
    /// result when using it repeatedly.
    /// </summary>
    public IReadOnlyList<Button> Buttons => GetComponentsInChildren<Button>();

    /// <summary>Makes the canvas with every screen, kept alive across the module's scene loads.</summary>
    public static HostScreenView Create(HostScreen screen)
    {
        var root = UiElement.Create("HostScreen");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var scaler = root.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceSize;
        // 0 scales by width alone, so the window's height has no effect on element sizes.
        scaler.MatchWidthOrHeight = 0;
        DontDestroyOnLoad(root.GameObject);
        var view = root.GameObject.AddComponent<HostScreenView>();
        // Must come before Build, which ends in a Refresh that writes to the scaler.
        view.scaler = scaler;
        view.Build(root, screen);
        return view;
    }

    private void Build(RectTransform root, HostScreen owner)
    {
        // Set first, since the builders read the session, Content and the button handlers from it.
        // Refresh comes last because it touches elements from all three builders.
        screen = owner;
        home = BuildHome(root);
        link = BuildLink(root);
        BuildBar(root);
        Refresh();
    }

    private GameObject BuildHome(RectTransform root)
    {
        var panel = HostWidgets.Panel(root, "Home", HostWidgets.Paper).RectTransform;
        var width = ReferenceSize.X - 2 * Margin;
        HostWidgets.Label(panel, "Title", "Kiva", 40, HostWidgets.Ink, new Vector2(0, -52), new Vector2(width, 56), Top, bold: true);
        // Read once here and not updated by Refresh, so a later change of session would not show.
        HostWidgets.Label(panel, "User", "用户 " + screen.Session.Uid + " · " + EnvName(screen.Session.Env), 18, HostWidgets.SoftInk,
            new Vector2(0, -94), new Vector2(width, 28), Top);
        HostWidgets.Label(panel, "ViewsTitle", "打开页面", 20, HostWidgets.Ink, new Vector2(0, -130), new Vector2(width, 28), Top, bold: true);

        // Rounds up so that an odd last entry gets its own row: 5 entries make 3 rows, 3 * 56 + 2
        // * 12 = 192 high.
        var rows = (HomeEntries.Views.Count + 1) / 2;
        var viewsHeight = rows * Cell.Y + (rows - 1) * Gap;
        var views = Grid(panel, "Views", -150, viewsHeight);
        // Each pass has its own viewId, so every button's handler pushes the view it was made for.
        foreach (var (viewId, label) in HomeEntries.Views)
            HostWidgets.Button(views, "View " + viewId, label, () => screen.PushView(viewId), caption: "view " + viewId);

        // Distance down from the panel's top, 24 below the views grid. With 3 rows it is 150 + 192
        // + 24 = 366: the 28-high title is centred at -380 and the pushes grid starts at -400.
        var pushesTop = 150 + viewsHeight + 24;
        HostWidgets.Label(panel, "PushesTitle", "推送", 20, HostWidgets.Ink, new Vector2(0, -pushesTop - 14), new Vector2(width, 28), Top, bold: true);
        var pushes = Grid(panel, "Pushes", -pushesTop - 34, 2 * Cell.Y + Gap);
        // Made without text; Refresh writes the current filter through genderLabel.
        var gender = HostWidgets.Button(pushes, "Gender", string.Empty, screen.PushNextGender, accent: true);
        genderLabel = gender.GameObject.GetComponentInChildren<Text>()!;
        HostWidgets.Button(pushes, "ReloadAvatars", "刷新形象", screen.Pushes.ReloadAvatars, accent: true);
        HostWidgets.Button(pushes, "Shake", "摇一摇", screen.Pushes.Shake, accent: true);
        HostWidgets.Button(pushes, "ClearRegistration", "清除注册资料", screen.Pushes.ClearRegistration, accent: true);
        return panel.GameObject;
    }

    /// <summary>
    /// Takes the y of the grid's upper edge and turns it into the centre that Create is given: top
    /// -150 with height 192 gives -246. The layout group sizes the children, so buttons created
    /// with zero size come out as full cells.
    /// </summary>
    private static RectTransform Grid(RectTransform parent, string name, float top, float height)
    {
        var rt = UiElement.Create(name, parent, new Vector2(0, top - height / 2), new Vector2(2 * Cell.X + Gap, height), Top);
        var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = Cell;
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        return rt;
    }

    private GameObject BuildLink(RectTransform root)
    {
        var panel = HostWidgets.Panel(root, "Link", HostWidgets.Paper).RectTransform;
        var width = ReferenceSize.X - 2 * Margin;
        linkTitle = HostWidgets.Label(panel, "Title", "打开链接", 32, HostWidgets.Ink, new Vector2(0, -56), new Vector2(width, 48), Top, bold: true);
        linkNote = HostWidgets.Label(panel, "Note", "模块请求宿主打开以下页面：", 18, HostWidgets.SoftInk, new Vector2(0, -100), new Vector2(width, 28), Top);
        // Centred 260 down and 260 high, so it covers 130 to 390 below the top, clear of the note
        // that ends at 114.
        var box = HostWidgets.Box(panel, "Box", new Vector2(0, -260), new Vector2(width, 260), Top, Color.White).RectTransform;
        var inner = UiElement.CreateStretched("Inner", box, 20, 20, 20, 20);
        linkText = HostWidgets.Label(inner, "Url", string.Empty, 20, HostWidgets.Ink, alignment: TextAnchor.UpperLeft);
        // Anchored to the bottom edge, so it keeps its distance from there at any window height.
        // The button itself is created with zero size and takes its size from this holder by
        // stretching.
        var back = UiElement.Create("Back", panel, new Vector2(0, 110), new Vector2(width, 60), new Vector2(0.5f, 0));
        var button = HostWidgets.Button(back, "Button", "返回", screen.CloseLink, accent: true);
        ((RectTransform)button.Transform).Stretch();
        return panel.GameObject;
    }

    private void BuildBar(RectTransform root)
    {
        var rt = UiElement.Create("Bar", root);
        // Anchors at both bottom corners make the bar as wide as the canvas, with 0 extra width;
        // lifting the centre by half the height puts its lower edge on the window's.
        rt.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0, HostScreen.BarHeight / 2), new Vector2(0, HostScreen.BarHeight));
        bar = rt.GameObject.AddComponent<Image>();
        var homeRt = UiElement.Create("Home", rt, new Vector2(56, 0), new Vector2(96, HostScreen.BarHeight - 12), new Vector2(0, 0.5f));
        var button = HostWidgets.Button(homeRt, "Button", "主页", screen.ShowHome);
        ((RectTransform)button.Transform).Stretch();
        homeButton = homeRt.GameObject;
        // The home button covers 8 to 104 from the left (centre 56, width 96), so an inset of 110
        // keeps the status text clear of it; the right side mirrors this for the content switch.
        var status = UiElement.CreateStretched("Status", rt, left: 110, right: 110);
        barStatus = HostWidgets.Label(status, "Text", string.Empty, 17, Color.White);
        // The content server switch sits on the bar, so it can be reached while a module page shows.
        if (screen.Content is not null)
        {
            var contentRt = UiElement.Create("Content", rt, new Vector2(-56, 0), new Vector2(96, HostScreen.BarHeight - 12), new Vector2(1, 0.5f));
            var toggle = HostWidgets.Button(contentRt, "Button", string.Empty, screen.ToggleContentServer);
            ((RectTransform)toggle.Transform).Stretch();
            contentLabel = toggle.GameObject.GetComponentInChildren<Text>();
            contentLabel!.FontSize = 17;
        }
        // Sits 8 from the right edge when there is no content switch (52 - 44). With one it moves
        // to 116 from the edge, past the switch that ends at 104.
        var badge = HostWidgets.Box(rt, "Haptic", new Vector2(screen.Content is null ? -52 : -160, 0), new Vector2(88, HostScreen.BarHeight - 16), new Vector2(1, 0.5f), new Color(1f, 0.55f, 0.3f));
        // Lets presses on the badge pass to whatever lies behind it.
        badge.RaycastTarget = false;
        HostWidgets.Label(badge.RectTransform, "Text", "震动", 16, Color.White, bold: true);
        haptic = badge.GameObject;
    }

    // Timed parts of the bar (notices, the haptic badge) end by themselves.
    protected override void Update() => Refresh();

    /// <summary>Shows the screen's current state; called at once on every change, so the next press already meets it.</summary>
    public void Refresh()
    {
        // A page that turns the window keeps the bar at its size along the new bottom edge.
        scaler.ReferenceResolution = GameObject.Engine.Screen.IsLandscapeNow ? LandscapeReferenceSize : ReferenceSize;
        home.SetActive(screen.HomeShown);
        link.SetActive(screen.Mode == HostMode.Link);
        linkText.Value = screen.LinkUrl ?? string.Empty;
        (linkTitle.Value, linkNote.Value) = DeepLinks.Describe(screen.LinkUrl);
        genderLabel.Value = "性别筛选 · " + HomeEntries.GenderLabel(screen.User.GenderFilter);
        if (contentLabel is not null) contentLabel.Value = screen.Content?.Running == true ? "内容 · 开" : "内容 · 关";
        // Only Night selects the dark bar; any other value gets the day colours, and the text
        // colour switches along with it to stay readable.
        var night = screen.Navbar == NavbarType.Night;
        bar.Color = night ? new Color(0.12f, 0.11f, 0.16f) : new Color(0.95f, 0.95f, 0.97f);
        barStatus.Color = night ? new Color(0.95f, 0.94f, 0.98f) : HostWidgets.Ink;
        // First match wins: a notice hides the loading text, and the navbar style shows only when
        // there is neither.
        barStatus.Value = screen.CurrentNotice.Length > 0 ? screen.CurrentNotice : screen.Loading ? "加载中…" : night ? "导航栏 · 夜间" : "导航栏 · 日间";
        // Offered only over a module page, and there only while the controls are shown.
        homeButton.SetActive(screen.Mode == HostMode.Module && screen.ControlsShown);
        haptic.SetActive(screen.HapticShown);
    }

    /// <summary>
    /// Any code other than 0, 1 or 2 is shown as the local environment instead of failing.
    /// </summary>
    private static string EnvName(string code) => code switch
    {
        "0" => "正式环境",
        "1" => "预发布环境",
        "2" => "测试环境",
        _ => "本地环境",
    };
}
