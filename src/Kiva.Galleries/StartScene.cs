using System.Numerics;
using Kiva.Engine;

namespace Kiva.Galleries;

/// <summary>The first picture of the program: a lit shape that turns, and a line of Chinese and Latin text.</summary>
public sealed class StartScene : IGalleryScene
{
    public const string SceneName = "Start";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.96f, 0.93f, 0.98f);
        camera.FieldOfView = 45;
        cam.Transform.Position = new Vector3(0, 0.6f, -5);
        cam.Transform.LookAt(new Vector3(0, 0.2f, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.Rotation = MathX.Euler(40, 30, 0);

        var shape = new GameObject("Shape");
        shape.AddComponent<MeshRenderer>().Set(Primitives.Torus(0.9f, 0.32f), new Color(1f, 0.42f, 0.55f));
        shape.AddComponent<Spin>().DegreesPerSecond = new Vector3(35, 60, 0);

        var core = new GameObject("Core", shape.Transform);
        core.AddComponent<MeshRenderer>().Set(Primitives.Sphere(0.45f), new Color(0.35f, 0.55f, 1f));

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshRenderer>().Set(Primitives.Cylinder(2.2f, 0.1f), new Color(0.85f, 0.82f, 0.92f));
        floor.Transform.Position = new Vector3(0, -1.5f, 0);

        new GameObject("Greeting").AddComponent<Greeting>();
    }

    /// <summary>Turns its object at a constant rate.</summary>
    public sealed class Spin : Behaviour
    {
        public Vector3 DegreesPerSecond { get; set; }

        protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>The title text on top of the picture.</summary>
    public sealed class Greeting : Behaviour, IOverlayDrawer
    {
        public const string Title = "你好，Kiva！";
        public const string Subtitle = "3D 形象 · 换装 · 对战 — Hello, Kiva";

        public Camera? OverlayCamera => null;

        public int OverlayOrder => 0;

        protected override void OnEnable() => GameObject.Engine.Rendering.AddOverlay(this);

        protected override void OnDisable() => GameObject.Engine.Rendering.RemoveOverlay(this);

        public void DrawOverlay(OverlayList list)
        {
            var w = GameObject.Engine.Screen.Width;
            var h = GameObject.Engine.Screen.Height;
            var font = Font.DefaultBold;
            var titleSize = 46f;
            var titleWidth = font.MeasureWidth(Title, titleSize);
            list.Add(new OverlayRect(new Rect(24, h - 190, w - 48, 150), new Color(1, 1, 1, 0.85f), 28));
            list.Add(new OverlayText(font, Title, new Vector2((w - titleWidth) / 2, h - 60), titleSize, new Color(0.25f, 0.16f, 0.35f)));
            var body = Font.Default;
            var subWidth = body.MeasureWidth(Subtitle, 24);
            list.Add(new OverlayText(body, Subtitle, new Vector2((w - subWidth) / 2, h - 128), 24, new Color(0.45f, 0.38f, 0.55f)));
        }
    }
}

internal static class MeshRendererSetup
{
    public static MeshRenderer Set(this MeshRenderer r, Mesh mesh, Color color)
    {
        r.Mesh = mesh;
        r.Material = new Material(mesh.Name) { Color = color };
        return r;
    }
}
