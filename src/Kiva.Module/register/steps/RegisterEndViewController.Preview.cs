using System.Collections;
using System.Globalization;
using System.Numerics;
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using Common.Util;
using ExtensionMethods;
using Kiva.Engine;
using Logic.Applications;
using Logic.Assets;
using Logic.UI.Register.View;
using Net.Http;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The card's preview: two copies of the avatar on their own stage (actions play on the first, the second
/// stands for the snapshot), dressed in the suit the app server picks from the answers, or in the outfit the
/// wardrobe hands back.
/// </summary>
public sealed partial class RegisterEndViewController
{
    public const string PreviewTemplate = "Prefabs/Register/AvatarWithCamera";
    public const string AvatarTemplate = "Prefabs/Model/AvatarCustom";
    public const string SnapshotObject = "----SnapShot----";
    public const string AvatarParentObject = "AvatarParent";
    public const string IdleClip = "idle";

    /// <summary>Where the second avatar stands, beside the first.</summary>
    public static readonly Vector3 BackupOffset = new(18, 0, 0);

    /// <summary>The action table's ids that a draw picks from, each with the same chance.</summary>
    public static readonly int[] RandomActions = [6, 7, 8, 13, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 32, 36, 37, 38, 39, 40];

    private GameObject? previewRoot;
    private AvatarPreviewCamera? preview;
    private Routine? tablesWait;
    private Routine? suitWait;
    private string? suitId;

    public EquipmentManager? em { get; private set; }
    public EquipmentManager? emBackup { get; private set; }
    public SnapshootComp? snapshootComp { get; private set; }
    public Transform? avatarParent { get; private set; }

    /// <summary>The last action drawn, 0 before the first draw.</summary>
    public int ActionId { get; private set; }

    /// <summary>Builds the preview beside a newly made card and dresses it.</summary>
    public void InitAvatarGo()
    {
        if (previewRoot.Alive()) EngineObject.Destroy(previewRoot);
        if (Resource.ResMgr.Instance.Load<GameObject>(PreviewTemplate) is not { } template)
        {
            Log.Error("the preview template " + PreviewTemplate + " is missing");
            return;
        }
        // A root of the page's scene, so that it goes with the page.
        previewRoot = EngineObject.Instantiate(template);
        previewRoot.SetActive(true);
        preview = previewRoot.GetComponent<AvatarPreviewCamera>();
        snapshootComp = previewRoot.Transform.FindDeep(SnapshotObject)?.GetComponent<SnapshootComp>();
        avatarParent = previewRoot.Transform.FindDeep(AvatarParentObject);
        if (View?.avatarImage is { } image) image.Texture = preview?.Texture;
        em = CreateAvatar(Vector3.Zero);
        emBackup = CreateAvatar(BackupOffset);
        if (BackFromWardrobe && Global.Instance.avatarData is not null)
        {
            UpdateAvatarByCustomize();
            PlayClip(IdleClip);
            return;
        }
        if (View is not { } shown) return;
        shown.StopRoutine(tablesWait);
        tablesWait = shown.StartRoutine(UpdateSelfStatus());
    }

    private EquipmentManager? CreateAvatar(Vector3 at)
    {
        if (Resources.Load<GameObject>(AvatarTemplate) is not { } template || avatarParent is null)
        {
            Log.Error("the avatar template " + AvatarTemplate + " is missing");
            return null;
        }
        var avatar = EngineObject.Instantiate(template, avatarParent);
        avatar.Transform.LocalPosition = at;
        // The preview camera draws the layer of the avatar's parent.
        foreach (var t in avatar.Transform.SelfAndDescendants()) t.GameObject.Layer = avatarParent.GameObject.Layer;
        avatar.SetActive(true);
        return avatar.GetComponent<EquipmentManager>();
    }

    /// <summary>
    /// Waits for the tables the preview reads, then draws the first action and asks for the first suit. The
    /// outfit table alone is not enough: it often comes earlier, with the constants, and a draw or a suit met
    /// before the action and suit tables would leave the avatar standing undressed.
    /// </summary>
    public IEnumerator UpdateSelfStatus()
    {
        while (!TablesReady()) yield return null;
        OnRandActionButtonHandler();
        RequestAvatarInfo();
        if (View is not { } shown) yield break;
        shown.StopRoutine(suitWait);
        suitWait = shown.StartRoutine(OnGetSuit());
    }

    public static bool TablesReady() => OutfitConfig.IsHasData() && SuitConfig.IsHasData() && AnimationConfig.IsHasData();

    public IEnumerator OnGetSuit()
    {
        while (suitId is null) yield return null;
        var id = int.TryParse(suitId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        suitId = null;
        UpdateAvatar(id);
    }

    /// <summary>Asks the app server for the first suit that fits the answers (API 10005).</summary>
    public void RequestAvatarInfo()
    {
        var body = new Dictionary<string, object>
        {
            ["sex"] = ((int)RegisterChoosingSexViewController.Instance.sex).ToString(CultureInfo.InvariantCulture),
            ["str"] = RegisterChoosingTagsViewController.Instance.MemberTags,
            ["age"] = RegisterSettingBirthdayViewController.Instance.GetBirthDayTimestamp().ToString(CultureInfo.InvariantCulture),
        };
        Mapi.GetInitOutfit(body, reply =>
        {
            if (!reply.success) return;
            if (ReplyPayload.Member(reply.result, "id") is { } id) suitId = id.ToString();
        });
    }

    /// <summary>Puts every member of the suit on both avatars, in the suit's order.</summary>
    public void UpdateAvatar(int suit)
    {
        if (SuitConfig.GetData(suit) is not { } data) return;
        foreach (var member in data.GetSuits())
        {
            if (!int.TryParse(member, NumberStyles.Integer, CultureInfo.InvariantCulture, out var outfit)) continue;
            em?.ChangeOutfit(outfit, true);
            emBackup?.ChangeOutfit(outfit, true);
        }
    }

    /// <summary>Dresses both avatars in the outfit the wardrobe handed back.</summary>
    public void UpdateAvatarByCustomize()
    {
        if (Global.Instance.avatarData is not { } edited) return;
        em?.LoadEquipment(edited);
        emBackup?.LoadEquipment(edited);
    }

    /// <summary>Draws one of the actions and plays it on the first avatar; the click counts in every case.</summary>
    public void OnRandActionButtonHandler()
    {
        if (AnimationConfig.IsHasData())
        {
            ActionId = RandomActions[Random.Shared.Next(RandomActions.Length)];
            if (AnimationConfig.GetAnimData(ActionId)?.mainaction is { Length: > 0 } clip) PlayClip(clip);
        }
        SendClick(RandActionClick, PageIdEnd);
    }

    /// <summary>Plays a clip on the first avatar; an action that does not loop gives way to the idle clip when it
    /// ends, so the avatar never stands frozen in its last pose.</summary>
    private void PlayClip(string name) => AssetManager.Instance?.LoadAssetAsync<AnimationClip>(name, clip =>
    {
        if (clip is null || !em.Alive()) return;
        PlayableManager.Instance.PlayAnimation(em!.playAnimationComp?.animator, clip, name, ended =>
        {
            if (!clip.Looping && ended == name) PlayClip(IdleClip);
        });
    });
}
