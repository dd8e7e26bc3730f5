/*
 * Handles what happens when an avatar is tapped or double tapped. GestureEvents passes in the
 * picked object, and both handlers do their work inside the callback of the mobile-bind check, so
 * they test again that the object still exists. A tap opens the action picker for the own avatar
 * or the profile for another. A double tap plays a reaction clip, restarts the idle clock and, for
 * another user, sends a pair of chat messages. It also queues a bullet text, which the
 * ShowBulletTips routine shows later.
 */
using System.Globalization;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using _Scripts.Logic.UI;
using Kiva.Engine;
using Logic.UI.HomePage.Actions;
using Net.Http;

namespace Logic.UI.HomePage;

/// <summary>Taps and double taps on the square's avatars: the picker, profiles, reactions and their chat messages.</summary>
public sealed partial class HomePageController
{
    public const string OwnTapElement = "ElementId-85C7HEF8";
    public const string ProfileElement = "ElementId-7BDFDG67";
    public const string OwnDoubleTapElement = "ElementId-D8GBED44";
    public const string OtherActionElement = "ElementId-E9H7GEC3";
    public const string DoubleTapElement = "ElementId-497BF5HH";
    public const string NoMainActionError = "服务器没有主动作,默认使用0号主动作";
    public const string NoUserInfoError = "用户信息为空";

    public void OnTapClick(GameObject picked)
    {
        // The name alone is not enough: the object must also carry a RolePropertySetting to count
        // as the own avatar.
        var own = IsSelf(picked.Name) && picked.GetComponent<RolePropertySetting>() is not null;
        // Sent before the bind check, so the tap is recorded even if the callback does not run.
        if (own) CPManager.Instance.SendBIData(OwnTapElement, SquarePageId, null);
        CPManager.Instance.CheckMobileBindByThirdLogin(_ =>
        {
            if (!picked.Alive()) return;
            if (own)
            {
                // The picker opens only once the host has answered the view switch, after the
                // page's overlay is hidden.
                CPManager.Instance.SwitchViewReq(ViewId.AvatarAnimation, _ =>
                {
                    HomePageEntrance?.ShowOverlayUI(false);
                    AnimationViewController.Instance.OpenAnimView();
                });
                return;
            }
            // Picked objects that are no avatar, or avatars without an entry, are ignored.
            if (picked.GetComponent<RolePropertySetting>() is not { } role || EntryOf(role) is not { } entry) return;
            OpenProfile(entry);
        });
    }

    /// <summary>
    /// The profile link comes from the server: it is handed to the host only when it is a link of the host's own
    /// scheme, so a square entry cannot make the host open anything else.
    /// </summary>
    private static void OpenProfile(Mapi.SquareAvatarData entry)
    {
        var link = entry.personalinfoscheme;
        if (!ProfileLinks.IsHostLink(link))
        {
            Debugger.LogWarning("home page: a profile link outside the host's scheme is dropped");
            return;
        }
        CPManager.Instance.OpenPersonalHomePage(link!, null);
        // Reached only when the link passed the check, so dropped links are not counted as profile
        // visits. Missing values are sent as empty texts.
        CPManager.Instance.SendBIData(ProfileElement, SquarePageId, new Dictionary<string, string>
        {
            ["id"] = entry.uid ?? string.Empty,
            ["equipmentid"] = entry.avatarInfo?.ToCombinedString() ?? string.Empty,
        });
    }

