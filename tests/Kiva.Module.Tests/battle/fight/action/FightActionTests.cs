/*
 * Tests the throwing body of the left fighter: its two animators, the pose held while aiming, the
 * release during the swing, and the freeze on a hit. FightActionController takes the strength or
 * the throw and passes it to MoveAction, which sets body and child to the same clip point and
 * remembers it in mLastProgress. A throw plays on from that point, so the aim before it decides
 * how soon it releases. The last test stands apart and checks the state behaviour that clears
 * triggers on a figure of its own.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.TestSupport;
using Logic.UI.Fight.Action;

namespace Kiva.Module.Tests.battle.fight.action;

public sealed class FightActionTests : IDisposable
{
    private readonly FightStage s = new();

    public void Dispose() => s.Dispose();

    private FightActionController Action => s.Left.actionController!;

    private MoveAction Move => Action.moveAction!;

    private float ClipLength => Move.animator!.GetCurrentAnimatorStateInfo().Length;

    [Fact]
    public void The_body_is_set_up_with_its_two_animators_of_the_body_controller()
    {
        Assert.Equal(new Vector3(0.3f), Move.BodyObj!.Transform.LocalScale);
        Assert.Equal(new Vector3(-0.025f, 0.638f, 0), Move.BodyObj.Transform.LocalPosition);
        Assert.Equal(MoveAction.ChildName, Move.ChildObj!.Name);
        Assert.Same(Move.BodyObj.Transform, Move.ChildObj.Transform.Parent);
        Assert.Same(Move.animator!.Controller, Move.childAnimator!.Controller);
        Assert.NotNull(Move.animator.Controller!.Find("throw_anim"));
        // At speed 0 the clip does not run by itself, so the pose stays where it is put.
        Assert.Equal(0f, Move.animator.Speed);
    }

    /// <summary>
    /// More strength means an earlier clip point. Up to 0.2 it falls evenly from 1 to 0.3365126, so
    /// 0.1 gives the middle, 0.6682563. From 0.8 on it stays at 0.2546442, the deepest pose.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.6682563f)]
    [InlineData(0.2f, 0.3365126f)]
    [InlineData(0.5f, 0.2853448f)]
    [InlineData(0.8f, 0.2546442f)]
    [InlineData(1f, 0.2546442f)]
    public void The_aim_strength_holds_the_pose_at_its_clip_point(float strength, float point)
    {
        Action.ExecuteThrow(strength);
        s.Step();
        Assert.Equal(point, Move.mLastProgress, 5);
        Assert.Equal(point, Move.animator!.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        Assert.Equal(point, Move.childAnimator!.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
        // Further frames must not move the pose: it is held, not played.
        s.Step(3);
        Assert.Equal(point, Move.animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Two_poses_below_the_deepest_play_the_clip_once()
    {
        using var logs = new LogCapture();
        Action.ExecuteThrow(0.9f);
        // 0.9 and 1 both lead to the deepest pose, so the second call finds it already set and
        // does not play the clip again.
        Action.ExecuteThrow(1f);
        Assert.Single(logs.Messages(LogLevel.Info), m => m.StartsWith("MoveAction -- exeute", StringComparison.Ordinal));
        Assert.Equal(Move.moveMax, Move.mLastProgress);
    }

    /// <summary>
    /// The release point is 0.3365126 of the clip. From the deepest pose the way there is 0.3365126
    /// - 0.2546442 = 0.0818684; without an aim, marked here by -1, the clip plays from its start
    /// and needs the whole share.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.0818684f)]
    [InlineData(-1f, 0.3365126f)]
    public void A_throw_releases_when_the_clip_passes_the_release_point(float strength, float clipShare)
    {
        if (strength >= 0) Action.ExecuteThrow(strength);
        s.Step();
        // Stays negative if the callback never comes, which fails the range check below.
        var released = -1f;
        var start = Time.Now;
        Action.DoThrow(() => released = Time.Now - start);
        s.Seconds(1f);

        // The wait is counted from the end of the frame and ends on a frame: within two frames of the clip time.
        Assert.InRange(released, ClipLength * clipShare, ClipLength * clipShare + 2 / 30f + 1e-3f);
        Assert.Equal(0f, Move.mLastProgress);
    }

    [Fact]
    public void A_throw_from_a_pose_past_the_release_point_releases_at_once()
    {
        // 0.4 is a clip point here, not a strength, and lies beyond 0.3365126. The callback
        // therefore runs inside DoThrow, with no frame stepped.
        Move.Exeute(0.4f);
        var released = false;
        Action.DoThrow(() => released = true);
        Assert.True(released);
    }

    [Fact]
    public void The_hit_freezes_the_pose_and_frees_it_again()
    {
        Action.StopMoveAction();
        Assert.False(Move.animator!.Enabled);
        Action.ResumeMoveAction();
        Assert.True(Move.animator.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_state_clears_its_triggers_when_entered_and_when_left(bool entering)
    {
        var controller = AnimatorController.FromClips([new AnimationClip("hold") { Length = 1 }, new AnimationClip("other") { Length = 1 }]);
        var hold = controller.Find("hold")!;
        hold.AddTriggerTransition(controller.Find("other")!, "fire", duration: 0f);
        var signals = hold.AddBehaviour<FSMCleaSignals>();
        // Only the list under test is filled, so a callback that read the other one would leave
        // the trigger set.
        signals.ckearAtEnter = entering ? ["fire"] : [];
        signals.ckearAtExit = entering ? [] : ["fire"];
        var animator = new GameObject("Figure").AddComponent<Animator>();
        animator.Controller = controller;
        // Lets the animator enter hold first, so the engine's own enter call cannot clear the
        // trigger set next.
        s.Step();

        animator.SetTrigger("fire");
        // Called by hand between setting the trigger and the step that would use it, so the state
        // has to stay.
        if (entering) signals.OnStateEnter(animator, animator.GetCurrentAnimatorStateInfo());
        else signals.OnStateExit(animator, animator.GetCurrentAnimatorStateInfo());
        s.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("hold"));

        // The same trigger without a clearing call does change the state, which proves that the
        // transition works.
        animator.SetTrigger("fire");
        s.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("other"));
    }
}
