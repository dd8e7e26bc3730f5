/*
 * Builds a small canvas with one tinted panel and one rich text label, to try out UI drawing and
 * text layout; once Build returns, nothing here drives it further.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.Host.Demo;

/// <summary>Every UI widget of the engine, live.</summary>
public sealed class UiGalleryScene : IGalleryScene
{
    public string Name => "UiGallery";

    public void Build(Scene scene)
    {
        var camGo = new GameObject("UI Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.95f, 0.94f, 0.98f);
        var canvasRt = UiElement.Create("Canvas");
        var canvas = canvasRt.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        // The canvas is in camera mode, so it needs this camera to be drawn through.
        canvas.WorldCamera = cam;
        canvasRt.GameObject.AddComponent<CanvasScaler>();
        var panel = UiElement.Create("Panel", canvasRt, new Vector2(0, 300), new Vector2(600, 300));
        var img = panel.GameObject.AddComponent<Image>();
        img.Sprite = BuiltinSprites.RoundedBox;
        img.Type = ImageType.Sliced;
        img.Color = new Color(1f, 0.6f, 0.7f);
        // Insets of 20 on each side of the 600 by 300 panel leave 560 by 260 for the text to wrap
        // in.
        var label = UiElement.CreateStretched("Label", panel, 20, 20, 20, 20);
        var text = label.GameObject.AddComponent<EmojiText>();
        text.Value = "你好，界面！Hello <color=#3050ff>UI</color> 😀<emoji=heart> 这是一段比较长的中文文字，用来测试自动换行。";
        text.FontSize = 36;
    }
}
