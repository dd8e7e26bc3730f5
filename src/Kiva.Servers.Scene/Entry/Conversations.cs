using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kiva.Servers.Scene.Entry;

/// <summary>
/// The conversation ids the entry service handed out, each bound to the user it was issued to. An id serves one
/// link: the first link that claims it holds it until it ends, and then it is gone. An unclaimed id lapses.
/// </summary>
public sealed class Conversations
{
    private readonly ConcurrentDictionary<uint, Issued> issued = new();
    private readonly TimeProvider clock;

    public Conversations(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>How long an unclaimed id stays valid.</summary>
    public TimeSpan Lapse { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>A fresh id for the user: random, never one that is outstanding, and positive as a 32-bit integer,
    /// since the reply carries it as one.</summary>
    public uint Issue(long roleId)
    {
        DropLapsed();
        while (true)
        {
            var conv = (uint)RandomNumberGenerator.GetInt32(1, int.MaxValue);
            if (issued.TryAdd(conv, new Issued(roleId, clock.GetUtcNow(), Claimed: false)))
                return conv;
        }
    }

    /// <summary>The user of an outstanding id that no link holds yet; the id is then held. Null otherwise.</summary>
    public long? Claim(uint conv)
    {
        if (!issued.TryGetValue(conv, out var entry) || entry.Claimed || Lapsed(entry))
            return null;
        return issued.TryUpdate(conv, entry with { Claimed = true }, entry) ? entry.RoleId : null;
    }

    /// <summary>Ends an id: its link is gone, and a new link needs a new request.</summary>
    public void Retire(uint conv) => issued.TryRemove(conv, out _);

    public bool IsOutstanding(uint conv) => issued.TryGetValue(conv, out var entry) && (entry.Claimed || !Lapsed(entry));

    private bool Lapsed(Issued entry) => !entry.Claimed && clock.GetUtcNow() - entry.At > Lapse;

    private void DropLapsed()
    {
        foreach (var (conv, entry) in issued)
            if (Lapsed(entry))
                issued.TryRemove(conv, out _);
    }

    private readonly record struct Issued(long RoleId, DateTimeOffset At, bool Claimed);
}
