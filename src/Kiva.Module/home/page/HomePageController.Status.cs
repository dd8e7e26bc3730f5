/*
 * Lets the user edit the own status inside its bubble and save it. ShowInputFieldMask switches
 * edit mode both ways: it sets the field's background, moves the camera through MoveCameraHandler
 * and shows or hides the app buttons. While typing, OnValueChanged trims and shortens the text and
 * decides on the clear button. Leaving by the mask button restores the saved status first, then
 * runs ExitEditInputFieldStatus. Sending goes through an account check and the server call, with
 * _isSendStatus holding off a second save until one of the callbacks clears it.
 */
using System.Numerics;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using Common.Util;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Applications;
using Net.Http;

namespace Logic.UI.HomePage;

/// <summary>Editing the own status in place: edit mode, the length limit, clearing, saving through the app server.</summary>
public sealed partial class HomePageController
{
    public const string StatusButtonElement = "ElementId-566HHF8F";
    public const string ClearElement = "ElementId-GHDHCGA5";
    public const string SaveSentElement = "ElementId-C6HEA6E2";
    public const string SaveDoneElement = "ElementId-29H2C4A6";
    public const string StatusKey = "app_text";
    public const string TooLongToast = "超过{0}个字,太长不看";
    public const string SavedToast = "发布完成等待审核通过";
    public const float CameraMoveSeconds = 0.2f;
    public const float EditCameraX = -0.6f;

    /// <summary>
    /// True from the start of a save request until its success or failure callback;
    /// OnClickSendFieldBtn returns at once meanwhile.
    /// </summary>
    private bool _isSendStatus;

    public bool IsSendingStatus => _isSendStatus;

    public void OnClickStatusBtn(AdjustUICom part)
    {
        CPManager.Instance.SendBIData(StatusButtonElement, SquarePageId, null);
        if (RoleOf(part) is not { } role) return;
        // The add-status button goes; from the bubble's own edit icon only the icon goes, not the bubble.
        if (part == role.StatusPart) role.ShowEditIcon(false);
        else part.GameObject.SetActive(false);
        role.ActiveInputFiled();
    }

    /// <summary>
    /// Trimming applies to whichever field raised the event, while the length limit and the clear
    /// button are only for the own avatar.
    /// </summary>
    public void OnValueChanged(AdjustUICom part, InputField field)
    {
        var trimmed = field.Text.Trim();
        // Written back without notification, since a normal change event would run this handler
        // again. A blank typed at either end vanishes at once.
        if (trimmed != field.Text) field.SetTextWithoutNotify(trimmed);
        if (RoleOf(part) is not { } role || !IsSelf(role.GameObject.Name)) return;
        // The cut comes before the clear button is decided, so the button reflects the text that
        // is really left.
        CheckFieldTextLimit(field, true);
        role.ShowClearBtn(!string.IsNullOrEmpty(field.Text));
    }

    /// <summary>Toast and, when asked, cut the text once it passes twice the limit in display units.</summary>
    public bool CheckFieldTextLimit(InputField field, bool isCutoff)
    {
        var limit = GlobalConstantConfig.GetStatusLimit();
        // The budget is double the configured limit while the toast names the limit itself: with a
        // limit of 20 the text may take 40 display units, and the message says 20.
        var (cut, kept) = StringUtil.SubStringText(field.Text, 2 * limit);
        if (!cut) return false;
        Toast(string.Format(System.Globalization.CultureInfo.InvariantCulture, TooLongToast, limit));
        if (isCutoff) field.SetTextWithoutNotify(kept);
        return true;
    }

    public void OnEditEnded(AdjustUICom part, InputField field) => PlayerPrefsMgr.Instance.LogViewSwitch = field.Text;

    public void OnClickInputFieldMaskBtn(AdjustUICom part)
    {
        if (SelfRole is not { } own) return;
        // Typed text is dropped here: the saved status has to be back in the field before the
        // bubble is shown again.
        SetPreviousStatus(own);
        ExitEditInputFieldStatus(own);
    }

    /// <summary>The field shows the saved status again (empty when none).</summary>
    public void SetPreviousStatus(RolePropertySetting role) =>
        role.SetStatus(HpAvatarDatas?.SelfFullAvatarData?.action?.app_text ?? string.Empty, true);

    public void ExitEditInputFieldStatus(RolePropertySetting role)
    {
        // Out of edit mode the field lets go of the keyboard, or the focus watcher would open edit mode again.
        role.StatusField?.DeactivateInputField();
        // This acts on SelfRole rather than on the role passed in; without an own avatar the
        // camera and the app buttons stay as they are.
        ShowInputFieldMask(false);
        role.ShowClearBtn(false);
        role.ShowSendFieldBtn(false);
        role.ShowStatus(true);
    }

