/*
 * Equips an avatar with the prop its animation row asks for and keeps the prop's clip in step.
 * UpdatePropGo removes the old prop, looks up the prop row, starts the prefab load and names the
 * clip to play. Prefab and clip both arrive through callbacks, so each callback first checks that
 * its request is still the current one. FollowUp later takes the avatar itself from its reaction
 * back to its regular clip.
 */
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using Kiva.Engine;
using Logic.Assets;

namespace Logic.UI.HomePage;

/// <summary>An avatar's hand-held prop: made from its prop row, bound to the avatar's skeleton, playing its own clips.</summary>
public sealed class RolePropSetting : Behaviour
{
    public const string SkeletonRoot = "Bip001";

    public Transform? rootHips;
    /// <summary>
    /// The avatar's bones, which prop meshes are bound to; filled in Start or, if still empty, when
    /// a prop arrives.
    /// </summary>
    private Transform[] _hips = [];
    private AnimationPropData? _currPropData;
    private Animator? _daojuAnim;
    private GameObject? _originTrans;
    /// <summary>
    /// Address of the clip last asked for, remembered even while no prop animator exists so that
    /// the load callback can play it.
    /// </summary>
    private string _triggerAnim = string.Empty;
    /// <summary>
    /// Raised by each create and each destroy, which makes older load callbacks recognisable.
    /// </summary>
    private int _propRequest;

    public bool IsHasPropInstance => _originTrans.Alive();

    public bool IsInteractionAnim => string.Equals(_triggerAnim, HomePageController.InteractionAnimTriggerName, StringComparison.OrdinalIgnoreCase);

    public GameObject? PropInstance => _originTrans;

    protected override void Start()
    {
        rootHips = FindRoot(Transform);
        if (rootHips is not null) _hips = SkinnedMeshHelper.Skeleton(rootHips);
    }

    public void CreatePropGo(AnimationPropData? row)
    {
        // This also clears _triggerAnim, so a clip for the new prop has to be set after this
        // method, as UpdatePropGo does.
        DestroyPropGo();
        _currPropData = row;
        if (string.IsNullOrEmpty(row?.prefab)) return;
        // On a fresh component the destroy above makes the counter 1 and this request 2; a second
        // call takes 4, so a late reply to request 2 is dropped.
        var request = ++_propRequest;
        AssetManager.Instance?.LoadAssetAsync<GameObject>(row.prefab, template =>
        {
            // A newer prop, or none, was asked for meanwhile.
            if (template is null || request != _propRequest || !IsAlive) return;
            var prop = Instantiate(template, Transform);
            // The whole prop joins the avatar's layer, so cameras that select by layer treat both
            // alike.
            foreach (var t in prop.Transform.SelfAndDescendants()) t.GameObject.Layer = GameObject.Layer;
            _originTrans = prop;
            _daojuAnim = prop.GetComponentInChildren<Animator>(includeInactive: true);
            if (_hips.Length == 0 && FindRoot(Transform) is { } root) _hips = SkinnedMeshHelper.Skeleton(root);
            foreach (var mesh in prop.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
                mesh.Bones = SkinnedMeshHelper.GetNewBones(_hips, mesh);
            // Plays the clip requested while the prefab was loading, or the row's main clip if
            // none was.
            SetAnimation(_triggerAnim);
        });
    }

    public void DestroyPropGo()
    {
        // Disowns a load still in flight; without this its prop would appear after the removal.
        _propRequest++;
        if (_originTrans.Alive()) Destroy(_originTrans!);
        _originTrans = null;
        _daojuAnim = null;
        _triggerAnim = string.Empty;
    }

    public void ShowPropGo(bool show) => _originTrans?.SetActive(show);

    /// <summary>Plays a prop clip by address; empty means the row's main clip.</summary>
    public void SetAnimation(string trigger)
    {
        if (!string.IsNullOrEmpty(_triggerAnim)) _daojuAnim?.ResetTrigger(_triggerAnim);
        if (string.IsNullOrEmpty(trigger)) trigger = _currPropData?.mainaction ?? string.Empty;
        _triggerAnim = trigger;
        if (string.IsNullOrEmpty(trigger) || _daojuAnim is null) return;
        AssetManager.Instance?.LoadAssetAsync<AnimationClip>(trigger, clip =>
        {
            // Another clip may have been requested, or the prop destroyed, while this one loaded.
            if (clip is null || trigger != _triggerAnim || !_daojuAnim.Alive()) return;
            PlayableManager.Instance.PlayAnimation(_daojuAnim, clip, trigger, null);
        });
    }

    public void SetInteractionAnim() => SetAnimation(_currPropData?.respondaction ?? string.Empty);

    public void UpdatePropGo(AnimationData? row)
    {
        DestroyPropGo();
        if (row is null || !row.IsPropAnimType()) return;
        var prop = AnimationPropConfig.GetAnimData(row.propId);
        CreatePropGo(prop);
        // Called right away although the prop may still be loading: the address is stored and the
        // load callback picks it up.
        SetAnimation(prop?.mainaction ?? string.Empty);
    }

    /// <summary>After the prop's reaction, once the avatar's reaction state is all but over, back to the group or standing clip.</summary>
    public void FollowUp(RolePropertySetting role)
    {
        if (!IsHasPropInstance || !IsInteractionAnim || role.Animator is not { } animator) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        // Normalized time counts one full run as 1, so 0.98 still waits and 0.995 goes on. The
        // state must also be the reaction itself, or another clip's progress would count.
        if (role.AnimConfigData?.respondaction is not { } reaction || !state.IsName(reaction) || state.NormalizedTime <= 0.99f) return;
        var next = !string.IsNullOrEmpty(role.TriggerGroupAnim) ? role.TriggerGroupAnim : role.AnimConfigData.mainaction;
        role.SetAnimation(next, false, null);
    }

    private static Transform? FindRoot(Transform avatar)
    {
        // The first match in traversal order wins; null leaves the bone list empty.
        foreach (var t in avatar.SelfAndDescendants())
            if (t.Name == SkeletonRoot) return t;
        return null;
    }
}
