namespace Kiva.Engine.UI;

/// <summary>
/// Something a canvas draws: an image, a text. Its <see cref="Color"/> is multiplied by the alpha of the
/// canvas groups above it and by the tint of a control that uses it as its target. It catches the pointer
/// inside its rectangle unless <see cref="RaycastTarget"/> is off.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it; off lets presses through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour a control's state transition multiplies in (pressed, disabled...).</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The nearest canvas above, or null outside any canvas.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Adds this graphic's drawing, in the colour it shows with now (canvas-group alpha included).</summary>
    protected internal abstract void OnPaint(UiPaintContext context, Color color);

    /// <summary>Whether a point in the rectangle's local space counts as a hit.</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 localPoint) => RectTransform.Rect.Contains(localPoint);

    /// <summary>Resizes the element to its content's own size, where it has one.</summary>
    public virtual void SetNativeSize() { }

    internal void Paint(UiPaintContext context)
    {
        var c = Color * StateTint;
        c = c with { A = c.A * context.Alpha };
        if (c.A <= 0.001f) return;
        OnPaint(context, c);
    }
}
