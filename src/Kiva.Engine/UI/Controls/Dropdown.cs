using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// A choice among <see cref="Options"/>: <see cref="CaptionText"/> shows the chosen one, a click opens a list
/// of them below the control (drawn above its neighbours), and a click on an option chooses it, raises
/// <see cref="OnValueChanged"/> with its index and closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private GameObject? list;

    public List<string> Options { get; set; } = new();

    public Text? CaptionText { get; set; }

    /// <summary>Height of one option in the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 60f;

    public EngineEvent<int> OnValueChanged { get; } = new();

    public bool IsExpanded => list.Alive();

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        var changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText.Alive()) CaptionText.Value = value < Options.Count ? Options[value] : string.Empty;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsLeftButton || !IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options below the control.</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var rt = UiElement.Create("Dropdown List", Transform);
        rt.Set(new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, ItemHeight * Options.Count), new Vector2(0.5f, 1));
        var own = rt.GameObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = (GetComponentInParent<Canvas>()?.RootCanvas.SortingOrder ?? 0) + 30;
        var background = rt.GameObject.AddComponent<Image>();
        background.Sprite = BuiltinSprites.RoundedBox;
        background.Type = ImageType.Sliced;
        background.Color = Color.White;
        for (var i = 0; i < Options.Count; i++)
        {
            var index = i;
            var option = UiControls.Button(rt, $"Item {i}: {Options[i]}", Options[i], new Vector2(0, ItemHeight), i == value ? UiControls.Accent : UiControls.Field);
            option.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -ItemHeight * (i + 0.5f)), new Vector2(0, ItemHeight));
            if (option.GetComponentInChildren<Text>() is { } label) label.Color = i == value ? Color.White : UiControls.Ink;
            option.OnClick.AddListener(() =>
            {
                Value = index;
                Hide();
            });
        }
        list = rt.GameObject;
    }

    public void Hide()
    {
        if (list.Alive()) Destroy(list);
        list = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }
}
