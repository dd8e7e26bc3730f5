/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline that plays, loops and
 * is killed as a whole. Time moves only through Step, at 1/30 s a step, so the frames and values
 * expected here are worked out from durations.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Motion;

public class SequenceTests
{
    [Fact]
    public void AppendJoinIntervalAndCallbacksRunInTimelineOrder()
    {
        using var t = new TestEngine();
        var go = new GameObject("panel");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(go.Transform.TweenScale(1.04f, 0.25f).SetEase(Ease.InQuad).OnComplete(() => log.Add($"up@{Time.FrameCount}")))
            .Join(go.Transform.TweenPosition(new Vector3(0, 10, 0), 0.25f).SetEase(Ease.Linear))
            .Append(go.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad).OnComplete(() => log.Add($"down@{Time.FrameCount}")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"call@{Time.FrameCount}"));
        seq.OnComplete(() => log.Add("done"));

        // 0.25 + 0.25 + 0.5; the joined tween runs beside the first one and adds nothing.
        Assert.Equal(1f, seq.Duration, 4);
        t.Step(6);
        Assert.True(go.Transform.LocalScale.X > 1f);
        // Six steps are 0.2 s of the 0.25 s move, so 0.8 of the way to 10.
        Assert.Equal(8f, go.Transform.Position.Y, 4);
        t.Step(40);

        // FrameCount is 0 in the first step. The first scale ends at 0.25 s, between steps 7 and
        // 8, so it is reported in step 8 as frame 7.
        Assert.Equal(["up@7", "down@14", "call@29", "done"], log);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 10, 0), go.Transform.Position);
    }

    [Fact]
    public void ARestartingSequenceReplaysItsTweensEachLoop()
    {
        using var t = new TestEngine();
        var x = 0f;
        var calls = 0;
        var done = 0;
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3, LoopType.Restart)
            .OnComplete(() => done++);
        t.Step(20);
        Assert.Equal(1, calls);
        // One loop takes 15 steps; 20 steps are 5 into the second, where x has started again from
        // 0.
        Assert.Equal(1f / 3f, x, 3);
        t.Step(30);
        Assert.Equal(3, calls);
        Assert.Equal(1, done);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void KillingASequenceByTargetStopsItsTweens()
    {
        using var t = new TestEngine();
        var x = 0f;
        var owner = new object();
        Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 1f)).SetTarget(owner);
        t.Step(5);
        var frozen = x;
        // The target is set on the sequence alone, so the count is 1 and its inner tween stops
        // with it.
        Assert.Equal(1, Tween.KillAll(owner));
        t.Step(30);
        Assert.Equal(frozen, x);
    }
}
