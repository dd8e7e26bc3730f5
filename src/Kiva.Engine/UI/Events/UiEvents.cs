namespace Kiva.Engine.UI;

/// <summary>Delivers a UI event to the handlers on an object or the nearest object up its parents that has one.</summary>
public static class UiEvents
{
    /// <summary>Calls every active handler of type <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (!target.Alive()) return false;
        var any = false;
        foreach (var h in target.GetComponents<T>())
        {
            if (h is Component c && !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(h, data);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return any;
    }

    /// <summary>Delivers to the nearest object from <paramref name="start"/> upwards with a handler; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an active handler of the type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        if (!start.Alive()) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var h in t.GameObject.GetComponents<T>())
                if (h is not Component c || c.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// The nearest object from <paramref name="start"/> upwards with an active drag handler that takes the drag
    /// (<see cref="IDragGate"/>; a handler that is no gate always takes it).
    /// </summary>
    public static GameObject? GetDragTarget(GameObject? start, PointerEventData data)
    {
        if (!start.Alive()) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var h in t.GameObject.GetComponents<IDragHandler>())
            {
                if (h is Component c && !c.IsActiveAndEnabled) continue;
                if (h is not IDragGate gate || Takes(gate, data)) return t.GameObject;
            }
        }
        return null;
    }

    private static bool Takes(IDragGate gate, PointerEventData data)
    {
        try
        {
            return gate.TakesDrag(data);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    public static void PointerEnter(IPointerEnterHandler h, BaseEventData d) => h.OnPointerEnter((PointerEventData)d);
    public static void PointerExit(IPointerExitHandler h, BaseEventData d) => h.OnPointerExit((PointerEventData)d);
    public static void PointerDown(IPointerDownHandler h, BaseEventData d) => h.OnPointerDown((PointerEventData)d);
    public static void PointerUp(IPointerUpHandler h, BaseEventData d) => h.OnPointerUp((PointerEventData)d);
    public static void PointerClick(IPointerClickHandler h, BaseEventData d) => h.OnPointerClick((PointerEventData)d);
    public static void InitializePotentialDrag(IInitializePotentialDragHandler h, BaseEventData d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static void BeginDrag(IBeginDragHandler h, BaseEventData d) => h.OnBeginDrag((PointerEventData)d);
    public static void Drag(IDragHandler h, BaseEventData d) => h.OnDrag((PointerEventData)d);
    public static void EndDrag(IEndDragHandler h, BaseEventData d) => h.OnEndDrag((PointerEventData)d);
    public static void Drop(IDropHandler h, BaseEventData d) => h.OnDrop((PointerEventData)d);
    public static void Scroll(IScrollHandler h, BaseEventData d) => h.OnScroll((PointerEventData)d);
    public static void Select(ISelectHandler h, BaseEventData d) => h.OnSelect(d);
    public static void Deselect(IDeselectHandler h, BaseEventData d) => h.OnDeselect(d);
}
