/*
 * Holds the coroutines that keep the square alive between user actions. Most loop without end and
 * share state with the rest of the controller: _hasStatusRoles for status bubbles, _preSavedTime
 * for idleness, _bulletTipsMsg for texts queued by double taps, and _isPlayGroupAction for group
 * actions. Several take the avatars or the timing values once at the start, so they have to be
 * started anew after a rebuild to see the new ones. CleanRoutineData drops the bullet state.
 */
using System.Collections;
using System.Numerics;
using _Scripts.Logic;
using _Scripts.Logic.Config;
using Common.Util;
using KeshULib;
using Kiva.Engine;

namespace Logic.UI.HomePage;

/// <summary>The page's eight timed routines: bubbles in turn, the pull-down guide, the idle invitation, the
/// focus watcher, bullet texts and group actions.</summary>
public sealed partial class HomePageController
{
    public const string TipShownElement = "ElementId-E78AE3FA";
    public const string EditFocusElement = "ElementId-AHHCB998";
    public const float BulletStartX = 275.1f;
    public const float BulletEndX = -7.5f;
    public const float GuideDrop = 0.5f;
    /// <summary>
    /// Serves as both the length of the drop and the wait after it, so the two end together.
    /// </summary>
    public const float GuideSeconds = 1.5f;

    /// <summary>
    /// Filled by SendInteractionMsg and emptied from the front by ShowBulletTips.
    /// </summary>
    private readonly List<string> _bulletTipsMsg = [];
    /// <summary>
    /// Bullets that have finished crossing, kept inactive for reuse.
    /// </summary>
    private readonly List<Transform> _bulletTipsTransSaved = [];
    private List<int> _bulletTipsYPos = [];
    /// <summary>
    /// The current pass: indexes into _bulletTipsYPos in random order, with _randomCurrIndex
    /// pointing at the next one.
    /// </summary>
    private int[]? _randomBulletYIndexs;
    private int _randomCurrIndex;

    /// <summary>Bullet texts waiting to cross the square.</summary>
    public IReadOnlyList<string> BulletQueue => _bulletTipsMsg;

    /// <summary>
    /// The status stays back while the clip tips are active or the input field's background is
    /// shown.
    /// </summary>
    public void ShowRoleStatus(RolePropertySetting role)
    {
        if (role.ClipTips is { ActiveSelf: true } || role.IsInputFiledParentBgImgEnable) return;
        role.ShowStatus(true);
    }

    /// <summary>
    /// The bubble is off for one interval and on for the next. Editing holds up the start of a
    /// round, and the bubble is not hidden if an edit has begun meanwhile.
    /// </summary>
    public IEnumerator UpdateSelfStatus()
    {
        if (SelfRole is not { } own) yield break;
        var interval = GlobalConstantConfig.GetSelfStatusInterval();
        while (true)
        {
            while (own.IsInputFiledParentBgImgEnable) yield return null;
            yield return new WaitForSeconds(interval);
            ShowRoleStatus(own);
            yield return new WaitForSeconds(interval);
            if (!own.IsInputFiledParentBgImgEnable) own.ShowStatus(false);
        }
    }

    public IEnumerator UpdateOthersStatus()
    {
        yield return new WaitForSeconds(2);
        var interval = GlobalConstantConfig.GetOtherStatusInterval();
        var position = 0;
        while (_hasStatusRoles.Count == 0) yield return null;
        while (true)
        {
            // Wraps around after the last avatar, and also covers a list that has become shorter.
            // Three avatars come up as 0, 1, 2, 0, each taking two intervals.
            if (position >= _hasStatusRoles.Count) position = 0;
            var role = _hasStatusRoles[position++];
            yield return new WaitForSeconds(interval);
            ShowRoleStatus(role);
            yield return new WaitForSeconds(interval);
            role.ShowStatus(false);
            while (_hasStatusRoles.Count == 0) yield return null;
        }
    }

