/*
 * Keeps the match page's visible state and leaves the decisions to its controller. Awake hands the
 * view to MorviPageViewController, which sets the handlers; Start then shows the choices held in
 * MorviConfig, which must be loaded by then, and connects the buttons. The start button and a
 * shake take the same path to the controller, which answers with ShowLoadingView. The waiting
 * state ends through HideLoadingView, called by the controller or by the back button.
 */
using System.Collections;
using System.Numerics;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.Applications;
using Logic.Assets;

namespace Logic.UI.Morvi;

/// <summary>
/// The match page: the sex filter, eight tags, the start button, the guide popup and the shake hint, and the
/// waiting state with the mascot while the app server looks for a partner.
/// </summary>
[TemplateComponent]
public sealed class MorviPageView : Behaviour
{
    public const string SkeletonPath = "Spines/Morvi/morvi_SkeletonData";
    public const string SkeletonMaterial = "Materials/SkeletonGraphicDefault";
    public const float ShakeHintSeconds = 2;

    public GameObject? hideObj, loadingObj, shakeObj, popupSelect, topObj, titleImgObj;
    public Button? backButton, startButton, popupCloseBtn, popupOK, popupSelectBtnView;
    public MorviPageSexFilterView? sexFilterView;
    public MorviPageItemView[] itemViews = [];
    public AudioSource? shakeAudio;
    public float loadingDuration = 1;
    public SkeletonGraphic? tabSpine;
    /// <summary>
    /// True once the current wait has run its full time; a reply that comes later reads it to know
    /// that it must finish the wait itself.
    /// </summary>
    private bool _timeEnd;
    private Routine? _loadingWait;

    public Action<SexEnum>? onSelectedSexHandler;
    public Action<MorviPageItemView>? onSelectedTagHandler;
    public Action? onBackButtonClickHandler;
    public Action? onStartButtonClickHandler;
    public Action? onLoadingTimeEnd;

    protected override void Awake()
    {
        MorviPageViewController.Instance.Init(this);
        if (tabSpine is not null) AssetManager.Instance?.InitSpineAnim(tabSpine, SkeletonPath, SkeletonMaterial);
    }

    protected override void Start()
    {
        // Holds from twice as tall as wide, for example 2400 by 1080; the two objects then shift
        // by -30 and +40 in Y and get X 0. Math.Max prevents a division by a zero width.
        if (Screen.Height / Math.Max(1, Screen.Width) >= 2)
        {
            if (topObj is { } top) top.Transform.LocalPosition = new Vector3(0, top.Transform.LocalPosition.Y - 30, 0);
            if (titleImgObj is { } title) title.Transform.LocalPosition = new Vector3(0, title.Transform.LocalPosition.Y + 40, 0);
        }
        Play("idle");
        shakeObj?.SetActive(false);
        HideLoadingView();
        popupSelect?.SetActive(false);
        sexFilterView?.UpdateIcon(MorviConfig.Sex);
        backButton?.OnClick.AddListener(BackButtonOnClick);
        startButton?.OnClick.AddListener(StartButtonOnClick);
        popupCloseBtn?.OnClick.AddListener(PopupCloseOnClick);
        popupOK?.OnClick.AddListener(PopupOKOnClick);
        popupSelectBtnView?.OnClick.AddListener(PopupSelectOnClick);
        if (sexFilterView is not null) sexFilterView.onSelectedSexHandler = sex => onSelectedSexHandler?.Invoke(sex);
        foreach (var item in itemViews)
        {
            // The indexer throws for an id missing from the table, so each chip in the template
            // needs one of "1" to "8".
            item.TagName = MorviConfig.Data[item.LocalTagId].TagName;
            item.Selected = MorviConfig.CheckSelectedStatusByLocalTagId(item.LocalTagId);
            item.onSelectedTagHandler = tag => onSelectedTagHandler?.Invoke(tag);
        }
        // Within this page only ClosePopup clears the flag, so leaving with the popup still open
        // does not use up the first visit.
        if (PlayerPrefsMgr.Instance.BFirstMorvi)
        {
            popupSelect?.SetActive(true);
            CPManager.Instance.SendBIData("ElementId-F72CFDC2", MorviPageViewController.PageId, null);
        }
    }

    private void Play(string animation) => tabSpine?.AnimationState?.SetAnimation(0, animation, true);

    public void ShowLoadingView(Action loadingTimeEnd)
    {
        Play("act");
        _timeEnd = false;
        hideObj?.SetActive(false);
        popupSelectBtnView?.GameObject.SetActive(false);
        loadingObj?.SetActive(true);
        onLoadingTimeEnd = loadingTimeEnd;
        // A wait left over from an earlier start would end the new one too early.
        StopRoutine(_loadingWait);
        _loadingWait = StartRoutine(LoadingWait());
    }

    private IEnumerator LoadingWait()
    {
        yield return new WaitForSeconds(loadingDuration);
        _timeEnd = true;
        onLoadingTimeEnd?.Invoke();
    }

    public void HideLoadingView()
    {
        hideObj?.SetActive(true);
        popupSelectBtnView?.GameObject.SetActive(true);
        loadingObj?.SetActive(false);
        Play("idle");
    }

    /// <summary>
    /// Judged by hideObj alone; the template needs that object, because the controller drops match
    /// replies while this is false.
    /// </summary>
    public bool IsLoadingShowing() => hideObj is { ActiveSelf: false };

    public bool IsLoadingTimeEnd() => _timeEnd;

    public void OnHandleShake()
    {
        // A shake during the wait would start a second search, and one under the open popup would
        // start a search behind it.
        if (IsLoadingShowing() || popupSelect is { ActiveSelf: true }) return;
        CPManager.Instance.SendBIData("ElementId-BC88FAA9", MorviPageViewController.PageId, null);
        StartButtonOnClick();
    }

    public void StartButtonOnClick()
    {
        shakeAudio?.Play();
        onStartButtonClickHandler?.Invoke();
    }

    public void BackButtonOnClick()
    {
        // While waiting, back cancels the search and stays on the page: the timer is stopped so
        // that its callback cannot fire, and leaving the waiting state makes the controller ignore
        // a reply that arrives now.
        if (IsLoadingShowing())
        {
            StopRoutine(_loadingWait);
            _loadingWait = null;
            HideLoadingView();
            return;
        }
        onBackButtonClickHandler?.Invoke();
    }

    public void PopupCloseOnClick()
    {
        CPManager.Instance.SendBIData("ElementId-4G7C2558", MorviPageViewController.PageId, null);
        ClosePopup();
    }

    public void PopupOKOnClick()
    {
        CPManager.Instance.SendBIData("ElementId-9D34472B", MorviPageViewController.PageId, null);
        ClosePopup();
    }

    private void ClosePopup()
    {
        popupSelect?.SetActive(false);
        // The shake hint follows the first closing only; when the popup was reopened by its button
        // later on, closing it ends here.
        if (!PlayerPrefsMgr.Instance.BFirstMorvi) return;
        shakeObj?.SetActive(true);
        DelayFuc(() => shakeObj?.SetActive(false), ShakeHintSeconds);
        PlayerPrefsMgr.Instance.BFirstMorvi = false;
    }

    public void PopupSelectOnClick()
    {
        CPManager.Instance.SendBIData("ElementId-F72CFDC2", MorviPageViewController.PageId, null);
        popupSelect?.SetActive(true);
        shakeObj?.SetActive(false);
    }

    public void DelayFuc(Action action, float seconds) => Invoke(action, seconds);
}
