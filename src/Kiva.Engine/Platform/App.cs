/*
 * Gives static access to the app and screen state of the current engine. Each use looks the engine
 * up again, so nothing is cached here and a change of current engine takes effect at once.
 */
namespace Kiva.Engine;

/// <summary>The running engine's application facts.</summary>
public static class App
{
    private static AppState A => GameEngine.Current.App;

    public static string PersistentDataPath => A.PersistentDataPath;
    public static string StreamingAssetsPath => A.StreamingAssetsPath;
    public static string Version => A.Version;
    public static SystemLanguage SystemLanguage => A.SystemLanguage;
    public static RuntimePlatform Platform => A.Platform;
    public static string DeviceModel => A.DeviceModel;
    /// <summary>
    /// Uses CurrentOrNull, so it answers false when there is no engine.
    /// </summary>
    public static bool IsPlaying => GameEngine.CurrentOrNull is { HasQuit: false };

    public static int TargetFrameRate
    {
        get => A.TargetFrameRate;
        set => A.TargetFrameRate = value;
    }

    public static bool ScreenNeverSleeps
    {
        get => A.ScreenNeverSleeps;
        set => A.ScreenNeverSleeps = value;
    }

    public static void Quit() => A.Quit();
}

/// <summary>The running engine's screen.</summary>
public static class Screen
{
    private static ScreenState S => GameEngine.Current.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;

    /// <summary>
    /// Setting AutoRotation changes nothing; switching between portrait and landscape also swaps
    /// Width and Height.
    /// </summary>
    public static ScreenOrientation Orientation
    {
        get => S.Orientation;
        set => S.Orientation = value;
    }
}
