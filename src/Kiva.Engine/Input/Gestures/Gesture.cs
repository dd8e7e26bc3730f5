using System.Numerics;

namespace Kiva.Engine;

public enum GestureType
{
    SimpleTap,
    DoubleTap,
    DragStart,
    Drag,
    DragEnd,
    SwipeEnd,
    Pinch,
    PinchEnd,
}

public enum SwipeDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>What a recognised gesture reports, in screen pixels with the origin at the bottom left.</summary>
public sealed record Gesture
{
    public GestureType Type { get; init; }

    public int FingerId { get; init; }

    /// <summary>Where the finger is (for a pinch: the middle between the two fingers).</summary>
    public Vector2 Position { get; init; }

    /// <summary>Where the finger first touched the screen.</summary>
    public Vector2 StartPosition { get; init; }

    /// <summary>Movement since the previous event of the same gesture (for the first drag event: since the touch began).</summary>
    public Vector2 DeltaPosition { get; init; }

    /// <summary>Seconds since the finger touched the screen.</summary>
    public float ActionTime { get; init; }

    /// <summary>Change of the distance between two fingers since the previous pinch event; positive when they move apart.</summary>
    public float DeltaPinch { get; init; }

    /// <summary>Distance between the fingers relative to when the pinch began (1 at the start).</summary>
    public float PinchScale { get; init; } = 1f;

    public int TouchCount { get; init; } = 1;

    /// <summary>The object under the point where the touch began, when a picker found one.</summary>
    public GameObject? PickedObject { get; init; }

    /// <summary>True when the touch began over UI that catches the pointer.</summary>
    public bool IsOverUi { get; init; }

    public Vector2 SwipeVector => Position - StartPosition;

    public float SwipeLength => SwipeVector.Length();

    /// <summary>Average speed of the whole movement, pixels per second.</summary>
    public float Speed => ActionTime > 0 ? SwipeLength / ActionTime : 0f;

    public SwipeDirection SwipeDirection => DirectionOf(SwipeVector);

    public static SwipeDirection DirectionOf(Vector2 v)
    {
        if (v == Vector2.Zero) return SwipeDirection.None;
        if (MathF.Abs(v.X) >= MathF.Abs(v.Y)) return v.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return v.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }
}

/// <summary>Finds the object under a screen point, for the gesture's <see cref="Gesture.PickedObject"/>.</summary>
public interface IGesturePicker
{
    GameObject? Pick(Vector2 screenPosition);
}

/// <summary>The thresholds that tell gestures apart; pixels are screen pixels, times are real seconds.</summary>
public sealed class GestureSettings
{
    /// <summary>A touch that moves further than this before it is lifted is no tap.</summary>
    public float TapMaxDistance { get; set; } = 15f;

    /// <summary>A touch held longer than this is no tap.</summary>
    public float TapMaxDuration { get; set; } = 0.8f;

    /// <summary>Most time from lifting the first tap to pressing the second one of a double tap.</summary>
    public float DoubleTapMaxInterval { get; set; } = 0.3f;

    /// <summary>Most distance between the two taps of a double tap.</summary>
    public float DoubleTapMaxDistance { get; set; } = 40f;

    /// <summary>Movement from the touch's start after which it is a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Shortest movement of a drag that ends as a swipe.</summary>
    public float SwipeMinDistance { get; set; } = 60f;

    /// <summary>Lowest average speed, pixels per second, of a drag that ends as a swipe.</summary>
    public float SwipeMinSpeed { get; set; } = 400f;

    /// <summary>Change of the finger distance after which two fingers pinch.</summary>
    public float PinchThreshold { get; set; } = 4f;

    /// <summary>Pinch change reported for one step of the mouse wheel (0: the wheel does not pinch).</summary>
    public float WheelPinchPixels { get; set; } = 20f;
}
