using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>What every UI event carries.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem EventSystem { get; } = eventSystem;

    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The pointer (the mouse, or the first finger) as UI events see it; positions are screen pixels, origin at the bottom left.</summary>
public sealed class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public int PointerId { get; internal set; } = -1;

    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive y away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The element the pointer is over (the topmost hit).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The element that took the press (it will get the click), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The element hit when the press began, whether or not it took it.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The element being dragged, or that would be, while pressed.</summary>
    public GameObject? PointerDrag { get; internal set; }

    public GameObject? LastPress { get; internal set; }

    /// <summary>Elements the pointer is inside, from the hit element up its parents.</summary>
    public List<GameObject> Hovered { get; } = new();

    public RaycastResult? PointerCurrentRaycast { get; internal set; }

    public RaycastResult? PointerPressRaycast { get; internal set; }

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; internal set; }

    /// <summary>A drag begins only past the event system's threshold; a potential-drag handler may switch that off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses on the same element in quick succession: 1, 2, ...</summary>
    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    /// <summary>The camera the pressed canvas is seen by (null for screen-space canvases).</summary>
    public Camera? PressEventCamera => PointerPressRaycast?.Canvas.EventCamera;

    public Camera? EnterEventCamera => PointerCurrentRaycast?.Canvas.EventCamera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>The left button or a finger: what the engine's controls answer to.</summary>
    public bool IsLeftButton => Button == PointerButton.Left;
}

/// <summary>One element under a screen point.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, Vector3 WorldPosition);
