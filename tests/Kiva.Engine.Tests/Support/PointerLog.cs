/*
 * Serves UI tests as a probe: it implements the pointer handler interfaces, and each handler
 * passes a fixed word to Note, which appends it to the journal with the object's name, so a test
 * can compare the exact order of events.
 */
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Support;

/// <summary>Records the pointer events its object receives, as "Name.Event", into a shared journal.</summary>
public sealed class PointerLog : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Starts as a private list; assign one list to several probes to see their events interleaved
    /// in order of arrival.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    private void Note(string e) => Journal.Add($"{Name}.{e}");

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter");
    public void OnPointerExit(PointerEventData eventData) => Note("Exit");
    public void OnPointerDown(PointerEventData eventData) => Note("Down");
    public void OnPointerUp(PointerEventData eventData) => Note("Up");
    public void OnPointerClick(PointerEventData eventData) => Note("Click");
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Note("Drag");
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag");
    public void OnScroll(PointerEventData eventData) => Note("Scroll");
}
