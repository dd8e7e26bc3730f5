using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>
/// The end card's page: nickname, registration date and number, up to six stickers of the chosen tags, the
/// preview of the first avatar, and the buttons to draw another action, edit the avatar and finish.
/// </summary>
[TemplateComponent]
public sealed class RegisterEndView : RegisterBaseView
{
    public new const int Step = 6;
    public const string PREFAB_PATH = "Prefabs/Register/register_end_view";
    public const string EndState = "Base Layer.end";
    public const int StickerSlots = 6;
    public const float FinishLockSeconds = 0.5f;
    public const string MissingTagsError = "标签数据缺失";

    public Animator? anim;
    public TagSprites[] tagSprites = [];
    public Transform? tagsParent;
    public Text? nicknameText;
    public Text? registerTimeText;
    public Text? registerNoText;
    public Button? randActionButton;
    public Button? goEditAvatarButton;
    public Button? goMakeFriendsButton;

    /// <summary>Where the preview avatar shows; the controller hands it the preview camera's picture.</summary>
    public RawImage? avatarImage;

    public Action? onRandActionButtonHandler;
    public Action? onGoEditAvatarButtonHandler;
    public Action? onGoMakeFriendsButtonHandler;

    /// <summary>The smallest size a long nickname shrinks to so that it stays whole on its line.</summary>
    public const int MinNicknameFontSize = 28;

    private readonly List<Transform> tagsObj = new();
    private int nicknameFontSize;

    public IReadOnlyList<Transform> StickerSlotList => tagsObj;

    protected override void Start()
    {
        base.Start();
        anim?.Play(EndState, 0, 0);
        SetButtonType(ButtonType.Black);
        randActionButton?.OnClick.AddListener(() =>
        {
            Log.Info("OnRandActionClickHandler");
            onRandActionButtonHandler?.Invoke();
        });
        goEditAvatarButton?.OnClick.AddListener(() =>
        {
            Log.Info("OnGoEditAvatarClickHandler");
            onGoEditAvatarButtonHandler?.Invoke();
        });
        goMakeFriendsButton?.OnClick.AddListener(OnGoMakeFriendsClicked);
    }

    protected override void OnDestroy()
    {
        onRandActionButtonHandler = null;
        onGoEditAvatarButtonHandler = null;
        onGoMakeFriendsButtonHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }

    /// <summary>The nickname on one line, its letters made smaller (down to a floor) where the line is too short.</summary>
    private void ShowNickname(string nickname)
    {
        if (nicknameText is null) return;
        if (nicknameFontSize == 0) nicknameFontSize = nicknameText.FontSize;
        nicknameText.Value = nickname;
        nicknameText.FontSize = nicknameFontSize;
        var width = ((RectTransform)nicknameText.Transform).Rect.Width;
        while (nicknameText.FontSize > MinNicknameFontSize && nicknameText.PreferredWidth > width) nicknameText.FontSize -= 2;
    }

    public void InitView(string nickname, string registerDate, string registerNo, IReadOnlyList<string> tagIds)
    {
        base.InitView(Step);
        ShowNickname(nickname);
        if (registerTimeText is not null) registerTimeText.Value = registerDate;
        if (registerNoText is not null) registerNoText.Value = "NO." + registerNo;
        tagsObj.Clear();
        if (tagsParent is not null)
            for (var i = 0; i < tagsParent.ChildCount; i++)
            {
                var slot = tagsParent.GetChild(i);
                slot.GameObject.SetActive(false);
                tagsObj.Add(slot);
            }
        var slots = SlotsFor(tagIds.Count);
        if (slots.Length == 0)
        {
            Log.Error(MissingTagsError);
            return;
        }
        for (var i = 0; i < slots.Length; i++) UpdateTag(slots[i], tagIds[i]);
    }

    /// <summary>The sticker slots that n tags fill, in list order: none below three, at most six.</summary>
    public static int[] SlotsFor(int n) => n switch
    {
        < 3 => [],
        3 => [1, 3, 5],
        4 => [0, 1, 3, 5],
        5 => [0, 1, 3, 4, 5],
        _ => [0, 1, 2, 3, 4, 5],
    };

    /// <summary>Shows the sticker of a tag in a slot: its picture at its own size, upright in the slot's middle.</summary>
    public void UpdateTag(int slot, string tagId)
    {
        if (slot < 0 || slot >= tagsObj.Count) return;
        var sprite = tagSprites.LastOrDefault(t => t.tagId == tagId).sprite;
        var holder = tagsObj[slot];
        if (holder.Find("tag") is RectTransform tag)
        {
            tag.AnchorMin = tag.AnchorMax = tag.Pivot = new Vector2(0.5f, 0.5f);
            tag.AnchoredPosition = Vector2.Zero;
            tag.LocalRotation = Quaternion.Identity;
            if (tag.GetComponent<Image>() is { } image)
            {
                image.Sprite = sprite;
                image.Enabled = true;
                image.SetNativeSize();
            }
            tag.GameObject.SetActive(true);
        }
        holder.GameObject.SetActive(true);
    }

    /// <summary>A second press within half a second is not taken.</summary>
    private void OnGoMakeFriendsClicked()
    {
        if (goMakeFriendsButton is { } button)
        {
            button.Interactable = false;
            Invoke(() =>
            {
                if (button.Alive()) button.Interactable = true;
            }, FinishLockSeconds);
        }
        Log.Info("OnGoMakeFriendslickHandler");
        onGoMakeFriendsButtonHandler?.Invoke();
    }
}
