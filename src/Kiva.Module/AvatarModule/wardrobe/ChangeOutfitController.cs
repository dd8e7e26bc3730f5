using System.Collections;
using System.Globalization;
using System.Text.Json;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using AvatarModule.Scripts.Model;
using AvatarModule.Scripts.UI;
using Infrastructure;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.Applications;
using Logic.Assets;
using NativeBridge.Logics;
using Net.Http;

namespace AvatarModule.Scripts;

/// <summary>
/// The wardrobe screen "AvatarCustomize": start-up and loading in its two modes (from registration, with the
/// avatar handed over and the whole catalogue; from the host, with the owned outfits and the saved avatar of
/// the app server), the state application that undo, redo and discard use, Random, the discard sheet, the
/// camera per tab and the avatar's reaction clips. Saving and leaving are in ChangeOutfitController.Saving.cs.
/// </summary>
[TemplateComponent]
public sealed partial class ChangeOutfitController : SingletonMonoNewGO<ChangeOutfitController>
{
    public const string SceneName = EquipmentManager.WardrobeScene;
    public const string PageId = "PageId-6H7E283H";
    public const string AvatarTemplate = "Prefabs/Model/AvatarCustom";
    public const string RegisterScene = "Register";
    public const string SheetParent = "Canvas";
    public const string DeviceId = "123456";
    public const string IdleClip = "idle";

    public const string RedoClick = "ElementId-52HHDG3G";
    public const string UndoClick = "ElementId-2EA9B9FA";
    public const string RandomClick = "ElementId-EA8BF8A6";
    public const string DiscardClick = "ElementId-42AA6H49";
    public const string RestoreClick = "ElementId-275HHDF9";
    public const string ClearClick = "ElementId-H9CEDCDG";
    public const string DiscardCancelClick = "ElementId-F775CC42";

    public const string RestoreText = "恢复到上一次";
    public const string ClearText = "清除物品";
    public const string NetworkFailedToast = "网络请求失败。";
    public const string AvatarFailedToast = "获取用户形象失败。";

    public Button? btnDiscard, btnSave, btnNext, btnUndo, btnQuit, btnRandom;
    public GameObject? AvatarParent;
    public SnapshootComp? snapshootComp;
    public AvatarController? avatarController;

    public EquipmentManager? equipmentMgr;
    public CustomizeObject serverCustomizeObject = new();
    public readonly List<OutfitType> cancelableList = new();
    public int m_status;
    public int triggerIdx;

    /// <summary>The wardrobe of the running scene, or none; never makes one.</summary>
    public static ChangeOutfitController? Current => Exists ? Instance : null;

    /// <summary>"Register" while the wardrobe was opened from the registration end card.</summary>
    public static bool RegisterMode => Global.Instance.preSceneName == RegisterScene;

    protected override void Awake()
    {
        base.Awake();
        CommanderManager.Instance.Clear();
        cancelableList.AddRange([OutfitType.Charm, OutfitType.Hair, OutfitType.Shoes, OutfitType.Cloth, OutfitType.Pant, OutfitType.Overall]);
        CPManager.Instance.GetGameConfigFromApp(null);
        CPManager.Instance.SendPvData(PageId, null);
    }

    protected override void Start()
    {
        CPManager.Instance.SetNavbarType(NavbarType.Night, null);
        MUserInfo.Instance.did = DeviceId;
        btnDiscard?.OnClick.AddListener(OnDiscardClicked);
        btnSave?.OnClick.AddListener(OnSaveClicked);
        btnNext?.OnClick.AddListener(OnRedoClicked);
        btnUndo?.OnClick.AddListener(OnUndoClicked);
        btnQuit?.OnClick.AddListener(OnQuitClicked);
        btnRandom?.OnClick.AddListener(OnRandomClicked);
        SetSave(false);
        UpdateCommanderBtn();
        CreateAvatar();
        PlayChangeOutfit();
        GlobalConfig.LoadAvatarEquipAndActionConfig((ok, msg) =>
        {
            if (!this.Alive()) return;
            if (!ok)
            {
                Debugger.LogError("GetConfig failed: " + msg);
                return;
            }
            Debugger.Log("GetConfig.....>2");
            GetAvatarInfo();
            Debugger.Log("get config success");
        });
    }

