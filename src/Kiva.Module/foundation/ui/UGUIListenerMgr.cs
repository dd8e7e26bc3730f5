/*
 * Gives UI code one place to attach handlers to sliders, toggles, buttons and other controls. Each
 * method wraps the handler in a lambda that captures the control, then hangs it on the control's
 * own event or on the relay component of its object. The wrapper is a new delegate on each call,
 * so binding the same handler twice makes it run twice, and the original handler cannot be used to
 * unsubscribe. The class itself stores no bindings; they live as long as the control's events and
 * relay do.
 */
using System.Numerics;
using Infrastructure;
using Kiva.Engine.UI;

namespace Interactions;

/// <summary>
/// Binds the events of UI controls to typed handlers that also receive the control. Pointer events go
/// through the control's <see cref="EventTriggerListener"/>. Bindings add to what is there; nothing removes them.
/// </summary>
public class UGUIListenerMgr : SingletonMono<UGUIListenerMgr>
{
    /// <summary>
    /// The data is null when the call comes from AddScrollRectButtonListener, so a handler shared
    /// between bindings must check it.
    /// </summary>
    public delegate void OnButtonEventHandler(UIBehaviour control, PointerEventData? eventData);
    public delegate void OnSliderValueChangeHandler(float value, Slider slider);
    public delegate void OnScrollBarValueChangeHandler(float value, Scrollbar scrollbar);
    public delegate void OnToggleEventHandler(bool isOn, Toggle toggle);
    public delegate void OnInputFieldEventHandler(string text, InputField inputField);
    /// <summary>
    /// The returned char goes back to the input field as the result of its validation.
    /// </summary>
    public delegate char OnInputFieldValidCharHandler(string text, int index, char addedChar, InputField inputField);
    public delegate void OnScrollRectValueChangeHandler(Vector2 position);
    public delegate void OnDropdownValueChangeHandler(int index, Dropdown dropdown);

    /// <summary>Raised by nothing; kept for listeners that want to hear about pauses.</summary>
    public Action<bool>? onApplicationPauseHandler;

    /// <summary>
    /// The component that wakes last becomes the instance; an earlier one is not rejected here,
    /// unlike in the hub.
    /// </summary>
    protected override void Awake() => Instance = this;

    /// <summary>
    /// The listener is added even for a null handler, and then does nothing when the value changes.
    /// </summary>
    public void AddSliderListener(Slider slider, OnSliderValueChangeHandler? onValueChange) =>
        slider.OnValueChanged.AddListener(v => onValueChange?.Invoke(v, slider));

    public void AddScrollBarListener(Scrollbar scrollbar, OnScrollBarValueChangeHandler? onValueChange) =>
        scrollbar.OnValueChanged.AddListener(v => onValueChange?.Invoke(v, scrollbar));

    public void AddInputFieldListener(InputField inputField, OnInputFieldEventHandler? onEndEdit, OnInputFieldEventHandler? onValueChange,
        OnInputFieldValidCharHandler? onValidateInput, OnButtonEventHandler? onClick)
    {
        if (onEndEdit is not null) inputField.OnEndEdit.AddListener(text => onEndEdit(text, inputField));
        if (onValueChange is not null) inputField.OnValueChanged.AddListener(text => onValueChange(text, inputField));
        // Assigned, not added: a validator already on the field is replaced, since the field takes
        // one resulting char.
        if (onValidateInput is not null) inputField.OnValidateInput = (text, index, added) => onValidateInput(text, index, added, inputField);
        // The relay is fetched only when a click handler is given, so other fields get no extra
        // component.
        if (onClick is not null) EventTriggerListener.Get(inputField.GameObject).onClick += (_, data) => onClick(inputField, data);
    }

    /// <summary>
    /// The handler receives the position alone, not the scroll view it came from.
    /// </summary>
    public void AddScrollRectListener(ScrollRect scrollRect, OnScrollRectValueChangeHandler? onValueChange)
    {
        if (onValueChange is null) return;
        scrollRect.OnValueChanged.AddListener(p => onValueChange(p));
    }

