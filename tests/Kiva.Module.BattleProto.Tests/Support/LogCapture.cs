using Kiva.Engine;

namespace Message.Tests.Support;

/// <summary>Collects the engine log's entries for the length of a test and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool wasWritingToConsole = Log.WriteToConsole;
    private readonly List<LogEntry> entries = [];

    public LogCapture()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += Add;
    }

    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (entries) return entries.Where(e => e.Level == LogLevel.Error).ToArray();
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= Add;
        Log.WriteToConsole = wasWritingToConsole;
    }

    private void Add(LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }
}
