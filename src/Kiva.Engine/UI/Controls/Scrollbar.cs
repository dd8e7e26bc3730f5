/*
 * Converts pointer presses and drags along a track into a clamped value, and shows that value by
 * placing the handle's anchors. A press first notes which point of the handle was grabbed; it and
 * later drags then go through UpdateDrag, which turns the pointer position into a value. Every
 * write to the value ends in Set, which clamps, snaps, redraws and then notifies. Reversed
 * directions are mirrored both when drawing and when reading the pointer, and the two must agree.
 */
using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// A handle that slides along a track: <see cref="Value"/> (0..1) is its place and <see cref="Size"/> (0..1)
/// its share of the track; dragging moves it, optionally in <see cref="NumberOfSteps"/> steps.
/// </summary>
public sealed class Scrollbar : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;
    private float size = 0.2f;
    /// <summary>
    /// Pointer position minus handle centre at the press, in the handle's local units. It stays
    /// zero for a press off the handle, so the handle then centres on the pointer.
    /// </summary>
    private Vector2 grabOffset;

    public EngineEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    /// <summary>Steps the value snaps to (2 or more), or 0 for any value.</summary>
    public int NumberOfSteps { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(value, 0, 1);
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0, 1);
        // Five steps leave 0, 0.25, 0.5, 0.75 and 1: 0.6 * 4 = 2.4 rounds to 2, giving 0.5. One
        // step would divide by zero, hence the test.
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        if (!HandleRect.Alive()) return;
        // The handle travels over what its size leaves free: value 0.5 and size 0.2 give anchors
        // 0.4 to 0.6.
        var start = value * (1 - size);
        if (Reversed) start = 1 - start - size;
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (Axis == 0)
        {
            min.X = start;
            max.X = start + size;
        }
        else
        {
            min.Y = start;
            max.Y = start + size;
        }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!eventData.IsLeftButton) return;
        grabOffset = Vector2.Zero;
        if (HandleRect.Alive() && RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.Position, eventData.PressEventCamera, out var local)
            && HandleRect.Rect.Contains(local))
            grabOffset = local - HandleRect.Rect.Center;
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.IsLeftButton && IsInteractable()) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var track = HandleRect?.Parent as RectTransform ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, e.Position, e.PressEventCamera, out var local)) return;
        var r = track.Rect;
        var axis = Axis;
        var length = axis == 0 ? r.Width : r.Height;
        // A handle as long as its track has nowhere to go, and dividing by this length would fail.
        var free = length * (1 - size);
        if (free <= 0) return;
        // Half the handle is taken off because the pointer marks its centre: on a track 200 long
        // with size 0.2, a pointer 100 along gives 80 of 160 free, so 0.5.
        var p = (axis == 0 ? local.X - grabOffset.X - r.XMin : local.Y - grabOffset.Y - r.YMin) - length * size / 2;
        var v = p / free;
        Value = Reversed ? 1 - v : v;
    }
}
