/*
 * Maps a pointer position to a value in a range, and the value back to anchors for a fill and a
 * handle. Presses and drags go through UpdateDrag to NormalizedValue, which scales the 0..1
 * fraction to the range and assigns Value. Set then clamps, optionally rounds, redraws and
 * notifies. MinValue may be greater than MaxValue; the clamp and the fraction both allow for it.
 */
using System.Numerics;

namespace Kiva.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along it. The
/// fill rectangle's anchors span up to the value and the handle's anchors sit at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float minValue;
    private float maxValue = 1f;

    public EngineEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Fits the current value to the new range without raising the event: a value of 0.8
            // silently becomes 0.5 when the maximum drops to 0.5.
            Set(this.value, notify: false);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: false);
        }
    }

    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by almost nothing. A descending range works
        // because both signs flip: from 10 to 0, a value of 4 gives -6 / -10 = 0.6.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        // Goes through Value, so a change made here notifies listeners.
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0, 1));
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted
        // first.
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves go to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        // Stored and drawn before the event, so a listener that reads Value sees the new one.
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (FillRect.Alive())
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            // A reversed fill grows from the far end: a fraction of 0.3 spans 0.7 to 1.
            SetAxis(ref min, axis, Reversed ? 1 - n : 0);
            SetAxis(ref max, axis, Reversed ? 1 : n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect.Alive())
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            var at = Reversed ? 1 - n : n;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method returns nothing when it ignores a press, so the same conditions are
        // tested again here.
        if (eventData.IsLeftButton && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.IsLeftButton && IsInteractable()) UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        // Anchors are fractions of the parent, so the pointer is measured in the handle's parent,
        // else the fill's, else the control itself.
        var area = HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, e.PressEventCamera, out var local)) return;
        var r = area.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        // With XMin -100 and a width of 200, a local X of -50 gives 0.25. Results outside 0..1 are
        // clamped by NormalizedValue.
        var t = ((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size;
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
