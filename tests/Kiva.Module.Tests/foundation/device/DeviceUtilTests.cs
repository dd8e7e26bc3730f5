/*
 * Covers the device helpers: scene loading, orientation, screen metrics, renderer sorting order
 * and the frame rate display. Tests act on a fresh engine, advance it with Step or LoadScene, and
 * read back engine state, raised events or captured log lines. Several helpers hold static state,
 * such as SceneLoadedComplete and OrientationSetter.SceneName, which tests must undo so that it
 * does not leak into the next one.
 */
using System.Numerics;
using Common.Tools;
using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.device;

public sealed class DeviceUtilTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test swaps in the engine that Restart returns, and Dispose
    /// must then close that one.
    /// </summary>
    private ModuleTestEngine engine = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        OrientationSetter.SceneName = "";
        log.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void A_scene_load_logs_releases_collects_then_raises_the_event_once()
    {
        var raised = new List<string>();
        // Records how many finish messages exist at the moment of the event, so "Home after 1"
        // proves that the log line comes before the event.
        void OnLoaded(Scene s) => raised.Add(s.Name + " after " + log.Messages(LogLevel.Info).Count(m => m == "Load scene Home finished"));
        SceneUtil.SceneLoadedComplete += OnLoaded;
        try
        {
            engine.Engine.Scenes.Register("Home", _ => { });
            SceneUtil.LoadScene("Home");
            // Taken after the load is requested but before the frame that completes it, so the
            // rise must come from that step.
            var collections = GC.CollectionCount(2);
            engine.Step();
            Assert.Equal(["Home after 1"], raised);
            Assert.True(GC.CollectionCount(2) > collections);
            Assert.True(SceneUtil.IsActiveScene("Home"));
            Assert.False(SceneUtil.IsActiveScene("home"));
        }
        finally
        {
            // The event is static, so a handler left behind would keep running in later tests; the
            // load of "Other" then confirms that the removal worked.
            SceneUtil.SceneLoadedComplete -= OnLoaded;
        }
        engine.LoadScene("Other");
        Assert.Single(raised);
    }

    [Fact]
    public void The_scene_loaded_event_takes_handlers_from_other_threads()
    {
        var raised = 0;
        void OnLoaded(Scene _) => Interlocked.Increment(ref raised);
        SceneUtil.IsActiveScene("x");
        // Four threads add the same handler at once. A lost update would leave fewer than four
        // registrations and the first load would raise fewer than four calls.
        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() => SceneUtil.SceneLoadedComplete += OnLoaded)).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        engine.LoadScene("A");
        // Each removal takes off one registration, so it is repeated four times; the load of "B"
        // must then leave the count at 4.
        for (var i = 0; i < 4; i++) SceneUtil.SceneLoadedComplete -= OnLoaded;
        engine.LoadScene("B");
        Assert.Equal(4, raised);
    }

    [Fact]
    public void Orientation_rules_and_the_saved_orientation_survive_a_restart()
    {
        Assert.False(OrientationUtil.HasOrientation());
        Assert.True(OrientationUtil.IsPortrait());

        OrientationUtil.SetupLandscapeOrientation();
        var s = engine.Engine.Screen;
        Assert.Equal((false, false, true, true), (s.AutorotateToPortrait, s.AutorotateToPortraitUpsideDown, s.AutorotateToLandscapeLeft, s.AutorotateToLandscapeRight));
        // Setting up landscape only changes which rotations are allowed; the current orientation
        // stays as it was.
        Assert.Equal(ScreenOrientation.Portrait, s.Orientation);
        OrientationUtil.SetupPortraitOrientation();
        Assert.Equal((true, true, false, false), (s.AutorotateToPortrait, s.AutorotateToPortraitUpsideDown, s.AutorotateToLandscapeLeft, s.AutorotateToLandscapeRight));

        OrientationUtil.SavePortrait(false);
        // The saved choice has to be read back by a new engine, which shows that it was stored
        // outside the old one's memory.
        engine = engine.Restart();
        Assert.True(OrientationUtil.HasOrientation());
        Assert.False(OrientationUtil.IsPortrait());
    }

    [Fact]
    public void OrientationSetter_turns_the_screen_waits_and_then_loads()
    {
        engine.Engine.Scenes.Register("Next", _ => { });
        OrientationUtil.SavePortrait(false);
        OrientationSetter.SceneName = "Next";
        new GameObject("setter").AddComponent<OrientationSetter>();

        Assert.Equal(ScreenOrientation.LandscapeLeft, engine.Engine.Screen.Orientation);
        // At 30 frames a second, 80 frames are about 2.7 s and 100 are about 3.3 s, so the scene
        // load must fall between those two points after the orientation has changed.
        engine.Step(80);
        Assert.NotEqual("Next", engine.Engine.Scenes.Active.Name);
        engine.Step(20);
        Assert.Equal("Next", engine.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void OrientationSetter_does_nothing_without_a_scene_name()
    {
        new GameObject("setter").AddComponent<OrientationSetter>();
        engine.Step(5);
        Assert.Equal(ScreenOrientation.Portrait, engine.Engine.Screen.Orientation);
    }

    /// <summary>
    /// The second row reports 200 like the first yet must yield 284.859, so the model name alone
    /// decides the override.
    /// </summary>
    [Theory]
    [InlineData("Desktop", 200f, 200f)]
    [InlineData("HUAWEI JDN-W09", 200f, 284.859f)]
    public void Dpi_comes_from_the_display_but_one_model_misreports(string model, float reported, float expected)
    {
        engine.Engine.App.DeviceModel = model;
        engine.Engine.Screen.Dpi = reported;
        Assert.Equal(expected, ScreenUtil.GetDPI());
        Assert.Equal(new Vector2(540, 960), ScreenUtil.GetRealScreenSize());
    }

    [Fact]
    public void Sorting_order_reaches_every_renderer_below()
    {
        var root = new GameObject("root");
        var a = root.AddComponent<MeshRenderer>();
        var hidden = new GameObject("hidden", root.Transform);
        var b = hidden.AddComponent<MeshRenderer>();
        // Deactivated before the change, so the expected 7 on its renderer shows that the search
        // includes inactive children.
        hidden.SetActive(false);
        root.AddComponent<SortingOrderUtil>();

        var util = SortingOrderUtil.ChangeSortingOrder(root, 7);

        // ChangeSortingOrder adds a component of its own even though the root already carries one,
        // hence two.
        Assert.Equal(2, root.GetComponents<SortingOrderUtil>().Length);
        Assert.Equal((7, 7, 7), (util.SortingOrder, a.SortingOrder, b.SortingOrder));
        Assert.Equal(["sortingOrder::7", "sortingOrder::7"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Fps_counter_shows_the_last_rate_and_the_mean_of_all()
    {
        var fps = new GameObject("fps").AddComponent<FPS>();
        // Starts at the first frame and counts it: 17 frames over 16/30 s.
        engine.Step(17);
        // 17 frames over 16/30 s is 31.875, shown as 32; with a single sample the average is the
        // same.
        Assert.Equal("fps:32 avg:32", fps.Text);
        // A stall: one frame over 17/30 s.
        engine.Clock.Advance(16 / 30.0);
        engine.Step(1);
        // One frame over 17/30 s is about 1.8, shown as 2. The average is the mean of the two
        // rates, (31.875 + 1.765) / 2 = 16.8, shown as 17; dividing all 18 frames by the total
        // time would give 16.
        Assert.Equal("fps:2 avg:17", fps.Text);
        var overlay = engine.Engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayText>().Single();
        Assert.Equal(("fps:2 avg:17", 40f, Color.Red), (overlay.Text, overlay.Size, overlay.Color));
    }
}
