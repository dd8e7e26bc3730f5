using _Scripts.Logic.UI;
using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.UI;
using Net.Http;
using Kiva.Engine.UI.Templates;

namespace KeshULib;

/// <summary>
/// The overlay layer above every page: toasts, message boxes, the delayed loading spinner and the full-page
/// network reload view. Pages never build overlays themselves; they ask this manager.
/// </summary>
[TemplateComponent]
public sealed class TopmostUIManager : SingletonMono<TopmostUIManager>
{
    /// <summary>The layer's template under the built-in resources.</summary>
    public const string TemplatePath = "Prefabs/UI/TopmostUIManager";

    public ToastTips? toastTips;
    public GameObject? templatePopupBox;
    public NetworkReloadPopup? networkReloadPopup;
    public HttpLoading? httpLoading;

    /// <summary>The spinner of the reload page's loading face.</summary>
    public SkeletonGraphic? reloadLoadingGraphic;

    /// <summary>The spinner of <see cref="httpLoading"/>.</summary>
    public SkeletonGraphic? httpLoadingGraphic;

    /// <summary>Builds the layer from its template in the current scene.</summary>
    public static TopmostUIManager? Create()
    {
        ModuleTemplateTypes.Register();
        OverlaySprites.Register(GameEngine.Current.Resources);
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            Log.Error("Overlay layer template could not be loaded: " + TemplatePath);
            return null;
        }
        var layer = Instantiate(template);
        layer.Name = template.Name;
        return layer.GetComponent<TopmostUIManager>();
    }

    protected override void Awake()
    {
        Instance = this;
        if (!toastTips.Alive()) toastTips = GetComponentInChildren<ToastTips>(includeInactive: true);
        Mapi.ShowToast = ShowServerMessage;
    }

    /// <summary>A server's message from a failed call, shown as a toast while the layer lives.</summary>
    private static void ShowServerMessage(string message)
    {
        if (Instance.Alive()) Instance!.CreateToast(message);
        else Debugger.LogWarning("toast: {0}", message);
    }

    protected override void Start()
    {
        SkeletonGraphics.SetUp(reloadLoadingGraphic, SkeletonGraphics.LoadingPath);
        SkeletonGraphics.SetUp(httpLoadingGraphic, SkeletonGraphics.LoadingPath);
    }

    public RectTransform? CreateToast(string text, Action? onComplete = null) =>
        toastTips.Alive() ? toastTips!.CreateToast(text, onComplete) : null;

    public RectTransform? CreateToastOrientation(string text, Action? onComplete = null) =>
        toastTips.Alive() ? toastTips!.CreateToastOrientation(text, onComplete) : null;

    /// <summary>Shows the spinner after <paramref name="delay"/> seconds unless hidden first; a new call replaces a pending one.</summary>
    public void ShowHttpLoading(float delay)
    {
        if (httpLoading.Alive()) httpLoading!.Show(delay);
    }

    public void HideHttpLoading()
    {
        if (httpLoading.Alive()) httpLoading!.Hide();
    }

    public PopupBox? CreatePopupBox(PopupBox.BtnCount btnCount, string text, PopupBox.PopupBoxBtnData firsBtnData,
        PopupBox.PopupBoxBtnData? secBtnData = null, Action? closeBtnCb = null)
    {
        if (!templatePopupBox.Alive()) return null;
        var copy = Instantiate(templatePopupBox!, templatePopupBox!.Transform.Parent);
        copy.SetActive(true);
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var box = copy.GetComponent<PopupBox>();
        box?.Fill(btnCount, text, firsBtnData, secBtnData, closeBtnCb);
        return box;
    }

    /// <summary>Shows the reload page and answers the id of this show.</summary>
    public int CreateNetworkReloadPopup(NetworkReloadPopup.PageType pageType, float loadingTime, Action<NetworkReloadPopup>? onReload,
        Action<NetworkReloadPopup>? onBack = null) =>
        networkReloadPopup.Alive() ? networkReloadPopup!.Show(pageType, loadingTime, onReload, onBack) : 0;

    /// <summary>Hides the reload page only when <paramref name="showId"/> is its latest show.</summary>
    public void CloseNetworkReloadPopup(int showId)
    {
        if (networkReloadPopup.Alive()) networkReloadPopup!.Close(showId);
    }

    /// <summary>A two-button box with sample texts.</summary>
    public void testPopup() =>
        CreatePopupBox(PopupBox.BtnCount.Two, "确定要放弃本次编辑吗？\n放弃后当前的装扮不会保存。",
            new PopupBox.PopupBoxBtnData("继续编辑", () => Log.Info("testPopup: first")),
            new PopupBox.PopupBoxBtnData("放弃", () => Log.Info("testPopup: second")),
            () => Log.Info("testPopup: close"));

    /// <summary>A black reload page with a 5 s loading face and no back button.</summary>
    public void TestNetworkReloadPopup() =>
        CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 5, _ => Log.Info("TestNetworkReloadPopup: reload"));
}
