/*
 * Forwards static calls to the recognizer of the current engine, so game code needs no reference
 * to it. Nothing is stored here: settings, pickers and event handlers live on that recognizer,
 * which is looked up anew at each access.
 */
namespace Kiva.Engine;

/// <summary>The running engine's gesture recognizer; subscribe in OnEnable and unsubscribe in OnDisable.</summary>
public static class Gestures
{
    private static GestureRecognizer R => GameEngine.Current.GetSystem<GestureRecognizer>();

    public static GestureSettings Settings => R.Settings;

    /// <summary>Whether a touch picks the 3D collider under it when no added picker answers.</summary>
    public static bool PickColliders
    {
        get => R.PickColliders;
        set => R.PickColliders = value;
    }

    public static void AddPicker(IGesturePicker picker) => R.AddPicker(picker);
    public static void RemovePicker(IGesturePicker picker) => R.RemovePicker(picker);

    /// <summary>
    /// Adding and removing act on the recognizer current at that moment, so a handler must be
    /// removed while the engine it was added under is still current.
    /// </summary>
    public static event Action<Gesture>? SimpleTap { add => R.SimpleTap += value; remove => R.SimpleTap -= value; }
    /// <summary>
    /// Subscribing here also delays SimpleTap, which then waits out the double-tap window.
    /// </summary>
    public static event Action<Gesture>? DoubleTap { add => R.DoubleTap += value; remove => R.DoubleTap -= value; }
    public static event Action<Gesture>? DragStart { add => R.DragStart += value; remove => R.DragStart -= value; }
    public static event Action<Gesture>? Drag { add => R.Drag += value; remove => R.Drag -= value; }
    public static event Action<Gesture>? DragEnd { add => R.DragEnd += value; remove => R.DragEnd -= value; }
    public static event Action<Gesture>? SwipeEnd { add => R.SwipeEnd += value; remove => R.SwipeEnd -= value; }
    public static event Action<Gesture>? Pinch { add => R.Pinch += value; remove => R.Pinch -= value; }
    public static event Action<Gesture>? PinchEnd { add => R.PinchEnd += value; remove => R.PinchEnd -= value; }
}
