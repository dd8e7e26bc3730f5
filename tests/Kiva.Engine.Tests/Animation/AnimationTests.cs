/*
 * Tests the clip player component Kiva.Engine.Animation, which plays named clips without an
 * Animator. Most tests get a figure from Player(), start a clip by name, step the engine and
 * compare the arm's x with the clip's time. Slide moves one unit per second and a step is 1/30
 * second, so x reads directly as seconds played.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using static Kiva.Engine.Tests.Animation.AnimationFixture;

namespace Kiva.Engine.Tests.Animation;

public class AnimationTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>A figure with a clip player holding a one-second slide (as "slide") and a hold at x = 5 (as "hold").</summary>
    private (Kiva.Engine.Animation Player, Transform Arm) Player(bool autoPlay = false)
    {
        var (animator, arm) = Figure();
        var figure = animator.GameObject;
        // The fixture's figure comes with an Animator; it is removed at once so that the player
        // alone poses the arm.
        EngineObject.DestroyImmediate(animator);
        var player = figure.AddComponent<Kiva.Engine.Animation>();
        player.PlayAutomatically = autoPlay;
        player.AddClip(Slide("slide"), "slide");
        player.AddClip(Hold("hold", 5), "hold");
        return (player, arm);
    }

    [Fact]
    public void AStateRunsItsClipAtItsSpeedAndTellsItsNormalizedTime()
    {
        var (player, arm) = Player();
        Assert.True(player.Play("slide"));
        // The speed is set on a state already playing: 30 steps at half speed reach clip time 0.5,
        // hence x = 0.5.
        player["slide"]!.Speed = 0.5f;
        t.Step(30);

        Assert.Equal(0.5f, arm.LocalPosition.X, 2);
        Assert.Equal(0.5f, player["slide"]!.NormalizedTime, 2);
        Assert.True(player.IsPlayingClip("slide"));
        Assert.Null(player["missing"]);
        Assert.False(player.Play("missing"));
    }

    [Fact]
    public void AClipThatDoesNotLoopHoldsItsLastPoseAndStops()
    {
        var (player, arm) = Player();
        player.Play("slide");
        // One and a half seconds on a one-second clip: time stops at the end, and the normalized
        // time stays 1 instead of going back to 0.
        t.Step(45);

        Assert.Equal(1f, arm.LocalPosition.X, 3);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player["slide"]!.NormalizedTime, 3);
    }

    [Fact]
    public void PlayingAnotherClipStopsTheFirstAndSettingTheTimePosesAtIt()
    {
        var (player, arm) = Player();
        player.Play("slide");
        t.Step(6);
        player.Play("hold");
        t.Step();
        // A single step reaches the full 5, so by default Play switches clips without a blend.
        Assert.Equal(5f, arm.LocalPosition.X, 3);
        Assert.False(player.IsPlayingClip("slide"));

        player.Play("slide");
        // With speed 0 the step adds no time, so the pose shows exactly the time set: 0.25 of a
        // one-unit slide.
        player["slide"]!.Speed = 0;
        player["slide"]!.NormalizedTime = 0.25f;
        t.Step();
        Assert.Equal(0.25f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void TheDefaultClipPlaysByItselfAndACopyHasStatesOfItsOwn()
    {
        var figure = new GameObject("Prop");
        // The two children must spell the clip's path "Hips/Arm", or the curve would find nothing
        // to move.
        var arm = new GameObject("Hips", figure.Transform);
        new GameObject("Arm", arm.Transform);
        var player = figure.AddComponent<Kiva.Engine.Animation>();
        // The clip is given without AddClip, and its state is then found under the clip's own
        // name.
        player.Clip = Slide("wave", looping: true);
        t.Step(15);
        var copy = EngineObject.Instantiate(figure).GetComponent<Kiva.Engine.Animation>()!;
        t.Step();

        Assert.True(player.IsPlayingClip("wave"));
        Assert.True(copy.IsPlayingClip("wave"));
        Assert.NotSame(player["wave"], copy["wave"]);
        // The original has about half a second's head start. A shared state, or a copy that took
        // over the time, would make the two equal.
        Assert.True(player["wave"]!.Time > copy["wave"]!.Time);
    }
}
