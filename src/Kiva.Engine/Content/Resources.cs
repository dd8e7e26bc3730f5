namespace Kiva.Engine;

/// <summary>The running engine's built-in resources.</summary>
public static class Resources
{
    private static BuiltinResources R => GameEngine.Current.Resources;

    public static T? Load<T>(string path) where T : class => R.Load<T>(path);
    public static string? LoadText(string path) => R.LoadText(path);
    public static byte[]? LoadBytes(string path) => R.LoadBytes(path);
    public static bool Exists(string path) => R.Exists(path);
    public static void Unload(object asset) => R.Unload(asset);

    /// <summary>Releases assets nothing references; the returned operation is done by the next frame.</summary>
    public static AsyncOperation UnloadUnusedAssets() => GameEngine.Current.UnloadUnusedAssets();
}
