/*
 * Holds what the constructor settles from the options, with DataPaths, the assembly version and
 * the UI culture as fallbacks. Paths, version and platform are fixed from then on. Quitting, frame
 * rate and pause notices are passed on to the engine.
 */
using System.Globalization;
using System.Reflection;

namespace Kiva.Engine;

/// <summary>Facts about the running program and the ways to end it.</summary>
public sealed class AppState
{
    private readonly GameEngine engine;

    internal AppState(GameEngine engine, EngineOptions options)
    {
        this.engine = engine;
        PersistentDataPath = Path.GetFullPath(options.PersistentDataPath ?? DataPaths.DefaultPersistentDataPath());
        // Creates the folder if it is missing, so a path that cannot be created makes construction
        // fail. The streaming assets folder is not created.
        Directory.CreateDirectory(PersistentDataPath);
        StreamingAssetsPath = Path.GetFullPath(options.StreamingAssetsPath ?? DataPaths.DefaultStreamingAssetsPath());
        Version = options.Version ?? DefaultVersion;
        SystemLanguage = options.Language ?? DetectLanguage(CultureInfo.CurrentUICulture);
        // Whatever is neither Windows nor macOS reports as Linux.
        Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
            : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop
            : RuntimePlatform.LinuxDesktop;
    }

    /// <summary>The program's version when the options give none: the engine's own.</summary>
    public static string DefaultVersion =>
        typeof(AppState).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public string PersistentDataPath { get; }

    public string StreamingAssetsPath { get; }

    public string Version { get; }

    public SystemLanguage SystemLanguage { get; set; }

    public RuntimePlatform Platform { get; }

    public string DeviceModel { get; set; } = "Desktop";

    public bool IsPlaying => !engine.HasQuit;

    public bool IsPaused { get; private set; }

    /// <summary>Keeps the display awake while the program runs.</summary>
    public bool ScreenNeverSleeps { get; set; }

    public int TargetFrameRate
    {
        get => engine.Time.TargetFrameRate;
        set => engine.Time.TargetFrameRate = value;
    }

    /// <summary>Ends the run after this frame; every component gets its quit and destroy steps.</summary>
    public void Quit() => engine.Quit();

    /// <summary>Tells every component that the program went to the background or came back.</summary>
    public void SetPaused(bool paused)
    {
        // Repeating the current state sends nothing. The flag changes before the broadcasts, so
        // handlers already read the new value; pausing also reports focus lost, and resuming
        // reports it regained.
        if (IsPaused == paused) return;
        IsPaused = paused;
        engine.Lifecycle.BroadcastPause(paused);
        engine.Lifecycle.BroadcastFocus(!paused);
    }

    public static SystemLanguage DetectLanguage(CultureInfo culture)
    {
        // The two-letter code cannot tell the Chinese scripts apart, so the full name decides:
        // "zh-Hant" and "zh-TW" give Traditional, "zh-CN" and plain "zh" Simplified.
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        // "iv" is the code of the invariant culture, which is treated as English. Languages not
        // listed, such as "it", give Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }
}
