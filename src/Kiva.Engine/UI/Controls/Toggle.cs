namespace Kiva.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, shows or hides its <see cref="Graphic"/> (the check
/// mark) and raises <see cref="OnValueChanged"/>. In a <see cref="ToggleGroup"/> at most one is on; a click on
/// the one that is on leaves it on unless the group allows all off. Setting <see cref="IsOn"/> from a change
/// listener is allowed: the new value is in place before listeners run.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public EngineEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this, notify: true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        var was = isOn;
        isOn = value;
        if (group.Alive() && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
        }
        ShowGraphic();
        // A group that keeps one toggle on can refuse the change; then nothing changed to report.
        if (notify && isOn != was) OnValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        if (Graphic.Alive()) Graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsLeftButton || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group.Alive()) group.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (group.Alive()) group.Unregister(this);
    }
}
