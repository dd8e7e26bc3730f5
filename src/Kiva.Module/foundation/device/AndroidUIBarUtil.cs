/*
 * Rebuilds the whole window flag word and the whole set of system-UI bits from static fields after
 * a property changes, instead of patching single bits. A setter ignores an equal value; otherwise
 * it stores the new one and calls applyUIStatesAndroid, which posts a word only if it differs from
 * the last one posted. Colour setters also post both colours through applyUIColors, since the flag
 * word depends on them too. The static constructor runs Initialise, so defaults are in place
 * before a property is first read or set.
 */
using Kiva.Engine;
using Kiva.Engine.Android;

namespace KeshULib;

/// <summary>
/// The Android status and navigation bars of the activity that shows the module: one state per bar, a dim
/// switch and a colour per bar, turned into window flags and system-UI bits and applied on the Android UI
/// thread. Setters run on the main thread; a posted task reads the stored value when it runs, so two quick
/// changes both apply the latest one.
/// </summary>
public static class AndroidUIBarUtil
{
    public enum States
    {
        Unknown = 0,
        Visible = 1,
        VisibleOverContent = 2,
        TranslucentOverContent = 3,
        Hidden = 4,
    }

    /// <summary>
    /// Opaque black as alpha, red, green, blue; it also serves as the "no custom colour" mark when
    /// the flag word is built.
    /// </summary>
    private const uint DEFAULT_BACKGROUND_COLOR = 0xFF000000;

    private const int VIEW_SYSTEM_UI_FLAG_VISIBLE = 0;
    private const int VIEW_SYSTEM_UI_FLAG_LOW_PROFILE = 1;
    private const int VIEW_SYSTEM_UI_FLAG_HIDE_NAVIGATION = 2;
    private const int VIEW_SYSTEM_UI_FLAG_FULLSCREEN = 4;
    private const int VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE = 256;
    private const int VIEW_SYSTEM_UI_FLAG_LAYOUT_HIDE_NAVIGATION = 512;
    private const int VIEW_SYSTEM_UI_FLAG_LAYOUT_FULLSCREEN = 1024;
    private const int VIEW_SYSTEM_UI_FLAG_IMMERSIVE_STICKY = 4096;

    private static readonly int WINDOW_FLAG_FULLSCREEN = 0x400;
    private static readonly int WINDOW_FLAG_FORCE_NOT_FULLSCREEN = 0x800;
    private static readonly int WINDOW_FLAG_LAYOUT_IN_SCREEN = 0x100;
    private static readonly int WINDOW_FLAG_TRANSLUCENT_STATUS = 0x4000000;
    private static readonly int WINDOW_FLAG_TRANSLUCENT_NAVIGATION = 0x8000000;
    /// <summary>
    /// The top bit does not fit a positive int, so the cast is unchecked and the constant is
    /// negative; only its bit pattern matters.
    /// </summary>
    private static readonly int WINDOW_FLAG_DRAWS_SYSTEM_BAR_BACKGROUNDS = unchecked((int)0x80000000);

    /// <summary>
    /// Last words handed to the UI thread. They are both the comparison value that suppresses
    /// repeat posts and the value a posted task reads when it runs.
    /// </summary>
    private static int systemUiVisibilityValue;
    private static int flagsValue;
    private static States _statusBarState;
    private static States _navigationBarState;
    private static uint _statusBarColor;
    private static uint _navigationBarColor;
    /// <summary>
    /// Remember whether the bar was translucent in its last shown state, because Hidden carries no
    /// such information itself; Hidden and Unknown leave these two fields as they are.
    /// </summary>
    private static bool _isStatusBarTranslucent;
    private static bool _isNavigationBarTranslucent;
    private static bool _dimmed;

    static AndroidUIBarUtil() => Initialise();

    /// <summary>The first-use state: both bars Unknown and opaque black; only the engine's full-screen mode is switched off.</summary>
    internal static void Initialise()
    {
        systemUiVisibilityValue = 0;
        flagsValue = 0;
        _statusBarState = States.Unknown;
        _navigationBarState = States.Unknown;
        _statusBarColor = DEFAULT_BACKGROUND_COLOR;
        _navigationBarColor = DEFAULT_BACKGROUND_COLOR;
        _isStatusBarTranslucent = false;
        _isNavigationBarTranslucent = false;
        _dimmed = false;
        // The fields above must be set first, as this call reads them. With both bars Unknown, no
        // dimming and black colours, both words come out 0, equal the cached 0 and are not posted;
        // the colours below are posted regardless.
        applyUIStatesAndroid();
        applyUIColors();
    }

    public static States statusBarState
    {
        get => _statusBarState;
        set
        {
            if (_statusBarState == value) return;
            _statusBarState = value;
            applyUIStatesAndroid();
        }
    }

    public static States navigationBarState
    {
        get => _navigationBarState;
        set
        {
            if (_navigationBarState == value) return;
            _navigationBarState = value;
            applyUIStatesAndroid();
        }
    }

    public static bool dimmed
    {
        get => _dimmed;
        set
        {
            if (_dimmed == value) return;
            _dimmed = value;
            applyUIStatesAndroid();
        }
    }

    public static uint statusBarColor
    {
        get => _statusBarColor;
        set
        {
            if (_statusBarColor == value) return;
            _statusBarColor = value;
            applyUIColors();
            applyUIStatesAndroid();
        }
    }

    public static uint navigationBarColor
    {
        get => _navigationBarColor;
        set
        {
            if (_navigationBarColor == value) return;
            _navigationBarColor = value;
            applyUIColors();
            applyUIStatesAndroid();
        }
    }

