/*
 * Steps a test engine frame by frame and checks an animator's state machine through the arm's
 * position, the state info and the callbacks. A frame lasts 1/30 s, which is where the step counts
 * come from. The two-state controller holds the arm at X 0 in idle and at X 1 in wave, so the
 * arm's X tells which state plays and how far a fade has gone. States get their transitions and
 * behaviours before the controller is handed to an animator, and the nested behaviours record the
 * enter and exit calls that the tests compare.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no engine state passes from one
    /// test to the next, and Dispose ends the engine even when a test fails.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The state of the first clip is the one an animator starts in, so idle runs without a call to
    /// Play.
    /// </summary>
    private static AnimatorController TwoStates() =>
        AnimatorController.FromClips([AnimationFixture.Hold("idle", 0, looping: true), AnimationFixture.Hold("wave", 1)]);

    /// <summary>
    /// The fade of 0.4 s spans 12 frames, so after n frames the weight is n/12: 1 frame gives 0.083
    /// and 6 give 0.5. From the 12th frame on it stays at 1 and the transition is over. The arm
    /// goes from 0 to 1, so its X equals the weight.
    /// </summary>
    [Theory]
    [InlineData(1, 1f / 12)]
    [InlineData(6, 0.5f)]
    [InlineData(12, 1f)]
    [InlineData(20, 1f)]
    public void ACrossFadeBlendsFromTheOldStateToTheNewOverItsDuration(int frames, float expectedWeight)
    {
        var (animator, arm) = AnimationFixture.Figure();
        animator.Controller = TwoStates();
        t.Step();
        Assert.Equal(0f, arm.LocalPosition.X, 4);

        animator.CrossFadeInFixedTime("wave", 0.4f);
        t.Step(frames);
        Assert.Equal(expectedWeight, arm.LocalPosition.X, 3);
        Assert.Equal(frames < 12, animator.IsInTransition());
    }

    [Fact]
    public void StatesAnswerToTheirNameAndTheirLayerPath()
    {
        var (animator, _) = AnimationFixture.Figure();
        animator.Controller = TwoStates();
        animator.Play("Base Layer.wave", 0, 0f);
        t.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("wave"));
        Assert.True(info.IsName("Base Layer.wave"));
        Assert.False(info.IsName("idle"));

        var warnings = new List<string>();
        void Capture(LogEntry e) => warnings.Add(e.Message);
        // The event is static and outlives this test's engine, so the handler is taken off in the
        // finally block, even if Play throws.
        Log.MessageReceived += Capture;
        try
        {
            animator.Play("dance");
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        // A name that no state bears is logged and leaves the playing state as it was.
        Assert.Contains(warnings, w => w.Contains("dance"));
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("wave"));
    }

    [Fact]
    public void SpeedScalesNormalizedTime()
    {
        var (animator, arm) = AnimationFixture.Figure();
        animator.Controller = AnimatorController.FromClips([AnimationFixture.Slide("slide", 2f)]);
        animator.Speed = 2f;
        t.Step(15);
        var info = animator.GetCurrentAnimatorStateInfo();
        // 15 frames at speed 2 make 1 s of clip time, which is half of the 2 s clip: the expected
        // value is 0.5.
        Assert.Equal(15 * 2f / 30f / 2f, info.NormalizedTime, 4);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void AStateWithAnExitTransitionReturnsToIdleAndTellsItsBehaviour()
    {
        var (animator, _) = AnimationFixture.Figure();
        var controller = TwoStates();
        var idle = controller.Find("idle")!;
        var entries = idle.AddBehaviour<EntryLog>();
        controller.Find("wave")!.AddExitTransition(idle, exitTime: 1f, duration: 0.1f);
        animator.Controller = controller;
        var entered = new List<string>();
        animator.StateEntered += (_, s) => entered.Add(s.Name);

        t.Step();
        animator.Play("wave");
        // 29 frames are 0.97 s, just short of the exit time; the two frames stepped below go past
        // it.
        t.Step(29);
        Assert.Equal(["idle", "wave"], entered);
        t.Step(2);
        Assert.Equal(["idle", "wave", "idle"], entered);
        Assert.Equal(2, entries.Count);
        // The fade of 0.1 s needs 3 frames and at most 2 have run, yet idle is reported: the
        // target counts as the current state from the start of the fade.
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("idle"));
    }

    [Fact]
    public void ATriggerTransitionWaitsForItsTriggerAndAResetTriggerCancelsIt()
    {
        var (animator, _) = AnimationFixture.Figure();
        var controller = TwoStates();
        controller.Find("idle")!.AddTriggerTransition(controller.Find("wave")!, "hello", duration: 0f);
        animator.Controller = controller;
        t.Step(3);
        // Both calls fall between two steps, so the trigger is gone again before a frame could act
        // on it.
        animator.SetTrigger("hello");
        animator.ResetTrigger("hello");
        t.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("idle"));
        animator.SetTrigger("hello");
        t.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("wave"));
    }

    [Fact]
    public void ClipEventsOfTheStateMachineReachTheAnimatorsObject()
    {
        var (animator, _) = AnimationFixture.Figure();
        var clip = AnimationFixture.Hold("wave", 1);
        clip.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Step" });
        animator.Controller = AnimatorController.FromClips([clip]);
        var log = animator.GameObject.AddComponent<EventLog>();
        // 20 frames are 0.67 s, past the event at 0.5 s, and the log must hold it once.
        t.Step(20);
        Assert.Equal(["step@0.5"], log.Calls);
    }

    [Fact]
    public void ClonesOfATemplateWithAnAnimatorPlayOnTheirOwn()
    {
        var template = GameObject.CreatePrefab("Template");
        var arm = new GameObject("Arm", new GameObject("Hips", template.Transform).Transform);
        var controller = TwoStates();
        controller.Find("idle")!.AddTriggerTransition(controller.Find("wave")!, "go", duration: 0f);
        template.AddComponent<Animator>().Controller = controller;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        t.Step();
        // Only b gets the trigger; a and the template's own arm must stay at 0, which shows that
        // playing state and pose are not shared through the controller.
        b.GetComponent<Animator>()!.SetTrigger("go");
        t.Step(2);
        Assert.Equal(0f, a.Transform.Find("Hips/Arm")!.LocalPosition.X);
        Assert.Equal(1f, b.Transform.Find("Hips/Arm")!.LocalPosition.X);
        Assert.Equal(0f, arm.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Each change gives an exit followed by an enter. Playing wave a second time, from its middle,
    /// counts as leaving and entering it again, and both Play calls leave their mark although no
    /// frame lies between them. The fade back to idle is stepped for one frame of its six, so the
    /// exit is told when a fade starts, not when it ends.
    /// </summary>
    [Fact]
    public void LeavingAStateTellsItsBehaviourBeforeTheNextStateOrTheSameOneAgainIsEntered()
    {
        var (animator, _) = AnimationFixture.Figure();
        var controller = TwoStates();
        var journal = new List<string>();
        controller.Find("idle")!.AddBehaviour<Journal>().Into(journal, "idle");
        controller.Find("wave")!.AddBehaviour<Journal>().Into(journal, "wave");
        animator.Controller = controller;
        t.Step();
        animator.Play("wave");
        animator.Play("wave", 0, 0.5f);
        t.Step();
        animator.CrossFadeInFixedTime("idle", 0.2f);
        t.Step();

        Assert.Equal(["enter idle", "exit idle", "enter wave", "exit wave", "enter wave", "exit wave", "enter idle"], journal);
    }

    public sealed class Journal : AnimatorStateBehaviour
    {
        /// <summary>
        /// AddBehaviour makes the object from its type alone, so the shared list and the name come
        /// later through Into; until then entries go to this private list.
        /// </summary>
        private List<string> log = [];
        private string name = "";

        public void Into(List<string> into, string state)
        {
            log = into;
            name = state;
        }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => log.Add("enter " + name);

        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => log.Add("exit " + name);
    }

    public sealed class EntryLog : AnimatorStateBehaviour
    {
        public int Count { get; private set; }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Count++;
    }
}
