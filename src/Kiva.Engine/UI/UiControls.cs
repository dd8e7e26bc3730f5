using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// Builds the standard controls in code, each as a small tree of objects: a panel, a label, a button with
/// its label, a toggle with box and check mark, a slider with track, fill and handle, an input field with
/// viewport, text and placeholder, and a scroll view with a masked viewport and a content column. Each is
/// created at the parent's centre with the given size; move it with its rect transform.
/// </summary>
public static class UiControls
{
    // Deep enough that white text on it reads at 4.5:1.
    public static readonly Color Accent = new(0.27f, 0.4f, 0.9f);
    public static readonly Color Ink = new(0.2f, 0.2f, 0.25f);
    public static readonly Color Faint = new(0.6f, 0.6f, 0.66f);
    public static readonly Color Field = new(0.93f, 0.93f, 0.96f);
    public static readonly Color Box = new(0.84f, 0.85f, 0.9f);

    /// <summary>A sliced rounded box (or a plain rectangle without a sprite) of a colour.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null)
    {
        var rt = UiElement.Create(name, parent, Vector2.Zero, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite ?? BuiltinSprites.RoundedBox;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A text filling its parent (inset by <paramref name="margin"/>) that lets the pointer through.</summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, float margin = 0, bool emoji = false)
    {
        var rt = UiElement.CreateStretched(name, parent, margin, margin, margin, margin);
        var label = emoji ? rt.GameObject.AddComponent<EmojiText>() : rt.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 size, Color? color = null, int fontSize = 30)
    {
        var background = Panel(parent, name, size, color ?? Accent);
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Label(background.Transform, "Text", label, fontSize, Color.White);
        return button;
    }

    /// <summary>A check box with a label on its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 size, ToggleGroup? group = null, int fontSize = 28)
    {
        var root = UiElement.Create(name, parent, Vector2.Zero, size);
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var box = Panel(root, "Background", new Vector2(size.Y * 0.8f, size.Y * 0.8f), Box);
        box.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(size.Y * 0.4f, 0), box.RectTransform.SizeDelta);
        var check = Panel(box.Transform, "Checkmark", box.RectTransform.SizeDelta * 0.8f, Accent, BuiltinSprites.Check);
        check.Type = ImageType.Simple;
        var text = Label(root, "Label", label, fontSize, Ink, TextAnchor.MiddleLeft);
        text.RectTransform.OffsetMin = new Vector2(size.Y * 0.95f, 0);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.Group = group;
        check.Enabled = false;
        return toggle;
    }

    public static Slider Slider(Transform parent, string name, Vector2 size, float min, float max, float value)
    {
        var root = UiElement.Create(name, parent, Vector2.Zero, size);
        var track = Panel(root, "Background", new Vector2(0, size.Y * 0.35f), Box);
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, size.Y * 0.35f));
        var fillArea = UiElement.CreateStretched("Fill Area", root, 0, size.Y * 0.325f, 0, size.Y * 0.325f);
        var fill = Panel(fillArea, "Fill", Vector2.Zero, Accent);
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var handleArea = UiElement.CreateStretched("Handle Slide Area", root, size.Y / 2, 0, size.Y / 2, 0);
        // A white knob in an accent ring: it stands out on the fill and on the track alike.
        var handle = Panel(handleArea, "Handle", new Vector2(size.Y, size.Y), Accent, BuiltinSprites.Circle);
        handle.Type = ImageType.Simple;
        handle.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(size.Y, 0));
        var knob = Panel(handle.Transform, "Knob", new Vector2(size.Y * 0.62f, size.Y * 0.62f), Color.White, BuiltinSprites.Circle);
        knob.Type = ImageType.Simple;
        knob.RaycastTarget = false;
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static InputField InputField(Transform parent, string name, Vector2 size, string placeholder, int fontSize = 30)
    {
        var background = Panel(parent, name, size, Field);
        var viewport = UiElement.CreateStretched("Text Area", background.Transform, 18, 8, 18, 8);
        viewport.GameObject.AddComponent<RectMask>();
        var hint = Label(viewport, "Placeholder", placeholder, fontSize, Faint, TextAnchor.MiddleLeft);
        var text = Label(viewport, "Text", string.Empty, fontSize, Ink, TextAnchor.MiddleLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var field = background.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.TextViewport = viewport;
        return field;
    }

    /// <summary>A vertical scroll view whose content is a column sized to its children.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vector2 size, float spacing = 8)
    {
        var background = Panel(parent, name, size, Field);
        var viewport = UiElement.CreateStretched("Viewport", background.Transform, 8, 8, 8, 8);
        viewport.GameObject.AddComponent<RectMask>();
        var hit = viewport.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var content = UiElement.Create("Content", viewport);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var scroll = background.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }
}