    private void CreateAvatar()
    {
        if (Resources.Load<GameObject>(AvatarTemplate) is not { } template)
        {
            Debugger.LogError("the avatar template " + AvatarTemplate + " is missing");
            return;
        }
        var avatar = Instantiate(template, AvatarParent?.Transform);
        avatar.Name = "Avatar";
        // The avatar's layer is its parent's, which the viewer and snapshot cameras draw.
        var layer = AvatarParent?.Layer ?? 0;
        foreach (var t in avatar.Transform.SelfAndDescendants()) t.GameObject.Layer = layer;
        avatar.SetActive(true);
        equipmentMgr = avatar.GetComponent<EquipmentManager>();
    }

    private void GetAvatarInfo()
    {
        Debugger.Log("Global.Instance.preSceneName " + Global.Instance.preSceneName);
        if (RegisterMode)
        {
            PageManager.Instance.OnGetConfig();
            if (Global.Instance.avatarData is { } handed) serverCustomizeObject.Sync(handed);
            LoadOntoAvatar();
            return;
        }
        Mapi.GetAvatarAvailableOutfit(owned =>
        {
            if (!this.Alive()) return;
            if (owned is not { success: true } || ReadOwned(owned) is not { } list)
            {
                TopmostUIManager.Instance?.CreateToast(NetworkFailedToast);
                return;
            }
            GameAvatarManager.Instance.dressList = list;
            PageManager.Instance.OnGetConfig();
            Mapi.GetAvatarInfo(saved =>
            {
                if (!this.Alive()) return;
                ReadSaved(saved);
                LoadOntoAvatar();
            });
        });
    }

    private static List<Mapi.DressInfo>? ReadOwned(HttpResult reply)
    {
        if (ReplyPayload.Member(reply.result, "allList") is not { ValueKind: JsonValueKind.Array } all) return null;
        try
        {
            return all.Deserialize<List<Mapi.DressInfo>>(new JsonSerializerOptions { IncludeFields = true })?.Where(d => d is not null).ToList();
        }
        catch (JsonException e)
        {
            Debugger.LogError("the owned outfits are not readable: " + e.Message);
            return null;
        }
    }

    private void ReadSaved(HttpResult? reply)
    {
        if (reply is not { success: true })
        {
            serverCustomizeObject.Fake();
            TopmostUIManager.Instance?.CreateToast(AvatarFailedToast);
            return;
        }
        if (ReplyPayload.Member(reply.result, "content") is not { } content)
        {
            serverCustomizeObject.Fake();
            return;
        }
        var read = new CustomizeObject();
        var map = TextMap(content);
        if (!read.TryConvertFromJsonData(map, out var error))
        {
            // A saved avatar this page cannot read is as good as none it could get.
            Debugger.LogError("the saved avatar is not readable: " + error);
            serverCustomizeObject.Fake();
            TopmostUIManager.Instance?.CreateToast(AvatarFailedToast);
            return;
        }
        // The skin tint is kept too: a save sends the worn description, which must not wipe it.
        read.SkinColor = map!.GetValueOrDefault("SkinColor");
        serverCustomizeObject.Sync(read);
    }

