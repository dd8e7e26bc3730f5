/*
 * Turns raylib's polled device state into a new InputSnapshot on each Poll. Buttons and keys are
 * reported as held down, not as just pressed, and raylib keys are translated through a table built
 * once for the class. Typed characters are taken out of raylib's queue, so a second Poll in the
 * same frame would not see them again.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kiva.Engine.Raylib;

/// <summary>Reads the window's mouse, keyboard and typed characters once per frame.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Key, KeyCode Code)[] KeyMap = BuildKeyMap();

    public InputSnapshot Poll()
    {
        var s = new InputSnapshot();
        var m = Rl.GetMousePosition();
        // raylib measures y down from the top edge, the snapshot up from the bottom: in a
        // 720-pixel-high window a raw y of 700 becomes 20.
        s.MousePosition = new Vector2(m.X, Rl.GetScreenHeight() - m.Y);
        s.MouseButtons[0] = Rl.IsMouseButtonDown(MouseButton.Left);
        s.MouseButtons[1] = Rl.IsMouseButtonDown(MouseButton.Right);
        s.MouseButtons[2] = Rl.IsMouseButtonDown(MouseButton.Middle);
        s.Wheel = Rl.GetMouseWheelMove();
        foreach (var (key, code) in KeyMap)
            if (Rl.IsKeyDown(key)) s.Keys.Add(code);
        // Each call removes one queued code point and 0 means the queue is empty, so several
        // characters typed within a frame arrive in order.
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed()) s.TypedCharacters.Add(c);
        return s;
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
            (KeyboardKey.Back, KeyCode.Escape),
        };
        // Adding i relies on both enums numbering these runs consecutively: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }
}
