/*
 * Turns script text into a list of ScriptLine, in file order, for ScriptPlayer to run. Load reads
 * the file and hands it to Parse, which splits each line into words, reads the first as the timing
 * through When and the rest as a command through Command and its Args reader. The first bad line
 * throws an InputScriptException, so a caller gets either the whole script or none of it.
 */
using System.Globalization;
using System.Numerics;
using Kiva.Engine;

namespace Kiva.Host.Scripting;

/// <summary>
/// Reads an input script: one command a line as <c>WHEN COMMAND ARGS...</c>, where WHEN is a frame number from the
/// start or <c>+N</c> frames after the previous line, and <c>#</c> starts a comment.
/// </summary>
public static class InputScript
{
    /// <summary>
    /// Turns I/O and access errors into InputScriptException with the path, so callers can handle
    /// an unreadable file like a bad line.
    /// </summary>
    public static IReadOnlyList<ScriptLine> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"input script {path}", e.Message);
        }
        return Parse(text);
    }

    public static IReadOnlyList<ScriptLine> Parse(string text)
    {
        var lines = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so numbers match the file, starting at 1.
            number++;
            var words = ScriptTokens.Split(raw.TrimEnd('\r'), number);
            if (words.Count == 0) continue;
            if (words.Count == 1) throw new InputScriptException(number, "a command must follow the frame");
            var (at, after) = When(words[0], number);
            lines.Add(new ScriptLine(number, at, after, Command(words[1], words.Skip(2).ToArray(), number)));
        }
        return lines;
    }

    /// <summary>
    /// "120" gives (120, 0) and "+30" gives (null, 30). NumberStyles.None allows digits only, so
    /// "-3" and "+-3" fail. "+0" is valid and falls due on the frame the previous line ran.
    /// </summary>
    private static (int? At, int After) When(string word, int line)
    {
        var relative = word.StartsWith('+');
        if (!int.TryParse(relative ? word[1..] : word, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
            throw new InputScriptException(line, $"\"{word}\" is not a frame number or +N");
        return relative ? (null, frames) : (frames, 0);
    }

    /// <summary>
    /// Arguments are evaluated left to right, which is also their order in the script: "drag 10 20
    /// 110 20 30" goes from (10, 20) to (110, 20) in 30 frames. Command names are case-sensitive.
    /// </summary>
    private static ScriptCommand Command(string name, string[] args, int line)
    {
        var reader = new Args(name, args, line);
        return name switch
        {
            "tap" => reader.Done(new TapCommand(reader.Point())),
            "hold" => reader.Done(new HoldCommand(reader.Point(), reader.Frames())),
            "drag" => reader.Done(new DragCommand(reader.Point(), reader.Point(), reader.Frames())),
            "pinch" => reader.Done(new PinchCommand(reader.Positive("SCALE"), reader.Frames())),
            "wheel" => reader.Done(new WheelCommand(reader.Number("DY"))),
            "key" => reader.Done(new KeyCommand(reader.Key())),
            "text" => reader.Done(new TextCommand(reader.Word("TEXT"))),
            "push" => reader.Done(new PushCommand(reader.Integer("VIEW"))),
            "shake" => reader.Done(new ShakeCommand()),
            "shot" => reader.Done(new ShotCommand(reader.Word("FILE"))),
            "wait-log" => reader.Done(new WaitLogCommand(reader.Word("TEXT"), reader.Optional(reader.Frames, WaitLogCommand.DefaultFrames))),
            _ => throw new InputScriptException(line, $"unknown command \"{name}\""),
        };
    }

    /// <summary>The arguments of one command, read in order.</summary>
    private sealed class Args(string command, string[] args, int line)
    {
        /// <summary>
        /// Index of the first unread word; it equals args.Length once all are used.
        /// </summary>
        private int next;

        /// <summary>
        /// The command passed in has already read its words by now, so any left over are surplus.
        /// </summary>
        public T Done<T>(T command) where T : ScriptCommand =>
            next == args.Length ? command : throw Fail($"too many arguments (\"{args[next]}\")");

        public string Word(string what) => next < args.Length ? args[next++] : throw Fail($"{what} is missing");

        /// <summary>
        /// Uses a decimal point whatever the system's culture, and refuses NaN and infinity, which
        /// float parsing would accept.
        /// </summary>
        public float Number(string what)
        {
            var w = Word(what);
            return float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw Fail($"{what} \"{w}\" is not a number");
        }

        public float Positive(string what)
        {
            var v = Number(what);
            return v > 0 ? v : throw Fail($"{what} must be above 0");
        }

        public int Integer(string what)
        {
            var w = Word(what);
            return int.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw Fail($"{what} \"{w}\" is not a whole number");
        }

        /// <summary>
        /// Zero must not get through: PointerSteps divides by the frame count for drags and
        /// pinches.
        /// </summary>
        public int Frames()
        {
            var v = Integer("FRAMES");
            return v > 0 ? v : throw Fail("FRAMES must be at least 1");
        }

        public Vector2 Point() => new(Number("X"), Number("Y"));

        public KeyCode Key()
        {
            var w = Word("NAME");
            // An extra name for Escape, checked before the enum lookup.
            if (w.Equals("Back", StringComparison.OrdinalIgnoreCase)) return KeyCode.Escape;
            // Enum.TryParse also accepts numbers, so "13" would pass as a key without the int
            // check.
            return Enum.TryParse<KeyCode>(w, ignoreCase: true, out var key) && key != KeyCode.None && !int.TryParse(w, out _)
                ? key
                : throw Fail($"no key named \"{w}\"");
        }

        /// <summary>
        /// The fallback covers only a missing word; one that is present but invalid still fails.
        /// "wait-log ready" waits up to 900 frames, "wait-log ready 60" up to 60.
        /// </summary>
        public T Optional<T>(Func<T> read, T fallback) => next < args.Length ? read() : fallback;

        private InputScriptException Fail(string reason) => new(line, $"{command}: {reason}");
    }
}
