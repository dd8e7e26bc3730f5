/*
 * Builds and updates the picker's grid, tabs and avatar preview, and raises an event for each
 * press, leaving the decisions to its listeners. InitAvatarInfo has to succeed before SetClothes,
 * AdjustModelPos and SetAnimationData have any effect, since they return early without the rig or
 * animator it stores. A single border object is moved from cell to cell, with _borderItem
 * remembering the last one framed. _triggerName holds the newest requested clip, so a late load of
 * an older one is not played.
 */
using System.Numerics;
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.Assets;

namespace Logic.UI.HomePage.Actions;

/// <summary>
/// The action picker's bottom sheet: category tabs, a grid of actions with a frame on the chosen one, random and
/// save buttons, the unsaved-choice popup, and a preview of the user's avatar above the sheet.
/// </summary>
[TemplateComponent]
public sealed class AnimationView : Behaviour
{
    public const string AvatarModelPath = "Prefabs/Model/AvatarCustom";
    public const string ClipFailedToast = "加载资源失败，请重试";
    public const float PreviewZ = -196;
    public const float SpinnerDelay = 0.5f;
    public const int TabFontSize = 28;
    public const int SelectedTabFontSize = 34;

    public event Action? OnBackClickHandler;
    public event Action<Transform>? OnTabBtnHandler;
    public event Action? OnSaveClickHandler;
    public event Action? OnPopSaveClickHandler;
    public event Action? OnPopNotSaveClickHandler;
    public event Action? OnPopCancelClickHandler;
    public event Action? OnRandomAnimClickHandler;

    public Transform? tabGroupGo;
    public RectTransform? scrollViewContent;
    public RectTransform? animSelectedBorder;
    public GameObject? animItemTemplate;
    public GameObject? popupSaveCanvas;
    public Button? saveBtn;
    public RectTransform? topGoRt;
    public RectTransform? bottomGoRt;
    public Camera? camera;
    public Canvas? dimCanvas;

    public EquipmentManager? equipmentMgr;
    public Animator? animator;
    public RolePropSetting? rolePropSetting;
    private string _triggerName = string.Empty;
    /// <summary>
    /// The cell framed last; it stays set after the border is hidden, so a reader must also check
    /// that the border is active.
    /// </summary>
    private AnimationItemView? _borderItem;

    public string TriggerName => _triggerName;

    protected override void Awake()
    {
        if (dimCanvas is not null) dimCanvas.WorldCamera = Camera.Main;
        // Nothing has been chosen yet, so there is nothing to save.
        SetSaveBtnInteraction(false);
    }

    public void OnClickBackBtn() => OnBackClickHandler?.Invoke();
    public void OnClickSaveBtn() => OnSaveClickHandler?.Invoke();
    public void OnClickRandomAnimBtn() => OnRandomAnimClickHandler?.Invoke();
    public void OnTabBtnCallback(Transform tab) => OnTabBtnHandler?.Invoke(tab);
    public void OnPopSaveBtn() => OnPopSaveClickHandler?.Invoke();
    public void OnPopNotSaveBtn() => OnPopNotSaveClickHandler?.Invoke();
    public void OnPopCancelBtn() => OnPopCancelClickHandler?.Invoke();

    /// <summary>Makes the preview avatar under the picker; it is dressed once it has woken.</summary>
    public void InitAvatarInfo(Action completed)
    {
        // Without the template the method ends here and completed is never called.
        if (Resources.Load<GameObject>(AvatarModelPath) is not { } template) return;
        var avatar = Instantiate(template, Transform);
        avatar.Name = "PreviewAvatar";
        rolePropSetting = avatar.AddComponent<RolePropSetting>();
        equipmentMgr = avatar.GetComponent<EquipmentManager>();
        animator = avatar.GetComponent<Animator>();
        // Dressing needs the rig awake: one frame on.
        Invoke(completed, 0);
    }

    public void SetClothes(CustomizeObject outfit)
    {
        if (equipmentMgr is not { } rig) return;
        // The old outfit is taken off first, so that no piece of it remains under the new one.
        rig.ClearAllOutfit();
        rig.LoadEquipment(outfit);
    }

    /// <summary>Stands the preview on the sheet's top edge, as the preview camera sees it.</summary>
    public void AdjustModelPos()
    {
        if (equipmentMgr is not { } rig || camera is null || bottomGoRt is null) return;
        // Screen.Width / 750 scales the sheet's height to pixels, which are then taken as a share
        // of the screen height. With an orthographic size of 5, a sheet 600 high and a 1500 by
        // 3000 screen: 600 * 2 * 0.5 / 3000 = 0.2, times 5 and 2 is 2, less 1 gives y = 1.
        var y = camera.OrthographicSize * (bottomGoRt.Rect.Height * Screen.Width / 750f * 0.5f / Screen.Height) * 2 - 1;
        var t = rig.Transform;
        t.LocalPosition = new Vector3(t.LocalPosition.X, y, PreviewZ);
    }

