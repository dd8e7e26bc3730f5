using Kiva.Engine;

namespace Common.Util;

/// <summary>
/// Scene loading with a post-load clean-up and the module-wide "scene loaded" event. The clean-up hooks the
/// running engine on first use, so loads that finished before it pass without it.
/// </summary>
public static class SceneUtil
{
    private static GameEngine? hooked;

    /// <summary>Raised after each scene load, after its log line, the asset release request and a full collection.</summary>
    public static event Action<Scene>? SceneLoadedComplete
    {
        add
        {
            Hook();
            SceneLoadedHandlers.Add(value);
        }
        remove => SceneLoadedHandlers.Remove(value);
    }

    public static void LoadScene(string name)
    {
        Hook();
        Scenes.Load(name);
    }

    public static void LoadSceneAsync(string name)
    {
        Hook();
        Scenes.LoadAsync(name);
    }

    public static bool IsActiveScene(string name)
    {
        Hook();
        return Scenes.Active.Name == name;
    }

    private static void Hook()
    {
        var engine = GameEngine.CurrentOrNull;
        if (engine is null || ReferenceEquals(hooked, engine)) return;
        if (!engine.IsMainThread) return;
        hooked = engine;
        engine.Scenes.Loaded += (scene, _) => OnSceneLoaded(scene);
    }

    private static void OnSceneLoaded(Scene scene)
    {
        Log.Info("Load scene " + scene.Name + " finished");
        Resources.UnloadUnusedAssets();
        GC.Collect();
        SceneLoadedHandlers.Raise(scene);
    }
}
