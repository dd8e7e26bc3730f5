namespace Kiva.Engine;

/// <summary>Where the program keeps its per-user data.</summary>
public static class DataPaths
{
    /// <summary>Environment variable that overrides the persistent data folder (tests use it).</summary>
    public const string DataDirVariable = "KIVA_DATA_DIR";

    public static string DefaultPersistentDataPath()
    {
        var fromEnv = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "kiva");
    }

    /// <summary>The resources folder that the build copies beside the program.</summary>
    public static string DefaultResourcesPath() => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The read-only files packed with the program, read by path rather than as resources.</summary>
    public static string DefaultStreamingAssetsPath() => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
}
