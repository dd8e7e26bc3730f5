namespace Kiva.Engine;

/// <summary>How an engine is set up.</summary>
public sealed record EngineOptions
{
    public string Title { get; init; } = "Kiva";
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public int TargetFrameRate { get; init; } = 30;

    /// <summary>Per-user data folder; the XDG data home (or KIVA_DATA_DIR) when null.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The built-in resources folder; the "Resources" folder beside the program when null.</summary>
    public string? ResourcesPath { get; init; }

    /// <summary>The read-only packed files; the "StreamingAssets" folder beside the program when null.</summary>
    public string? StreamingAssetsPath { get; init; }

    public string? Version { get; init; }

    public SystemLanguage? Language { get; init; }

    /// <summary>Time source; a manual clock (one target frame per frame) for headless runs when null.</summary>
    public IFrameClock? Clock { get; init; }

    public string SettingsFileName { get; init; } = "settings.json";
}
