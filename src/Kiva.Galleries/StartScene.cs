using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Kiva.Galleries;

/// <summary>The first picture of the program (the scene template "Scenes/Galleries/Start"): a lit shape that turns, and a line of Chinese and Latin text.</summary>
public sealed class StartScene : IGalleryScene
{
    public const string SceneName = "Start";

    public string Name => SceneName;

    public string TemplatePath => "Scenes/Galleries/Start";

    /// <summary>Turns its object at a constant rate.</summary>
    [TemplateComponent]
    public sealed class Spin : Behaviour
    {
        public Vector3 DegreesPerSecond { get; set; }

        protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>The title text on top of the picture.</summary>
    [TemplateComponent]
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
