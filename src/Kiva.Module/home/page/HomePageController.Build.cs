/*
 * Rebuilds the square from HpAvatarDatas each time a load has finished. ShowAvatarInfo clears the
 * previous build, hides and places every avatar object, then activates and fills those that have
 * data, and drops the rest from _rolePropertySettings. Object names are integer slots, and they
 * tie an avatar to its list entry and its place. PlayRoleAnimations is the common point that
 * chooses between a group action and the avatar's own main action, and the other halves of the
 * controller call it to resume after an interruption.
 */
using System.Globalization;
using _Scripts.Logic.Config;
using Common.Util;
using Net.Http;

namespace Logic.UI.HomePage;

/// <summary>Building the square: a random layout, the own avatar and the others dressed, named and moving.</summary>
public sealed partial class HomePageController
{
    public const int NameLimit = 10;

    /// <summary>
    /// The order matters: ResetData deactivates every avatar, the two update steps activate those
    /// with data, and the removal step then uses that active state to decide who stays.
    /// </summary>
    public void ShowAvatarInfo()
    {
        ResetData();
        UpdateSelfAvatarInfo();
        UpdateOtherAvatarInfo();
        RemoveRolePropertySettings();
        HomePageEntrance?.UpdateAvatarStatusHandler();
        ShowLoadingAnim(false, false);
    }

    public void ResetData()
    {
        // Called before the lists are emptied, since the timed routines read them between their
        // waits.
        HomePageEntrance?.StopUpdateCor();
        _getConfigRetryNums = 0;
        _model2AvatarData.Clear();
        _hasStatusRoles.Clear();
        _rolePropertySettings.Clear();
        _isPlayGroupAction = false;
        HideModelObject();
    }

    /// <summary>
    /// Expects _rolePropertySettings to be empty, as ResetData leaves it; otherwise each avatar
    /// would be listed twice. Without layout data the direction flag is false and the positions
    /// stay as they were.
    /// </summary>
    public void HideModelObject()
    {
        _homePagePosData = HomePagePosConfig.GetRandomData();
        foreach (var role in BackupRolePropertySettings)
        {
            // The object's name must be an integer, or int.Parse throws.
            var slot = int.Parse(role.GameObject.Name, CultureInfo.InvariantCulture);
            role.CreateRoleInfoGo(_homePagePosData?.GetDirection(slot) == "1");
            role.AnimConfigData = null;
            role.TriggerGroupAnim = string.Empty;
            role.GameObject.SetActive(false);
            _rolePropertySettings.Add(role);
        }
        // Sorted by number, so that slot 2 comes before slot 10 and the list index matches the
        // layout entry used by RandomPosition.
        _rolePropertySettings.Sort((a, b) => Slot(a).CompareTo(Slot(b)));
        RandomPosition();
    }

    /// <summary>Avatar k stands on the layout's entry k; entry 0 is the own avatar's place.</summary>
    public void RandomPosition()
    {
        var places = _homePagePosData?.GetPosList() ?? [];
        for (var k = 0; k < _rolePropertySettings.Count && k < places.Count; k++)
            _rolePropertySettings[k].Transform.LocalPosition = places[k];
    }

    public void UpdateSelfAvatarInfo()
    {
        // If either the data or the object is missing, the own avatar stays inactive and
        // RemoveRolePropertySettings takes it out.
        if (HpAvatarDatas?.SelfFullAvatarData is not { } entry || Role(SelfName) is not { } own) return;
        own.GameObject.SetActive(true);
        _model2AvatarData[own] = entry;
        own.SetClothes(entry.avatarInfo);
        InitRoleAnimation(entry, own, 0);
        if (!string.IsNullOrEmpty(entry.action?.app_text)) own.SetStatus(entry.action.app_text, true);
        own.ShowStatus(true);
        if (entry.UserBaseInfoData is { } info) own.SetName(HandleUserName(info.nickname), true);
    }

