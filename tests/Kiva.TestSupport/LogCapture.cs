/*
 * Subscribes to the static engine log on construction and unsubscribes on disposal, putting back
 * the console setting it found. Entries are added on whichever thread logs, so the list is only
 * touched under its lock and readers work on a snapshot.
 */
using Kiva.Engine;

namespace Kiva.TestSupport;

/// <summary>Collects the engine log's entries while alive and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this still sees the setting from
    /// before the capture.
    /// </summary>
    private readonly bool wasWritingToConsole = Log.WriteToConsole;
    private readonly List<LogEntry> entries = [];

    public LogCapture()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += OnEntry;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries) return entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Errors and exceptions.</summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message);

    private void OnEntry(LogEntry e)
    {
        lock (entries) entries.Add(e);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnEntry;
        Log.WriteToConsole = wasWritingToConsole;
    }
}
