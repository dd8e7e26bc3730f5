/*
 * Turns pointer events on a list item into click, drag and long-press events for its listeners.
 * OnPointerDown starts a timing that Update checks each frame, while release or exit stops it. Two
 * flags carry the outcome over to OnPointerClick: canDraging, cleared at the end of the frame
 * after a release or a drag's end, and longPressTriggered, which stays set until the next press.
 */
using System.Collections;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Logic.UI;

/// <summary>
/// A list item that tells a click, a drag and a long press (held more than <see cref="durationThreshold"/>
/// seconds) apart: a press that became a long press or a drag raises no click.
/// </summary>
[TemplateComponent]
public sealed class DragInstructItem : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData>? onClickItemHandler;
    public event Action<DragInstructItem>? onDestroyItemHandler;
    public event Action<PointerEventData>? onBeginDragHandler;
    public event Action<PointerEventData>? onDragHandler;
    public event Action<PointerEventData>? onEndDragHandler;
    public event Action? onLongPressHandler;

    /// <summary>Not read.</summary>
    public bool canDrag = true;

    public bool canDraging;
    public float durationThreshold = 1f;
    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;

    public int itemId { get; set; }

    public void OncomponentNameRootComplete() { }

    protected override void Update()
    {
        // The threshold must be passed, not just reached: with the default of 1 second, a press at
        // 10.0 triggers on the first update after 11.0.
        if (!isPointerDown || longPressTriggered || Time.Now - timePressStarted <= durationThreshold) return;
        longPressTriggered = true;
        // The flag above is set even during a drag, so a drag that outlasts the threshold raises
        // no long press later in the same press.
        if (!canDraging) onLongPressHandler?.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = Time.Now;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        StartRoutine(StopDraggingAtEndOfFrame());
    }

    /// <summary>
    /// Leaving the item ends the timing without touching longPressTriggered, so a long press
    /// already raised still blocks the click.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => isPointerDown = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (canDraging || longPressTriggered) return;
        onClickItemHandler?.Invoke(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Listeners run before the flag is set, so during the first drag event they still read
        // canDraging as false.
        onBeginDragHandler?.Invoke(eventData);
        canDraging = true;
    }

    public void OnDrag(PointerEventData eventData) => onDragHandler?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        onEndDragHandler?.Invoke(eventData);
        StartRoutine(StopDraggingAtEndOfFrame());
    }

    protected override void OnDestroy()
    {
        onDestroyItemHandler?.Invoke(this);
        onDestroyItemHandler = null;
        onBeginDragHandler = null;
        onDragHandler = null;
        onEndDragHandler = null;
    }

    // The click that the event system may report after the release still sees the drag.
    private IEnumerator StopDraggingAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        canDraging = false;
    }
}
