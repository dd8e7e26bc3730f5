/*
 * Moves a content rectangle under a viewport in answer to drags, wheel steps, scrollbars and code,
 * and reports where it ended up. The input handlers and the normalized-position setters write
 * Content.AnchoredPosition at once; LateUpdate then adds coasting or spring-back and compares the
 * result with the last reported state to decide whether to raise OnValueChanged. The edge
 * arithmetic rests on viewBounds and contentBounds, so UpdateBounds has to run after a move or
 * layout change before CalculateOffset is used. A drag runs from OnBeginDrag, which records the
 * starting points, through OnDrag to OnEndDrag, and the speed LateUpdate gathers meanwhile carries
 * on as inertia.
 */
using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// CalculateOffset returns zero for Unrestricted, which switches off edge correction everywhere;
/// for the other two, OnDrag, OnScroll and LateUpdate decide how much of that correction to apply.
/// </summary>
public enum MovementType
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// A viewport over a larger <see cref="Content"/> that the pointer drags, with inertia after release, elastic or
/// clamped ends, the wheel, optional scrollbars and the scroll position as <see cref="NormalizedPosition"/>
/// (0 at the left or bottom end, 1 at the right or top end), reported by <see cref="OnValueChanged"/>.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragGate
{
    private Vector2 velocity;
    /// <summary>
    /// Pointer in viewport space and content position at the start of the drag; OnDrag works from
    /// this pair rather than from the last event, so rounding and edge corrections do not build up.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// Content position when LateUpdate last saw a change; it serves both change detection and the
    /// speed measured during a drag.
    /// </summary>
    private Vector2 previousPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private Rect previousViewBounds;
    private Rect previousContentBounds;
    /// <summary>
    /// True from a wheel step until the end of the next LateUpdate, where it softens the elastic
    /// spring.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// The bars whose events were subscribed to in OnEnable, kept so that OnDisable unsubscribes
    /// from the same ones even if the properties have been reassigned since.
    /// </summary>
    private Scrollbar? boundHorizontal;
    private Scrollbar? boundVertical;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// Governs dragging, the wheel and coasting; setting HorizontalNormalizedPosition, as the
    /// scrollbar does, moves this axis even when it is false.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Time in seconds the content takes to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, released content stops at once, though Elastic content past an end still springs
    /// back.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Scrollbar? HorizontalScrollbar { get; set; }

    public Scrollbar? VerticalScrollbar { get; set; }

    public EngineEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool Dragging { get; private set; }

    private RectTransform ViewRect => Viewport.Alive() ? Viewport : RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Drops only the speed: Elastic content past an end is still pulled back by LateUpdate.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var content = Get(contentBounds.Size, axis);
        var view = Get(viewBounds.Size, axis);
        var contentMin = Get(contentBounds.Min, axis);
        var viewMin = Get(viewBounds.Min, axis);
        // UpdateBounds pads small content to the view's size, so there is no hidden length to
        // divide by and the answer is one end or the other.
        if (content <= view) return viewMin > contentMin ? 1 : 0;
        // With content 300 long, a view of 100, contentMin -50 and viewMin 0, this gives 50 / 200
        // = 0.25.
        return (viewMin - contentMin) / (content - view);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (!Content.Alive()) return;
        UpdateBounds();
        var hidden = Get(contentBounds.Size, axis) - Get(viewBounds.Size, axis);
        // The inverse of GetNormalizedPosition: value 0.25 with 200 hidden puts the content's
        // lower edge 50 before the view's. The value is not clamped, so one outside 0 to 1 places
        // the content past an end.
        var wantedMin = Get(viewBounds.Min, axis) - value * hidden;
        var shift = wantedMin - Get(contentBounds.Min, axis);
        // A negligible shift leaves both position and speed alone, so setting the current value
        // again does not stop coasting.
        if (MathF.Abs(shift) < 0.01f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        Content.AnchoredPosition = p;
        // Only the axis that was set loses its speed; the other keeps coasting. OnValueChanged is
        // left to LateUpdate, which notices the new position.
        velocity = axis == 0 ? velocity with { X = 0 } : velocity with { Y = 0 };
        UpdateBounds();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    protected internal override void OnEnable()
    {
        boundHorizontal = HorizontalScrollbar;
        boundVertical = VerticalScrollbar;
        boundHorizontal?.OnValueChanged.AddListener(SetHorizontalFromBar);
        boundVertical?.OnValueChanged.AddListener(SetVerticalFromBar);
    }

    protected internal override void OnDisable()
    {
        boundHorizontal?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
        boundVertical?.OnValueChanged.RemoveListener(SetVerticalFromBar);
        boundHorizontal = boundVertical = null;
        // Ends a drag cut short by disabling, so that OnDrag ignores further events until a new
        // OnBeginDrag.
        Dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
    }

    private void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);

    private void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    /// <summary>
    /// Pressing on coasting content halts it, before any drag has begun.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    /// <summary>A list that scrolls one way leaves a drag mostly the other way to its parents (a carousel in a page).</summary>
    public bool TakesDrag(PointerEventData eventData)
    {
        if (!eventData.IsLeftButton) return false;
        var d = eventData.Position - eventData.PressPosition;
        if (Horizontal && !Vertical) return MathF.Abs(d.X) >= MathF.Abs(d.Y);
        if (Vertical && !Horizontal) return MathF.Abs(d.Y) >= MathF.Abs(d.X);
        // Reached when both axes scroll, which takes a drag in any direction, or when neither
        // does, which takes none.
        return Horizontal;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Content.Alive()) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStart);
        contentStart = Content.AnchoredPosition;
        Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || !IsActiveAndEnabled || !Content.Alive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        var position = contentStart + (local - pointerStart);
        // contentBounds describes the content where it is now, so the offset is asked for the step
        // from there and not for the whole drag.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The full offset has just put the content back at its edge; this gives back a damped
            // part of the over-pull. In a view 200 wide, pulling 100 too far shows about 43, and
            // the shown part can never reach the view's width.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => Dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Content.Alive()) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel moves the content up to show what lies below.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // With one scrolling axis, the stronger wheel component drives it, so a sideways wheel
            // also scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (Dragging) return;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Clamped content is trimmed before it moves; Elastic content may overshoot here and is
        // brought back by LateUpdate.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        scrolling = true;
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (!Content.Alive()) return;
        UpdateBounds();
        var dt = Engine.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position while it lasts, and dt must be above zero because SmoothDamp
        // divides by it.
        if (!Dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = Get(velocity, axis);
                var o = Get(offset, axis);
                var p = Get(position, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    // A wheel step makes the spring three times slower for that frame, so that it
                    // does not cancel the step at once.
                    var smoothTime = scrolling ? Elasticity * 3 : Elasticity;
                    p = SmoothDamp(p, p + o, ref v, smoothTime, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: a speed of
                    // 1000 at rate 0.135 falls to about 367 after half a second and 135 after a
                    // full one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // The decay alone would never reach zero, so anything under one unit per
                    // second counts as stopped.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0)
                {
                    velocity.X = v;
                    position.X = p;
                }
                else
                {
                    velocity.Y = v;
                    position.Y = p;
                }
            }
            if (MovementType == MovementType.Clamped)
            {
                // Coasting may have carried the new position past an end, so the offset is taken
                // again for that step.
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (Dragging && Inertia && dt > 0)
        {
            // Must come before previousPosition is updated below. The blend smooths jittery
            // pointer input, taking 20% of the new speed at a dt of 0.02, and holding the pointer
            // still before release bleeds the speed away.
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        // Size changes count as well as movement, so listeners and bars also hear of a resized
        // view or content. However many moves a frame holds, they are reported here once.
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || Content.AnchoredPosition != previousPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            // Stored after the listeners have run, so a move that a listener makes through
            // NormalizedPosition is taken as seen and raises no further event next frame.
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
            previousPosition = Content.AnchoredPosition;
        }
        scrolling = false;
    }

    private void UpdateScrollbars()
    {
        if (HorizontalScrollbar.Alive())
        {
            // The handle covers the visible share of the content and shrinks while it is
            // over-pulled: a view of 100 over content of 400 gives 0.25, or 0.2 when pulled 20
            // past an end.
            HorizontalScrollbar.Size = contentBounds.Width > 0 ? Math.Clamp((viewBounds.Width - MathF.Abs(CalculateOffset(Vector2.Zero).X)) / contentBounds.Width, 0, 1) : 1;
            // Set without notifying, so the bar does not send the value back through
            // SetHorizontalFromBar and stop the coasting.
            HorizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (VerticalScrollbar.Alive())
        {
            VerticalScrollbar.Size = contentBounds.Height > 0 ? Math.Clamp((viewBounds.Height - MathF.Abs(CalculateOffset(Vector2.Zero).Y)) / contentBounds.Height, 0, 1) : 1;
            VerticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers must have checked that Content is alive. They may compute both axes freely,
        // since a locked axis gets its current coordinate back here.
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>The content's and the viewport's rectangles in the viewport's space; content smaller than the view counts as the view's size.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (!Content.Alive())
        {
            contentBounds = default;
            return;
        }
        var corners = Content.GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Taking the extremes of all the corners gives an upright box in the viewport's space even
        // when the content is scaled or rotated.
        foreach (var c in corners)
        {
            var l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        var size = max - min;
        var position = min + size / 2;
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            // The pivot chooses which side the padding goes: content 60 wide in a view of 100 with
            // pivot 0 has its centre moved 20 right, so its left edge stays and the 40 are added
            // on the right. Small content therefore rests against the side its pivot names, or
            // centred at 0.5.
            position.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            position.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Height;
        }
        contentBounds = new Rect(position.X - size.X / 2, position.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to end at the view's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            var maxOffset = viewBounds.XMax - max.X;
            var minOffset = viewBounds.XMin - min.X;
            // The padded box is never smaller than the view, so only one end can show a gap: a
            // view from 0 to 100 over content from 10 to 310 gives -10. The tolerance keeps
            // rounding errors from waking the spring.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var maxOffset = viewBounds.YMax - max.Y;
            var minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>How far an over-pull of <paramref name="overStretching"/> shows: less and less the further it goes.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Moves current toward target like a critically damped spring; speed is read and written back,
    /// so the caller must carry it from frame to frame for the motion to stay smooth.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps the division below finite when Elasticity is zero.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        target = current - change;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step has passed the target from either side; the result then lands on the
        // target and the speed becomes zero, so the content does not swing back and forth.
        if (originalTarget - current > 0 == output > originalTarget)
        {
            output = originalTarget;
            speed = (output - originalTarget) / dt;
        }
        return output;
    }
}