    private static void applyUIStatesAndroid()
    {
        // One custom colour is enough to ask for drawn bar backgrounds for both bars; once both
        // are opaque black again, the bit drops out of the next word.
        var newFlags = _statusBarColor != DEFAULT_BACKGROUND_COLOR || _navigationBarColor != DEFAULT_BACKGROUND_COLOR
            ? WINDOW_FLAG_DRAWS_SYSTEM_BAR_BACKGROUNDS
            : 0;
        var newVisibility = _dimmed ? VIEW_SYSTEM_UI_FLAG_LOW_PROFILE : VIEW_SYSTEM_UI_FLAG_VISIBLE;

        // Unknown matches no case and adds no bits. Visible alone, with black colours, gives flags
        // 0x800.
        switch (_statusBarState)
        {
            case States.Visible:
                _isStatusBarTranslucent = false;
                newFlags |= WINDOW_FLAG_FORCE_NOT_FULLSCREEN;
                break;
            case States.VisibleOverContent:
                _isStatusBarTranslucent = false;
                newFlags |= WINDOW_FLAG_FORCE_NOT_FULLSCREEN | WINDOW_FLAG_LAYOUT_IN_SCREEN;
                newVisibility |= VIEW_SYSTEM_UI_FLAG_LAYOUT_FULLSCREEN;
                break;
            case States.TranslucentOverContent:
                _isStatusBarTranslucent = true;
                newFlags |= WINDOW_FLAG_FORCE_NOT_FULLSCREEN | WINDOW_FLAG_LAYOUT_IN_SCREEN | WINDOW_FLAG_TRANSLUCENT_STATUS;
                newVisibility |= VIEW_SYSTEM_UI_FLAG_LAYOUT_FULLSCREEN;
                break;
            case States.Hidden:
                // Translucency carries over from the last shown state: TranslucentOverContent then
                // Hidden gives 0x400 | 0x100 | 0x4000000 = 0x4000500, while Visible then Hidden
                // gives 0x500.
                newFlags |= WINDOW_FLAG_FULLSCREEN | WINDOW_FLAG_LAYOUT_IN_SCREEN;
                if (_isStatusBarTranslucent) newFlags |= WINDOW_FLAG_TRANSLUCENT_STATUS;
                break;
        }

        // The navigation bar is steered mainly through system-UI bits; only translucency touches
        // the window flags. These cases add to what the status bar switch has set, so they must
        // use |= and not assign.
        switch (_navigationBarState)
        {
            case States.Visible:
                _isNavigationBarTranslucent = false;
                newVisibility |= VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE;
                break;
            case States.VisibleOverContent:
                _isNavigationBarTranslucent = false;
                newVisibility |= VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE | VIEW_SYSTEM_UI_FLAG_LAYOUT_HIDE_NAVIGATION;
                break;
            case States.TranslucentOverContent:
                _isNavigationBarTranslucent = true;
                newFlags |= WINDOW_FLAG_TRANSLUCENT_NAVIGATION;
                newVisibility |= VIEW_SYSTEM_UI_FLAG_LAYOUT_STABLE | VIEW_SYSTEM_UI_FLAG_LAYOUT_HIDE_NAVIGATION;
                break;
            case States.Hidden:
                // Adds 4096 | 4 | 2 = 4102, without the layout bits that the shown states set.
                newVisibility |= VIEW_SYSTEM_UI_FLAG_IMMERSIVE_STICKY | VIEW_SYSTEM_UI_FLAG_FULLSCREEN | VIEW_SYSTEM_UI_FLAG_HIDE_NAVIGATION;
                if (_isNavigationBarTranslucent) newFlags |= WINDOW_FLAG_TRANSLUCENT_NAVIGATION;
                break;
        }

        var screen = GameEngine.Current.Screen;
        if (screen.FullScreen) screen.FullScreen = false;
        setFlagsInThread(newFlags);
        setSystemUiVisibilityInThread(newVisibility);
    }

    private static void setFlagsInThread(int newFlags)
    {
        // The cache is updated before posting, so a second call with the same word posts nothing,
        // even if the first task has not run yet.
        if (flagsValue == newFlags) return;
        flagsValue = newFlags;
        // The mask -1 has every bit set, so the window takes the word as a whole and flags missing
        // from it are cleared.
        runOnAndroidUiThread(activity => activity.Window.SetFlags(flagsValue, -1));
    }

    private static void setSystemUiVisibilityInThread(int newVisibility)
    {
        if (systemUiVisibilityValue == newVisibility) return;
        systemUiVisibilityValue = newVisibility;
        runOnAndroidUiThread(activity => activity.Window.DecorView.SetSystemUiVisibility(systemUiVisibilityValue));
    }

    private static void applyUIColors() =>
        runOnAndroidUiThread(activity =>
        {
            // Android takes colours as signed ints; the unchecked cast keeps the bits, so
            // 0xFF000000 becomes -16777216 instead of overflowing.
            activity.Window.SetStatusBarColor(unchecked((int)_statusBarColor));
            activity.Window.SetNavigationBarColor(unchecked((int)_navigationBarColor));
        });

    private static void runOnAndroidUiThread(Action<AndroidActivity> task)
    {
        // The activity is looked up on the calling thread and captured, so the task acts on the
        // one that was current at posting time.
        var activity = AndroidDevice.Current.CurrentActivity;
        activity.RunOnUiThread(() => task(activity));
    }
}
