using Kiva.Engine;
using Observers;

namespace Logic.UI.HomePage;

/// <summary>Tells the hub when an avatar's animator enters "idle", under "RolePropertySetting" and the avatar's name.</summary>
public sealed class HpAnimBehaviour : AnimatorStateBehaviour
{
    public const string IdleState = "idle";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        if (!state.IsName(IdleState)) return;
        var go = animator.GameObject;
        Facade.Instance?.SendNotification(RolePropertySetting.NotePrefix + go.Name, go.GetComponent<RolePropertySetting>());
    }

    /// <summary>Puts the behaviour on the "idle" state of the animator's controller, once per controller.</summary>
    public static void AttachTo(Animator? animator)
    {
        if (animator?.Controller?.States.FirstOrDefault(s => s.Is(IdleState)) is not { } idle) return;
        if (!idle.Behaviours.OfType<HpAnimBehaviour>().Any()) idle.AddBehaviour<HpAnimBehaviour>();
    }
}
