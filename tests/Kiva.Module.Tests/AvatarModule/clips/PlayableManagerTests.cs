/*
 * Exercises PlayableManager and the CustomAnimationController found beside an Animator:
 * cross-fades, restarts, end reports, the default clip and the dropping of stale entries. The
 * constructor loads a scene with an avatar that has a single child, "Arm", and most tests play
 * clips that hold this arm at a fixed angle, so the angle read back tells how the clips are mixed.
 * PlayAnimation sets the weights, and t.Step then moves the clock, the fade and the pose on. Frame
 * counts in the tests follow from 30 frames a second: a fade takes 6 frames and a clip of half a
 * second takes 15.
 */
using System.Numerics;
using AvatarModule.Scripts;
using Kiva.Engine;
using Kiva.Engine.Catalog;
using Kiva.Module.Tests.Support;
using Kiva.TestSupport;
using Logic.Assets;

namespace Kiva.Module.Tests.AvatarModule.clips;

/// <summary>The clip player on the manual clock (one frame is 1/30 s).</summary>
public sealed class PlayableManagerTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private Animator animator = null!;

    public PlayableManagerTests()
    {
        t.LoadScene("Clips", _ =>
        {
            var go = new GameObject("Avatar");
            new GameObject("Arm", go.Transform);
            animator = go.AddComponent<Animator>();
        });
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Both keys hold the same angle, so the pose does not depend on the time within the clip and
    /// an arm angle between two clips' values can come only from blending.
    /// </summary>
    private static AnimationClip Clip(string name, float length, float angle)
    {
        var c = new AnimationClip(name);
        c.AddCurve(TransformCurve.Rotations("Arm", [(0f, MathX.Euler(0, 0, angle)), (length, MathX.Euler(0, 0, angle))]));
        c.Length = length;
        return c;
    }

    /// <summary>
    /// Looked up again on each use, so it follows the animator field when a test replaces it with
    /// an avatar from another scene.
    /// </summary>
    private CustomAnimationController Controller => animator.GetComponent<CustomAnimationController>()!;

    private float ArmAngle => MathX.ToEuler(animator.Transform.Find("Arm")!.LocalRotation).Z;

    [Fact]
    public void TheFirstClipPlaysAtOnceAndTheNextFadesInFrameByFrameOverAFifthOfASecond()
    {
        var a = Clip("a", 2, 0);
        var b = Clip("b", 2, 90);
        PlayableManager.Instance.PlayAnimation(animator, a, "a", null);
        Assert.Equal(1f, Controller.WeightOf(a));
        t.Step(3);
        Assert.Equal(0, ArmAngle, 1);
        PlayableManager.Instance.PlayAnimation(animator, b, "b", null);
        // A fifth of a second is 6 frames, so after frame n the new clip weighs n/6 and the old
        // one the rest: at frame 2 that is 0.333 against 0.667. The loop stops at 5 because the
        // sixth frame ends the fade.
        for (var frame = 1; frame < 6; frame++)
        {
            t.Step();
            Assert.Equal(frame / 6f, Controller.WeightOf(b), 3);
            Assert.Equal(1 - frame / 6f, Controller.WeightOf(a), 3);
            Assert.True(Controller.IsPlayingClip(a));
        }
        // With weights of 5/6 and 1/6, angles of 90 and 0 mix to about 75. The range leaves room
        // for a pose that is up to one frame older, which would be 4/6 of 90, or 60.
        Assert.InRange(ArmAngle, 60, 80);
        t.Step();
        Assert.Equal((1f, 0f), (Controller.WeightOf(b), Controller.WeightOf(a)));
        Assert.False(Controller.IsPlayingClip(a));
        // The weights are final one frame earlier; the angle is read after a further step so that
        // the pose has been made with them.
        t.Step();
        Assert.Equal(90, ArmAngle, 1);
    }

    [Fact]
    public void PlayingTheCurrentClipAgainRestartsItAtFullWeightWithoutAFade()
    {
        var a = Clip("a", 2, 0);
        var b = Clip("b", 2, 90);
        PlayableManager.Instance.PlayAnimation(animator, a, "a", null);
        PlayableManager.Instance.PlayAnimation(animator, b, "b", null);
        // Ten frames outlast the six of the fade, so b is alone at full weight when it is played
        // again.
        t.Step(10);
        PlayableManager.Instance.PlayAnimation(animator, b, "b", null);
        // A replay that faded would show b at about 1/6 after this one frame.
        t.Step();
        Assert.Equal((1f, 0f), (Controller.WeightOf(b), Controller.WeightOf(a)));
        Assert.Equal(90, ArmAngle, 1);
    }

    [Fact]
    public void AThirdClipMidFadeSilencesTheOutgoingOneAtOnce()
    {
        var a = Clip("a", 2, 0);
        var b = Clip("b", 2, 45);
        var c = Clip("c", 2, 90);
        PlayableManager.Instance.PlayAnimation(animator, a, "a", null);
        t.Step();
        PlayableManager.Instance.PlayAnimation(animator, b, "b", null);
        // Half of the six-frame fade: a and b both still sound in the mix when c arrives. Two
        // clips are faded at a time, so a has to go at once.
        t.Step(3);
        PlayableManager.Instance.PlayAnimation(animator, c, "c", null);
        Assert.Equal(0f, Controller.WeightOf(a));
        Assert.False(Controller.IsPlayingClip(a));
        t.Step(3);
        Assert.Equal(0.5f, Controller.WeightOf(c), 2);
    }

    [Fact]
    public void OnlyTheCurrentClipReportsItsEndUnderTheNameItWasFirstPlayedAs()
    {
        var done = new List<string>();
        var happy = Clip("happy", 0.5f, 10);
        var other = Clip("other", 0.5f, 20);
        PlayableManager.Instance.PlayAnimation(animator, happy, "happy", done.Add);
        // The clip lasts 15 frames, so 20 carry it past its end, and it still reports just once
        // because it does not loop.
        t.Step(20);
        Assert.Equal(["happy"], done);
        PlayableManager.Instance.PlayAnimation(animator, other, "other", done.Add);
        t.Step(3);
        // "other" has run 3 of its 15 frames here. The 20 frames that follow would take it past
        // its end, yet it stays silent because it is no longer the current clip. "happy" does
        // report, under its first name and not as "renamed".
        PlayableManager.Instance.PlayAnimation(animator, happy, "renamed", done.Add);
        t.Step(20);
        Assert.Equal(["happy", "happy"], done);
    }

    [Fact]
    public void ALoopingClipReportsItsStartAndEndOnEachLoopToItsOwnAvatarOnly()
    {
        // Both avatars share this one clip object, so names and callbacks have to be kept per
        // avatar and not per clip.
        var wave = Clip("wave", 0.5f, 30);
        wave.Looping = true;
        Animator second = null!;
        t.LoadScene("Two", _ =>
        {
            var one = new GameObject("First");
            new GameObject("Arm", one.Transform);
            animator = one.AddComponent<Animator>();
            var two = new GameObject("Second");
            new GameObject("Arm", two.Transform);
            second = two.AddComponent<Animator>();
        });
        t.Step();
        var first = new List<string>();
        var other = new List<string>();
        PlayableManager.Instance.PlayAnimation(animator, wave, "wave", n => first.Add("end " + n));
        // Set after PlayAnimation, yet the first "start wave" is still recorded, so the start is
        // reported while frames run and not inside the call.
        Controller.onAnimationStart = n => first.Add("start " + n);
        PlayableManager.Instance.PlayAnimation(second, wave, "hello", n => other.Add("end " + n));
        // Two loops of 15 frames make 30; frame 31 lies in the third loop, hence three starts but
        // two ends.
        t.Step(31);
        Assert.Equal(["start wave", "end wave", "start wave", "end wave", "start wave"], first);
        Assert.Equal(["end hello", "end hello"], other);
    }

    [Fact]
    public void WithoutAClipANewAnimatorPlaysIdleByAddressAndAKnownOneIsLeftAlone()
    {
        using var content = new ContentFixture();
        t.Engine.GetSystem<ContentService>().RemoteBase = content.Base;
        t.LoadScene("Idle", _ =>
        {
            AssetManager.CreateObject();
            var avatar = new GameObject("Avatar");
            new GameObject("Figure", avatar.Transform);
            animator = avatar.AddComponent<Animator>();
        });
        t.Step();
        PlayableManager.Instance.PlayAnimation(animator, null, "happy", null);
        // Waits for the content to arrive and then steps so that the engine can act on it. Several
        // rounds are needed where one finished load leads to the next request.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(t.Engine.GetSystem<ContentService>().WaitUntilIdle(TimeSpan.FromSeconds(20)));
            t.Step();
        }
        Assert.Equal(0, Controller.CurrentClipIndex);
        t.Step(15);
        // The fixture's "idle" turns its node "Figure" about the vertical axis.
        Assert.True(MathX.ToEuler(animator.Transform.Find("Figure")!.LocalRotation).Y > 10);

        var a = Clip("a", 2, 0);
        PlayableManager.Instance.PlayAnimation(animator, a, "a", null);
        // On an animator that already has a controller a null clip is no request for idle. A fade
        // back to idle would have brought a's weight to 0 within these ten frames, and the index
        // would not stay at 1, the place of the second clip.
        PlayableManager.Instance.PlayAnimation(animator, null, "happy", null);
        t.Step(10);
        Assert.Equal(1f, Controller.WeightOf(a));
        Assert.Equal(1, Controller.CurrentClipIndex);
    }

    [Fact]
    public void AnEntryWhoseAnimatorWentWithItsSceneIsDropped()
    {
        PlayableManager.Instance.PlayAnimation(animator, Clip("a", 1, 0), "a", null);
        // Taken while the first avatar's entry is alive. Loading the next scene destroys that
        // animator, and the following PlayAnimation drops one entry and adds one, so the count
        // comes out the same.
        var before = PlayableManager.Instance.Count;
        t.LoadScene("Next", _ => new GameObject("Other").AddComponent<Animator>());
        t.Step();
        PlayableManager.Instance.PlayAnimation(GameObject.Find("Other")!.GetComponent<Animator>(), Clip("b", 1, 0), "b", null);
        Assert.Equal(before, PlayableManager.Instance.Count);
    }
}
