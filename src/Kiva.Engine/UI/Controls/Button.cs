namespace Kiva.Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EngineEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsLeftButton || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
