using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// Sends pointer events to UI elements once per frame in the <see cref="FramePhase.Pointer"/> phase, before
/// the update steps: enter and exit as the topmost element under the pointer changes; down, up and click
/// (pressed and released over the same element); a drag that begins once the pointer has moved
/// <see cref="DragThreshold"/> pixels from the press, with its drag and end; drop; and the wheel as scroll.
/// Each event goes to the nearest element, from the one hit upwards, that handles it; a drag goes to the nearest
/// that takes it (<see cref="IDragGate"/>), so a cell that does not drag lets its list scroll. Elements whose
/// graphic has <see cref="Graphic.RaycastTarget"/> off, or below a canvas group that does not block, let the
/// pointer through. It also keeps the selected object (a pressed control, a focused input field).
/// <para>
/// The mouse is pointer -1 with its left button (and the first finger, which the desktop makes of it); its right
/// button is pointer -2 (<see cref="PointerButton.Right"/>: down, up, click and drag, which the engine's controls
/// leave alone); every other finger is a pointer of its own, by its finger id, entering on its press and leaving
/// on its release.
/// </para>
/// <para>
/// Clicks on 3D objects belong to the 3D layer, which should hook the same phase at a later order and skip
/// presses for which <see cref="IsPointerOverGameObject"/> was true.
/// </para>
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>Order of the UI dispatch in the pointer phase; collider clicks come after.</summary>
    public const int PointerOrder = 0;

    private const float DoubleClickSeconds = 0.3f;

    /// <summary>Pointer id of the mouse's right button.</summary>
    public const int RightButtonPointerId = -2;

    private PointerEventData? pointer;
    private PointerEventData? rightPointer;
    private readonly Dictionary<int, PointerEventData> fingers = new();
    private readonly List<int> liftedFingers = new();
    private GameObject? selected;
    private bool selecting;
    private bool started;

    /// <summary>The running engine's event system.</summary>
    public static EventSystem Current => GameEngine.Current.GetSystem<EventSystem>();

    /// <summary>Pointer movement in pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether events are sent at all.</summary>
    public bool Enabled { get; set; } = true;

    public GameObject? CurrentSelectedGameObject => selected.Alive() && selected.ActiveInHierarchy ? selected : null;

    /// <summary>The pointer as of this frame's dispatch, or null before the first.</summary>
    public PointerEventData? CurrentPointer => pointer;

    /// <summary>Whether the pointer was over a UI element that catches it, as of this frame's dispatch.</summary>
    public bool IsPointerOverGameObject() => pointer?.PointerCurrentRaycast is not null;

    /// <summary>The same for the pointer of a finger (its id) or of the right button; false when it is not down.</summary>
    public bool IsPointerOverGameObject(int pointerId) => pointerId switch
    {
        -1 => IsPointerOverGameObject(),
        RightButtonPointerId => rightPointer?.PointerCurrentRaycast is not null,
        _ => fingers.TryGetValue(pointerId, out var f) && f.PointerCurrentRaycast is not null,
    };

    protected internal override void Attach() => Engine.Loop.Add(FramePhase.Pointer, "ui-pointer", Process, PointerOrder);

    /// <summary>Every UI element under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPosition) => UiRaycaster.RaycastAll(Engine.GetSystem<UiSystem>(), screenPosition);

    /// <summary>Makes <paramref name="go"/> the selected object, telling the old one it lost the selection.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting)
        {
            Log.Error($"SetSelectedGameObject({go?.Name}) while a selection change is running");
            return;
        }
        if (go == selected) return;
        selecting = true;
        try
        {
            var data = new BaseEventData(this);
            var old = selected;
            selected = go;
            UiEvents.Execute<IDeselectHandler>(old, data, UiEvents.Deselect);
            UiEvents.Execute<ISelectHandler>(go, data, UiEvents.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    private void Process()
    {
        if (!Enabled) return;
        var input = Engine.Input;
        var p = pointer ??= new PointerEventData(this);
        p.Reset();
        var position = input.MousePosition;
        p.Delta = started ? position - p.Position : Vector2.Zero;
        p.Position = position;
        started = true;
        p.Button = PointerButton.Left;
        var hits = RaycastAll(position);
        p.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : null;
        var over = p.PointerCurrentRaycast?.GameObject;

        if (input.GetMouseButtonDown(0)) Press(p, over);
        if (input.GetMouseButtonUp(0)) Release(p, over);
        HandleExitAndEnter(p, over);
        ProcessDrag(p);
        if (input.MouseWheel != 0)
        {
            p.ScrollDelta = new Vector2(0, input.MouseWheel);
            UiEvents.ExecuteHierarchy<IScrollHandler>(over, p, UiEvents.Scroll);
        }
        else
        {
            p.ScrollDelta = Vector2.Zero;
        }
        ProcessRightButton(p, over);
        ProcessFingers();
    }

    /// <summary>The right button shares the mouse's position and hover; it presses, clicks and drags on its own.</summary>
    private void ProcessRightButton(PointerEventData mouse, GameObject? over)
    {
        var input = Engine.Input;
        var r = rightPointer;
        if (r is null && !input.GetMouseButtonDown(1)) return;
        r ??= rightPointer = new PointerEventData(this) { PointerId = RightButtonPointerId, Button = PointerButton.Right };
        r.Reset();
        r.Delta = mouse.Delta;
        r.Position = mouse.Position;
        r.PointerCurrentRaycast = mouse.PointerCurrentRaycast;
        r.PointerEnter = over;
        if (input.GetMouseButtonDown(1)) Press(r, over, hovers: false);
        if (input.GetMouseButtonUp(1)) Release(r, over);
        ProcessDrag(r);
    }

    /// <summary>Fingers beyond the first (which is the mouse's pointer), each from its press to its release.</summary>
    private void ProcessFingers()
    {
        foreach (var touch in Engine.Input.Touches)
        {
            if (touch.FingerId == 0) continue;
            var began = touch.Phase == TouchPhase.Began || !fingers.ContainsKey(touch.FingerId);
            if (!fingers.TryGetValue(touch.FingerId, out var f))
                fingers[touch.FingerId] = f = new PointerEventData(this) { PointerId = touch.FingerId, Button = PointerButton.Left };
            f.Reset();
            f.Delta = began ? Vector2.Zero : touch.Position - f.Position;
            f.Position = touch.Position;
            var hits = RaycastAll(touch.Position);
            f.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : null;
            var over = f.PointerCurrentRaycast?.GameObject;
            if (began) Press(f, over);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Release(f, over);
                HandleExitAndEnter(f, null);
                liftedFingers.Add(touch.FingerId);
                continue;
            }
            HandleExitAndEnter(f, over);
            ProcessDrag(f);
        }
        // A finger the input no longer reports is lifted where it was last seen.
        foreach (var (id, f) in fingers)
        {
            if (liftedFingers.Contains(id) || Engine.Input.Touches.Any(t => t.FingerId == id)) continue;
            Release(f, null);
            HandleExitAndEnter(f, null);
            liftedFingers.Add(id);
        }
        foreach (var id in liftedFingers) fingers.Remove(id);
        liftedFingers.Clear();
    }

    private void Press(PointerEventData p, GameObject? over, bool hovers = true)
    {
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        // A press on something that cannot take the selection clears it.
        if (UiEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelectedGameObject) SetSelectedGameObject(null);
        if (hovers) HandleExitAndEnter(p, over);

        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(over, p, UiEvents.PointerDown)
                      ?? UiEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Engine.Time.UnscaledTime;
        if (pressed is not null && pressed == p.LastPress && now - p.ClickTime < DoubleClickSeconds) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = over;
        p.LastPress = pressed;
        p.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null) UiEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, p, UiEvents.InitializePotentialDrag);
    }

    private static void Release(PointerEventData p, GameObject? over)
    {
        UiEvents.Execute<IPointerUpHandler>(p.PointerPress, p, UiEvents.PointerUp);
        var clickHandler = UiEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.PointerPress is not null && p.PointerPress == clickHandler && p.EligibleForClick)
            UiEvents.Execute<IPointerClickHandler>(p.PointerPress, p, UiEvents.PointerClick);
        else if (p.PointerDrag is not null && p.Dragging)
            UiEvents.ExecuteHierarchy<IDropHandler>(over, p, UiEvents.Drop);
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        if (p.PointerDrag is not null && p.Dragging) UiEvents.Execute<IEndDragHandler>(p.PointerDrag, p, UiEvents.EndDrag);
        p.Dragging = false;
        p.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData p)
    {
        if (!p.IsPointerMoving || !p.PointerDrag.Alive()) return;
        if (!p.Dragging && (!p.UseDragThreshold || Vector2.DistanceSquared(p.PressPosition, p.Position) >= DragThreshold * DragThreshold))
        {
            // Now that the drag's direction is known, the nearest handler that takes it gets it.
            var target = UiEvents.GetDragTarget(p.RawPointerPress ?? p.PointerDrag, p);
            if (target != p.PointerDrag)
            {
                p.PointerDrag = target;
                if (target is null) return;
                UiEvents.Execute<IInitializePotentialDragHandler>(target, p, UiEvents.InitializePotentialDrag);
            }
            UiEvents.Execute<IBeginDragHandler>(p.PointerDrag, p, UiEvents.BeginDrag);
            p.Dragging = true;
        }
        if (!p.Dragging) return;
        // A drag taken by another element than the pressed one cancels the press: no click follows.
        if (p.PointerPress != p.PointerDrag)
        {
            UiEvents.Execute<IPointerUpHandler>(p.PointerPress, p, UiEvents.PointerUp);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        UiEvents.Execute<IDragHandler>(p.PointerDrag, p, UiEvents.Drag);
    }

    private static void HandleExitAndEnter(PointerEventData p, GameObject? enter)
    {
        if (!p.PointerEnter.Alive()) p.PointerEnter = null;
        if (enter is null || p.PointerEnter is null)
        {
            // Deepest first, as when the pointer leaves them one by one.
            foreach (var h in p.Hovered.AsEnumerable().Reverse().ToArray()) UiEvents.Execute<IPointerExitHandler>(h, p, UiEvents.PointerExit);
            p.Hovered.Clear();
            if (enter is null)
            {
                p.PointerEnter = null;
                return;
            }
        }
        if (p.PointerEnter == enter) return;
        var common = CommonRoot(p.PointerEnter, enter);
        if (p.PointerEnter is not null)
        {
            for (var t = p.PointerEnter.Transform; t is not null && t.GameObject != common; t = t.Parent)
            {
                UiEvents.Execute<IPointerExitHandler>(t.GameObject, p, UiEvents.PointerExit);
                p.Hovered.Remove(t.GameObject);
            }
        }
        p.PointerEnter = enter;
        for (var t = enter.Transform; t is not null && t.GameObject != common; t = t.Parent)
        {
            UiEvents.Execute<IPointerEnterHandler>(t.GameObject, p, UiEvents.PointerEnter);
            p.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.GameObject;
        return null;
    }
}
