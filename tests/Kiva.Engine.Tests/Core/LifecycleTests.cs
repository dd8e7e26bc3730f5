/*
 * Pins down the order in which the engine calls a component's lifecycle methods, from Awake to
 * OnDestroy. Recorder components write "name.Method" entries into one static journal; a test
 * clears it, drives the engine with LoadScene, Step or Quit, and compares the entries. The journal
 * is shared, so clearing it at the right moment decides which calls a test sees.
 */
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneObjectsWakeTogetherThenStartBeforeTheirFirstStep()
    {
        using var t = new TestEngine();
        var journal = Recorder.Journal;
        journal.Clear();
        t.Engine.Scenes.Loaded += (_, _) => journal.Add("loaded");
        t.LoadScene("S", _ =>
        {
            new GameObject("a").AddComponent<Recorder>();
            new GameObject("b").AddComponent<Recorder>();
        });
        // Loaded fires after every object in the scene has woken, and Start waits for the first
        // step.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "loaded"], journal);
        journal.Clear();
        t.Step();
        // Each phase runs over both objects before the next begins, so a LateUpdate can rely on
        // the Updates of that frame being done.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], journal);
    }

    [Fact]
    public void RuntimeObjectWakesAtOnceAndDisablesAndDestroysInOrder()
    {
        using var t = new TestEngine();
        var journal = Recorder.Journal;
        journal.Clear();
        var go = new GameObject("x");
        go.AddComponent<Recorder>();
        // Outside a scene load, Awake and OnEnable run inside AddComponent, before any step.
        Assert.Equal(["x.Awake", "x.OnEnable"], journal);
        t.Step();
        go.SetActive(false);
        EngineObject.Destroy(go);
        t.Step();
        // OnDisable appears once: destroying an object that is already inactive does not disable
        // it again. The single Update shows the inactive object was not stepped.
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate", "x.OnDisable", "x.OnDestroy"], journal);
    }

    [Fact]
    public void ComponentOnInactiveObjectWakesOnlyWhenActivated()
    {
        using var t = new TestEngine();
        var journal = Recorder.Journal;
        journal.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        // The child was never switched off itself; activating its parent is what makes it active
        // in the hierarchy and wakes it.
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndChildrenGoFirst()
    {
        using var t = new TestEngine();
        var journal = Recorder.Journal;
        journal.Clear();
        var parent = new GameObject("p");
        parent.AddComponent<Recorder>();
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        // Drops the wake entries, leaving just what follows from Destroy.
        journal.Clear();
        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive);
        t.Step();
        Assert.False(parent.IsAlive);
        Assert.False(child.Alive());
        // Disabling runs from parent to child, destroying from child to parent, so a parent's
        // OnDestroy comes after its children's. The filter keeps the test independent of any Start
        // or Update entries from that same step.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy"], journal.Where(e => e.Contains("Dis") || e.Contains("Destroy")));
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndTheFrameGoesOn()
    {
        using var t = new TestEngine();
        var journal = Recorder.Journal;
        journal.Clear();
        var errors = new List<LogEntry>();
        void Capture(LogEntry e) { if (e.Level == LogLevel.Exception) errors.Add(e); }
        Log.MessageReceived += Capture;
        try
        {
            // The throwing object is created first, so the good one has to be reached after the
            // failure.
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>();
            t.Step();
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        Assert.Contains("good.Update", journal);
        Assert.Contains(errors, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void QuitRunsTheDestroyStepOfEveryComponent()
    {
        var t = new TestEngine();
        var journal = Recorder.Journal;
        journal.Clear();
        new GameObject("a").AddComponent<Recorder>();
        t.Step();
        t.Engine.Quit();
        t.Engine.Run();
        // Checked before Dispose, so the entry must come from Quit and Run and not from the test's
        // own teardown.
        Assert.Contains("a.OnDestroy", journal);
        t.Dispose();
    }

    [Fact]
    public void DisabledComponentStopsStepping()
    {
        using var t = new TestEngine();
        var journal = Recorder.Journal;
        journal.Clear();
        var r = new GameObject("a").AddComponent<Recorder>();
        t.Step();
        journal.Clear();
        r.Enabled = false;
        t.Step();
        // Looks only at the first entry, so OnDisable must precede anything else recorded since
        // the clear.
        Assert.Equal(["a.OnDisable"], journal.Take(1));
        Assert.DoesNotContain("a.Update", journal);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
