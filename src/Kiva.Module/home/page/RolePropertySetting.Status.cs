/*
 * Runs the status bubble half of the avatar's info UI. CreateRoleInfoGo first calls
 * ForgetInfoParts and then hands the matching part of the fresh copy to TakeStatusPart, which
 * caches the field, its background and its buttons. The other methods work on those cached
 * references and skip whatever is missing, so they can be called before the UI exists. ShowStatus
 * chooses between bubble and add-status button, while EnableInputFieldBgImg enters and leaves edit
 * mode.
 */
using System.Numerics;
using Common.Utils;
using ExtensionMethods;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Logic.UI.HomePage;

/// <summary>The status bubble: its field, the buttons around it and the edit mode behind its mask.</summary>
public sealed partial class RolePropertySetting
{
    public const string StatusFieldName = "InputField";
    public const float EditWidth = 230;
    /// <summary>
    /// Floor for the fitted width: a text measuring 12 gives a field of 40, one measuring 130 gives
    /// 130.
    /// </summary>
    public const float MinFieldWidth = 40;

    private InputField? _statusField;
    private Transform? _clearFieldTextBtn, _sendFieldBtn, _editFiledTipsImg;
    private Image? _inputFiledParentBgImg;
    private Button? _inputFiledParentBgButton;
    private Button? _statusBtn;
    private AdjustUICom? _statusPart;

    public InputField? StatusField => _statusField;
    public Button? StatusButton => _statusBtn;
    public AdjustUICom? StatusPart => _statusPart;

    /// <summary>
    /// Runs between destroying the old copy and searching the new one. Without it, a part that the
    /// new copy lacks would still point into the destroyed UI. The name label and the clip tip are
    /// cleared here too, as they belong to the same copy.
    /// </summary>
    private void ForgetInfoParts()
    {
        _nameText = null;
        _statusField = null;
        _clearFieldTextBtn = _sendFieldBtn = _editFiledTipsImg = null;
        _inputFiledParentBgImg = null;
        _inputFiledParentBgButton = null;
        _statusBtn = null;
        _statusPart = null;
        _clipTipsGo = null;
    }

    private void TakeStatusPart(AdjustUICom part, Transform fieldObject, bool isMoveStatusPos)
    {
        _statusPart = part;
        _statusField = fieldObject.GetComponent<InputField>();
        if (_statusField is { } field)
        {
            // The submitted text is ignored; subscribers get the part instead. The event is read
            // when the submit happens, so handlers added after this point are called as well.
            field.OnSubmit.AddListener(_ => onSubmitHandler?.Invoke(part));
            field.OnKeyboardStatusChanged.AddListener(status => Debugger.Log("========>keyStatus:" + status));
        }
        // Two levels up is the same object ShowInputFieldBg switches. With a shallower hierarchy
        // both references stay null and the mask calls do nothing.
        var background = fieldObject.Parent?.Parent;
        _inputFiledParentBgImg = background?.GetComponent<Image>();
        _inputFiledParentBgButton = background?.GetComponent<Button>();
        _clearFieldTextBtn = part.Transform.FindDeep("ClearBtn");
        _sendFieldBtn = part.Transform.FindDeep("SendBtn");
        _editFiledTipsImg = part.Transform.FindDeep("EditBtn");
        // Mirroring turns the arrow round and flips the sign of the offset, so X 60 becomes -60.
        // It is relative to the current values and must run once per copy; a second run would undo
        // it.
        if (!isMoveStatusPos) return;
        part.Transform.FindDeep("Arrow")?.Rotate(0, 180, 0);
        part.offsetPos = part.offsetPos with { X = -part.offsetPos.X };
    }

    public void SetStatus(string text, bool isSelf)
    {
        if (_statusField is not { } field) return;
        // Showing a saved text is no typing: the limit and the clear button are for the user's edits.
        field.SetTextWithoutNotify(text);
        // Has to follow the text change, because the width is measured from the text component.
        AdaptInputFiedSizeDelta();
        ShowEditIcon(isSelf);
        if (!isSelf) field.Interactable = false;
    }

    /// <summary>The pencil in the own bubble that says the text can be edited.</summary>
    public void ShowEditIcon(bool show) => _editFiledTipsImg?.GameObject.SetActive(show);

    /// <summary>Centres the text and fits the field (and the frame around it) to the text's width.</summary>
    public void AdaptInputFiedSizeDelta()
    {
        if (_statusField is not { } field) return;
        if (field.TextComponent is { } text)
        {
            text.Alignment = TextAnchor.MiddleCenter;
            // Emoji text is measured by TextUtil; other text uses its preferred width cut to a
            // whole number, so 87.6 counts as 87.
            var width = text is EmojiText emoji ? TextUtil.CaclTextWidth(emoji, 0) : (int)text.PreferredWidth;
            SetFieldWidth(Math.Max(MinFieldWidth, width));
        }
    }

