using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

/// <summary>
/// The full-page network reload view: a failed face with a retry button and, after a retry, a loading face
/// for a given time before the failed face returns (unless the caller closed the page first). Each show gets
/// a new id, so a caller superseded by a later show cannot close it.
/// </summary>
[TemplateComponent]
public sealed class NetworkReloadPopup : Behaviour
{
    public enum PageType
    {
        BlackPage = 0,
        WhitePage = 1,
    }

    public const string BlackVariant = "black";
    public const string WhiteVariant = "white";

    public Image? bgImage;
    public GameObject? failedPage;
    public GameObject? loadingPage;
    public Button? backButton;
    public Button? loadingReloadButton;

    public Action<NetworkReloadPopup>? onBackHandler;
    public Action<NetworkReloadPopup>? onClickReloadhandler;

    private float _loadingTime = 10;
    private int _showID;
    private Routine? loadingRoutine;

    public int ShowID => _showID;

    public float LoadingTime => _loadingTime;

    public bool IsShowing() => GameObject.ActiveSelf;

    public bool IsLoading => loadingPage.Alive() && loadingPage!.ActiveSelf;

    protected override void Start()
    {
        backButton?.OnClick.AddListener(OnBackBtnClick);
        loadingReloadButton?.OnClick.AddListener(OnReloadBtnClick);
    }

    protected override void OnDisable() => StopLoading();

    public int Show(PageType pageType, float loadingTime, Action<NetworkReloadPopup>? onReload, Action<NetworkReloadPopup>? onBack)
    {
        _loadingTime = loadingTime;
        GameObject.SetActive(true);
        onClickReloadhandler = onReload;
        onBackHandler = onBack;
        backButton?.GameObject.SetActive(onBack is not null);
        ShowFailedFace();
        var black = pageType == PageType.BlackPage;
        if (bgImage.Alive()) bgImage!.Color = black ? Color.Black : Color.White;
        ShowVariant(backButton, black);
        ShowVariant(loadingReloadButton, black);
        return ++_showID;
    }

    /// <summary>Hides the page when <paramref name="showId"/> is its latest show.</summary>
    public void Close(int showId)
    {
        if (showId == _showID) Hide();
    }

    public void Hide()
    {
        StopLoading();
        GameObject.SetActive(false);
    }

    public void OnReloadBtnClick()
    {
        onClickReloadhandler?.Invoke(this);
        if (!IsShowing()) return;
        failedPage?.SetActive(false);
        loadingPage?.SetActive(true);
        StopLoading();
        loadingRoutine = StartRoutine(BackToFailedAfterLoading());
    }

    public void OnBackBtnClick()
    {
        onBackHandler?.Invoke(this);
        Hide();
    }

    private IEnumerator BackToFailedAfterLoading()
    {
        yield return new WaitForSeconds(_loadingTime);
        loadingRoutine = null;
        ShowFailedFace();
    }

    private void ShowFailedFace()
    {
        failedPage?.SetActive(true);
        loadingPage?.SetActive(false);
    }

    private void StopLoading()
    {
        if (loadingRoutine is not null) StopRoutine(loadingRoutine);
        loadingRoutine = null;
    }

    // A black page shows the white icons and a white page the black ones.
    private static void ShowVariant(Button? button, bool blackPage)
    {
        if (!button.Alive()) return;
        button!.Transform.Find(BlackVariant)?.GameObject.SetActive(!blackPage);
        button.Transform.Find(WhiteVariant)?.GameObject.SetActive(blackPage);
    }
}
