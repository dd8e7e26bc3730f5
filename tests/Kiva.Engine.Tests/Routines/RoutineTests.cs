/*
 * Pins down when routines started on a Behaviour run, wait and stop, counted in frames of the test
 * engine's manual clock. Setup makes an engine and an active host, and the tests then alternate
 * Step calls with checks on variables captured by local iterator functions. The wait cases imply
 * 30 frames to a second, and the frame counts in the other tests rely on that rate too.
 */
using System.Collections;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// The caller owns the returned engine and has to dispose it, which the tests do through a
    /// using variable.
    /// </summary>
    private static (TestEngine, Host) Setup()
    {
        var t = new TestEngine();
        var host = new GameObject("host").AddComponent<Host>();
        return (t, host);
    }

    [Fact]
    public void RoutineRunsToItsFirstYieldAtOnceAndResumesNextFrame()
    {
        var (t, host) = Setup();
        using var _ = t;
        var steps = new List<int>();
        host.StartRoutine(Body());
        // No Step has run yet, so the 0 can only come from StartRoutine itself running the body up
        // to its first yield.
        Assert.Equal([0], steps);
        t.Step();
        Assert.Equal([0, 1], steps);
        t.Step();
        Assert.Equal([0, 1, 2], steps);

        IEnumerator Body()
        {
            steps.Add(0);
            yield return null;
            steps.Add(1);
            yield return null;
            steps.Add(2);
        }
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 15)]
    [InlineData(0.1f, 3)]
    public void WaitForSecondsResumesOnTheFrameTheTimeIsReached(float seconds, int frames)
    {
        var (t, host) = Setup();
        using var _ = t;
        var done = false;
        host.StartRoutine(Body());
        // Stopping one frame short proves the wait isn't early, and the next single step proves it
        // isn't late: 0.5 s is still pending after 14 frames and over after 15.
        t.Step(frames - 1);
        Assert.False(done);
        t.Step();
        Assert.True(done);

        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void ScaledWaitStretchesWithTheTimeScaleButRealtimeDoesNot()
    {
        var (t, host) = Setup();
        using var _ = t;
        bool scaled = false, real = false;
        t.Engine.Time.TimeScale = 0.5f;
        host.StartRoutine(Wait(new WaitForSeconds(1), () => scaled = true));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(1), () => real = true));
        // Thirty frames are one real second but only half a scaled second at time scale 0.5, so
        // the scaled wait needs 60 frames.
        t.Step(30);
        Assert.True(real);
        Assert.False(scaled);
        t.Step(30);
        Assert.True(scaled);

        static IEnumerator Wait(object wait, Action then)
        {
            yield return wait;
            then();
        }
    }

    [Fact]
    public void WaitUntilEndOfFrameNestedAndWaitOnAnotherRoutine()
    {
        var (t, host) = Setup();
        using var _ = t;
        var flag = false;
        var order = new List<string>();
        var inner = host.StartRoutine(Inner());
        host.StartRoutine(Outer());
        t.Step();
        Assert.Equal(["inner-start", "outer-after-eof"], order);
        // Outer is by now waiting on inner. Once the flag is up, inner finishes, and Outer
        // resumes, runs Nested and ends, all within one frame.
        flag = true;
        t.Step();
        Assert.Equal(["inner-start", "outer-after-eof", "inner-done", "nested", "outer-done"], order);

        IEnumerator Inner()
        {
            order.Add("inner-start");
            yield return new WaitUntil(() => flag);
            order.Add("inner-done");
        }

        IEnumerator Outer()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("outer-after-eof");
            yield return inner;
            yield return Nested();
            order.Add("outer-done");
        }

        IEnumerator Nested()
        {
            order.Add("nested");
            yield break;
        }
    }

    [Fact]
    public void RoutinesStopWhenStoppedDeactivatedOrDestroyed()
    {
        var (t, host) = Setup();
        using var _ = t;
        var ticks = 0;
        var r = host.StartRoutine(Forever());
        t.Step(2);
        host.StopRoutine(r);
        var before = ticks;
        t.Step(2);
        Assert.Equal(before, ticks);
        Assert.True(r.IsDone);

        host.StartRoutine(Forever());
        host.GameObject.SetActive(false);
        // Read after the start, because StartRoutine ticks once immediately and that tick must not
        // count as running while inactive.
        before = ticks;
        t.Step(2);
        Assert.Equal(before, ticks);

        host.GameObject.SetActive(true);
        host.StartRoutine(Forever());
        EngineObject.Destroy(host.GameObject);
        t.Step(3);
        before = ticks;
        t.Step(2);
        Assert.Equal(before, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void DelayedCallRunsOnceAndCancelDropsIt()
    {
        var (t, host) = Setup();
        using var _ = t;
        var calls = 0;
        // A delay of 0.2 s is 6 frames, so 10 steps go well past it.
        host.Invoke(() => calls++, 0.2f);
        t.Step(10);
        Assert.Equal(1, calls);
        host.Invoke(() => calls++, 0.2f);
        host.CancelInvoke();
        t.Step(10);
        Assert.Equal(1, calls);
    }
}
