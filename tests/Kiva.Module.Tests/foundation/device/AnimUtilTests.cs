/*
 * Tests the helpers that look up an animation state by name and read or write its speed and
 * normalized time. Player builds an object with one clip called "open" whose length the test
 * chooses, and the tests then compare the state's time with what the helpers report.
 */
using System.Numerics;
using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.device;

public sealed class AnimUtilTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private static Animation Player(float length)
    {
        var go = new GameObject("Door");
        var animation = go.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        var clip = new AnimationClip("open");
        // The x position goes from 0 to length in length seconds, so at any moment x equals the
        // clip time.
        clip.AddCurve(TransformCurve.Positions("", [(0f, Vector3.Zero), (length, new Vector3(length, 0, 0))]));
        animation.AddClip(clip, "open");
        return animation;
    }

    [Fact]
    public void The_state_of_a_name_runs_at_its_speed_and_tells_its_normalized_time()
    {
        var animation = Player(2);
        var state = AnimUtil.GetAnimationState(animation, "open")!;
        animation.Play("open");
        AnimUtil.SetSpeed(state, 2);
        // Fifteen frames of 1/30 s make 0.5 s; at speed 2 the clip reaches 1 s of its 2 s, giving
        // normalized time 0.5 and x = 1.
        engine.Step(15);

        Assert.Equal(0.5f, AnimUtil.GetNormalizedTime(state), 2);
        Assert.Equal(1f, animation.Transform.LocalPosition.X, 2);
        Assert.Null(AnimUtil.GetAnimationState(animation, "close"));
        AnimUtil.SetNormalizedTime(state, 0.25f);
        Assert.Equal(0.5f, state.Time, 3);
    }

    [Fact]
    public void Setting_the_normalized_time_it_already_has_writes_nothing()
    {
        var length = 0.7f;
        var state = AnimUtil.GetAnimationState(Player(length), "open")!;
        // A time whose normalised value does not give it back exactly when written again.
        var time = Enumerable.Range(1, 1000).Select(i => i * 0.0007f).First(t => t / length * length != t);
        state.Time = time;

        AnimUtil.SetNormalizedTime(state, AnimUtil.GetNormalizedTime(state));

        // Compared exactly, without a tolerance: an unconditional write would store time / length
        // * length, which differs from time by rounding.
        Assert.Equal(time, state.Time);
    }
}
