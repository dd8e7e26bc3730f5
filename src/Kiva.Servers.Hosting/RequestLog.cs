using System.Collections;

namespace Kiva.Servers.Hosting;

/// <summary>
/// The latest requests a server was sent, for tests and tools to look at: the oldest go once
/// <see cref="Capacity"/> are held, so a caller sending without end cannot grow the server's memory.
/// Safe to add to and read from any thread; reading gives a snapshot.
/// </summary>
public sealed class RequestLog(int capacity = RequestLog.DefaultCapacity) : IReadOnlyCollection<string>
{
    public const int DefaultCapacity = 4096;

    private readonly Queue<string> _entries = new();
    private readonly Lock _gate = new();

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public int Count
    {
        get
        {
            lock (_gate) return _entries.Count;
        }
    }

    public void Add(string entry)
    {
        lock (_gate)
        {
            if (_entries.Count == Capacity) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
    }

    public IEnumerator<string> GetEnumerator()
    {
        string[] snapshot;
        lock (_gate) snapshot = [.. _entries];
        return ((IEnumerable<string>)snapshot).GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
