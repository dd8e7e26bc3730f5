/*
 * Collects engine log entries by subscribing to the static Log event from construction until
 * Dispose, with console output off meanwhile.
 */
using Kiva.Engine;

namespace Kiva.Module.Tests.Support;

/// <summary>Collects engine log entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    public LogCapture()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += OnEntry;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // A copy made under the lock, so a reader can enumerate it while OnEntry adds more.
            lock (entries) return entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    private void OnEntry(LogEntry e)
    {
        lock (entries) entries.Add(e);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnEntry;
        Log.WriteToConsole = true;
    }
}
