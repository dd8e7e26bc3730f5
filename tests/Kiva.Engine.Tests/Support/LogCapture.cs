/*
 * Subscribes to the static log event on construction and must be disposed to stop, or it would go
 * on collecting during later tests.
 */
namespace Kiva.Engine.Tests.Support;

/// <summary>Collects the engine log's entries while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    public LogCapture() => Log.MessageReceived += Add;

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>
    /// Evaluated afresh on each enumeration, so it includes entries logged since the last one.
    /// </summary>
    public IEnumerable<string> Errors => entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message);

    private void Add(LogEntry e)
    {
        lock (entries) entries.Add(e);
    }

    public void Dispose() => Log.MessageReceived -= Add;
}
