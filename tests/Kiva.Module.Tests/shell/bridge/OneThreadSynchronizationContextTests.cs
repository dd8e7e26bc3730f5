/*
 * Checks on which thread, and in which order, work posted to the module's synchronization context
 * runs. HostedModule makes the test's own thread the main thread. A post from there runs inline,
 * while a post from another thread waits in the queue until m.Step() drains it. The tests share
 * one static queue, so each starts its own HostedModule to have it bound to the current thread.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Network;

namespace Kiva.Module.Tests.shell.bridge;

public class OneThreadSynchronizationContextTests
{
    private static OneThreadSynchronizationContext Queue => OneThreadSynchronizationContext.Instance;

    /// <summary>
    /// Joins the thread before returning, so the item is already queued and successive calls queue
    /// in the order they are made.
    /// </summary>
    private static void PostFromAnotherThread(Action action)
    {
        var t = new Thread(() => Queue.Post(_ => action(), null));
        t.Start();
        t.Join();
    }

    [Fact]
    public void TheStartUpSceneInstallsTheQueueOnTheMainThread()
    {
        using var m = new HostedModule();
        Assert.Same(Queue, SynchronizationContext.Current);
        Assert.True(NetworkManager.Instance.Alive());
    }

    [Fact]
    public void ThePumpTakesTheQueueForTheMainThreadEvenWhenAnotherThreadTouchedItFirst()
    {
        var other = new Thread(() => Queue.BindToCurrentThread());
        other.Start();
        other.Join();

        using var m = new HostedModule();
        var ran = false;
        Queue.Post(_ => ran = true, null);
        Assert.True(ran);
    }

    [Fact]
    public void APostOnTheMainThreadRunsBeforePostReturns()
    {
        using var m = new HostedModule();
        var ran = false;
        Queue.Post(_ => ran = true, null);
        Assert.True(ran);
    }

    [Fact]
    public void APostFromAnotherThreadWaitsForTheNextPumpStep()
    {
        using var m = new HostedModule();
        int? ranOn = null;
        PostFromAnotherThread(() => ranOn = Environment.CurrentManagedThreadId);
        Assert.Null(ranOn);
        m.Step();
        Assert.Equal(m.Engine.MainThreadId, ranOn);
    }

    [Fact]
    public void WorkPostedWhileTheQueueDrainsRunsInTheSameDrain()
    {
        using var m = new HostedModule();
        var order = new List<string>();
        PostFromAnotherThread(() =>
        {
            order.Add("first");
            // Comes from another thread while the drain is running, so it is queued and not run
            // inline, and the same Step must still reach it.
            PostFromAnotherThread(() => order.Add("posted meanwhile"));
        });
        m.Step();
        Assert.Equal(["first", "posted meanwhile"], order);
    }

    [Fact]
    public void AFailingItemLeavesTheItemsBehindItForTheNextFrame()
    {
        using var m = new HostedModule();
        var order = new List<string>();
        PostFromAnotherThread(() => order.Add("a"));
        PostFromAnotherThread(() => throw new InvalidOperationException("boom"));
        PostFromAnotherThread(() => order.Add("c"));

        m.Step();
        Assert.Equal(["a"], order);
        Assert.Contains(m.Logs.Messages(LogLevel.Exception), e => e.Contains("boom"));
        // The failed item is gone from the queue: had it run again, it would have thrown again
        // before "c".
        m.Step();
        Assert.Equal(["a", "c"], order);
    }
}
