using Kiva.Engine;

namespace AvatarModule.Scripts;

/// <summary>The scene "AvatarCustomize", all data: the viewer, the snapshot camera and the page with its controller.</summary>
public static class WardrobeScene
{
    public const string TemplatePath = "Scenes/AvatarCustomize";

    public static void Register(GameEngine engine) => engine.Scenes.RegisterTemplate(ChangeOutfitController.SceneName, TemplatePath);
}
