/*
 * Plays clips through an AnimGraph whose ClipMixer drives an Animator, and checks the arm's pose
 * and the clip events. GraphFor wires graph, mixer and output; each test then sets the input
 * count, connects clip nodes, calls Play and steps the engine. A step is 1/30 second, so step
 * counts translate directly into clip times. EventLog sits on the animator's object and records
 * the events it receives.
 */
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Animation;

public class AnimGraphTests : IDisposable
{
    /// <summary>
    /// Created before each test body, because the figures and graphs are built in the running
    /// engine; Dispose ends it after the test.
    /// </summary>
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Returns a mixer without inputs and a graph that is not yet playing, so callers must set the
    /// input count, connect nodes and call Play themselves.
    /// </summary>
    private static (AnimGraph Graph, ClipMixer Mixer) GraphFor(Animator animator)
    {
        var graph = AnimGraph.Create("Graph-" + animator.Name);
        var mixer = ClipMixer.Create(graph);
        AnimOutput.Create(graph, "Animation", animator).SetSource(mixer);
        return (graph, mixer);
    }

    /// <summary>
    /// The function names must match the handlers of EventLog, which are found by name. The end
    /// event sits exactly at the clip's length, the edge where it could be missed or fired twice.
    /// </summary>
    private static void AddStartAndEnd(AnimationClip clip, string name)
    {
        clip.AddEvent(new AnimationEvent { Time = 0, FunctionName = "AnimationStartHandler", StringParameter = name });
        clip.AddEvent(new AnimationEvent { Time = clip.Length, FunctionName = "AnimationCompleteHandler", StringParameter = name });
    }

    /// <summary>
    /// The clips hold x = 0 and x = 1, so the blended x equals the second weight: 0.5 * 0 + 0.5 * 1
    /// = 0.5. As neither clip moves, one step is enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f)]
    public void TheMixerBlendsItsInputsByWeight(float weightA, float weightB, float expectedX)
    {
        var (animator, arm) = AnimationFixture.Figure();
        var (graph, mixer) = GraphFor(animator);
        mixer.SetInputCount(2);
        mixer.ConnectInput(0, ClipNode.Create(graph, AnimationFixture.Hold("a", 0)));
        mixer.ConnectInput(1, ClipNode.Create(graph, AnimationFixture.Hold("b", 1)));
        mixer.SetInputWeight(0, weightA);
        mixer.SetInputWeight(1, weightB);
        graph.Play();
        t.Step();
        Assert.Equal(expectedX, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void ClipEventsFireAtTheirTimeAtTheEndAndOnEachLoop()
    {
        var (animator, _) = AnimationFixture.Figure();
        var log = animator.GameObject.AddComponent<EventLog>();
        var clip = AnimationFixture.Hold("idle", 0, length: 1f, looping: true);
        AddStartAndEnd(clip, "idle");
        clip.AddEvent(new AnimationEvent { Time = 0.25f, FunctionName = "Step" });
        var (graph, mixer) = GraphFor(animator);
        mixer.SetInputCount(1);
        mixer.ConnectInput(0, ClipNode.Create(graph, clip), 0, 1f);
        graph.Play();

        // 75 steps are 2.5 seconds: two full loops and half of a third, which has passed its start
        // and the event at 0.25 but not its end.
        t.Step(75);
        Assert.Equal(
            ["start@0:idle", "step@0.25", "complete@1:idle", "start@0:idle", "step@0.25", "complete@1:idle", "start@0:idle", "step@0.25"],
            log.Calls);
    }

    [Fact]
    public void AClipThatDoesNotLoopCompletesOnceAndHoldsItsLastPose()
    {
        var (animator, arm) = AnimationFixture.Figure();
        var log = animator.GameObject.AddComponent<EventLog>();
        var clip = AnimationFixture.Slide("wave", 1f);
        AddStartAndEnd(clip, "wave");
        var (graph, mixer) = GraphFor(animator);
        mixer.SetInputCount(1);
        mixer.ConnectInput(0, ClipNode.Create(graph, clip), 0, 1f);
        graph.Play();
        // Three seconds, well past the one-second clip, so a second completion or a return to the
        // start would show.
        t.Step(90);
        Assert.Equal(["start@0:wave", "complete@1:wave"], log.Calls);
        Assert.Equal(1f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void APausedNodeHoldsItsTimeAndFiresNothingAndSetTimeRestartsIt()
    {
        var (animator, arm) = AnimationFixture.Figure();
        var log = animator.GameObject.AddComponent<EventLog>();
        var clip = AnimationFixture.Slide("wave", 1f);
        AddStartAndEnd(clip, "wave");
        var (graph, mixer) = GraphFor(animator);
        var node = ClipNode.Create(graph, clip);
        mixer.SetInputCount(1);
        mixer.ConnectInput(0, node, 0, 1f);
        graph.Play();
        t.Step(15);
        node.Pause();
        // Half a second has played; another full second would carry the clip past its end if the
        // pause did not hold, moving the arm and logging a completion.
        t.Step(30);
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
        Assert.Equal(["start@0:wave"], log.Calls);

        // Going back to 0 puts the start event ahead again, so it fires a second time, and one
        // step then moves the arm by 1/30.
        node.SetTime(0);
        node.Play();
        t.Step();
        Assert.Equal(["start@0:wave", "start@0:wave"], log.Calls);
        Assert.Equal(1f / 30f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void AnInputAtWeightZeroFiresNoEventsAndADestroyedGraphHandsTheAnimatorBack()
    {
        var (animator, arm) = AnimationFixture.Figure();
        // The controller's own clip holds x = 5, a value neither graph clip gives, so the arm's x
        // tells who is posing it.
        animator.Controller = AnimatorController.FromClips([AnimationFixture.Hold("idle", 5)]);
        var log = animator.GameObject.AddComponent<EventLog>();
        var clip = AnimationFixture.Hold("wave", 1);
        AddStartAndEnd(clip, "wave");
        var (graph, mixer) = GraphFor(animator);
        mixer.SetInputCount(2);
        mixer.ConnectInput(0, ClipNode.Create(graph, AnimationFixture.Hold("other", 2)), 0, 1f);
        mixer.ConnectInput(1, ClipNode.Create(graph, clip), 0, 0f);
        graph.Play();
        // 40 steps are about 1.33 seconds, so both events of the silent clip would have come due
        // by now.
        t.Step(40);
        Assert.Empty(log.Calls);
        Assert.Equal(2f, arm.LocalPosition.X, 4);

        graph.Destroy();
        Assert.False(graph.IsValid);
        t.Step();
        Assert.Equal(5f, arm.LocalPosition.X, 4);
    }
}
