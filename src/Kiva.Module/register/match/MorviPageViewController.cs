/*
 * Opens the match page, stores its choices and joins two events that may come in either order: the
 * end of the minimum wait and the server's reply. OpenView loads MorviConfig before it makes the
 * page, whose Awake calls Init to set the handlers and the shake observer. A start clears the
 * previous outcome, the reply leaves a partner id or an error, and whichever event comes second
 * opens the chat or shows the toast. HideMorviView takes the page and the observer down again.
 */
using System.Text.Json;
using _Scripts.Logic;
using Infrastructure;
using KeshULib;
using Kiva.Engine;
using Logic.UI.HomePage;
using NativeBridge.Logics;
using Net.Http;
using Observers;
using Observers.Interfaces;

namespace Logic.UI.Morvi;

/// <summary>
/// The match page over the current scene: the sex filter and tags, a start by button or shake, the wait with the
/// mascot, and the chat with the partner the app server found, opened in the host through its deep link.
/// </summary>
public sealed class MorviPageViewController : SingletonPersistent<MorviPageViewController>
{
    public const string PageId = "PageId-47DHB7GG";
    public const string TemplatePath = "Prefabs/MorviPage/MorviPageView";
    public const string ChatLink = "lumora://npage/message/p2p?sessionId={0}&fromSource={1}";
    public const string ChatSource = "love_sign";
    public const string TagLimitToast = "最多只能选{0}个哦";
    public const string MatchFailed = "匹配返回失败";

    private MorviPageView? _view;
    private JsonElement? _accid;
    private string _errorToastMsg = string.Empty;
    private bool _shouldHideLoading;

    public bool IsOpen => _view.Alive();
    public MorviPageView? View => _view;

    public void OpenView()
    {
        if (IsOpen) return;
        CPManager.Instance.CheckMobileBindByThirdLogin(_ =>
        {
            // Asked again because the answer may come after another call has already opened the
            // page.
            if (IsOpen) return;
            CPManager.Instance.SetNavbarType(NavbarType.Day, null);
            MorviConfig.LoadLocalData();
            if (Resources.Load<GameObject>(TemplatePath) is not { } template)
            {
                Debugger.LogError("the match page template is missing: " + TemplatePath);
                return;
            }
            EngineObject.Instantiate(template).Name = "MorviPageView";
            CPManager.Instance.SendPvData(PageId, null);
        });
    }

    public void Init(MorviPageView view)
    {
        _view = view;
        view.onBackButtonClickHandler = OnBackButtonClickHandler;
        view.onStartButtonClickHandler = OnStartButtonClickHandler;
        view.onSelectedSexHandler = OnSelectedSexHandler;
        view.onSelectedTagHandler = OnSelectedTagHandler;
        Facade.Instance?.RegisterObserver(nameof(ShakeBridgeRespone), ShakeNote);
    }

    public bool ShakeNote(INotification note)
    {
        if (IsOpen) _view!.OnHandleShake();
        return true;
    }

    public void OnSelectedSexHandler(SexEnum sex)
    {
        // The setter saves the choice; the square must get it too, because LoadLocalData takes the
        // filter from there and not from the stored record.
        MorviConfig.Sex = sex;
        CPManager.Instance.GenderChanged((int)sex, null);
        HomePageController.Instance.Gender = (int)sex;
        CPManager.Instance.SendBIData("ElementId-D853F4DB", PageId, null);
    }

    public void OnSelectedTagHandler(MorviPageItemView item)
    {
        // The chip has already toggled but MorviConfig has not, so the count is the one before
        // this tap. With three tags stored, a fourth is switched off again, while switching off
        // one of the three passes because its Selected is now false.
        if (MorviConfig.SelectedTagDatas.Count >= MorviConfig.MaxSelectTagsCount && item.Selected)
        {
            item.UnSelectTag();
            Toast(string.Format(System.Globalization.CultureInfo.InvariantCulture, TagLimitToast, MorviConfig.MaxSelectTagsCount));
        }
        MorviConfig.UpdateSelectedTag(item.LocalTagId, item.Selected);
        if (item.Selected)
            CPManager.Instance.SendBIData("ElementId-277E49GF", PageId, new Dictionary<string, string> { ["option_name"] = item.TagName });
    }