    public IEnumerator ShowFirstRefreshGuide()
    {
        yield return new WaitForSeconds(GlobalConstantConfig.GetFirstGuideWaitTime());
        // Checked after the wait, because the user may have pulled in the meantime.
        if (IsShowRefreshGuide || HomePageEntrance is not { } entrance || entrance.IsShowLoadingAnim) yield break;
        // Makes GestureEvents ignore drags, so that the user's pull and the guide's movement do
        // not mix.
        IsShowingRefreshGuide = true;
        DropAndBack(entrance.Transform);
        if (entrance.loadingTrigger is { } trigger) DropAndBack(trigger);
        ShowLoadingTriggerImg(true);
        entrance.ShowLoadingTriggerGuideBg(true);
        yield return new WaitForSeconds(GuideSeconds);
        entrance.ShowLoadingTriggerGuideBg(false);
        // The second argument marks this as the guide, so the spinner shows without a reload. It
        // follows 1.5 seconds of dropping and stays for another 1.5.
        ShowLoadingAnim(true, true);
        yield return new WaitForSeconds(GuideSeconds);
        ShowLoadingAnim(false, false);
        IsShowingRefreshGuide = false;
        SetRefreshGuide();
    }

    /// <summary>
    /// Moves down by GuideDrop and then jumps back without a tween: from Y 2 it slides to 1.5 and
    /// is set to 2 again. The start is saved first because the tween changes the position.
    /// </summary>
    private static void DropAndBack(Transform t)
    {
        var start = t.Position;
        TweenUtil.Move(t, start - new Vector3(0, GuideDrop, 0), GuideSeconds, () => t.Position = start);
    }

    public IEnumerator ShowInteractionTips()
    {
        var (idle, duration) = GlobalConstantConfig.GetInteractionTime();
        // The own avatar is left out; with nobody else on the square the routine ends.
        var candidates = _rolePropertySettings.Where(r => !IsSelf(r.GameObject.Name)).ToList();
        if (candidates.Count == 0) yield break;
        while (true)
        {
            while (Time.Now - _preSavedTime <= idle) yield return null;
            var pick = candidates[Random.Shared.Next(candidates.Count)];
            // The bubble appears only until the first double tap has been recorded; the inviting
            // animation plays either way.
            if (Prefs.GetInt(HasInteractionInHomePage, 0) != 1) ShowRoleInteractionTips(pick);
            pick.SetAnimation(InteractionAnimTriggerName, false, _ => PlayRoleAnimations(pick));
            yield return new WaitForSeconds(duration);
            // A double tap during the wait renews _preSavedTime and has already hidden the tips,
            // so nothing is undone here. With an idle time of 10 and a duration of 3, a tap 2
            // seconds ago fails the test and the clean-up is skipped.
            if (Time.Now - _preSavedTime > idle)
            {
                _preSavedTime = Time.Now;
                HideRoleInteractionTips();
                PlayRoleAnimations(pick);
            }
        }
    }

    public void ShowRoleInteractionTips(RolePropertySetting role)
    {
        role.ShowStatus(false);
        role.ShowInteractionTipsGo(true);
        CPManager.Instance.SendBIData(TipShownElement, SquarePageId, null);
    }

    /// <summary>
    /// Clears the tip on all avatars, as the one picked by ShowInteractionTips is not remembered.
    /// </summary>
    public void HideRoleInteractionTips()
    {
        foreach (var role in _rolePropertySettings) role.ShowInteractionTipsGo(false);
    }

    public IEnumerator CheckInputFieldFocus()
    {
        var own = SelfRole;
        while (true)
        {
            // Polled every frame. The second condition keeps the mask and the tracking event from
            // being repeated once the field's background is up.
            if (own is { IsInputFiledFocused: true, IsInputFiledParentBgImgEnable: false })
            {
                HomePageEntrance?.ShowBulletTips(false);
                ShowInputFieldMask(true);
                CPManager.Instance.SendBIData(EditFocusElement, SquarePageId, null);
            }
            yield return null;
        }
    }

    public IEnumerator ShowBulletTips()
    {
        var interval = GlobalConstantConfig.GetBulletIntervalTime();
        while (true)
        {
            while (_bulletTipsMsg.Count == 0) yield return null;
            yield return new WaitForSeconds(interval);
            // The queue can be emptied during the wait, so it is checked again before the first
            // text is taken.
            if (_bulletTipsMsg.Count == 0) continue;
            var text = _bulletTipsMsg[0];
            // Taken out before the wait for visibility, so the text is held here and shown once
            // bullets are allowed again.
            _bulletTipsMsg.RemoveAt(0);
            while (HomePageEntrance is { IsShowBulletTips: false }) yield return null;
            ShowBulletScreenTips(text);
        }
    }

