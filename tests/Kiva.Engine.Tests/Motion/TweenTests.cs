/*
 * Checks the life of a single tween: start value, delay, loops, completion, killing and the clock
 * it follows. Tweens read and write through the delegates they are given or through a transform,
 * and they advance only when the engine steps. A step is 1/30 s, so half a second is 15 steps;
 * many tests stop one step short to show that nothing completes early. The target set on a tween
 * is the key by which it is later found and killed.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Motion;

public class TweenTests
{
    /// <summary>
    /// A plain object as target, which shows that a target need not be an engine object.
    /// </summary>
    private sealed class Box
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void AFadeOverHalfASecondEndsExactlyOnItsEndValueWithOneCompletion()
    {
        using var t = new TestEngine();
        var box = new Box { Alpha = 0.3f };
        var completions = 0;
        Tween.To(() => box.Alpha, a => box.Alpha = a, 0.7f, 0.5f).SetEase(Ease.InQuad).SetTarget(box).OnComplete(() => completions++);

        t.Step(14);
        Assert.InRange(box.Alpha, 0.3f, 0.7f);
        Assert.NotEqual(0.7f, box.Alpha);
        Assert.Equal(0, completions);
        t.Step();
        // The end value is compared without tolerance, so the last step must land on it and not on
        // a rounded interpolation.
        Assert.Equal(0.7f, box.Alpha);
        Assert.Equal(1, completions);
        t.Step(30);
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(box));
    }

    [Fact]
    public void AnEndlessYoyoNeverCompletesAndSwingsBetweenItsEnds()
    {
        using var t = new TestEngine();
        var x = 0f;
        var completions = 0;
        var loops = 0;
        var seen = new List<float>();
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => loops++).OnComplete(() => completions++);
        for (var i = 0; i < 300; i++)
        {
            t.Step();
            seen.Add(x);
        }
        Assert.Equal(0, completions);
        // A loop is one pass in one direction: 300 steps are 10 s, so ten passes of 1 s.
        Assert.Equal(10, loops);
        Assert.Equal(10f, seen[29], 3);
        Assert.Equal(0f, seen[59], 3);
        // Index 44 is step 45, at 1.5 s: halfway back from 10 to 0.
        Assert.Equal(5f, seen[44], 3);
        Assert.All(seen, v => Assert.InRange(v, 0f, 10f));
    }

    /// <summary>
    /// Two loops from 0 to 10: Restart ends the second at 10 again, Yoyo comes back to 0, and
    /// Incremental starts the second at 10 and ends at 20.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Incremental, 20f)]
    public void FiniteLoopsEndWhereTheirLoopTypeSays(LoopType type, float end)
    {
        using var t = new TestEngine();
        var x = 0f;
        var completions = 0;
        Tween.To(() => x, v => x = v, 10f, 0.5f).SetLoops(2, type).OnComplete(() => completions++);
        t.Step(29);
        Assert.Equal(0, completions);
        t.Step(5);
        Assert.Equal(end, x, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var t = new TestEngine();
        var a = new Box { Alpha = 0 };
        var b = new Box { Alpha = 0 };
        var completed = new List<string>();
        Tween.To(() => a.Alpha, v => a.Alpha = v, 1f, 1f).SetTarget(a).OnComplete(() => completed.Add("a1"));
        Tween.To(() => a.Alpha, v => a.Alpha = v, 1f, 2f).SetTarget(a).OnComplete(() => completed.Add("a2"));
        Tween.To(() => b.Alpha, v => b.Alpha = v, 1f, 1f).SetTarget(b).OnComplete(() => completed.Add("b"));
        t.Step(10);
        var frozen = a.Alpha;

        // Returns the number of tweens killed. Without the complete flag they stay where they are
        // and their OnComplete callbacks do not run.
        Assert.Equal(2, Tween.KillAll(a));
        t.Step(40);

        Assert.Equal(frozen, a.Alpha);
        Assert.Equal(1f, b.Alpha);
        Assert.Equal(["b"], completed);
        Assert.False(Tween.IsTweening(a));
    }

    [Fact]
    public void KillingAnObjectsTweensTakesThoseOfItsComponents()
    {
        using var t = new TestEngine();
        var go = new GameObject("panel");
        var other = new GameObject("other");
        go.Transform.TweenScale(2f, 1f);
        go.Transform.TweenPosition(Vector3.One, 1f);
        other.Transform.TweenScale(2f, 1f);
        // The tweens belong to the transform, yet killing by its game object finds them too.
        Assert.Equal(2, Tween.KillAll(go));
        Assert.False(Tween.IsTweening(go));
        Assert.True(Tween.IsTweening(other.Transform));
    }

    [Fact]
    public void KillingWithCompleteJumpsToTheEndAndCompletes()
    {
        using var t = new TestEngine();
        var a = new Box { Alpha = 0 };
        var completed = 0;
        Tween.To(() => a.Alpha, v => a.Alpha = v, 1f, 3f).SetTarget(a).OnComplete(() => completed++);
        t.Step(3);
        // Only 3 of 90 steps have run, so both the end value and the callback must come from this
        // call.
        Tween.KillAll(a, complete: true);
        Assert.Equal(1f, a.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStopsQuietly()
    {
        using var t = new TestEngine();
        var go = new GameObject("panel");
        var completed = 0;
        var logged = new List<string>();
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting messages from later tests.
        Log.MessageReceived += Capture;
        try
        {
            var tween = go.Transform.TweenPosition(new Vector3(100, 0, 0), 1f).OnComplete(() => completed++);
            t.Step(5);
            // The tween is 5 steps into 30 here. The remaining steps must neither complete it nor
            // log a warning for the missing object.
            EngineObject.Destroy(go);
            t.Step(40);
            Assert.Equal(0, completed);
            Assert.False(tween.IsActive);
            Assert.Empty(logged);
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }

        void Capture(LogEntry e)
        {
            if (e.Level >= LogLevel.Warning) logged.Add(e.Message);
        }
    }

    [Fact]
    public void TheStartValueIsTakenWhenTheDelayEnds()
    {
        using var t = new TestEngine();
        var x = 0f;
        Tween.To(() => x, v => x = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        t.Step(10);
        Assert.Equal(0f, x);
        // Changed during the delay, so a start value read when the tween was made would be wrong.
        x = 4f;
        t.Step(20);
        // Of these 20 steps, 5 finish the delay and 15 are half of the tween: 4 + 0.5 * (10 - 4) =
        // 7.
        Assert.Equal(7f, x, 3);
        t.Step(15);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void RealTimeTweensIgnoreTheTimeScale()
    {
        using var t = new TestEngine();
        var scaled = 0f;
        var real = 0f;
        // A scale of 0 stops scaled time altogether, so only the real-time tween can move.
        Time.TimeScale = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tween.To(() => real, v => real = v, 1f, 0.5f).SetRealTime();
        t.Step(15);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
    }

    /// <summary>
    /// Makes its tween in Start, which runs inside the first step and not between steps.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public float X;
        public bool Done;

        protected override void Start() => Tween.To(() => X, v => X = v, 1f, 0.5f).OnComplete(() => Done = true);
    }

    [Fact]
    public void ATweenMadeDuringAFrameRunsItsWholeDurationFromTheNextFrame()
    {
        using var t = new TestEngine();
        var s = new GameObject("s").AddComponent<Starter>();
        t.Step();
        // The step that makes the tween does not advance it; the 15 steps of its duration count
        // from the next one.
        Assert.Equal(0f, s.X);
        t.Step(14);
        Assert.False(s.Done);
        t.Step();
        Assert.True(s.Done);
        Assert.Equal(1f, s.X);
    }

    [Fact]
    public void WaitForCompletionResumesARoutineWhenTheTweenEnds()
    {
        using var t = new TestEngine();
        var host = new GameObject("h").AddComponent<Starter>();
        var x = 0f;
        // Stays -1 if the routine never resumes.
        var resumedAt = -1;
        host.StartRoutine(Body());
        t.Step(20);
        // The tween lasts ten steps. Frames count from 0, so frame 10 is the eleventh step.
        Assert.Equal(10, resumedAt);

        System.Collections.IEnumerator Body()
        {
            yield return Tween.To(() => x, v => x = v, 1f, 1f / 3f).WaitForCompletion();
            resumedAt = Time.FrameCount;
        }
    }
}
