using Kiva.Engine;
using Logic.UI.HomePage;

namespace Logic.UI;

/// <summary>The square's scene: its template, with the scene root component on the object "HomePage".</summary>
public static class HomePages
{
    public const string SceneName = _Scripts.Logic.UI.SwitchViewFromBridge.HomePageScene;
    public const string Template = "Scenes/HomePage";

    public static void Register(GameEngine engine) => engine.Scenes.RegisterTemplate(SceneName, Template);
}
