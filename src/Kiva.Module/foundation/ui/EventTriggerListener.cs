using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Interactions;

/// <summary>A per-object relay of pointer events with one settable handler per event.</summary>
[TemplateComponent]
public class EventTriggerListener : UIBehaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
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

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(GameObject, eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(GameObject, eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(GameObject, eventData);
}
