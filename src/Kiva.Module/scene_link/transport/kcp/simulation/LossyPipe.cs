namespace SceneLink.Transport.Kcp.Simulation;

/// <summary>
/// A one-way datagram link on a virtual millisecond clock: seeded loss, delay, jitter, duplication and
/// reordering, so that a run can be replayed exactly. Datagrams go in with <see cref="Send"/> and come out of
/// <see cref="DeliverDue"/> once their arrival time has come, earliest first.
/// </summary>
public sealed class LossyPipe
{
    private readonly LinkConditions conditions;
    private readonly Random random;
    private readonly PriorityQueue<byte[], (long ArriveAt, long Order)> inFlight = new();
    private long order;

    public LossyPipe(LinkConditions conditions, int seed)
    {
        this.conditions = conditions;
        random = new Random(seed);
    }

    public long Sent { get; private set; }
    public long Dropped { get; private set; }
    public long Duplicated { get; private set; }
    public long Delivered { get; private set; }
    public int InFlight => inFlight.Count;

    /// <summary>Takes a copy of the datagram, sent at virtual time <paramref name="now"/>.</summary>
    public void Send(ReadOnlySpan<byte> datagram, long now)
    {
        Sent++;
        if (random.NextDouble() < conditions.Loss)
        {
            Dropped++;
            return;
        }
        Schedule(datagram.ToArray(), now);
        if (random.NextDouble() < conditions.Duplication)
        {
            Duplicated++;
            Schedule(datagram.ToArray(), now);
        }
    }

    /// <summary>Hands every datagram due by <paramref name="now"/> to <paramref name="receive"/>, in arrival order;
    /// returns how many. Datagrams sent from inside <paramref name="receive"/> wait for a later call.</summary>
    public int DeliverDue(long now, Action<byte[]> receive)
    {
        var due = new List<byte[]>();
        while (inFlight.TryPeek(out _, out var key) && key.ArriveAt <= now)
            due.Add(inFlight.Dequeue());
        foreach (var datagram in due)
        {
            Delivered++;
            receive(datagram);
        }
        return due.Count;
    }

    private void Schedule(byte[] datagram, long now)
    {
        long arriveAt = now + conditions.DelayMs;
        if (conditions.JitterMs > 0)
            arriveAt += random.Next(conditions.JitterMs + 1);
        if (random.NextDouble() < conditions.Reordering)
            arriveAt += conditions.DelayMs + 1 + random.Next(conditions.JitterMs + 10);
        inFlight.Enqueue(datagram, (arriveAt, order++));
    }
}
