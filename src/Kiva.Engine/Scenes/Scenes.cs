/*
 * Forwards to the scene manager of GameEngine.Current, looked up anew on each use.
 */
namespace Kiva.Engine;

/// <summary>The running engine's scenes.</summary>
public static class Scenes
{
    private static SceneManager M => GameEngine.Current.Scenes;

    public static Scene Active => M.Active;
    public static void Load(string name) => M.Load(name);
    public static SceneLoadOperation LoadAsync(string name) => M.LoadAsync(name);
    public static bool IsActive(string name) => M.IsActive(name);

    /// <summary>
    /// Handlers attach to the manager current at that moment; removal must run under the same
    /// engine.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? Loaded
    {
        add => M.Loaded += value;
        remove => M.Loaded -= value;
    }
}