    public void OnStartButtonClickHandler()
    {
        if (_view is not { } view) return;
        _accid = null;
        // The square's "not known yet" (-1) is asked as "either", as the square asks for it.
        var gender = MorviConfig.Known((int)MorviConfig.Sex);
        var tags = MorviConfig.GetSelectedTagIds();
        // Must come before the request, since a reply is dropped unless the waiting state shows.
        view.ShowLoadingView(OnLoadingTimeEnd);
        _shouldHideLoading = false;
        _errorToastMsg = string.Empty;
        var start = view;
        Mapi.GetMatchUserId(gender, tags, reply =>
        {
            // A reply for a start that back cancelled, or for a page that went, opens nothing.
            if (_view != start || !start.Alive() || !start.IsLoadingShowing()) return;
            if (reply.success)
            {
                _accid = ReplyPayload.Member(reply.result, "accid");
                // With the default wait of 1 s, an id that arrives at 0.4 s is kept until the
                // timer ends, and one that arrives at 1.5 s opens the chat at once.
                if (_accid is not null && start.IsLoadingTimeEnd()) OnLoadingTimeEnd();
                return;
            }
            _shouldHideLoading = true;
            _errorToastMsg = string.IsNullOrEmpty(reply.msg) ? MatchFailed : reply.msg;
            // An earlier failure stays in the two fields until OnLoadingTimeEnd picks it up.
            if (start.IsLoadingTimeEnd()) ShowErroToast();
            if (reply.code == "1") CPManager.Instance.SendBIData("ElementId-56932D3D", PageId, null);
        });
        CPManager.Instance.SendBIData("ElementId-B9DD5582", PageId, null);
    }

    public void OnLoadingTimeEnd()
    {
        // No id can also mean that the reply is still pending; without a recorded failure only the
        // warning is logged and the page keeps waiting. GoIM reads the field, so it is cleared
        // only afterwards.
        if (_accid is not null)
        {
            GoIM();
            _accid = null;
            _view?.HideLoadingView();
            return;
        }
        Debugger.LogWarning("Invalid accid");
        if (_shouldHideLoading) ShowErroToast();
    }

    /// <summary>The chat with the partner; the partner id comes from the server and goes into the link percent-encoded.</summary>
    public void GoIM()
    {
        // A JSON string gives its content and a number its digits, so "12345" and 12345 lead to
        // the same link.
        var id = _accid is { ValueKind: JsonValueKind.String } s ? s.GetString() ?? string.Empty : _accid?.GetRawText() ?? string.Empty;
        CPManager.Instance.OpenPersonalHomePage(ChatLinkFor(id), null);
        CPManager.Instance.OpenGameImpactFeedback();
    }

    /// <summary>
    /// Escaping keeps the id inside its own parameter: "a&amp;b" becomes "a%26b".
    /// </summary>
    public static string ChatLinkFor(string partnerId) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ChatLink, Uri.EscapeDataString(partnerId), ChatSource);

    public void ShowErroToast()
    {
        // The message is emptied once shown, so a second call only hides the waiting state.
        if (_errorToastMsg.Length > 0)
        {
            Toast(_errorToastMsg);
            _errorToastMsg = string.Empty;
        }
        _view?.HideLoadingView();
        _shouldHideLoading = false;
    }

    public void OnBackButtonClickHandler() => HideMorviView();

    /// <summary>
    /// The teardown runs in the host's callback, so IsOpen stays true until then. The observer must
    /// go with the page, because Init registers it again for the next one.
    /// </summary>
    public void HideMorviView() => CPManager.Instance.PageCloseKivaView(_ =>
    {
        if (_view.Alive()) EngineObject.Destroy(_view!.GameObject);
        Facade.Instance?.RemoveObserver(nameof(ShakeBridgeRespone), ShakeNote);
        CPManager.Instance.SetNavbarType(NavbarType.Day, null);
        _view = null;
    });

    private static void Toast(string text)
    {
        if (TopmostUIManager.Instance.Alive()) TopmostUIManager.Instance!.CreateToast(text);
        else Debugger.LogWarning("toast: " + text);
    }
}