    public void OnClickClearFieldBtn(AdjustUICom part)
    {
        CPManager.Instance.SendBIData(ClearElement, SquarePageId, null);
        if (RoleOf(part) is not { } role) return;
        role.ShowClearBtn(false);
        if (role.StatusField is { } field)
        {
            field.Text = string.Empty;
            // Focus returns to the emptied field so that typing can go on; this handler saves
            // nothing itself.
            field.ActivateInputField();
        }
    }

    public void OnClickSendFieldBtn(AdjustUICom part)
    {
        if (_isSendStatus || RoleOf(part) is not { } role || role.StatusField is not { } field) return;
        CPManager.Instance.CheckMobileBindByThirdLogin(_ =>
        {
            // Checked again because the account check may answer later: two taps made before its
            // answer both pass the first test, and only the first callback may send.
            if (_isSendStatus) return;
            _isSendStatus = true;
            // Read once the check has answered, so the same string is sent, logged and stored even
            // if the field changes during the request.
            var text = field.Text;
            CPManager.Instance.SendBIData(SaveSentElement, SquarePageId, null);
            Mapi.SavaAvatarData(StatusKey, null, text, () =>
            {
                _isSendStatus = false;
                Debugger.Log("发送心情: " + PlayerPrefsMgr.MaskDebugWord(text) + "  成功:");
                // The cached entry is updated before the IsAlive test, because SetPreviousStatus
                // reads it and the save holds even when this avatar is gone.
                HpAvatarDatas?.SelfFullAvatarData?.SetAppStatus(text);
                if (!role.IsAlive) return;
                ExitEditInputFieldStatus(role);
                role.ShowInputFiledEditImg(true);
                CPManager.Instance.SendBIData(SaveDoneElement, SquarePageId, null);
                Toast(SavedToast);
            }, reply =>
            {
                _isSendStatus = false;
                // With a null reply the field stays in edit mode with the typed text; any other
                // failure brings back the saved status and closes editing.
                if (reply is null || !role.IsAlive) return;
                SetPreviousStatus(role);
                ExitEditInputFieldStatus(role);
            });
        });
    }

    public void ShowInputFieldMask(bool show)
    {
        if (SelfRole is not { } own) return;
        own.EnableInputFieldBgImg(show);
        MoveCameraHandler(show);
        CPManager.Instance.ShowAppBtnInHomePage(!show);
    }

    /// <summary>In edit mode the camera brings the own bubble to the suggestions' marker; out of it, back to rest.</summary>
    public void MoveCameraHandler(bool active)
    {
        if (HomePageEntrance is not { modelCameraTrans: { } cam } entrance) return;
        Vector3 target;
        if (active && SelfRole is { } own)
        {
            // The camera's height is the field's height minus the marker's offset from the screen
            // middle. A field at 1.2 and a marker at 0.5 give a camera at 0.7, which shows the
            // field 0.5 above the middle, right at the marker.
            target = new Vector3(EditCameraX, own.GetInputFieldPosY - entrance.GetInputFieldPlaceHolderPosY(), cam.Position.Z);
        }
        else
        {
            // On the way out the suggestions go before the camera moves; on the way in they appear
            // only after it has arrived.
            ShowRandomState(false);
            target = new Vector3(0, 0, cam.Position.Z);
        }
        TweenUtil.Move(cam, target, CameraMoveSeconds, () =>
        {
            if (active) ShowRandomState(true);
            else entrance.ShowBulletTips(true);
        });
    }

    public void ShowRandomState(bool show)
    {
        if (HomePageEntrance is not { } entrance) return;
        if (show)
        {
            // The request comes from the end of the camera move, when editing may already be over,
            // so the bubble's edit background must still be on.
            if (SelfRole is { IsInputFiledParentBgImgEnable: true }) entrance.ShowRandomState(true);
            return;
        }
        SelfRole?.ResetInputFieldChildrenRectTransform();
        entrance.ShowRandomState(false);
    }

    /// <summary>A suggestion becomes the own field's text, focused, with the clear button.</summary>
    public void UpdateRoleState(string text)
    {
        if (SelfRole is not { } own) return;
        own.ShowClearBtn(true);
        own.ActivateStatus(text);
        own.ResetInputFieldChildrenRectTransform();
    }

    /// <summary>
    /// Null when the part has no target or the target carries no RolePropertySetting; the click
    /// handlers then do nothing more.
    /// </summary>
    private RolePropertySetting? RoleOf(AdjustUICom part) => part.roleTarget?.GetComponent<RolePropertySetting>();

    private static void Toast(string text)
    {
        if (TopmostUIManager.Instance.Alive()) TopmostUIManager.Instance!.CreateToast(text);
        else Debugger.LogWarning("toast: " + text);
    }
}
