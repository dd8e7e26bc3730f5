using System.Numerics;
using Kiva.Engine.UI;

namespace Kiva.Engine;

/// <summary>
/// Mouse callbacks on colliders, in the pointer phase after the UI's dispatch and before the update steps:
/// <c>OnMouseDown</c> when the left button goes down over a collider, <c>OnMouseUp</c> when it comes up again,
/// and <c>OnMouseUpAsButton</c> when it comes up over the object it went down on. A point over UI that catches
/// the pointer reaches no collider.
/// </summary>
public sealed class ColliderPointer : EngineSystem
{
    /// <summary>After the UI event system in the pointer phase.</summary>
    public const int PointerOrder = EventSystem.PointerOrder + 100;

    private GameObject? pressed;

    protected internal override void Attach() => Engine.Loop.Add(FramePhase.Pointer, "collider-pointer", Step, PointerOrder);

    /// <summary>The object whose collider lies under the screen point, or null (also over blocking UI).</summary>
    public GameObject? ObjectUnder(Vector2 screenPoint)
    {
        if (Blocked(screenPoint)) return null;
        return Engine.GetSystem<PhysicsWorld>().Pick(screenPoint, out var hit) ? hit.GameObject : null;
    }

    private bool Blocked(Vector2 p) =>
        Engine.TryGetSystem<EventSystem>(out var ui) && ui is { Enabled: true } && ui.RaycastAll(p).Count > 0;

    private void Step()
    {
        var input = Engine.Input;
        var pos = input.MousePosition;
        if (input.GetMouseButtonDown(0))
        {
            pressed = ObjectUnder(pos);
            Send(pressed, static c => c.OnMouseDown());
        }
        if (input.GetMouseButtonUp(0) && pressed is { } down)
        {
            pressed = null;
            Send(down, static c => c.OnMouseUp());
            if (ObjectUnder(pos) == down) Send(down, static c => c.OnMouseUpAsButton());
        }
    }

    private void Send(GameObject? target, Action<Component> call)
    {
        if (!target.Alive() || !target.ActiveInHierarchy) return;
        foreach (var c in target.GetComponents<Component>())
            if (c.IsActiveAndEnabled) Engine.Lifecycle.Call(c, call);
    }
}
