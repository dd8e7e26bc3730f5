using _Scripts.Logic;
using _Scripts.Logic.Config;
using AvatarModule.Scripts.Model;
using AvatarModule.Scripts.UI;
using Enums;
using KeshULib;
using Kiva.Engine;
using Common.Util;
using Logic.Applications;
using NativeBridge.Logics;
using Net.Http;
using Observers;

namespace AvatarModule.Scripts;

/// <summary>
/// Save and Quit: the check that nothing expired is worn, the save pipeline (snapshot, upload through the host,
/// the picture address and then the avatar saved on the app server, the completion to the host), the quit sheet
/// and the way out: back to registration, or "page_close".
/// </summary>
public sealed partial class ChangeOutfitController
{
    public const string SaveClick = "ElementId-6G843E6A";
    public const string QuitClick = "ElementId-8E7AC988";
    public const string QuitAfterSaveClick = "ElementId-C327AHH5";
    public const string QuitUnchangedClick = "ElementId-6AE3449H";
    public const string SaveAndQuitClick = "ElementId-G4E5FDEE";
    public const string DiscardAndQuitClick = "ElementId-B9EF3EG3";
    public const string QuitCancelClick = "ElementId-GH6CHB98";

    public const string SaveAndQuitText = "保存并返回";
    public const string DiscardAndQuitText = "放弃保存并返回";
    public const string SavedToast = "保存成功";
    public const string SaveFailedToast = "保存失败请重试";
    public const string EquipmentIdKey = "equipmentid";

    private CustomizeObject Worn => equipmentMgr?.saveData ?? new CustomizeObject();

    /// <summary>True when no worn outfit is an expired owned one; otherwise their names go to a toast.</summary>
    public bool CheckIsEffective()
    {
        var names = new List<string>();
        foreach (var slot in Worn.ToList())
        {
            if (ExpiredEntry(slot) is not null && OutfitConfig.GetData(Id(slot)) is { } row) names.Add(row.name ?? string.Empty);
        }
        if (names.Count == 0) return true;
        TopmostUIManager.Instance?.CreateToast(string.Join("、", names) + OutfitCellComp.NotWearable);
        return false;
    }

    private static Mapi.DressInfo? ExpiredEntry(string slot) =>
        GameAvatarManager.Instance.GetData(Id(slot)) is { } owned && !owned.IsPermanent() && owned.IsExpired() ? owned : null;

    public void OnSaveClicked()
    {
        SendClick(SaveClick);
        if (RegisterMode)
        {
            SetSave(false);
            // The end card gets its own copy: changes after this save must not reach it unsaved.
            Global.Instance.avatarData = new CustomizeObject(Worn);
            serverCustomizeObject.Sync(Worn);
            TopmostUIManager.Instance?.CreateToast(SavedToast);
            return;
        }
        if (CheckIsEffective()) PostData(new CustomizeObject(Worn), null);
    }

    /// <summary>
    /// Saves a description with a new snapshot: upload, then the picture's address, then the description, each
    /// step waiting for the one before. Only when both saves succeed is it a saved avatar.
    /// </summary>
    public void PostData(CustomizeObject d, Action<HttpResult>? success)
    {
        SetSave(false);
        if (snapshootComp is null)
        {
            Debugger.LogError("the wardrobe has no snapshot camera");
            Failed(null);
            return;
        }
        snapshootComp.Take(picture => CPManager.Instance.AppUploadImage(picture, reply =>
        {
            if (!this.Alive()) return;
            if (reply is not ImageUploadBridgeResponse { url: { Length: > 0 } url })
            {
                Debugger.Log("上传cdn数据失败");
                Failed(null, logged: true);
                return;
            }
            Debugger.Log("上传cdn数据成功======>token: " + url);
            Mapi.PostImgUrl(url, urlSaved =>
            {
                if (!this.Alive()) return;
                if (urlSaved is not { success: true })
                {
                    Failed(urlSaved);
                    return;
                }
                Mapi.PostSaveDataUid(d, saved =>
                {
                    if (!this.Alive()) return;
                    if (saved is not { success: true }) Failed(saved);
                    else Saved(d, saved, success);
                });
            });
        }));
    }