    public void ShowBulletScreenTips(string text)
    {
        if (HomePageEntrance is not { } entrance) return;
        var y = GetRandomYPos();
        Transform? bullet;
        // A finished bullet is reused if there is one; a new one is created only when all are
        // still crossing.
        if (_bulletTipsTransSaved.Count == 0)
        {
            bullet = entrance.CreateBulletScreenTips(BulletStartX, y, text);
        }
        else
        {
            bullet = _bulletTipsTransSaved[0];
            _bulletTipsTransSaved.RemoveAt(0);
            entrance.UpdateBulletScreenTips(bullet, BulletStartX, y, text);
        }
        if (bullet is null) return;
        var end = bullet.Position with { X = BulletEndX };
        TweenUtil.Move(bullet, end, GlobalConstantConfig.GetBulletMoveTime(), () =>
        {
            // The bullet may have been destroyed on its way. Otherwise it is hidden before it
            // returns to the pool.
            if (!bullet.IsAlive) return;
            bullet.GameObject.SetActive(false);
            _bulletTipsTransSaved.Add(bullet);
        });
    }

    /// <summary>The bullet heights in passes of a random order; a new pass never starts with the height the last one ended on.</summary>
    public int GetRandomYPos()
    {
        // Covers the time before the tables have delivered any heights.
        if (_bulletTipsYPos.Count == 0) return 0;
        var count = _bulletTipsYPos.Count;
        if (_randomBulletYIndexs is null || _randomCurrIndex >= _randomBulletYIndexs.Length)
        {
            var last = _randomBulletYIndexs?[^1];
            var next = RandomUtil.GenerateUniqueRandom(0, count - 1, count);
            // If the last pass ended on 2 and the new one is 2, 0, 1, swapping its ends gives 1,
            // 0, 2. With a single height a repeat cannot be avoided.
            if (last is { } l && next.Length > 1 && next[0] == l) (next[0], next[^1]) = (next[^1], next[0]);
            _randomBulletYIndexs = next;
            _randomCurrIndex = 0;
        }
        return _bulletTipsYPos[_randomBulletYIndexs[_randomCurrIndex++]];
    }

    public IEnumerator PlayGroupAction()
    {
        var (_, duration) = GlobalConstantConfig.GetGroupAnimTime();
        while (true)
        {
            while (!_isPlayGroupAction) yield return null;
            yield return new WaitForSeconds(duration);
            _isPlayGroupAction = false;
            foreach (var role in _rolePropertySettings)
            {
                // The trigger must be emptied before the call below, or PlayRoleAnimations would
                // start the group action again and set the flag just cleared.
                role.TriggerGroupAnim = string.Empty;
                PlayRoleAnimations(role);
            }
        }
    }

    public IEnumerator RandomGroupAction()
    {
        var (period, _) = GlobalConstantConfig.GetGroupAnimTime();
        while (true)
        {
            yield return new WaitForSeconds(period);
            // Next(2) gives 0 or 1, so about half the periods pass without a group action.
            if (Random.Shared.Next(2) != 1) continue;
            _currGroupActions = AnimationGroupConfig.GetRandomGroupConfigData();
            for (var k = 0; k < _rolePropertySettings.Count; k++)
            {
                var role = _rolePropertySettings[k];
                // Parts go by position in the current build, not by slot number.
                // PlayRoleAnimations then sets the flag that lets PlayGroupAction end the action.
                if (k < _currGroupActions.Count) role.TriggerGroupAnim = _currGroupActions[k] ?? string.Empty;
                PlayRoleAnimations(role);
            }
        }
    }

    private void CleanRoutineData()
    {
        // Without the old pass, the next GetRandomYPos call starts a fresh order and no longer
        // avoids the last height.
        _randomBulletYIndexs = null;
        _randomCurrIndex = 0;
        _bulletTipsMsg.Clear();
        _bulletTipsTransSaved.Clear();
    }
}
