using Kiva.Engine;

namespace Kiva.Galleries;

/// <summary>A scene the host can open with --scene: the start scene and the engine galleries.</summary>
public interface IGalleryScene
{
    string Name { get; }

    void Build(Scene scene);
}

/// <summary>Finds every gallery scene in this program and registers it with the engine.</summary>
public static class GalleryScenes
{
    public static IReadOnlyList<IGalleryScene> All() =>
        typeof(GalleryScenes).Assembly.GetTypes()
            .Where(t => typeof(IGalleryScene).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IGalleryScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToArray();

    public static void RegisterAll(GameEngine engine)
    {
        foreach (var s in All()) engine.Scenes.Register(s.Name, s.Build);
    }
}
