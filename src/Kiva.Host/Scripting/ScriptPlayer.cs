using System.Numerics;
using Kiva.Engine;

namespace Kiva.Host.Scripting;

/// <summary>
/// Replays an input script through the engine's input source, so pages see its taps, drags, keys and text as
/// they see the mouse and keyboard. Each frame it runs the lines that are due, holds at a <c>wait-log</c> until
/// the log shows its text, takes the timed shots, and, when asked, ends the run once everything is done.
/// </summary>
public sealed class ScriptPlayer : IInputSource, IDisposable
{
    private readonly GameEngine engine;
    private readonly IInputSource inner;
    private readonly IReadOnlyList<ScriptLine> lines;
    private readonly Queue<TimedShot> shots;
    private readonly DesktopHost? host;
    private readonly List<string> logged = new();
    private int next;
    private int previousRan;
    private (ScriptLine Line, WaitLogCommand Wait, int Deadline)? waiting;
    private PointerStep[]? gesture;
    private int gestureFrame;
    private PointerStep? pointer;
    private readonly List<ScriptCommand> thisFrame = new();

    /// <param name="host">The host whose pushes <c>push</c> and <c>shake</c> send; null when a gallery runs alone.</param>
    /// <param name="quitWhenDone">End the run on the frame the last line and the last shot are done.</param>
    public ScriptPlayer(GameEngine engine, IReadOnlyList<ScriptLine> lines, IEnumerable<TimedShot>? shots = null, DesktopHost? host = null,
        bool quitWhenDone = false)
    {
        if (host is null && lines.FirstOrDefault(l => l.Command is PushCommand or ShakeCommand) is { } needsHost)
            throw new InputScriptException(needsHost.Number, "push and shake need the module's host (not a gallery scene)");
        this.engine = engine;
        this.lines = lines;
        this.shots = new Queue<TimedShot>((shots ?? []).OrderBy(s => s.Frame));
        this.host = host;
        QuitWhenDone = quitWhenDone;
        inner = engine.Input.Source;
        engine.Input.Source = this;
        Log.MessageReceived += OnLog;
    }

    public bool QuitWhenDone { get; }

    /// <summary>Why the script failed, once it has.</summary>
    public InputScriptException? Failure { get; private set; }

    /// <summary>Every line has run, no gesture is under way and every timed shot is taken.</summary>
    public bool Done => next == lines.Count && waiting is null && gesture is null && shots.Count == 0;

    public InputSnapshot Poll()
    {
        var snapshot = inner.Poll();
        if (Failure is not null || Done) return snapshot;
        var frame = engine.Time.FrameCount + 1;
        thisFrame.Clear();
        RunDueLines(frame);
        TakeShots(frame);
        Apply(snapshot, frame);
        if (Failure is not null || (Done && QuitWhenDone)) engine.Quit();
        return snapshot;
    }

    /// <summary>Called when the run is over: a line not reached or a wait not met fails the script.</summary>
    public InputScriptException? Finish()
    {
        if (Failure is not null || Done) return Failure;
        var frame = engine.Time.FrameCount;
        Failure = waiting is { } w
            ? new InputScriptException(w.Line.Number, $"the run ended at frame {frame} before the log showed \"{w.Wait.Text}\"")
            : next < lines.Count
                ? new InputScriptException(lines[next].Number, $"the run ended at frame {frame} before this line")
                : shots.Count > 0
                    ? new InputScriptException(shots.Peek().Label, $"the run ended at frame {frame} before the shot")
                    : null;
        return Failure;
    }

    private void RunDueLines(int frame)
    {
        while (Failure is null)
        {
            if (waiting is { } w)
            {
                if (!Seen(w.Wait.Text))
                {
                    if (frame > w.Deadline)
                        Failure = new InputScriptException(w.Line.Number, $"the log did not show \"{w.Wait.Text}\" within {w.Wait.Frames} frames");
                    return;
                }
                waiting = null;
                previousRan = frame;
            }
            if (next == lines.Count) return;
            var line = lines[next];
            if (line.DueFrame(previousRan) > frame) return;
            next++;
            previousRan = frame;
            Run(line, frame);
        }
    }

    private void Run(ScriptLine line, int frame)
    {
        switch (line.Command)
        {
            case WaitLogCommand wait:
                waiting = (line, wait, frame + wait.Frames);
                return;
            case ShotCommand shot:
                engine.Backend.RequestScreenshot(shot.File);
                break;
            case PushCommand push:
                host!.Screen.PushView(push.ViewId);
                break;
            case ShakeCommand:
                host!.Screen.Pushes.Shake();
                break;
            case TapCommand or HoldCommand or DragCommand or PinchCommand:
                gesture = PointerSteps.Of(line.Command, new Vector2(engine.Screen.Width, engine.Screen.Height) / 2);
                gestureFrame = frame;
                break;
            default:
                thisFrame.Add(line.Command);
                break;
        }
        // A wait sees what was logged after the line before it ran.
        lock (logged) logged.Clear();
    }

    private void TakeShots(int frame)
    {
        while (shots.Count > 0 && shots.Peek().Frame <= frame) engine.Backend.RequestScreenshot(shots.Dequeue().File);
    }

    private void Apply(InputSnapshot snapshot, int frame)
    {
        if (gesture is { } steps)
        {
            var step = steps[frame - gestureFrame];
            pointer = step;
            if (frame - gestureFrame == steps.Length - 1) gesture = null;
        }
        if (pointer is { } p)
        {
            snapshot.MousePosition = ToScreen(p.Mouse);
            snapshot.MouseButtons[0] = p.Down;
            for (var i = 0; i < p.Fingers.Length; i++) snapshot.Touches.Add(new RawTouch(i, ToScreen(p.Fingers[i])));
        }
        foreach (var command in thisFrame)
        {
            switch (command)
            {
                case WheelCommand w:
                    snapshot.Wheel += w.Delta;
                    break;
                case KeyCommand k:
                    snapshot.Keys.Add(k.Key);
                    break;
                case TextCommand t:
                    foreach (var rune in t.Text.EnumerateRunes()) snapshot.TypedCharacters.Add(rune.Value);
                    break;
            }
        }
    }

    // Window pixels count down from the top; the engine's screen counts up from the bottom.
    private Vector2 ToScreen(Vector2 window) => new(window.X, engine.Screen.Height - window.Y);

    private bool Seen(string text)
    {
        lock (logged)
        {
            var seen = logged.Any(m => m.Contains(text, StringComparison.Ordinal));
            logged.Clear();
            return seen;
        }
    }

    private void OnLog(LogEntry entry)
    {
        if (Done) return;
        lock (logged) logged.Add(entry.Message);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        if (ReferenceEquals(engine.Input.Source, this)) engine.Input.Source = inner;
    }
}
