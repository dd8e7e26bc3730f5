using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.UI;

namespace Battle.Lobby;

/// <summary>
/// What the landscape battle pages stand on: a backdrop picture drawn first by a camera of its own, the 3D
/// camera over it with the avatar lights, stages for the avatars, and the page's view built from its template.
/// </summary>
public static class BattleStage
{
    /// <summary>The layer only the backdrop camera draws.</summary>
    public const int BackdropLayer = 6;

    public const string AvatarModelPath = "Prefabs/Model/AvatarFight";

    public static readonly Color Night = new(0.09f, 0.06f, 0.23f);

    /// <summary>The backdrop picture over the whole window, behind everything 3D.</summary>
    public static void Backdrop(string sprite)
    {
        var cameraObject = new GameObject("Backdrop Camera") { Layer = BackdropLayer };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Night;
        camera.CullingMask = 1 << BackdropLayer;
        camera.Depth = -1;
        var root = UiElement.Create("Backdrop");
        root.GameObject.Layer = BackdropLayer;
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        root.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1334, 750);
        var picture = UiElement.CreateStretched("Picture", root);
        picture.GameObject.Layer = BackdropLayer;
        var image = picture.GameObject.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>(sprite);
        image.RaycastTarget = false;
    }

    /// <summary>The camera of the avatars: it keeps the backdrop and draws neither it nor the UI.</summary>
    public static Camera Camera(Vector3 position, float pitch)
    {
        var go = new GameObject("Main Camera") { Tag = Kiva.Engine.Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = ~((1 << BackdropLayer) | (1 << UIManager.UILayer));
        camera.FieldOfView = 30;
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.Euler(pitch, 0, 0);
        AvatarLights.Create();
        return camera;
    }

    /// <summary>A round stage with a bright rim, its top at <paramref name="top"/>.</summary>
    public static GameObject Stage(string name, Vector3 top, float radius, float height, Color body, Color rim)
    {
        var stage = new GameObject(name);
        stage.Transform.Position = top;
        var block = new GameObject("Body", stage.Transform);
        Paint(block, Primitives.Cylinder(radius, height, 64), body);
        block.Transform.LocalPosition = new Vector3(0, -height / 2, 0);
        var edge = new GameObject("Rim", stage.Transform);
        Paint(edge, Primitives.Cylinder(radius * 1.04f, 0.035f, 64), rim);
        edge.Transform.LocalPosition = new Vector3(0, -0.02f, 0);
        return stage;
    }

    private static void Paint(GameObject go, Mesh mesh, Color color)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(go.Name) { Color = color };
    }

    /// <summary>An avatar standing on the spot, turned by <paramref name="yaw"/>; none while no avatar model is built in.</summary>
    public static GameObject Avatar(string name, Vector3 feet, float yaw, float scale = 1)
    {
        var spot = new GameObject(name);
        spot.Transform.Position = feet;
        spot.Transform.Rotation = MathX.Euler(0, yaw, 0);
        spot.Transform.LocalScale = new Vector3(scale);
        if (Resources.Load<GameObject>(AvatarModelPath) is { } template)
            EngineObject.Instantiate(template, spot.Transform).Name = "Model";
        return spot;
    }

    /// <summary>The page's view: its template, copied into the scene.</summary>
    public static GameObject? View(string path)
    {
        Battle.BattleTemplateTypes.Register();
        if (Resources.Load<GameObject>(path) is not { } template)
        {
            Log.Error("battle page template not found: " + path);
            return null;
        }
        var view = EngineObject.Instantiate(template);
        view.Name = template.Name;
        return view;
    }
}
