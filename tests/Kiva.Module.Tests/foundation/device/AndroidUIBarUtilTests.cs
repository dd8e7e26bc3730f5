/*
 * Drives the Android status and navigation bar settings and checks which window calls result.
 * Setting a property such as statusBarState posts work to the activity's UI thread, where it
 * becomes entries in Window.Calls. NewCalls waits for that thread and returns only the entries
 * added since its previous call, so tests call it either to assert or to discard setup traffic.
 * The settings are static, and the constructor runs Initialise before each test.
 */
using KeshULib;
using Kiva.Engine.Android;
using Kiva.Module.Tests.Support;
using static KeshULib.AndroidUIBarUtil;

namespace Kiva.Module.Tests.foundation.device;

public sealed class AndroidUIBarUtilTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();
    private readonly AndroidActivity activity;
    /// <summary>
    /// Number of entries in Window.Calls already handed out by NewCalls; it grows with the list,
    /// which is read from this position on.
    /// </summary>
    private int seen;

    public AndroidUIBarUtilTests()
    {
        activity = AndroidDevice.Current.CurrentActivity;
        Initialise();
        // Discards the two colour requests that Initialise sends, so a test's first NewCalls holds
        // just its own changes.
        NewCalls();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>The window requests made since the last look, after the UI thread ran what was posted.</summary>
    private List<(string Method, int Value)> NewCalls()
    {
        // Requests are posted to another thread, so reading the list before that thread is idle
        // could miss some of them.
        activity.UiThread.WaitUntilIdle();
        var calls = activity.Window.Calls;
        var fresh = calls.Skip(seen).Select(c => (c.Method, c.Value)).ToList();
        seen = calls.Count;
        return fresh;
    }

    [Fact]
    public void First_use_sends_only_the_bar_colours_and_leaves_full_screen()
    {
        engine.Engine.Screen.FullScreen = true;
        Initialise();
        Assert.False(engine.Engine.Screen.FullScreen);
        Assert.Equal([("setStatusBarColor", unchecked((int)0xFF000000)), ("setNavigationBarColor", unchecked((int)0xFF000000))], NewCalls());
    }

    [Fact]
    public void Hiding_the_status_bar_sends_fullscreen_and_layout_in_screen_and_no_visibility_change()
    {
        statusBarState = States.Hidden;
        // 0x500 is 0x400 (fullscreen) combined with 0x100 (layout in screen), sent in one call.
        Assert.Equal([("setFlags", 0x500)], NewCalls());
        Assert.False(activity.Window.StatusBarVisible);
    }

    [Fact]
    public void Setting_a_state_it_already_has_sends_nothing()
    {
        statusBarState = States.Hidden;
        NewCalls();
        statusBarState = States.Hidden;
        dimmed = false;
        // Equal to the colour Initialise already sent, so this too counts as no change.
        statusBarColor = 0xFF000000;
        Assert.Empty(NewCalls());
    }

    [Fact]
    public void Showing_the_status_bar_translucent_over_content()
    {
        statusBarState = States.TranslucentOverContent;
        Assert.Equal([("setFlags", 0x4000000 | 0x800 | 0x100), ("setSystemUiVisibility", 1024)], NewCalls());
        Assert.True(activity.Window.StatusBarVisible);
    }

    [Fact]
    public void A_coloured_bar_adds_the_bar_backgrounds_flag()
    {
        statusBarState = States.Visible;
        NewCalls();
        statusBarColor = 0xFF336699;
        // Changing the status bar colour sends both bar colours again, followed by the flags. The
        // unchecked casts are needed because these constants exceed int.MaxValue, while the window
        // takes a signed int.
        Assert.Equal(
            [("setStatusBarColor", unchecked((int)0xFF336699)), ("setNavigationBarColor", unchecked((int)0xFF000000)), ("setFlags", unchecked((int)0x80000000) | 0x800)],
            NewCalls());
        Assert.Equal(unchecked((int)0xFF336699), activity.Window.StatusBarColor);
    }

    [Fact]
    public void Hidden_bars_keep_the_translucency_they_were_shown_with()
    {
        navigationBarState = States.TranslucentOverContent;
        statusBarState = States.TranslucentOverContent;
        NewCalls();
        navigationBarState = States.Hidden;
        statusBarState = States.Hidden;
        NewCalls();
        // The 0x800 bit is masked out, so the comparison says nothing about it. What remains is
        // one translucency bit per bar plus the 0x500 of a hidden status bar.
        Assert.Equal(0x8000000 | 0x4000000 | 0x500, activity.Window.Flags & ~0x800);
        Assert.Equal(4102, activity.Window.DecorView.SystemUiVisibility);
    }

    /// <summary>
    /// The two over-content states share visibility 768 (512 + 256) and differ only in the
    /// 0x8000000 window flag; Hidden gives 4102, which is 4096 + 4 + 2.
    /// </summary>
    [Theory]
    [InlineData(States.Visible, 0, 256)]
    [InlineData(States.VisibleOverContent, 0, 768)]
    [InlineData(States.TranslucentOverContent, 0x8000000, 768)]
    [InlineData(States.Hidden, 0, 4102)]
    public void Navigation_bar_states(States state, int flags, int visibility)
    {
        navigationBarState = state;
        NewCalls();
        Assert.Equal((flags, visibility), (activity.Window.Flags, activity.Window.DecorView.SystemUiVisibility));
    }

    [Fact]
    public void Dimming_adds_low_profile()
    {
        dimmed = true;
        Assert.Equal([("setSystemUiVisibility", 1)], NewCalls());
    }

    [Fact]
    public void Window_changes_run_on_the_Android_UI_thread()
    {
        statusBarState = States.Hidden;
        activity.UiThread.WaitUntilIdle();
        // The last entry belongs to this change because the thread was idle first; each call
        // records the thread that made it.
        var call = activity.Window.Calls[^1];
        Assert.Equal(activity.UiThread.ManagedThreadId, call.ThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, call.ThreadId);
    }

    [Fact]
    public void Two_quick_changes_both_apply_the_latest_value()
    {
        var gate = new ManualResetEventSlim();
        // Blocks the UI thread so that both changes are queued before either runs. Each queued job
        // reads the state when it executes, so both send the flags of Visible (0x800); without the
        // gate the first could run early and send 0x500.
        activity.RunOnUiThread(gate.Wait);
        statusBarState = States.Hidden;
        statusBarState = States.Visible;
        gate.Set();
        Assert.Equal([("setFlags", 0x800), ("setFlags", 0x800)], NewCalls());
    }
}
