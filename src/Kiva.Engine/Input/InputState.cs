using System.Numerics;

namespace Kiva.Engine;

/// <summary>Input as seen during one frame: held state plus the edges since the previous frame.</summary>
public sealed class InputState
{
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

    internal void Sample()
    {
        previous = current;
        current = Source.Poll();
    }
}
