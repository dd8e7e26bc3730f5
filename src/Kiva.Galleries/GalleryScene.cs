using _Scripts.Logic.UI;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Kiva.Galleries;

/// <summary>
/// A scene the host can open with --scene: the start scene and the engine galleries. Its set is the scene
/// template at <see cref="TemplatePath"/> (under the galleries' built-in resources), when it has one, and
/// <see cref="Build"/> adds what data cannot say.
/// </summary>
public interface IGalleryScene
{
    string Name { get; }

    string? TemplatePath => null;

    void Build(Scene scene) { }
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
        ModuleTemplateTypes.Register();
        TemplateTypes.RegisterMarked(typeof(GalleryScenes).Assembly);
        foreach (var s in All())
        {
            if (s.TemplatePath is { } path) engine.Scenes.RegisterTemplate(s.Name, path, s.Build);
            else engine.Scenes.Register(s.Name, s.Build);
        }
    }
}