    public void AddToggleListener(Toggle toggle, OnToggleEventHandler? onValueChange, OnButtonEventHandler? onEnter, OnButtonEventHandler? onExit)
    {
        // The value handler is required: without it the method ends before the relay is fetched,
        // and the enter and exit handlers are not bound either.
        if (onValueChange is null) return;
        toggle.OnValueChanged.AddListener(isOn => onValueChange(isOn, toggle));
        var relay = EventTriggerListener.Get(toggle.GameObject);
        if (onEnter is not null) relay.onEnter += (_, data) => onEnter(toggle, data);
        if (onExit is not null) relay.onExit += (_, data) => onExit(toggle, data);
    }

    public void AddImageListener(Image image, OnButtonEventHandler? onEnter, OnButtonEventHandler? onExit)
    {
        // Fetched before the handlers are checked, so the image gets a relay even when both are
        // null.
        var relay = EventTriggerListener.Get(image.GameObject);
        if (onEnter is not null) relay.onEnter += (_, data) => onEnter(image, data);
        if (onExit is not null) relay.onExit += (_, data) => onExit(image, data);
    }

    public void AddButtonListener(Button button, OnButtonEventHandler? onDown, OnButtonEventHandler? onUp, OnButtonEventHandler? onClick,
        OnButtonEventHandler? onEnter = null, OnButtonEventHandler? onExit = null, OnButtonEventHandler? onBeginDrag = null,
        OnButtonEventHandler? onDrag = null, OnButtonEventHandler? onEndDrag = null)
    {
        var relay = EventTriggerListener.Get(button.GameObject);
        if (onDown is not null) relay.onDown += (_, data) => onDown(button, data);
        if (onUp is not null) relay.onUp += (_, data) => onUp(button, data);
        // Clicks come from the relay's pointer event, which supplies the data, not from the
        // button's own OnClick.
        if (onClick is not null) relay.onClick += (_, data) => onClick(button, data);
        if (onEnter is not null) relay.onEnter += (_, data) => onEnter(button, data);
        if (onExit is not null) relay.onExit += (_, data) => onExit(button, data);
        // One drag handler of the three is enough for the relay to claim drags. A button inside a
        // scroll view then keeps them from its parents, so leave all three null where the list
        // must scroll.
        if (onBeginDrag is not null) relay.onBeginDrag += (_, data) => onBeginDrag(button, data);
        if (onDrag is not null) relay.onDrag += (_, data) => onDrag(button, data);
        if (onEndDrag is not null) relay.onEndDrag += (_, data) => onEndDrag(button, data);
    }

    public void AddDropDownListener(Dropdown dropdown, OnDropdownValueChangeHandler? onValueChange, OnButtonEventHandler? onDown,
        OnButtonEventHandler? onUp, OnButtonEventHandler? onClick)
    {
        if (onValueChange is not null) dropdown.OnValueChanged.AddListener(index => onValueChange(index, dropdown));
        // Stops here so that a dropdown with only a value handler gets no relay.
        if (onDown is null && onUp is null && onClick is null) return;
        var relay = EventTriggerListener.Get(dropdown.GameObject);
        if (onDown is not null) relay.onDown += (_, data) => onDown(dropdown, data);
        if (onUp is not null) relay.onUp += (_, data) => onUp(dropdown, data);
        if (onClick is not null) relay.onClick += (_, data) => onClick(dropdown, data);
    }

    /// <summary>A button inside a scroll view answers to its own click, so drags still scroll; the handler gets no pointer data.</summary>
    public void AddScrollRectButtonListener(Button button, OnButtonEventHandler? onDown)
    {
        // The handler runs on the click, not on the press, whatever the parameter name suggests.
        if (onDown is null) return;
        button.OnClick.AddListener(() => onDown(button, null));
    }
}
