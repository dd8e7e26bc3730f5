using System.Numerics;
using ExtensionMethods;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Interactions;

/// <summary>
/// Turns presses on its object, through its collider or as a UI element, into three object events, and
/// suppresses the click after a drag longer than <see cref="dragDistanceThreshold"/> inches. Collider presses
/// count for nothing while a UI control is selected. Nothing happens while the component is disabled.
/// </summary>
[TemplateComponent]
public class Clickable : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public EngineEvent<GameObject> onPointerDown = new();
    public EngineEvent<GameObject> onPointerUp = new();
    public EngineEvent<GameObject> onClick = new();

    /// <summary>Ten pixels at 96 dots per inch.</summary>
    public float dragDistanceThreshold = 0.104166664f;
    public float effectiveDragThreshold;
    public float lastDragDistance;

    private Vector2? _mouseDownPoint;

    public bool IsDrag { get; private set; }

    protected override void Update()
    {
        var input = GameObject.Engine.Input;
        effectiveDragThreshold = dragDistanceThreshold * GameObject.Engine.Screen.Dpi;
        if (input.GetMouseButtonDown(0))
        {
            _mouseDownPoint = input.MousePosition;
        }
        else if (input.GetMouseButtonUp(0))
        {
            _mouseDownPoint = null;
            IsDrag = false;
        }
        else if (_mouseDownPoint is { } start)
        {
            lastDragDistance = Vector2.Distance(start, input.MousePosition);
            IsDrag = lastDragDistance > effectiveDragThreshold;
        }
        else
        {
            IsDrag = false;
        }
    }

    protected override void OnMouseUpAsButton()
    {
        if (!Enabled || UiControlSelected() || IsDrag) return;
        Raise(onClick, "Mouse up: ");
    }

    protected override void OnMouseDown()
    {
        if (!Enabled || UiControlSelected()) return;
        Raise(onPointerDown, "Mouse down: ");
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Enabled || IsDrag) return;
        Raise(onClick, "Object clicked: ");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Enabled) return;
        Raise(onPointerDown, "Pointer down: ");
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Enabled) return;
        Raise(onPointerUp, "Pointer up: ");
    }

    private void Raise(EngineEvent<GameObject> e, string logPrefix)
    {
        e.SafeInvoke(GameObject);
        Log.Info(logPrefix + Transform.GetFullPath());
    }

    private bool UiControlSelected() =>
        GameObject.Engine.TryGetSystem<EventSystem>(out var ui) && ui?.CurrentSelectedGameObject is not null;
}
