/*
 * Builds a full-screen page entirely in code, parenting a title and a button to one panel under a
 * new overlay canvas. The button only runs the caller's callback, so taking the page down is left
 * to whoever holds the returned root.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Applications;

namespace Logic.UI.Morvi;

/// <summary>The stand-in of the match page: a full page over the current scene naming it, with a back button.</summary>
internal static class MorviPlaceholderView
{
    public const string ObjectName = "MorviPageView";

    public static GameObject Create(Action onBack)
    {
        var root = UiElement.Create(ObjectName);
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        // Draws above overlay canvases with a sorting order under 100.
        canvas.SortingOrder = 100;
        root.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(ApplicationConfig.RESOLUTION_WIDTH, ApplicationConfig.RESOLUTION_HEIGHT);
        // Same size as the scaler's reference resolution, so change both together.
        var page = UiControls.Panel(root, "Page", new Vector2(ApplicationConfig.RESOLUTION_WIDTH, ApplicationConfig.RESOLUTION_HEIGHT), new Color(0.98f, 0.93f, 0.96f)).RectTransform;
        var title = UiElement.Create("Title", page, new Vector2(0, 40), new Vector2(600, 90));
        UiControls.Label(title, "Text", "MorviPage", 64, new Color(0.35f, 0.16f, 0.3f)).FontStyle = FontStyle.Bold;
        var back = UiControls.Button(page, "BackButton", "返回", new Vector2(240, 88));
        back.RectTransform.AnchoredPosition = new Vector2(0, -120);
        // onBack must not be null; the lambda would throw only on a click, not here.
        back.OnClick.AddListener(() => onBack());
        return root.GameObject;
    }
}
