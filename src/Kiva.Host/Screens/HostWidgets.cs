using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.Host.Screens;

/// <summary>The few kinds of element the host's screens are made of: panels, texts and rounded buttons.</summary>
public static class HostWidgets
{
    public static readonly Color Ink = new(0.25f, 0.16f, 0.35f);
    public static readonly Color SoftInk = new(0.5f, 0.44f, 0.58f);
    public static readonly Color Paper = new(0.97f, 0.95f, 0.99f);
    public static readonly Color Accent = new(0.56f, 0.38f, 0.86f);

    /// <summary>A plain or rounded box of one colour that fills its parent, inset by the margins.</summary>
    public static Image Panel(RectTransform parent, string name, Color color, bool rounded = false)
    {
        var image = UiElement.CreateStretched(name, parent).GameObject.AddComponent<Image>();
        Paint(image, color, rounded);
        return image;
    }

    public static Image Box(RectTransform parent, string name, Vector2 position, Vector2 size, Vector2 anchor, Color color, bool rounded = true)
    {
        var image = UiElement.Create(name, parent, position, size, anchor).GameObject.AddComponent<Image>();
        Paint(image, color, rounded);
        return image;
    }

    public static Text Label(RectTransform parent, string name, string value, int size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UiElement.CreateStretched(name, parent).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public static Text Label(RectTransform parent, string name, string value, int size, Color color, Vector2 position, Vector2 box, Vector2 anchor,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var holder = UiElement.Create(name, parent, position, box, anchor);
        return Label(holder, "Text", value, size, color, bold, alignment);
    }

    /// <summary>A rounded button with a label and, below it, an optional small caption.</summary>
    public static Button Button(RectTransform parent, string name, string label, Action onClick, bool accent = false, string? caption = null)
    {
        var rt = UiElement.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        Paint(image, accent ? Accent : Color.White, rounded: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var ink = accent ? Color.White : Ink;
        if (caption is null)
        {
            Label(rt, "Label", label, 22, ink, bold: true);
            return button;
        }
        var upper = UiElement.CreateStretched("Upper", rt, bottom: 18);
        Label(upper, "Label", label, 21, ink, bold: true);
        var lower = UiElement.CreateStretched("Lower", rt, top: 34);
        Label(lower, "Caption", caption, 14, accent ? Color.White : SoftInk);
        return button;
    }

    /// <summary>The text of a button's label.</summary>
    public static string LabelOf(Button button) => button.GameObject.GetComponentInChildren<Text>()?.Value ?? string.Empty;

    private static void Paint(Image image, Color color, bool rounded)
    {
        image.Color = color;
        if (!rounded) return;
        image.Sprite = BuiltinSprites.RoundedBox;
        image.Type = ImageType.Sliced;
    }
}
