using System.Numerics;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Applications;

namespace _Scripts.Logic.UI;

/// <summary>
/// A plain scene for every page the host can open, showing the page's name, until the page itself is built.
/// A page registered under the same name replaces its placeholder.
/// </summary>
public static class PlaceholderPages
{
    public static readonly Color Background = new(0.93f, 0.91f, 0.97f);

    /// <summary>
    /// Every page scene: what the view switch loads, and the names under which the battle pages' own buttons
    /// load the rank, record and profile pages.
    /// </summary>
    public static readonly IReadOnlyList<string> PageScenes =
    [
        SwitchViewFromBridge.RegisterScene,
        .. SwitchViewFromBridge.SceneOfView.Values,
        "FightRank",
        "FightRecord",
        "FightUserPage",
    ];

    public static void Register(GameEngine engine)
    {
        foreach (var name in PageScenes.Distinct())
        {
            if (engine.Scenes.IsRegistered(name)) continue;
            engine.Scenes.Register(name, _ => Build(name));
        }
    }

    private static void Build(string name)
    {
        // The home page tells the host itself that loading ended, once its data is shown: here at once.
        if (name == SwitchViewFromBridge.HomePageScene) new GameObject("HomePageShown").AddComponent<LoadingEndedWhenShown>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;

        var root = UiElement.Create("Canvas");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        root.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(ApplicationConfig.RESOLUTION_WIDTH, ApplicationConfig.RESOLUTION_HEIGHT);

        var card = UiControls.Panel(root, "Card", new Vector2(620, 300), new Color(1, 1, 1, 0.92f)).RectTransform;
        AddText(card, "Title", name, 64, FontStyle.Bold, new Color(0.25f, 0.16f, 0.35f), new Vector2(0, 40));
        AddText(card, "Note", "页面建设中", 34, FontStyle.Normal, new Color(0.45f, 0.38f, 0.55f), new Vector2(0, -60));
    }

    private static void AddText(RectTransform parent, string objectName, string value, int size, FontStyle style, Color color, Vector2 position)
    {
        var holder = UiElement.Create(objectName, parent, position, new Vector2(600, 90));
        UiControls.Label(holder, "Text", value, size, color).FontStyle = style;
    }
}

/// <summary>Tells the host that loading ended as soon as the page is there: it has no data to wait for.</summary>
internal sealed class LoadingEndedWhenShown : Behaviour
{
    protected override void Awake() => CPManager.Instance.GameEndLoading(null);
}
