using System.Globalization;
using _Scripts.Logic;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Common.Util;
using KeshULib;
using Kiva.Engine;
using Logic.Applications;
using NativeBridge.Logics;

namespace Logic.UI.Register.Controller;

/// <summary>
/// Leaving the card: to the wardrobe and back, or finishing, which has the host upload a snapshot of the avatar
/// and then hands answers, avatar and the picture's address to the host.
/// </summary>
public sealed partial class RegisterEndViewController
{
    public const float SpinnerDelay = 1.5f;
    public const string UploadFailedToast = "形象照片上传失败，请重试";

    /// <summary>True from a finish press until the upload is answered.</summary>
    private bool handingOver;

    public void OnGoEditAvatarButtonHandler()
    {
        Global.Instance.avatarData = new CustomizeObject(em?.saveData ?? new CustomizeObject());
        Global.Instance.preSceneName = Scenes.Active.Name;
        SceneUtil.LoadScene(ChangeOutfitController.SceneName);
        SendClick(EditClick, PageIdEnd);
    }

    /// <summary>
    /// Snapshot, upload, hand-over. A press while an upload is under way is not taken; an upload that fails
    /// hands nothing over: the user hears so and may finish again.
    /// </summary>
    public void OnGoMakeFriendsButtonHandler()
    {
        if (handingOver) return;
        handingOver = true;
        TopmostUIManager.Instance?.ShowHttpLoading(SpinnerDelay);
        SendClick(FinishClick, PageIdEnd);
        if (snapshootComp is null)
        {
            Log.Error("the end card has no snapshot camera");
            UploadFailed();
            return;
        }
        snapshootComp.Take(picture =>
        {
            try
            {
                CPManager.Instance.AppUploadImage(picture, OnUploadReply);
            }
            catch (Exception e)
            {
                Log.Error("AppUploadImage failed:" + e.Message);
                UploadFailed();
            }
        });
    }

    private void OnUploadReply(object? reply)
    {
        TopmostUIManager.Instance?.HideHttpLoading();
        var url = reply is ImageUploadBridgeResponse upload ? upload.url ?? string.Empty : string.Empty;
        Log.Info("=============>token: " + url);
        if (url.Length == 0)
        {
            UploadFailed();
            return;
        }
        handingOver = false;
        UploadAvatarInfo(url);
    }

    private void UploadFailed()
    {
        TopmostUIManager.Instance?.HideHttpLoading();
        handingOver = false;
        TopmostUIManager.Instance?.CreateToast(UploadFailedToast);
    }

    /// <summary>Hands the answers, the first avatar's outfit, the picture's address and the last action to the host.</summary>
    public void UploadAvatarInfo(string avatarUrl)
    {
        var worn = new CustomizeObject(em?.saveData ?? new CustomizeObject());
        Log.Info("em.saveData " + worn.ToCombinedString());
        CPManager.Instance.AppUploadAvatarInfo(HandOver(worn, avatarUrl), null);
    }

    public GameAppUploadAvatarInfoData HandOver(CustomizeObject worn, string avatarUrl) => new()
    {
        birthday = RegisterSettingBirthdayViewController.Instance.GetBirthDayTimestamp().ToString(CultureInfo.InvariantCulture),
        nickname = RegisterSettingNicknameViewController.Instance.Nickname,
        gender = (int)RegisterChoosingSexViewController.Instance.sex,
        selectedTags = RegisterChoosingTagsViewController.Instance.SelectedTagIds.ToArray(),
        avatarData = worn,
        avatarSnapshotImg = avatarUrl,
        actionId = ActionId.ToString(CultureInfo.InvariantCulture),
    };
}
