/*
 * Turns each frame's touches into gesture events with a small state machine. Step runs in the
 * loop's input phase: in Idle it takes a new press, and later frames go to Track, which moves on
 * to a drag or a pinch or lets Release tell taps, double taps, drag ends and swipes apart. Press
 * stores the start, time and picked object that the touch's later events report. A tap can wait in
 * pendingTap across frames, so a drag, a pinch or an unrelated tap first flushes it to keep events
 * in order.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Recognises taps, double taps, drags, swipes and pinches from the frame's touches, in the input phase.
/// A simple tap waits out the double-tap window while anything listens for double taps, so that a double tap
/// never also counts as two simple taps; without double-tap listeners it is reported when the finger lifts.
/// The object a gesture picked is the first answer of the added pickers, else (with
/// <see cref="PickColliders"/>) the 3D collider under the touch, unless UI that catches the pointer lies over it.
/// </summary>
public sealed class GestureRecognizer : EngineSystem
{
    private enum State
    {
        Idle,
        Pressed,
        Dragging,
        Pinching,

        /// <summary>A pinch ended or was cancelled; nothing starts until every finger is up.</summary>
        Finished,
    }

    private readonly List<IGesturePicker> pickers = new();
    private State state;
    private int fingerId;
    /// <summary>
    /// Where the followed finger went down; BeginPinch replaces it with the middle between the two
    /// fingers.
    /// </summary>
    private Vector2 start;
    /// <summary>
    /// Position up to which drag movement has been reported; the next drag delta is measured from
    /// here.
    /// </summary>
    private Vector2 lastReported;
    private float startTime;
    private GameObject? picked;
    private bool overUi;
    private float pinchStartDistance;
    private float pinchLastDistance;
    /// <summary>
    /// False until the finger distance has changed by the threshold; PinchEnd is raised only if
    /// this became true.
    /// </summary>
    private bool pinchStarted;
    /// <summary>
    /// First tap waiting for a possible second one, or null; pendingTapReleasedAt has meaning only
    /// while this is set.
    /// </summary>
    private Gesture? pendingTap;
    private float pendingTapReleasedAt;

    public GestureSettings Settings { get; } = new();

    /// <summary>Whether a touch picks the collider under it when no added picker answers.</summary>
    public bool PickColliders { get; set; } = true;

    public event Action<Gesture>? SimpleTap;
    public event Action<Gesture>? DoubleTap;
    public event Action<Gesture>? DragStart;
    public event Action<Gesture>? Drag;
    public event Action<Gesture>? DragEnd;
    public event Action<Gesture>? SwipeEnd;
    public event Action<Gesture>? Pinch;
    public event Action<Gesture>? PinchEnd;

    /// <summary>Asked in order for the object under a new touch; the first answer wins.</summary>
    public void AddPicker(IGesturePicker picker)
    {
        // A picker is held once however often it is added, so one RemovePicker call is enough.
        if (!pickers.Contains(picker)) pickers.Add(picker);
    }

    public void RemovePicker(IGesturePicker picker) => pickers.Remove(picker);

    protected internal override void Attach() => Engine.Loop.Add(FramePhase.Input, "gestures", Step);

    protected internal override void Detach() => Engine.Loop.Remove(FramePhase.Input, "gestures");

    /// <summary>
    /// Unscaled time, so slowing or pausing the game does not stretch the tap and swipe limits.
    /// </summary>
    private float Now => Engine.Time.UnscaledTime;

    private void Step()
    {
        var touches = Engine.Input.Touches;
        // Runs before new presses are taken, so a press arriving after the window cannot pair with
        // an expired tap.
        FlushPendingTap(force: false);
        switch (state)
        {
            case State.Idle:
                foreach (var t in touches)
                {
                    if (t.Phase != TouchPhase.Began) continue;
                    Press(t);
                    // Tracked in the same frame as the press, so two fingers landing together
                    // start a pinch at once.
                    Track(touches);
                    break;
                }
                break;
            case State.Finished:
                // Also true for an empty list, so the state is left whether the last lift is
                // reported or the touches are simply gone.
                if (touches.All(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled)) state = State.Idle;
                break;
            default:
                Track(touches);
                break;
        }
        WheelPinch();
    }

    private void Press(Touch t)
    {
        state = State.Pressed;
        fingerId = t.FingerId;
        start = lastReported = t.Position;
        startTime = Now;
        overUi = OverUi(t.Position);
        picked = PickAt(t.Position);
    }

    private bool OverUi(Vector2 p) =>
        Engine.TryGetSystem<Kiva.Engine.UI.EventSystem>(out var ui) && ui is { Enabled: true } && ui.RaycastAll(p).Count > 0;

    private void Track(IReadOnlyList<Touch> touches)
    {
        var down = touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)).ToList();
        if (state == State.Pinching)
        {
            TrackPinch(touches, down);
            return;
        }
        // Checked before the followed finger is looked up, so a second finger turns a press or a
        // drag into a pinch.
        if (down.Count >= 2)
        {
            BeginPinch(down);
            return;
        }
        var idx = IndexOf(touches, fingerId);
        if (idx < 0)
        {
            state = State.Idle;
            return;
        }
        var touch = touches[idx];
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(touch);
            return;
        }
        // With the default threshold of 10, moving from x 100 to 112 raises DragStart with a delta
        // of 12, then Drag below with the same 12, because lastReported is still the start.
        if (state == State.Pressed && Vector2.Distance(touch.Position, start) > Settings.DragThreshold)
        {
            state = State.Dragging;
            FlushPendingTap(force: true);
            SafeEvents.Raise(DragStart, Make(GestureType.DragStart, touch.Position, touch.Position - start));
        }
        if (state == State.Dragging && touch.Position != lastReported)
        {
            SafeEvents.Raise(Drag, Make(GestureType.Drag, touch.Position, touch.Position - lastReported));
            lastReported = touch.Position;
        }
    }

    private void Release(Touch touch)
    {
        var wasDragging = state == State.Dragging;
        // Set before any event is raised; wasDragging keeps what the choice below needs.
        state = State.Idle;
        if (wasDragging)
        {
            var end = Make(GestureType.DragEnd, touch.Position, touch.Position - lastReported);
            SafeEvents.Raise(DragEnd, end);
            // A swipe follows its DragEnd and needs both limits: 90 pixels in 0.15 s is 600 pixels
            // per second and passes, the same 90 in 0.5 s is 180 and does not.
            if (end.SwipeLength >= Settings.SwipeMinDistance && end.Speed >= Settings.SwipeMinSpeed)
                SafeEvents.Raise(SwipeEnd, end with { Type = GestureType.SwipeEnd });
            return;
        }
        var held = Now - startTime;
        // A touch that fails here reports nothing; a first tap still pending is reported by a
        // later Step once its window is over.
        if (held > Settings.TapMaxDuration || Vector2.Distance(touch.Position, start) > Settings.TapMaxDistance) return;
        var tap = Make(GestureType.SimpleTap, touch.Position, Vector2.Zero);
        // The interval runs from the first lift to the second press, not the second lift, so
        // holding the second tap does not spoil the pair.
        if (pendingTap is { } first
            && startTime - pendingTapReleasedAt <= Settings.DoubleTapMaxInterval
            && Vector2.Distance(first.Position, tap.Position) <= Settings.DoubleTapMaxDistance)
        {
            pendingTap = null;
            SafeEvents.Raise(DoubleTap, tap with { Type = GestureType.DoubleTap, PickedObject = first.PickedObject ?? tap.PickedObject });
            return;
        }
        // The waiting tap did not pair with this one, so it is reported first as a simple tap of
        // its own.
        FlushPendingTap(force: true);
        if (DoubleTap is null)
        {
            SafeEvents.Raise(SimpleTap, tap);
            return;
        }
        pendingTap = tap;
        pendingTapReleasedAt = Now;
    }

    private void FlushPendingTap(bool force)
    {
        if (pendingTap is null) return;
        // Keeps the first tap while a press made in time is still held. Lifted at 1.0 and pressed
        // at 1.2, it is still waiting at 1.5, though 0.5 s exceeds the default 0.3.
        var secondTapMayFollow = state == State.Pressed && startTime - pendingTapReleasedAt <= Settings.DoubleTapMaxInterval;
        var expired = Now - pendingTapReleasedAt > Settings.DoubleTapMaxInterval && !secondTapMayFollow;
        if (!force && !expired) return;
        var tap = pendingTap;
        pendingTap = null;
        SafeEvents.Raise(SimpleTap, tap);
    }

    private void BeginPinch(List<Touch> down)
    {
        // Closes the running drag first, so listeners get a DragEnd for their DragStart.
        if (state == State.Dragging)
        {
            var t = down.FirstOrDefault(x => x.FingerId == fingerId);
            SafeEvents.Raise(DragEnd, Make(GestureType.DragEnd, t.Position, Vector2.Zero));
        }
        FlushPendingTap(force: true);
        state = State.Pinching;
        pinchStartDistance = pinchLastDistance = Vector2.Distance(down[0].Position, down[1].Position);
        pinchStarted = false;
        start = (down[0].Position + down[1].Position) / 2;
        startTime = Now;
    }

    private void TrackPinch(IReadOnlyList<Touch> touches, List<Touch> down)
    {
        if (down.Count < 2)
        {
            if (pinchStarted)
            {
                // A lifted finger is still listed in touches for its last frame, so the middle can
                // usually be taken from both; otherwise the pinch's start stands in.
                var mid = touches.Count >= 2 ? (touches[0].Position + touches[1].Position) / 2 : start;
                SafeEvents.Raise(PinchEnd, PinchGesture(GestureType.PinchEnd, mid, pinchLastDistance, 0f, touches.Count));
            }
            // A finger left on the screen leads to Finished, so it cannot go on as a drag or tap.
            state = down.Count == 0 ? State.Idle : State.Finished;
            return;
        }
        var distance = Vector2.Distance(down[0].Position, down[1].Position);
        // pinchLastDistance stays untouched while waiting, so the first event carries the whole
        // change: from 100, a distance of 102 reports nothing, then 105 reports a delta of 5 and a
        // scale of 1.05.
        if (!pinchStarted && MathF.Abs(distance - pinchStartDistance) < Settings.PinchThreshold) return;
        pinchStarted = true;
        var delta = distance - pinchLastDistance;
        pinchLastDistance = distance;
        if (delta == 0) return;
        SafeEvents.Raise(Pinch, PinchGesture(GestureType.Pinch, (down[0].Position + down[1].Position) / 2, distance, delta, down.Count));
    }

    private Gesture PinchGesture(GestureType type, Vector2 mid, float distance, float delta, int count) => new()
    {
        Type = type,
        FingerId = fingerId,
        Position = mid,
        StartPosition = start,
        ActionTime = Now - startTime,
        DeltaPinch = delta,
        PinchScale = pinchStartDistance > 0 ? distance / pinchStartDistance : 1f,
        TouchCount = count,
        PickedObject = picked,
    };

    /// <summary>
    /// Works apart from the touch state and raises no PinchEnd. Two wheel steps at the default 20
    /// give a DeltaPinch of 40; TouchCount 0 tells it from a finger pinch.
    /// </summary>
    private void WheelPinch()
    {
        var wheel = Engine.Input.MouseWheel;
        if (wheel == 0 || Settings.WheelPinchPixels == 0) return;
        var at = Engine.Input.MousePosition;
        SafeEvents.Raise(Pinch, new Gesture
        {
            Type = GestureType.Pinch,
            Position = at,
            StartPosition = at,
            DeltaPinch = wheel * Settings.WheelPinchPixels,
            TouchCount = 0,
            PickedObject = PickAt(at),
        });
    }

    /// <summary>
    /// The picked object is checked again for each event, since it may be gone by the time a long
    /// touch ends.
    /// </summary>
    private Gesture Make(GestureType type, Vector2 position, Vector2 delta) => new()
    {
        Type = type,
        FingerId = fingerId,
        Position = position,
        StartPosition = start,
        DeltaPosition = delta,
        ActionTime = Now - startTime,
        PickedObject = picked.Alive() ? picked : null,
        IsOverUi = overUi,
    };

    private GameObject? PickAt(Vector2 position)
    {
        // Iterates over a copy, so a picker may add or remove pickers while it is asked; one that
        // throws is logged and the next is tried.
        foreach (var p in pickers.ToArray())
        {
            try
            {
                if (p.Pick(position) is { } hit && hit.Alive()) return hit;
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return PickColliders ? Engine.GetSystem<ColliderPointer>().ObjectUnder(position) : null;
    }

    private static int IndexOf(IReadOnlyList<Touch> touches, int id)
    {
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == id) return i;
        return -1;
    }
}
