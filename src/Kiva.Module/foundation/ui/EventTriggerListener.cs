using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Interactions;

/// <summary>
/// A per-object relay of pointer events with one settable handler per event. With no drag handler set it leaves
/// drags to its parents, so a cell that only listens for clicks still lets its list scroll.
/// </summary>
[TemplateComponent]
public class EventTriggerListener : UIBehaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDragGate
{
    public delegate void VoidDelegate(GameObject go, PointerEventData eventData);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onBeginDrag;
    public VoidDelegate? onDrag;
    public VoidDelegate? onEndDrag;

    /// <summary>The object's listener, added when it has none.</summary>
    public static EventTriggerListener Get(GameObject go) => go.GetOrAddComponent<EventTriggerListener>();

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(GameObject, eventData);

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(GameObject, eventData);

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(GameObject, eventData);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(GameObject, eventData);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(GameObject, eventData);

    public bool TakesDrag(PointerEventData eventData) => onBeginDrag is not null || onDrag is not null || onEndDrag is not null;

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(GameObject, eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(GameObject, eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(GameObject, eventData);
}
