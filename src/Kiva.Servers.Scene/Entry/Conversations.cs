using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Kiva.Servers.Scene.Entry;

/// <summary>
/// The conversation ids the entry service handed out, each bound to the user it was issued to. An id serves one
/// link: the first link that claims it holds it until it ends, and then it is gone. An unclaimed id lapses, and a
/// user holds only a few unclaimed at once, so that asking again and again does not pile them up.
/// </summary>
public sealed class Conversations
{
    private readonly ConcurrentDictionary<uint, Issued> issued = new();
    private readonly TimeProvider clock;
    private long issuedCount;

    public Conversations(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>Unclaimed ids one user holds at most; issuing one more lets the oldest go.</summary>
    public const int MostUnclaimedPerUser = 8;

    /// <summary>How long an unclaimed id stays valid.</summary>
    public TimeSpan Lapse { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>A fresh id for the user: random, never one that is outstanding, and positive as a 32-bit integer,
    /// since the reply carries it as one.</summary>
    public uint Issue(long roleId)
    {
        DropLapsed();
        DropOldestUnclaimedOf(roleId);
        long order = Interlocked.Increment(ref issuedCount);
        while (true)
        {
            var conv = (uint)RandomNumberGenerator.GetInt32(1, int.MaxValue);
            if (issued.TryAdd(conv, new Issued(roleId, clock.GetUtcNow(), Claimed: false, order)))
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

    /// <summary>Makes room for one more unclaimed id of the user.</summary>
    private void DropOldestUnclaimedOf(long roleId)
    {
        var unclaimed = issued.Where(p => p.Value.RoleId == roleId && !p.Value.Claimed).OrderBy(p => p.Value.Order).ToList();
        foreach (var (conv, entry) in unclaimed.Take(unclaimed.Count - (MostUnclaimedPerUser - 1)))
            issued.TryRemove(new KeyValuePair<uint, Issued>(conv, entry));
    }

    private readonly record struct Issued(long RoleId, DateTimeOffset At, bool Claimed, long Order);
}
