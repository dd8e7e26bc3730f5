namespace Kiva.Engine;

/// <summary>The bundles loaded in one engine.</summary>
internal sealed class LoadedBundles : EngineSystem
{
    public List<AssetBundle> All { get; } = new();

    public static List<AssetBundle> Current => GameEngine.CurrentOrNull?.GetSystem<LoadedBundles>().All ?? [];
}
