using System.Numerics;

namespace Kiva.Engine;

/// <summary>Input as seen during one frame: held state plus the edges since the previous frame.</summary>
public sealed class InputState
{
    private readonly TouchTracker touches = new();
    private InputSnapshot previous = new();
    private InputSnapshot current = new();

    internal InputState(IInputSource source) => Source = source;

    /// <summary>Where input comes from; tests swap in a <see cref="SimulatedInput"/>.</summary>
    public IInputSource Source { get; set; }

    public InputSnapshot Current => current;

    public InputSnapshot Previous => previous;

    public Vector2 MousePosition => current.MousePosition;

    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;

    public float MouseWheel => current.Wheel;

    public bool GetMouseButton(int button) => current.MouseButtons[button];
    public bool GetMouseButtonDown(int button) => current.MouseButtons[button] && !previous.MouseButtons[button];
    public bool GetMouseButtonUp(int button) => !current.MouseButtons[button] && previous.MouseButtons[button];

    public bool GetKey(KeyCode key) => current.Keys.Contains(key);
    public bool GetKeyDown(KeyCode key) => current.Keys.Contains(key) && !previous.Keys.Contains(key);
    public bool GetKeyUp(KeyCode key) => !current.Keys.Contains(key) && previous.Keys.Contains(key);

    public bool AnyKeyDown => current.Keys.Except(previous.Keys).Any() || Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    /// <summary>Characters typed this frame, as text.</summary>
    public string InputString => string.Concat(current.TypedCharacters.Select(c => char.ConvertFromUtf32(c)));

    public string CompositionString => current.Composition;

    /// <summary>Fingers on the screen this frame: the mouse as finger 0, the desktop's second finger, platform touches.</summary>
    public IReadOnlyList<Touch> Touches => touches.Touches;

    public int TouchCount => touches.Touches.Count;

    public Touch GetTouch(int index) => touches.Touches[index];

    /// <summary>When false only the first finger is reported.</summary>
    public bool MultiTouchEnabled
    {
        get => touches.MultiTouchEnabled;
        set => touches.MultiTouchEnabled = value;
    }

    /// <summary>The key that, held while the mouse button is down, adds a mirrored second finger (desktop pinch).</summary>
    public KeyCode SecondFingerKey
    {
        get => touches.SecondFingerKey;
        set => touches.SecondFingerKey = value;
    }

    internal void Sample(float realNow, float realDelta)
    {
        previous = current;
        current = Source.Poll();
        touches.Update(previous, current, realNow, realDelta);
    }
}
