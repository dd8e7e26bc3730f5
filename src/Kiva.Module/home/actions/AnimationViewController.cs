/*
 * Turns the picker's presses into tab changes, previews, a save request and the closing of the
 * page. OpenAnimView only instantiates the template; Init then hands over the view and marks a
 * tab, and ShowUiItem, which does nothing without a view, fills the grid and preview. An action
 * becomes the unsaved choice in _currAnimData only once its clip has loaded, and that field
 * decides whether going back asks first and whether there is anything to save. HideAnimView resets
 * the state inside the page-close callback, not at the press.
 */
using System.Globalization;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using Infrastructure;
using KeshULib;
using Kiva.Engine;
using Net.Http;

namespace Logic.UI.HomePage.Actions;

/// <summary>The action picker's process-wide controller: tabs by category, a preview on the user's avatar, the save.</summary>
public sealed class AnimationViewController : SingletonPersistent<AnimationViewController>
{
    public static string PREFAB_PATH = "Prefabs/Animation/AnimationView";
    public const string PageId = "PageId-7EEE2EG7";
    public const string ActionKey = "app_action";
    public const string SavedToast = "保存成功";

    private AnimationView? _animationView;
    private Transform? _currBtnTran;
    /// <summary>
    /// The unsaved choice; null means nothing differs from the saved action as far as back and save
    /// are concerned.
    /// </summary>
    private AnimationData? _currAnimData;
    /// <summary>
    /// The cells of the open category only, by action id; rebuilt together with the grid so that it
    /// keeps no destroyed cells.
    /// </summary>
    private readonly Dictionary<int, AnimationItemView> _id2ItemView = new();
    private bool _bSendingSaveAnim;
    /// <summary>
    /// True from a press on save until the next cell, random or tab press; only OnBackBtnHandler
    /// reads it, for an extra event.
    /// </summary>
    private bool _bSaveAnim;

    public AnimationView? View => _animationView;
    public AnimationData? Choice => _currAnimData;
    public bool IsOpen => _animationView.Alive();
    public IReadOnlyDictionary<int, AnimationItemView> Items => _id2ItemView;

    public void OpenAnimView()
    {
        if (IsOpen) return;
        // Clears what an earlier opening left in this long-lived instance before a new view
        // appears.
        ResetData();
        if (Resources.Load<GameObject>(PREFAB_PATH) is not { } template)
        {
            Debugger.LogError("the action picker template is missing: " + PREFAB_PATH);
            return;
        }
        EngineObject.Instantiate(template).Name = "AnimationView";
    }

    public void ResetData()
    {
        _id2ItemView.Clear();
        _currBtnTran = null;
        _currAnimData = null;
        _bSendingSaveAnim = false;
        _bSaveAnim = false;
    }

    public void Init(AnimationView view)
    {
        _animationView = view;
        // A category without a tab of its own opens on the first tab.
        _currBtnTran = view.GetCurrTab(GetSelectedAnimTag()) ?? view.tabGroupGo?.Children.FirstOrDefault();
        if (_currBtnTran is not null) view.HighlightBtnText(_currBtnTran, true);
    }

    private static Mapi.SquareAvatarData? Own => HomePageController.Instance.HpAvatarDatas?.SelfFullAvatarData;

