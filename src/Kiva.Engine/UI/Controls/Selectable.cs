/*
 * Tracks pointer and selection events as flags, derives one state from them and tints a graphic to
 * match. The event handlers only set or clear flags; Update polls CurrentState and fades the tint,
 * so a change made by a canvas group or by Interactable shows without any event. OnEnable applies
 * the state at once and OnDisable clears the flags and the tint. A derived control that overrides
 * one of these methods must call the base version to keep the state and tint working.
 */
namespace Kiva.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum Transition
{
    None,

    /// <summary>The target graphic takes the colour of the state.</summary>
    ColorTint,
}

/// <summary>The colours of a control's states, faded between over <see cref="FadeDuration"/> seconds.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);

    /// <summary>
    /// Any value outside the named states, like Normal itself, gets the normal colour.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// Base of the controls: whether it responds (<see cref="Interactable"/>, and the canvas groups above), its
/// state (normal, highlighted under the pointer, pressed, selected, disabled) and the colour tint of its
/// <see cref="TargetGraphic"/> for that state. A press selects it.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Color tint = Color.White;
    private Color tintFrom = Color.White;
    private float tintTime = 1f;
    /// <summary>
    /// -1 equals no real state, so the next ApplyState sees a change and starts afresh.
    /// </summary>
    private SelectionState shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentState
    {
        // The order sets the precedence: a disabled control shows Disabled even while held, and a
        // selected one shows Selected even under the pointer.
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        // A graphic assigned before Awake is kept; only a null one is looked up on the same
        // object.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(instant: true);

    /// <summary>
    /// Clears the flags here so that a press, hover or selection does not carry over to the next
    /// enable, and gives the graphic back its untinted look.
    /// </summary>
    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        if (TargetGraphic.Alive()) TargetGraphic.StateTint = Color.White;
        shownState = (SelectionState)(-1);
    }

    protected internal override void Update() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var state = CurrentState;
        if (state != shownState)
        {
            shownState = state;
            // The fade starts from the tint now showing, so a state change in the middle of a fade
            // does not jump.
            tintFrom = tint;
            tintTime = 0f;
        }
        // Worked out on each call, so new Colors or another Transition take effect without a state
        // change.
        var target = Transition == Transition.ColorTint ? Colors.For(state) * Colors.ColorMultiplier : Color.White;
        var duration = Colors.FadeDuration;
        if (instant || duration <= 0) tintTime = 1f;
        else tintTime = Math.Min(1f, tintTime + Engine.Time.UnscaledDeltaTime / duration);
        tint = Color.Lerp(tintFrom, target, tintTime);
        if (TargetGraphic.Alive()) TargetGraphic.StateTint = tint;
    }

    /// <summary>Selects this control in the event system.</summary>
    public void Select()
    {
        // Selecting the object that is already selected is skipped.
        if (EventSystem.Current.CurrentSelectedGameObject != GameObject) EventSystem.Current.SetSelectedGameObject(GameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsLeftButton || !IsInteractable()) return;
        IsPointerDown = true;
        Select();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Does not ask IsInteractable, so a control disabled while held still loses its pressed
        // flag on release.
        if (eventData.IsLeftButton) IsPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => HasSelection = true;

    public virtual void OnDeselect(BaseEventData eventData) => HasSelection = false;
}