    /// <summary>A saved description as texts by key, given as an object or as the JSON text of one.</summary>
    private static Dictionary<string, string>? TextMap(JsonElement content)
    {
        if (content.ValueKind == JsonValueKind.String)
        {
            try
            {
                using var doc = JsonDocument.Parse(content.GetString() ?? string.Empty);
                return TextMap(doc.RootElement.Clone());
            }
            catch (JsonException)
            {
                return null;
            }
        }
        if (content.ValueKind != JsonValueKind.Object) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in content.EnumerateObject())
            if (member.Value.ValueKind == JsonValueKind.String) map[member.Name] = member.Value.GetString()!;
        return map;
    }

    /// <summary>Dresses the avatar in the saved (or handed) avatar behind the spinner; the first history state.</summary>
    private void LoadOntoAvatar()
    {
        equipmentMgr?.LoadEquipmentSync(serverCustomizeObject, null, () =>
        {
            WearSkin(serverCustomizeObject.SkinColor);
            CommanderManager.Instance.PushSaveDataCommand();
            UpdateCommanderBtn();
            PageManager.Instance.AutoSelectIcon(serverCustomizeObject);
        });
    }

    /// <summary>Puts a whole description on the avatar, slot by slot; records nothing.</summary>
    public void UpdateBySaveData(CustomizeObject d)
    {
        if (equipmentMgr is not { } rig) return;
        WearOrClear(d.HairSlot, OutfitType.Hair);
        if (Id(d.OverallSlot) is var overall and not 0) ChangeOutfit(overall);
        else
        {
            rig.ClearOutfit(OutfitType.Overall);
            WearOrClear(d.ClothSlot, OutfitType.Cloth);
            WearOrClear(d.PantSlot, OutfitType.Pant);
        }
        WearOrClear(d.ShoesSlot, OutfitType.Shoes);
        WearOrClear(d.FaceSlot, OutfitType.Face);
        WearOrClear(d.CharmSlot, OutfitType.Charm);
        if (!string.IsNullOrEmpty(d.SkinColor) && Color.TryParseHtml("#" + d.SkinColor, out var skin)) rig.ChangeMaterialColor(skin);
        PageManager.Instance.AutoSelectIcon(rig.saveData);
    }

    /// <summary>The loaded avatar's skin tint, on the body and in the worn description.</summary>
    private void WearSkin(string? skinColor)
    {
        if (equipmentMgr is not { } rig || string.IsNullOrEmpty(skinColor) || !Color.TryParseHtml("#" + skinColor, out var skin)) return;
        rig.ChangeMaterialColor(skin);
        rig.saveData.SkinColor = skinColor;
    }

    /// <summary>Back to the saved avatar (a template may bind it; no code calls it).</summary>
    public void ResetOutfit() => UpdateBySaveData(serverCustomizeObject);

    /// <summary>The placeholder outfit as the saved avatar, put on at once (a template may bind it; no code calls it).</summary>
    public void LoadFakeData()
    {
        serverCustomizeObject.Fake();
        if (equipmentMgr is not { } rig) return;
        rig.ClearAllOutfit();
        rig.LoadEquipment(serverCustomizeObject);
        PageManager.Instance.AutoSelectIcon(rig.saveData);
    }

    private void WearOrClear(string slot, OutfitType type)
    {
        if (Id(slot) is var id and not 0) ChangeOutfit(id);
        else equipmentMgr?.ClearOutfit(type);
    }

    private static int Id(string? slot) => int.TryParse(slot, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    public void ChangeOutfit(int id)
    {
        if (OutfitConfig.GetData(id) is null || equipmentMgr is null) return;
        SetSave(true);
        equipmentMgr.ChangeOutfit(id, true);
    }

    public void ChangeOutfitSync(int id, Action? before, Action? after)
    {
        if (OutfitConfig.GetData(id) is null || equipmentMgr is null) return;
        equipmentMgr.ChangeOutfitSync(id, true, before, Then(after));
    }

    public void ChangeOutfitSync(List<int> ids, Action? before, Action? after) => equipmentMgr?.ChangeOutfitSync(ids, true, before, Then(after));

    private Action Then(Action? after) => () =>
    {
        after?.Invoke();
        SetSave(true);
    };

    public void ClearOutfit(OutfitType type) => equipmentMgr?.ClearOutfit(type);

    public void ClearAllOutfit()
    {
        for (var type = OutfitType.Suit; type <= OutfitType.Charm; type++) ClearOutfit(type);
    }

    public bool CancelablePage(OutfitType type) => cancelableList.Contains(type);

    /// <summary>Aims the camera for a tab, on the next frame: the head for Face and Hair, the body for the rest.</summary>
    public void Focus(OutfitType type) => StartRoutine(FocusNextFrame(type));

    private IEnumerator FocusNextFrame(OutfitType type)
    {
        yield return null;
        if (type is OutfitType.Face or OutfitType.Hair) avatarController?.FocusHead();
        else avatarController?.FocusBody();
    }

    /// <summary>Plays "angry" and "happy" in turn; a reaction that plays to its end goes on into the idle loop,
    /// so the avatar never stands frozen in its last pose.</summary>
    public void PlayChangeOutfit()
    {
        var clipName = triggerIdx == 0 ? "angry" : "happy";
        triggerIdx = 1 - triggerIdx;
        PlayClip(clipName, ended =>
        {
            if (ended == clipName) PlayClip(IdleClip, null);
        });
    }

    private void PlayClip(string clipName, Action<string>? ended) =>
        AssetManager.Instance?.LoadAssetAsync<AnimationClip>(clipName, clip =>
        {
            if (clip is null || !equipmentMgr.Alive()) return;
            PlayableManager.Instance.PlayAnimation(equipmentMgr.playAnimationComp?.animator, clip, clipName, ended);
        });

    public void UpdateCommanderBtn()
    {
        var history = CommanderManager.Instance;
        SetInteractable(btnUndo, !history.Empty() && !history.IsFirst());
        SetInteractable(btnNext, !history.Empty() && !history.IsLast());
    }

    private void OnUndoClicked()
    {
        SendClick(UndoClick);
        CommanderManager.Instance.Undo();
        UpdateCommanderBtn();
    }

    private void OnRedoClicked()
    {
        SendClick(RedoClick);
        CommanderManager.Instance.Execute();
        UpdateCommanderBtn();
    }

    private void OnRandomClicked()
    {
        SendClick(RandomClick);
        if (!OutfitConfig.IsHasData())
        {
            Debugger.Log("OutfitConfig data is null");
            return;
        }
        var ids = RandomOutfit(Random.Shared);
        if (ids.Count == 0) return;
        ChangeOutfitSync(ids, null, () =>
        {
            CommanderManager.Instance.PushSaveDataCommand();
            UpdateCommanderBtn();
        });
    }

    /// <summary>One random piece of each type of the catalogue: hair, an overall or a top with trousers, shoes, charm, face.</summary>
    public static List<int> RandomOutfit(Random random)
    {
        var types = new List<OutfitType> { OutfitType.Hair };
        if (random.Next(0, 2) == 1) types.Add(OutfitType.Overall);
        else types.AddRange([OutfitType.Cloth, OutfitType.Pant]);
        types.AddRange([OutfitType.Shoes, OutfitType.Charm, OutfitType.Face]);
        var ids = new List<int>();
        foreach (var type in types)
        {
            var rows = OutfitConfig.GetOutfitList((int)type, null);
            if (rows.Count > 0) ids.Add(rows[random.Next(0, rows.Count)].id);
        }
        return ids;
    }

    private void OnDiscardClicked()
    {
        SendClick(DiscardClick);
        if (OpenSheet() is not { } sheet) return;
        sheet.OnCloseCallback(() => SendClick(DiscardCancelClick));
        sheet.AddBtn(RestoreText, () =>
        {
            SendClick(RestoreClick);
            UpdateBySaveData(serverCustomizeObject);
            CommanderManager.Instance.PushSaveDataCommand();
            UpdateCommanderBtn();
            UIPopupManager.Instance.CloseUI();
        });
        sheet.AddBtn(ClearText, () =>
        {
            SendClick(ClearClick);
            PageManager.Instance.ClearOutfitData();
            ClearAllOutfit();
            CommanderManager.Instance.PushSaveDataCommand();
            UpdateCommanderBtn();
            UIPopupManager.Instance.CloseUI();
        });
        sheet.Show();
    }

    /// <summary>The action sheet, opened under the page's "Canvas".</summary>
    private static CommonPushPopup? OpenSheet()
    {
        if (GameObject.Find(SheetParent) is not { } canvas) return null;
        return UIPopupManager.Instance.OpenUI(canvas.Transform, CommonPushPopup.TemplateName)?.GetComponent<CommonPushPopup>();
    }

    private static void SendClick(string elementId, Dictionary<string, string>? extra = null) => CPManager.Instance.SendBIData(elementId, PageId, extra);

    private void SetSave(bool on) => SetInteractable(btnSave, on);

    private static void SetInteractable(Button? button, bool on)
    {
        if (button is not null) button.Interactable = on;
    }
}