    private void Saved(CustomizeObject d, HttpResult reply, Action<HttpResult>? success)
    {
        serverCustomizeObject.Sync(d);
        Facade.Instance?.SendNotification(nameof(NotifactionMessage.ChangeOutfitMsg), serverCustomizeObject);
        CPManager.Instance.SaveAvatarComplete(true, null);
        Debugger.Log("上传数据成功");
        m_status = 1;
        if (success is not null) success(reply);
        else TopmostUIManager.Instance?.CreateToast(SavedToast);
    }

    /// <summary>A failed save: the host hears of it, Save is on again, and the app server's reason follows the toast.</summary>
    private void Failed(HttpResult? reply, bool logged = false)
    {
        CPManager.Instance.SaveAvatarComplete(false, null);
        if (!logged) Debugger.Log("上传数据失败");
        SetSave(true);
        var reason = reply is { success: false, msg: { Length: > 0 } msg } ? msg : null;
        TopmostUIManager.Instance?.CreateToast(SaveFailedToast, reason is null ? null : () => TopmostUIManager.Instance?.CreateToast(reason));
    }

    public void OnQuitClicked()
    {
        SendClick(QuitClick);
        var worn = Worn;
        if (worn.Equal(serverCustomizeObject))
        {
            if (m_status == 1) SendClick(QuitAfterSaveClick);
            SendClick(QuitUnchangedClick, Equipment(worn));
            Close();
            return;
        }
        if (OpenSheet() is not { } sheet) return;
        sheet.OnCloseCallback(() => SendClick(QuitCancelClick));
        sheet.AddBtn(SaveAndQuitText, SaveAndQuit);
        sheet.AddBtn(DiscardAndQuitText, DiscardAndQuit);
        sheet.Show();
    }

    private void SaveAndQuit()
    {
        var worn = Worn;
        SendClick(SaveAndQuitClick, Equipment(worn));
        if (RegisterMode)
        {
            Global.Instance.avatarData = new CustomizeObject(worn);
            Close();
            return;
        }
        if (!CheckIsEffective()) return;
        PostData(new CustomizeObject(worn), _ =>
        {
            TopmostUIManager.Instance?.CreateToast(SavedToast);
            UIPopupManager.Instance.CloseUI();
            Close();
        });
    }

    private void DiscardAndQuit()
    {
        if (!RegisterMode)
        {
            var cleaned = new CustomizeObject(serverCustomizeObject);
            var any = false;
            foreach (var (slot, type) in SlotsOf(cleaned))
            {
                if (ExpiredEntry(slot) is null) continue;
                cleaned.ClearOutfit(type);
                any = true;
            }
            if (any)
            {
                // The picture saved with it shows what is saved, not the discarded changes on screen.
                ClearAllOutfit();
                UpdateBySaveData(cleaned);
                PostData(cleaned, _ =>
                {
                    UIPopupManager.Instance.CloseUI();
                    Close();
                });
                return;
            }
        }
        SendClick(DiscardAndQuitClick, Equipment(Worn));
        Close();
    }

    /// <summary>The slots in the order top, hair, overall, trousers, shoes, face, charm.</summary>
    private static IEnumerable<(string Slot, OutfitType Type)> SlotsOf(CustomizeObject d) =>
    [
        (d.ClothSlot, OutfitType.Cloth), (d.HairSlot, OutfitType.Hair), (d.OverallSlot, OutfitType.Overall), (d.PantSlot, OutfitType.Pant),
        (d.ShoesSlot, OutfitType.Shoes), (d.FaceSlot, OutfitType.Face), (d.CharmSlot, OutfitType.Charm),
    ];

    private static Dictionary<string, string> Equipment(CustomizeObject worn) => new() { [EquipmentIdKey] = worn.ToCombinedString() };

    public void Close()
    {
        var fromRegistration = RegisterMode;
        UIPopupManager.Instance.CloseAll();
        Global.Instance.preSceneName = Scenes.Active.Name;
        if (fromRegistration)
        {
            Debugger.Log("=====>outputdata  " + Global.Instance.avatarData);
            SceneUtil.LoadScene(RegisterScene);
            return;
        }
        CPManager.Instance.PageClose(null);
    }
}
