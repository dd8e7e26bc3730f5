using _Scripts.Logic.UI;
using Kiva.Engine;

namespace Logic.UI.Register;

/// <summary>The scene "Register", all data: its camera and the registration's shared objects, whose scene view starts the flow.</summary>
public static class RegisterScene
{
    public const string TemplatePath = "Scenes/Register";

    public static void Register(GameEngine engine) => engine.Scenes.RegisterTemplate(SwitchViewFromBridge.RegisterScene, TemplatePath);
}
