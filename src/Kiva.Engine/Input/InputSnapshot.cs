using System.Numerics;

namespace Kiva.Engine;

/// <summary>A finger on the screen as the platform reports it, in screen pixels (origin bottom-left).</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);

/// <summary>
/// What the platform reports once per frame: pointer position in screen pixels with the origin at the bottom
/// left, held mouse buttons, the wheel, held keys, typed characters and extra touches. The engine derives
/// pressed and released edges from two snapshots in a row.
/// </summary>
public sealed class InputSnapshot
{
    public Vector2 MousePosition { get; set; }
    public bool MousePresent { get; set; } = true;
    public bool[] MouseButtons { get; } = new bool[3];
    public float Wheel { get; set; }
    public HashSet<KeyCode> Keys { get; } = new();
    public List<int> TypedCharacters { get; } = new();

    /// <summary>Text the input method is composing and has not committed yet.</summary>
    public string Composition { get; set; } = string.Empty;

    /// <summary>Touches besides the mouse (a simulated second finger, or real touches).</summary>
    public List<RawTouch> Touches { get; } = new();

    public InputSnapshot Copy()
    {
        var s = new InputSnapshot { MousePosition = MousePosition, MousePresent = MousePresent, Wheel = Wheel, Composition = Composition };
        MouseButtons.CopyTo(s.MouseButtons, 0);
        s.Keys.UnionWith(Keys);
        s.TypedCharacters.AddRange(TypedCharacters);
        s.Touches.AddRange(Touches);
        return s;
    }
}

/// <summary>Something that reports input once per frame.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}

/// <summary>Input driven by code: tests and scripted runs set what the next frames see.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly InputSnapshot state = new();
    private readonly Queue<int> typed = new();
    private float wheel;

    public Vector2 MousePosition
    {
        get => state.MousePosition;
        set => state.MousePosition = value;
    }

    public void SetButton(int button, bool held) => state.MouseButtons[button] = held;

    public void SetKey(KeyCode key, bool held)
    {
        if (held) state.Keys.Add(key);
        else state.Keys.Remove(key);
    }

    /// <summary>Characters delivered on the next frame.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) typed.Enqueue(rune.Value);
    }

    public void Scroll(float delta) => wheel += delta;

    public string Composition
    {
        get => state.Composition;
        set => state.Composition = value;
    }

    public List<RawTouch> Touches => state.Touches;

    public InputSnapshot Poll()
    {
        var s = state.Copy();
        s.Wheel = wheel;
        wheel = 0;
        while (typed.Count > 0) s.TypedCharacters.Add(typed.Dequeue());
        return s;
    }
}
