using System.Numerics;
using Kiva.Engine;

namespace Kiva.Host.Scripting;

/// <summary>One command of an input script. Points are window pixels, origin at the top left.</summary>
public abstract record ScriptCommand;

/// <summary>Press and release at a point (released on the next frame).</summary>
public sealed record TapCommand(Vector2 Point) : ScriptCommand;

/// <summary>Press at a point, keep it held for a number of frames, release.</summary>
public sealed record HoldCommand(Vector2 Point, int Frames) : ScriptCommand;

/// <summary>Press at one point, move evenly to the other over a number of frames, release there.</summary>
public sealed record DragCommand(Vector2 From, Vector2 To, int Frames) : ScriptCommand;

/// <summary>Two fingers about the window centre, their spread scaled by a factor over a number of frames.</summary>
public sealed record PinchCommand(float Scale, int Frames) : ScriptCommand;

/// <summary>One wheel step (positive scrolls up).</summary>
public sealed record WheelCommand(float Delta) : ScriptCommand;

/// <summary>A key pressed for one frame.</summary>
public sealed record KeyCommand(KeyCode Key) : ScriptCommand;

/// <summary>Text typed into the focused input field.</summary>
public sealed record TextCommand(string Text) : ScriptCommand;

/// <summary>The host's view push, as its home screen sends it.</summary>
public sealed record PushCommand(int ViewId) : ScriptCommand;

/// <summary>The host's shake push.</summary>
public sealed record ShakeCommand : ScriptCommand;

/// <summary>A PNG of the frame.</summary>
public sealed record ShotCommand(string File) : ScriptCommand;

/// <summary>Holds the script until the log shows the text; the run fails when it does not within the frames.</summary>
public sealed record WaitLogCommand(string Text, int Frames) : ScriptCommand
{
    public const int DefaultFrames = 900;
}