    public void UpdateOtherAvatarInfo()
    {
        if (HpAvatarDatas is not { } data) return;
        // Object names start at 1 and list entries at 0, so object "3" shows entry 2. Entries
        // beyond the AvatarCount - 1 available slots are not shown.
        for (var i = 1; i <= data.OtherFullAvatarData.Count && i < AvatarCount; i++)
        {
            var entry = data.OtherFullAvatarData[i - 1];
            if (Role(i.ToString(CultureInfo.InvariantCulture)) is not { } role) continue;
            role.GameObject.SetActive(true);
            _model2AvatarData[role] = entry;
            Debugger.Log("当前人物信息" + entry.avatarInfo);
            role.SetClothes(entry.avatarInfo);
            if (entry.UserBaseInfoData is { } info) role.SetName(HandleUserName(info.nickname), false);
            InitRoleAnimation(entry, role, i);
            if (!string.IsNullOrEmpty(entry.action?.app_text))
            {
                role.SetStatus(entry.action.app_text, false);
                // Only others with a status text join this list, which UpdateOthersStatus cycles
                // through; the own avatar has its own routine.
                _hasStatusRoles.Add(role);
            }
        }
    }

    /// <summary>The avatars that stayed hidden leave the build.</summary>
    public void RemoveRolePropertySettings()
    {
        // Runs from the end so RemoveAt does not shift entries still to be checked. Afterwards an
        // index can differ from the slot: without slot 2, slot 3 sits at index 2.
        for (var i = _rolePropertySettings.Count - 1; i >= 0; i--)
            if (!_rolePropertySettings[i].GameObject.ActiveSelf) _rolePropertySettings.RemoveAt(i);
    }

    public void InitRoleAnimation(Mapi.SquareAvatarData entry, RolePropertySetting role, int index)
    {
        // A missing or unreadable action id counts as 0.
        var id = int.TryParse(entry.action?.app_action, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        role.AnimConfigData = AnimationConfig.GetAnimData(id);
        // Picked once and shared, so all avatars take parts of the same group action; index
        // selects the part. RandomGroupAction replaces it later.
        _currGroupActions ??= AnimationGroupConfig.GetRandomGroupConfigData();
        if (index < _currGroupActions.Count) role.TriggerGroupAnim = _currGroupActions[index] ?? string.Empty;
        PlayRoleAnimations(role);
    }

    /// <summary>
    /// A group trigger takes precedence over the main action. Setting _isPlayGroupAction starts the
    /// countdown in PlayGroupAction, which later clears the triggers and calls this again. With
    /// neither a trigger nor a row, nothing changes.
    /// </summary>
    public void PlayRoleAnimations(RolePropertySetting role)
    {
        if (!string.IsNullOrEmpty(role.TriggerGroupAnim))
        {
            _isPlayGroupAction = true;
            role.SetAnimation(role.TriggerGroupAnim, false, null);
        }
        else if (role.AnimConfigData is { } row)
        {
            role.SetAnimation(row.mainaction, _isUpdateAnim, null);
            // The flag is good for one use: the next main action played receives it and resets it.
            _isUpdateAnim = false;
        }
    }

    public void SwitchAnimationCallback(RolePropertySetting role) => PlayRoleAnimations(role);

    /// <summary>At most ten display units of a nickname, "..." after a cut one; none reads as empty.</summary>
    public static string HandleUserName(string? name)
    {
        var (cut, kept) = StringUtil.SubStringText(name ?? string.Empty, NameLimit);
        return cut ? kept + "..." : kept;
    }

    /// <summary>The own standing action after the picker saved it; during a group action it starts when that ends.</summary>
    public void UpdateSelfAnim(string id)
    {
        _isUpdateAnim = true;
        // Written into the loaded entry too, because OnDoubleClick reads the action id from there.
        HpAvatarDatas?.SelfFullAvatarData?.SetAppAction(id);
        if (Role(SelfName) is not { } own) return;
        own.AnimConfigData = AnimationConfig.GetAnimData(int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0);
        if (!_isPlayGroupAction) PlayRoleAnimations(own);
    }

    /// <summary>
    /// Searches only the current build, so an avatar removed for lack of data gives null.
    /// </summary>
    private RolePropertySetting? Role(string name) => _rolePropertySettings.Find(r => r.GameObject.Name == name);

    private static int Slot(RolePropertySetting role) => int.Parse(role.GameObject.Name, CultureInfo.InvariantCulture);
}