    public void OnDoubleClick(GameObject picked) => CPManager.Instance.CheckMobileBindByThirdLogin(_ =>
    {
        // A double tap during a running interaction animation is ignored.
        if (!picked.Alive() || picked.GetComponent<RolePropertySetting>() is not { } role || role.IsPlayInteractionAnim) return;
        HomePageEntrance?.PlayDoubleTapAudio();
        HideRoleInteractionTips();
        // From now on ShowInteractionTips no longer shows its tip bubble, and the new
        // _preSavedTime makes it wait a full idle period again.
        Prefs.SetInt(HasInteractionInHomePage, 1);
        _preSavedTime = Time.Now;

        var self = IsSelf(role.GameObject.Name);
        var entry = self ? HpAvatarDatas?.SelfFullAvatarData : OtherEntry(role.GameObject.Name);
        if (self) CPManager.Instance.SendBIData(OwnDoubleTapElement, SquarePageId, null);
        var extras = new Dictionary<string, string> { ["id"] = entry?.uid ?? string.Empty };
        string? clip = null;
        if (!string.IsNullOrEmpty(entry?.action?.app_action))
        {
            var row = AnimationConfig.GetAnimData(int.TryParse(entry.action.app_action, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0);
            clip = RandomItem(row?.respondaction);
            if (!self && row is not null)
            {
                SendInteractionMsg(entry, row);
                // A copy is sent because extras gets another key below, which must not appear in
                // this event.
                CPManager.Instance.SendBIData(OtherActionElement, SquarePageId, new Dictionary<string, string>(extras));
            }
        }
        // Reached without an action id, without a table row, or when the drawn item is empty, as
        // one draw in three is for "a;;b". Row 0 then supplies the clip.
        if (string.IsNullOrEmpty(clip))
        {
            Debugger.LogError(NoMainActionError);
            clip = RandomItem(AnimationConfig.GetAnimData(0)?.respondaction);
        }
        Debugger.Log("====>doubleclick anim:" + clip);
        role.SetAnimation(clip, false, name =>
        {
            // The avatar resumes its usual action only when the reported name is this clip's;
            // other names are ignored.
            if (name == clip) PlayRoleAnimations(role);
        });
        role.ShowStatus(false);
        extras["equipmentid"] = entry?.avatarInfo?.ToCombinedString() ?? string.Empty;
        CPManager.Instance.SendBIData(DoubleTapElement, SquarePageId, extras);
        CPManager.Instance.OpenGameImpactFeedback();
    });

    /// <summary>The pair of chat messages of a double tap, and the bullet text; one index picks all three texts.</summary>
    public void SendInteractionMsg(Mapi.SquareAvatarData other, AnimationData row)
    {
        // imstring decides the number of variants, so without it nothing is sent or queued.
        if (string.IsNullOrEmpty(row.imstring)) return;
        if (other.UserBaseInfoData is not { } info)
        {
            Debugger.LogError(NoUserInfoError);
            return;
        }
        var self = HpAvatarDatas?.SelfFullAvatarData;
        var selfName = self?.UserBaseInfoData?.nickname ?? string.Empty;
        var otherName = info.nickname ?? string.Empty;
        var toOther = row.imstring.Split(';');
        // Drawn from the length of imstring only. If that has two items and bulletTips one, k = 1
        // gives an empty bullet text instead of an exception.
        var k = Random.Shared.Next(toOther.Length);
        var toSelf = Item(row.imselfstring, k);
        var bullet = Item(row.bulletTips, k);
        // The two messages mirror each other: the first goes from the own user to the other and
        // names the own user, the second goes back and names the other.
        Mapi.SendImMessage(new Mapi.ImMessageParas { toUid = info.uid, fromUid = self?.uid, active = true, content = toOther[k].Replace("{id}", selfName) }, null, null);
        Mapi.SendImMessage(new Mapi.ImMessageParas { toUid = self?.uid, fromUid = info.uid, active = false, content = toSelf.Replace("{id}", otherName) }, null, null);
        _bulletTipsMsg.Add(bullet.Replace("{id}", otherName));
    }

    /// <summary>
    /// While bullets are hidden, the ShowBulletTips routine holds back its next text;
    /// OnDragEndHandler lets it go on.
    /// </summary>
    public void OnDragHandler() => HomePageEntrance?.ShowBulletTips(false);

    public void OnDragEndHandler() => HomePageEntrance?.ShowBulletTips(true);

    /// <summary>
    /// The reverse of the numbering in UpdateOtherAvatarInfo: name "1" gives entry 0. A name that
    /// is no number or out of range gives null.
    /// </summary>
    private Mapi.SquareAvatarData? OtherEntry(string name) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && HpAvatarDatas is { } data && k >= 1 && k <= data.OtherFullAvatarData.Count
            ? data.OtherFullAvatarData[k - 1]
            : null;

    /// <summary>
    /// An empty or null list splits into one empty item, so the draw cannot fail and returns an
    /// empty text.
    /// </summary>
    private static string? RandomItem(string? list)
    {
        var items = (list ?? string.Empty).Split(';').Select(s => s.Trim()).ToArray();
        return items[Random.Shared.Next(items.Length)];
    }

    /// <summary>
    /// Unlike RandomItem, this keeps surrounding spaces; an index past the end gives an empty text.
    /// </summary>
    private static string Item(string? list, int k)
    {
        var items = (list ?? string.Empty).Split(';');
        return k < items.Length ? items[k] : string.Empty;
    }
}
