using Kiva.Engine;

namespace Logic.UI.Fight.Action;

/// <summary>Clears the named triggers of an animator when it enters, and others when it leaves, the state it is attached to.</summary>
public sealed class FSMCleaSignals : AnimatorStateBehaviour
{
    public string[] ckearAtEnter = [];
    public string[] ckearAtExit = [];

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        foreach (var name in ckearAtEnter) animator.ResetTrigger(name);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
        foreach (var name in ckearAtExit) animator.ResetTrigger(name);
    }
}
