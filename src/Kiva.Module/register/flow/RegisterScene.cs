using _Scripts.Logic.UI;
using Kiva.Engine;
using Logic.UI.Register.View;

namespace Logic.UI.Register;

/// <summary>
/// The scene "Register": a camera behind the steps, the UI root when the page is the first to need one, and the
/// registration's shared objects from their template (the scene view with the back-button and transition templates).
/// </summary>
public static class RegisterScene
{
    public const string SharedObjectsPath = "Prefabs/Register/register_scene";

    public static void Register(GameEngine engine) => engine.Scenes.Register(SwitchViewFromBridge.RegisterScene, _ => Build());

    private static void Build()
    {
        RegisterTemplateTypes.Register();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        if (!UIManager.Instance.Alive()) UIRoot.Create();
        var template = Resources.Load<GameObject>(SharedObjectsPath);
        if (template is null)
        {
            Log.Error("The registration scene's template is missing: " + SharedObjectsPath);
            return;
        }
        var shared = EngineObject.Instantiate(template);
        if (shared.GetComponent<RegisterSceneView>() is { } view) view.uiCamera = camera;
    }
}