    /// <summary>The saved action's id, -1 when the own entry names none.</summary>
    public int GetSelectedAnimId() =>
        int.TryParse(Own?.action?.app_action, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : -1;

    /// <summary>
    /// Falls back to category 0 both when no action is saved (id -1) and when the saved id has no
    /// row.
    /// </summary>
    public int GetSelectedAnimTag() => GetSelectedAnimId() is var id and >= 0 ? AnimationConfig.GetAnimData(id)?.tag ?? 0 : 0;

    public void ShowUiItem()
    {
        if (_animationView is not { } view) return;
        // The highlighted tab wins over the saved action's category, so grid and tab agree even
        // when Init fell back to the first tab.
        CreateAnimationItem(TabCategory(_currBtnTran) ?? GetSelectedAnimTag());
        // These steps need the rig and animator, so they wait for the view's callback, while the
        // grid above is filled at once.
        view.InitAvatarInfo(() =>
        {
            view.AdjustModelPos();
            SetClothes();
            // Passing no callback keeps the saved action from becoming an unsaved choice, so going
            // back straight away does not ask.
            view.SetAnimationData(AnimationConfig.GetAnimData(GetSelectedAnimId()), null);
            CPManager.Instance.SendPvData(PageId, null);
        });
    }

    public void CreateAnimationItem(int tag)
    {
        if (_animationView is not { } view) return;
        _id2ItemView.Clear();
        view.ClearAnimList();
        // The unsaved choice takes precedence: with 7 saved and 12 chosen, returning to 12's tab
        // frames 12.
        var marked = _currAnimData?.id ?? GetSelectedAnimId();
        foreach (var row in AnimationConfig.GetAnimDataByTag(tag))
            if (view.CreateAnimItem(row, row.id == marked) is { } item) _id2ItemView[row.id] = item;
    }

    public void SetClothes()
    {
        if (Own?.avatarInfo is { } outfit) _animationView?.SetClothes(outfit);
    }

    /// <summary>
    /// The border moves at once, but the choice and the save button change only when the clip has
    /// loaded; after a failed load the earlier choice stands.
    /// </summary>
    public void OnSelectedAnimItemHandler(AnimationItemView item)
    {
        if (_animationView is not { } view || item.AnimData is not { } row) return;
        _bSaveAnim = false;
        view.UpdateAnimItemSelectedBorder(item);
        view.SetAnimationData(row, () =>
        {
            _currAnimData = row;
            view.SetSaveBtnInteraction(true);
        });
    }

    public void OnBackBtnHandler()
    {
        if (_animationView is not { } view) return;
        CPManager.Instance.SendBIData("ElementId-BBAFH698", PageId, null);
        // With an unsaved choice the page stays open and the popup's buttons decide what happens
        // next.
        if (_currAnimData is not null)
        {
            view.ShowPopupCanvas(true);
            CPManager.Instance.SendBIData("ElementId-A4CHGGHD", PageId, null);
            return;
        }
        if (_bSaveAnim) CPManager.Instance.SendBIData("ElementId-9B4A5442", PageId, null);
        CPManager.Instance.SendBIData("ElementId-ADEFA558", PageId, Extras(GetSelectedAnimId()));
        HideAnimView();
    }

    public void HideAnimView() => CPManager.Instance.PageCloseKivaView(_ =>
    {
        // Keeps the view for Destroy, as the field is cleared first; from then on IsOpen is false
        // and late callbacks that use the field find no view.
        var view = _animationView;
        ResetData();
        _animationView = null;
        if (view.Alive()) EngineObject.Destroy(view!.GameObject);
        HomePageController.Instance.HomePageEntrance?.ShowOverlayUI(true);
        HomePageController.Instance.RecordHpPvData();
    });

    public void OnSaveBtnHandler()
    {
        // Set before the check, so a press without a choice counts as well.
        _bSaveAnim = true;
        if (_currAnimData is null) return;
        CPManager.Instance.SendBIData("ElementId-4C8CCD2A", PageId, null);
        SaveAnimation(false);
    }

    public void SaveAnimation(bool isHideView)
    {
        // Allows one request at a time; either callback clears the flag. A failure keeps the
        // choice, so the user can press save again.
        if (_bSendingSaveAnim || _currAnimData is not { } choice) return;
        _bSendingSaveAnim = true;
        // Captured before the request, so the success callback records the id that was sent even
        // if the choice has changed meanwhile.
        var id = choice.id.ToString(CultureInfo.InvariantCulture);
        Mapi.SavaAvatarData(ActionKey, null, id, () =>
        {
            _bSendingSaveAnim = false;
            HomePageController.Instance.UpdateSelfAnim(id);
            if (isHideView)
            {
                // The choice is not cleared here, because ResetData does that when the page
                // closes.
                HideAnimView();
                return;
            }
            _animationView?.SetSaveBtnInteraction(false);
            if (TopmostUIManager.Instance.Alive()) TopmostUIManager.Instance!.CreateToast(SavedToast);
            // Without an unsaved choice, the next press on back closes without asking.
            _currAnimData = null;
        }, _ => _bSendingSaveAnim = false);
    }

    public void OnPopSaveClickHandler()
    {
        if (_bSendingSaveAnim) return;
        // Possible when a save that was running as the popup opened has since succeeded and
        // cleared the choice; only closing remains.
        if (_currAnimData is not { } choice)
        {
            HideAnimView();
            return;
        }
        CPManager.Instance.SendBIData("ElementId-2DD94C6F", PageId, Extras(choice.id));
        _animationView?.ShowPopupCanvas(false);
        SaveAnimation(true);
    }

    public void OnPopNotSaveClickHandler()
    {
        CPManager.Instance.SendBIData("ElementId-A8A8CBHF", PageId, Extras(_currAnimData?.id ?? -1));
        HideAnimView();
    }

    public void OnPopCancelClickHandler()
    {
        CPManager.Instance.SendBIData("ElementId-E33D7ABF", PageId, null);
        _animationView?.ShowPopupCanvas(false);
    }

    public void OnRandomAnimClickHandler()
    {
        if (_animationView is not { } view) return;
        _bSaveAnim = false;
        CPManager.Instance.SendBIData("ElementId-D5HAEBED", PageId, null);
        var keys = AnimationConfig.Keys();
        if (keys.Count == 0) return;
        var id = keys[Random.Shared.Next(keys.Count)];
        // Drawing the current unsaved choice again changes nothing, so a press can have no visible
        // effect.
        if (id == _currAnimData?.id) return;
        if (AnimationConfig.GetAnimData(id) is not { } row) return;
        view.SetAnimationData(row, () =>
        {
            view.SetSaveBtnInteraction(true);
            _currAnimData = row;
        });
        // The grid holds one category: a drawn row with tag 3 while tab "2" is open has no cell to
        // frame, so the border is hidden.
        if (row.tag.ToString(CultureInfo.InvariantCulture) != _currBtnTran?.Name) view.HideSelectedBorder();
        else if (_id2ItemView.TryGetValue(id, out var item)) view.UpdateAnimItemSelectedBorder(item);
    }

    public void OnTabBtnHandler(Transform tab)
    {
        _bSaveAnim = false;
        // Pressing the open tab again keeps the grid and its scroll position.
        if (tab == _currBtnTran || _animationView is not { } view) return;
        if (_currBtnTran is not null) view.HighlightBtnText(_currBtnTran, false);
        view.HighlightBtnText(tab, true);
        CreateAnimationItem(TabCategory(tab) ?? 0);
        _currBtnTran = tab;
    }

    public void OnSwipeEnd(Gesture gesture)
    {
        // A left swipe takes the same path as the back button, including the popup for an unsaved
        // choice.
        if (gesture.SwipeDirection == SwipeDirection.Left) OnBackBtnHandler();
    }

    /// <summary>
    /// Reads the category from the tab's object name: "3" gives 3; a null tab or a name that is no
    /// integer gives null, and the caller picks the fallback.
    /// </summary>
    private static int? TabCategory(Transform? tab) =>
        int.TryParse(tab?.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var tag) ? tag : null;

    private static Dictionary<string, string> Extras(int id) => new() { ["actionid"] = id.ToString(CultureInfo.InvariantCulture) };
}
