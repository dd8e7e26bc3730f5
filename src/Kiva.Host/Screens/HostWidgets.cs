using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.Host.Screens;

/// <summary>The engine's code-built controls in the host's colours and placements.</summary>
public static class HostWidgets
{
    public static readonly Color Ink = new(0.25f, 0.16f, 0.35f);
    public static readonly Color SoftInk = new(0.5f, 0.44f, 0.58f);
    public static readonly Color Paper = new(0.97f, 0.95f, 0.99f);
    public static readonly Color Accent = new(0.56f, 0.38f, 0.86f);

    /// <summary>A plain box of one colour that fills its parent.</summary>
    public static Image Panel(RectTransform parent, string name, Color color)
    {
        var image = UiControls.Panel(parent, name, Vector2.Zero, color);
        image.Sprite = null;
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>A rounded box placed relative to an anchor of its parent.</summary>
    public static Image Box(RectTransform parent, string name, Vector2 position, Vector2 size, Vector2 anchor, Color color)
    {
        var image = UiControls.Panel(parent, name, size, color);
        image.RectTransform.Set(anchor, anchor, position, size);
        return image;
    }

    public static Text Label(RectTransform parent, string name, string value, int size, Color color, bool bold = false,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UiControls.Label(parent, name, value, size, color, alignment);
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return text;
    }

    /// <summary>A label in a box of its own, placed relative to an anchor of its parent.</summary>
    public static Text Label(RectTransform parent, string name, string value, int size, Color color, Vector2 position, Vector2 box, Vector2 anchor,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var holder = UiElement.Create(name, parent, position, box, anchor);
        return Label(holder, "Text", value, size, color, bold, alignment);
    }

    /// <summary>A rounded button with a bold label and, below it, an optional small caption.</summary>
    public static Button Button(RectTransform parent, string name, string label, Action onClick, bool accent = false, string? caption = null)
    {
        var button = UiControls.Button(parent, name, label, Vector2.Zero, accent ? Accent : Color.White, caption is null ? 22 : 21);
        button.OnClick.AddListener(onClick);
        var text = button.GameObject.GetComponentInChildren<Text>()!;
        text.FontStyle = FontStyle.Bold;
        text.Color = accent ? Color.White : Ink;
        if (caption is null) return button;
        text.RectTransform.OffsetMin = new Vector2(0, 18);
        var lower = UiElement.CreateStretched("Lower", (RectTransform)button.Transform, top: 34);
        UiControls.Label(lower, "Caption", caption, 14, accent ? Color.White : SoftInk);
        return button;
    }

    /// <summary>The text of a button's label.</summary>
    public static string LabelOf(Button button) => button.GameObject.GetComponentInChildren<Text>()?.Value ?? string.Empty;
}