    /// <summary>
    /// Plays a row's action on the preview once its clip has loaded. loadSuccess runs only if the
    /// clip arrives and is still the newest request; a null row, a missing animator, a failed load
    /// or a newer request for another clip leaves it uncalled.
    /// </summary>
    public void SetAnimationData(AnimationData? row, Action? loadSuccess)
    {
        if (row is null || animator is null) return;
        // The prop changes at once, before the clip is loaded.
        rolePropSetting?.UpdatePropGo(row);
        var trigger = row.mainaction ?? string.Empty;
        // Marks this request as the newest; the callback compares its own captured trigger with
        // the field.
        _triggerName = trigger;
        TopmostUIManager.Instance?.ShowHttpLoading(SpinnerDelay);
        AssetManager.Instance?.LoadAssetAsync<AnimationClip>(trigger, clip =>
        {
            // Comes before the check for an outdated request, so that each finished load answers
            // its own ShowHttpLoading.
            TopmostUIManager.Instance?.HideHttpLoading();
            // If A is tapped and then B, A's clip finds B's trigger in the field and is dropped
            // without a toast.
            if (trigger != _triggerName || !IsAlive) return;
            if (clip is null)
            {
                TopmostUIManager.Instance?.CreateToast(ClipFailedToast);
                return;
            }
            loadSuccess?.Invoke();
            PlayableManager.Instance.PlayAnimation(animator, clip, trigger, null);
        });
    }

    /// <summary>
    /// Tabs are found by object name, which must be the category number in plain digits: category 3
    /// matches the child "3". Null when no child matches.
    /// </summary>
    public Transform? GetCurrTab(int tag) =>
        tabGroupGo is null ? null : tabGroupGo.Children.FirstOrDefault(t => t.Name == tag.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void HighlightBtnText(Transform tab, bool selected)
    {
        // Inactive children are searched too, so a hidden caption still gets its style.
        if (tab.GetComponentInChildren<Text>(includeInactive: true) is not { } text) return;
        text.FontSize = selected ? SelectedTabFontSize : TabFontSize;
        text.Color = selected ? new Color(0, 0, 0, 1) : new Color(0.5f, 0.5f, 0.5f, 1);
        if (tab.Children.FirstOrDefault(c => c.Name == "Underline") is { } line) line.GameObject.SetActive(selected);
    }

    public AnimationItemView? CreateAnimItem(AnimationData row, bool isSelected)
    {
        if (animItemTemplate is null || scrollViewContent is null) return null;
        var go = Instantiate(animItemTemplate, scrollViewContent);
        go.Name = "Action" + row.id;
        var item = go.GetComponent<AnimationItemView>()!;
        // Set before the cell is activated, so that its row is there when it shows its name and
        // icon.
        item.AnimData = row;
        go.SetActive(true);
        if (isSelected) UpdateAnimItemSelectedBorder(item);
        return item;
    }

    public void UpdateAnimItemSelectedBorder(AnimationItemView item)
    {
        if (animSelectedBorder is null) return;
        animSelectedBorder.GameObject.SetActive(true);
        // Gives the previously framed cell its background back. Alive guards against a cell that
        // has been destroyed, and tapping the same cell again needs no change.
        if (_borderItem.Alive() && _borderItem != item) _borderItem!.EnableIconBg(true);
        // The border becomes a child of the cell and so scrolls with it; position and scale are
        // then reset to fit the new parent.
        animSelectedBorder.SetParent(item.Transform, false);
        animSelectedBorder.AnchoredPosition = Vector2.Zero;
        animSelectedBorder.LocalScale = Vector3.One;
        item.EnableIconBg(false);
        _borderItem = item;
    }

    public void HideSelectedBorder()
    {
        animSelectedBorder?.GameObject.SetActive(false);
        if (_borderItem.Alive()) _borderItem!.EnableIconBg(true);
    }

    /// <summary>
    /// Goes by the border's visibility because HideSelectedBorder keeps _borderItem.
    /// </summary>
    public AnimationItemView? SelectedItem => animSelectedBorder is { } b && b.GameObject.ActiveSelf ? _borderItem : null;

    public void ClearAnimList()
    {
        if (scrollViewContent is null) return;
        HideSelectedBorder();
        // Moves the border out of the cell it sits in; otherwise the loop below would destroy it
        // together with that cell.
        animSelectedBorder?.SetParent(Transform, false);
        _borderItem = null;
        // Walks a copy of the list, since destroying a child changes the content's children during
        // the loop.
        foreach (var child in scrollViewContent.Children.ToList()) DestroyImmediate(child.GameObject);
        // The new category starts from the top instead of the old scroll position.
        scrollViewContent.AnchoredPosition = Vector2.Zero;
    }

    public void ShowPopupCanvas(bool show) => popupSaveCanvas?.SetActive(show);

    public void SetSaveBtnInteraction(bool interactable)
    {
        if (saveBtn is not null) saveBtn.Interactable = interactable;
    }
}
