/*
 * Exercises the emulated Android activity: its task thread, window flags, status bar and display
 * figures. Each test gets a fresh TestEngine, since xUnit builds a new instance of the class per
 * test, and reaches the activity through the static AndroidDevice.Current. The window and display
 * tests then compare the activity's state with the engine's screen and overlay.
 */
using Kiva.Engine.Android;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Android;

public sealed class AndroidDeviceTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private AndroidActivity Activity => AndroidDevice.Current.CurrentActivity;

    [Fact]
    public void Posted_tasks_run_in_order_on_the_activity_thread_and_a_throwing_one_is_logged()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            // The message can arrive on the activity thread while the test thread uses the list,
            // hence the lock here and at the check.
            lock (errors) errors.Add(e.Message);
        }
        Log.MessageReceived += OnLog;
        try
        {
            var ran = new List<int>();
            Activity.RunOnUiThread(() => ran.Add(Environment.CurrentManagedThreadId));
            Activity.RunOnUiThread(() => throw new InvalidOperationException("task failed"));
            // The -1 marks a task queued after the throwing one, so finding it second shows that
            // the thread survived and kept the order.
            Activity.RunOnUiThread(() => ran.Add(-1));
            // The list of results has no lock; waiting for the queue to drain is what makes it fit
            // to read below.
            Activity.UiThread.WaitUntilIdle();

            Assert.Equal([Activity.UiThread.ManagedThreadId, -1], ran);
            Assert.NotEqual(Environment.CurrentManagedThreadId, ran[0]);
            lock (errors) Assert.Contains(errors, m => m.Contains("task failed"));
        }
        finally
        {
            // The log event is static and outlives the test, so the handler has to come off even
            // when an assertion fails.
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void Window_flags_are_replaced_under_the_mask_and_every_request_is_recorded()
    {
        var window = Activity.Window;
        window.SetFlags(0x500, -1);
        // Bits under the mask are replaced and the others kept: 0x500 without 0x900 leaves 0x400,
        // and adding 0x800 gives 0xC00. The mask -1 in the call before has all bits set and
        // replaces everything.
        window.SetFlags(0x800, 0x900);
        window.DecorView.SetSystemUiVisibility(1024);

        Assert.Equal(0x400 | 0x800, window.Flags);
        Assert.Equal(["setFlags", "setFlags", "setSystemUiVisibility"], window.Calls.Select(c => c.Method));
        Assert.Equal(1024, window.DecorView.SystemUiVisibility);
    }

    [Fact]
    public void The_window_shows_a_status_bar_strip_only_while_the_bar_is_visible()
    {
        var window = Activity.Window;
        window.SetStatusBarColor(unchecked((int)0xFF3366CC));
        var strip = engine.Engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayRect>().First();
        // The y axis runs upwards, so a strip 24 high at the top of a 960 high screen starts at
        // 936.
        Assert.Equal(new Rect(0, 960 - 24, 540, 24), strip.Rect);
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0xCC), strip.Color);

        window.SetFlags(0x400, -1);
        Assert.False(window.StatusBarVisible);
        Assert.Empty(engine.Engine.Rendering.BuildOverlay(null).Commands.OfType<OverlayRect>());

        // Clearing all flags first leaves the system UI visibility as the sole reason for the bar
        // to be hidden.
        window.SetFlags(0, -1);
        window.DecorView.SetSystemUiVisibility(4);
        Assert.False(window.StatusBarVisible);
    }

    [Fact]
    public void Display_figures_follow_the_screen()
    {
        engine.Engine.Screen.Dpi = 320;
        var metrics = new DisplayMetrics();
        Activity.Display.GetMetrics(metrics);
        Assert.Equal((320f, 540, 960), (metrics.Xdpi, metrics.WidthPixels, metrics.HeightPixels));
        Assert.Equal((540, 960), Activity.Display.GetRealSize());
    }

    [Fact]
    public void Shutting_the_engine_down_ends_the_activity_thread()
    {
        // The thread is fetched before the shutdown so that the test posts to the very thread that
        // was ended. Dispose still runs afterwards, on an engine already shut down.
        var thread = Activity.UiThread;
        engine.Engine.Shutdown();
        Assert.ThrowsAny<InvalidOperationException>(() => thread.Post(() => { }));
    }
}
