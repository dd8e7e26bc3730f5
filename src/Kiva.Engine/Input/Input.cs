/*
 * Gives static access to the current engine's InputState, looked up at each call and not cached.
 * Held state comes from the newest snapshot, while the Down and Up methods compare it with the one
 * before, so they are true only in the frame of the change.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>The running engine's input for this frame.</summary>
public static class Input
{
    private static InputState I => GameEngine.Current.Input;

    public static Vector2 MousePosition => I.MousePosition;
    public static float MouseWheel => I.MouseWheel;
    /// <summary>
    /// Buttons are indexed from 0 to 2; another number throws.
    /// </summary>
    public static bool GetMouseButton(int button) => I.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => I.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(key);
    public static string InputString => I.InputString;
    public static string CompositionString => I.CompositionString;
    public static Vector2 MouseDelta => I.MouseDelta;

    /// <summary>Fingers on the screen this frame; on the desktop the mouse is finger 0.</summary>
    public static IReadOnlyList<Touch> Touches => I.Touches;

    public static int TouchCount => I.TouchCount;

    /// <summary>
    /// The index is a place in Touches, below TouchCount, and not a finger id.
    /// </summary>
    public static Touch GetTouch(int index) => I.GetTouch(index);

    public static bool MultiTouchEnabled
    {
        get => I.MultiTouchEnabled;
        set => I.MultiTouchEnabled = value;
    }
}
