/*
 * Covers how scenes registered in code replace one another: Load and LoadAsync only request the
 * change, and a later Step applies it. The tests look at the active scene before and after that
 * step, and at which objects, events and log errors result.
 */
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Scenes;

public class SceneLoadTests
{
    [Fact]
    public void LoadReplacesTheSceneAtTheFrameBoundaryKeepingPersistentObjects()
    {
        using var t = new TestEngine();
        GameObject? kept = null, dropped = null;
        t.LoadScene("First", _ =>
        {
            kept = new GameObject("kept");
            EngineObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("dropped");
        });
        t.Engine.Scenes.Register("Second", _ => new GameObject("fresh"));
        t.Engine.Scenes.Load("Second");
        Assert.Equal("First", t.Engine.Scenes.Active.Name);
        // Load has returned, yet the old scene is still active and its objects alive; the swap
        // waits for the step below.
        Assert.True(dropped!.IsAlive);
        t.Step();
        Assert.Equal("Second", t.Engine.Scenes.Active.Name);
        Assert.False(dropped.IsAlive);
        Assert.True(kept!.IsAlive);
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.NotNull(GameObject.Find("fresh"));
    }

    [Fact]
    public void LoadedEventComesAfterWakeAndBeforeStart()
    {
        using var t = new TestEngine();
        // The journal is static and shared between tests, so entries left by an earlier one would
        // break the exact comparison.
        Recorder.Journal.Clear();
        t.Engine.Scenes.Loaded += (s, _) => Recorder.Journal.Add("loaded:" + s.Name);
        t.LoadScene("S", _ => new GameObject("r").AddComponent<Recorder>());
        // LoadScene has already stepped the frame that applies the load, which gives Awake,
        // OnEnable and the event. Start and the first Update come only in this next frame, hence a
        // single Update after two steps.
        t.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "loaded:S", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("Next", _ => new GameObject("n"));
        var op = t.Engine.Scenes.LoadAsync("Next");
        op.AllowSceneActivation = false;
        t.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotEqual("Next", t.Engine.Scenes.Active.Name);
        op.AllowSceneActivation = true;
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", t.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void UnknownSceneIsRefusedWithAnError()
    {
        using var t = new TestEngine();
        var errors = new List<string>();
        void Capture(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.MessageReceived += Capture;
        try
        {
            t.Engine.Scenes.Load("Nowhere");
            t.Step();
        }
        finally
        {
            Log.MessageReceived -= Capture;
        }
        Assert.Contains(errors, m => m.Contains("Nowhere"));
        // A refused load leaves the engine in the scene it started with.
        Assert.Equal("Untitled", t.Engine.Scenes.Active.Name);
    }
}