    /// <summary>
    /// Shared by fitting and edit mode, so field and frame change together. With the frame's
    /// default padding of 40, a width of 230 makes the frame 270 wide.
    /// </summary>
    private void SetFieldWidth(float width)
    {
        if (_statusField?.GameObject.GetComponent<RectTransform>() is not { } rect) return;
        rect.SizeDelta = rect.SizeDelta with { X = width };
        // The frame around the field grows with it, by its own padding.
        if (rect.Parent?.GetComponent<StatusFrame>() is { } frame) frame.Fit(width);
    }

    /// <summary>
    /// Only refits the width, and false changes nothing; the pencil is switched by ShowEditIcon.
    /// </summary>
    public void ShowInputFiledEditImg(bool show)
    {
        if (show) AdaptInputFiedSizeDelta();
    }

    public void ActivateStatus(string text)
    {
        if (_statusField is not { } field) return;
        field.Text = text;
        field.ActivateInputField();
    }

    public void ShowStatus(bool show)
    {
        if (!show)
        {
            ShowInputFieldBg(false);
            _statusBtn?.GameObject.SetActive(false);
            return;
        }
        // A missing field counts as empty, so the add-status button is shown in that case too.
        // When showing, bubble and button exclude each other.
        var empty = string.IsNullOrEmpty(_statusField?.Text);
        ShowInputFieldBg(!empty);
        _statusBtn?.GameObject.SetActive(empty);
    }

    /// <summary>The bubble is the field's grandparent object.</summary>
    public void ShowInputFieldBg(bool show) => _statusField?.Transform.Parent?.Parent?.GameObject.SetActive(show);

    /// <summary>
    /// Reads the state of the mask image itself, which EnableInputFieldBgImg sets along with edit
    /// mode. Without an image it is false.
    /// </summary>
    public bool IsInputFiledParentBgImgEnable => _inputFiledParentBgImg is { Enabled: true };

    public void EnableInputFieldBgMask(bool enable)
    {
        if (_inputFiledParentBgImg is { } mask) mask.Enabled = enable;
        if (_inputFiledParentBgButton is { } button) button.Interactable = enable;
    }

    /// <summary>
    /// Entering fixes the width at EditWidth and aligns left, so the field does not resize during
    /// typing. Leaving reverses only the pencil and the mask: callers hide the buttons with
    /// ShowClearBtn and ShowSendFieldBtn, and AdaptInputFiedSizeDelta restores width and centring.
    /// </summary>
    public void EnableInputFieldBgImg(bool enable)
    {
        ShowEditIcon(!enable);
        if (enable)
        {
            SetFieldWidth(EditWidth);
            ShowClearBtn(!string.IsNullOrEmpty(_statusField?.Text));
            ShowSendFieldBtn(true);
            if (_statusField?.TextComponent is { } text) text.Alignment = TextAnchor.MiddleLeft;
        }
        EnableInputFieldBgMask(enable);
    }

    public void ShowClearBtn(bool show) => _clearFieldTextBtn?.GameObject.SetActive(show);

    public void ShowSendFieldBtn(bool show)
    {
        _sendFieldBtn?.GameObject.SetActive(show);
        // The holder is switched as well, since the button cannot appear under an inactive parent.
        _sendFieldBtn?.Parent?.GameObject.SetActive(show);
    }

    public void ActiveInputFiled()
    {
        // ShowStatus hides the bubble when the text is empty, so it is shown before the field
        // inside it is activated.
        ShowInputFieldBg(true);
        _statusField?.ActivateInputField();
    }

    /// <summary>Puts the viewport's children back in place and the caret at the end, nothing selected.</summary>
    public void ResetInputFieldChildrenRectTransform()
    {
        if (_statusField is not { } field) return;
        if (field.TextViewport is { } viewport)
            foreach (var child in viewport.Children)
                if (child.GetComponent<RectTransform>() is { } r)
                {
                    // Zero offsets put the child's edges exactly on its anchors, which removes any
                    // shift left by scrolling.
                    r.OffsetMin = Vector2.Zero;
                    r.OffsetMax = Vector2.Zero;
                }
        // Caret and anchor must be equal for an empty selection: for a text of 5 characters both
        // become 5.
        field.CaretPosition = field.Text.Length;
        field.SelectionAnchorPosition = field.Text.Length;
    }

    /// <summary>
    /// The hierarchy check makes a field in a hidden bubble count as unfocused, whatever its own
    /// focus flag says.
    /// </summary>
    public bool IsInputFiledFocused => _statusField is { } input && input.GameObject.ActiveInHierarchy && input.IsFocused;

    /// <summary>
    /// Gives 0 without a field, which a caller cannot tell from a real height of 0.
    /// </summary>
    public float GetInputFieldPosY => _statusField?.Transform.Position.Y ?? 0;
}
