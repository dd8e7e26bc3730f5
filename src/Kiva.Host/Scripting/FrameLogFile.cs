using Kiva.Engine;

namespace Kiva.Host.Scripting;

/// <summary>
/// <c>--log FILE</c>: every line the module and the host log, with the frame it came in, for checks that read
/// what happened. Lines logged off the main thread carry the frame being stepped (or the next one).
/// </summary>
public sealed class FrameLogFile : IDisposable
{
    private readonly GameEngine engine;
    private readonly StreamWriter writer;
    private bool closed;

    private FrameLogFile(GameEngine engine, StreamWriter writer)
    {
        this.engine = engine;
        this.writer = writer;
        Log.MessageReceived += OnLog;
    }

    /// <summary>Creates (or empties) the file and starts copying.</summary>
    public static FrameLogFile Open(string path, GameEngine engine)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        return new FrameLogFile(engine, new StreamWriter(path, append: false) { AutoFlush = true });
    }

    /// <summary>Adds a line of the host's own (a failed script, say).</summary>
    public void Write(string text) => Append(DateTime.Now, "host", text);

    private void OnLog(LogEntry entry) => Append(entry.Time, Log.Tag(entry.Level), entry.Message);

    private void Append(DateTime time, string tag, string text)
    {
        var line = $"frame {engine.Time.FrameCount + 1} {time:HH:mm:ss.fff} [{tag}] {text}";
        lock (writer)
        {
            if (!closed) writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        lock (writer)
        {
            closed = true;
            writer.Dispose();
        }
    }
}
