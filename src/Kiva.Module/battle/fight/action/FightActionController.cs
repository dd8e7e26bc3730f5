using Kiva.Engine;

namespace Logic.UI.Fight.Action;

/// <summary>
/// A fighter's throw animation: the aim pose held at a point of "throw_anim" that depends on the aim strength, and
/// the throw played on from there, calling back when the clip passes its release point.
/// </summary>
public sealed class FightActionController
{
    public FightActionController(GameObject? avatar, Behaviour? owner)
    {
        moveAction = new MoveAction(avatar, owner);
        Debugger.Log("FightActionController -- initAction");
    }

    public MoveAction? moveAction { get; }

    /// <summary>Holds the aim pose for strength <paramref name="progress"/> (the fighter's speed / 5).</summary>
    public void ExecuteThrow(float progress)
    {
        if (moveAction is null) return;
        Debugger.Log("FightActionController -- executeMove " + (1 - progress));
        moveAction.Exeute(1 - mapProgress(progress));
    }

    /// <summary>
    /// Two straight pieces from strength to clip point: 0 gives 0, 0.2 the release point 0.3365126 away from the
    /// rest pose, 0.8 the deepest pose; stronger is held at the deepest.
    /// </summary>
    public static float mapProgress(float progress) =>
        progress <= 0.2f ? progress * 3.3174372f : progress * 0.08186841f / 0.8f + 0.66348743f;

    public void DoThrow(System.Action callback)
    {
        if (moveAction is null)
        {
            Debugger.Log("没有 moveAction，不执行 callback1");
            return;
        }
        moveAction.DoThrow(callback);
    }

    public void StopMoveAction() => moveAction?.SetAnimatorEnabled(false);

    public void ResumeMoveAction() => moveAction?.SetAnimatorEnabled(true);
}
