using System.Collections;
using System.Numerics;
using AvatarModule.Scripts;
using Kiva.Engine;
using Logic.Assets;

namespace Logic.UI.Fight.Action;

/// <summary>
/// Works the body of a battle avatar (the model's first child) through two animators of the "Body" controller,
/// the body's own and that of "BodyAnimatedChild" under it: held still at a clip point while aiming, played on
/// for the throw, with the release timed to the clip's release point.
/// </summary>
public sealed class MoveAction
{
    public const string ControllerPath = "Body";
    public const string ChildName = "BodyAnimatedChild";

    public Animator? animator;
    public Animator? childAnimator;
    public float mLastProgress;
    public GameObject? BodyObj;
    public GameObject? ChildObj;
    public string aniName = "throw_anim";
    public float throwTrigger = 0.3365126f;
    public float moveMax = 0.2546442f;
    public EquipmentManager? equipmentManager;

    private readonly Behaviour? owner;

    public MoveAction(GameObject? avatar, Behaviour? owner)
    {
        if (avatar is null || avatar.Transform.ChildCount == 0 || avatar.Transform.GetChild(0).Find(ChildName) is not null) return;
        Debugger.Log("执行进度 -- 初始化move MoveAction " + avatar.Name);
        this.owner = owner;
        BodyObj = avatar.Transform.GetChild(0).GameObject;
        BodyObj.Transform.LocalScale = new Vector3(0.3f);
        BodyObj.Transform.LocalPosition = new Vector3(-0.025f, 0.638f, 0);
        animator = BodyObj.GetComponent<Animator>() ?? BodyObj.AddComponent<Animator>();
        animator.Speed = 0;
        animator.Controller = Resources.Load<AnimatorController>(ControllerPath);
        AddChild();
        // Until the first aim the body stands upright: the rest pose is the clip's end.
        Hold(animator, 1f);
        Hold(childAnimator, 1f);
        equipmentManager = avatar.GetComponent<EquipmentManager>();
    }

    public float getCurrentThrowProgress() => mLastProgress;

    /// <summary>Holds both animators at clip point <paramref name="progress"/>, never deeper than <see cref="moveMax"/>.</summary>
    public void Exeute(float progress)
    {
        Debugger.Log("执行进度 childAnimator " + childAnimator?.Name + " progress " + progress);
        AddChild();
        if (childAnimator is null) return;
        if (progress < moveMax)
        {
            if (mLastProgress != moveMax)
            {
                Exeute(moveMax);
                mLastProgress = moveMax;
            }
            return;
        }
        mLastProgress = progress;
        Hold(animator, progress);
        Hold(childAnimator, progress);
        Debugger.Log("MoveAction -- exeute : " + progress + "; mLastProgress = " + mLastProgress);
    }

    /// <summary>Plays the clip on from the held pose; <paramref name="callback"/> comes at the release point.</summary>
    public void DoThrow(System.Action callback)
    {
        if (BodyObj is null) return;
        Debugger.Log("不执行 callback2");
        AddChild();
        if (childAnimator is null) return;
        PlayOn(animator);
        PlayOn(childAnimator);
        if (owner is not null) owner.StartRoutine(Release(animator!, aniName, callback, mLastProgress));
        else Debugger.Log("执行抛出动画但不抛出");
        mLastProgress = 0;
    }

    /// <summary>Freezes or frees the body's pose (the hit clip freezes the aim).</summary>
    public void SetAnimatorEnabled(bool enabled)
    {
        if (BodyObj is not null && animator is not null) animator.Enabled = enabled;
    }

    /// <summary>Plays the clip of that address on the rig's animator through the clip player.</summary>
    public void LoadAnimation(EquipmentManager rig, string clipName, Action<string>? completeCallback)
    {
        AssetManager.Instance?.LoadAssetAsync<AnimationClip>(clipName, clip =>
        {
            if (clip is not null) PlayableManager.Instance.PlayAnimation(rig.playAnimationComp?.animator, clip, clipName, completeCallback);
        });
    }

    private IEnumerator Release(Animator body, string state, System.Action callback, float from)
    {
        if (from >= throwTrigger)
        {
            callback();
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        var info = body.GetCurrentAnimatorStateInfo(0);
        if (!info.IsName(state)) yield return null;
        var wait = info.Length * (throwTrigger - from);
        yield return new WaitForSeconds(wait);
        callback();
        Debugger.Log("MoveAction -- throw : wait " + wait);
    }

    private void AddChild()
    {
        if (BodyObj is null || ChildObj.Alive()) return;
        ChildObj = new GameObject(ChildName);
        ChildObj.Transform.SetParent(BodyObj.Transform, false);
        ChildObj.Transform.LocalPosition = Vector3.Zero;
        ChildObj.Transform.LocalRotation = Quaternion.Identity;
        if (BodyObj.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } mesh) mesh.Transform.SetParent(ChildObj.Transform, true);
        childAnimator = ChildObj.AddComponent<Animator>();
        childAnimator.Speed = 0;
        childAnimator.Controller = animator?.Controller;
    }

    private void Hold(Animator? a, float point)
    {
        if (a is null) return;
        a.Speed = 1;
        a.Play(aniName, 0, point);
        a.Speed = 0;
    }

    private void PlayOn(Animator? a)
    {
        if (a is null) return;
        a.Speed = 1;
        a.Play(a.GetCurrentAnimatorStateInfo(0).State?.Name ?? aniName, 0, mLastProgress);
    }
}
