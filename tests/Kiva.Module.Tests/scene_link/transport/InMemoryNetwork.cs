/*
 * Carries datagrams between test sockets without the operating system. SendTo hands the bytes to
 * the network, which puts them in the pipe for that sender and receiver. Reading Available on an
 * open socket moves whatever is due by Now, on all routes, into the inboxes, and ReceiveFrom takes
 * from there. Callers must therefore read Available before ReceiveFrom, which delivers nothing
 * itself and throws on an empty inbox.
 */
using System.Net;
using SceneLink.Transport;
using SceneLink.Transport.Kcp.Simulation;

namespace Kiva.Module.Tests.SceneLink.Transport;

/// <summary>Datagram sockets joined by lossy pipes on one virtual millisecond clock. Nothing moves until the
/// clock is set forward; a datagram sent with zero delay is receivable at once.</summary>
internal sealed class InMemoryNetwork
{
    private readonly List<(LossyPipe Pipe, IPEndPoint From, IPEndPoint To)> routes = new();
    private readonly Dictionary<IPEndPoint, InMemorySocket> sockets = new();
    private readonly LinkConditions conditions;
    private readonly int seed;

    public InMemoryNetwork(LinkConditions? conditions = null, int seed = 1)
    {
        this.conditions = conditions ?? LinkConditions.Perfect;
        this.seed = seed;
    }

    public long Now { get; set; }

    public InMemorySocket Open(string address)
    {
        var socket = new InMemorySocket(this, NetworkHelper.ToIPEndPoint(address));
        sockets.Add(socket.LocalEndPoint, socket);
        return socket;
    }

    internal void Send(IPEndPoint from, IPEndPoint to, ReadOnlySpan<byte> datagram)
    {
        var route = routes.FirstOrDefault(r => r.From.Equals(from) && r.To.Equals(to));
        // FirstOrDefault yields a default tuple when no route matches, so a null Pipe means this
        // direction has not been used yet.
        if (route.Pipe == null)
        {
            // Each direction gets its own seed in order of first use: with seed 1 the first pipe
            // gets 1 and the second 2. Changing who sends first therefore changes the losses a
            // test sees.
            route = (new LossyPipe(conditions, seed + routes.Count), from, to);
            routes.Add(route);
        }
        route.Pipe.Send(datagram, Now);
    }

    internal void DeliverDue()
    {
        foreach (var (pipe, from, to) in routes)
            pipe.DeliverDue(Now, datagram =>
            {
                // The receiver is looked up at delivery, not at sending; a datagram for an unknown
                // or closed endpoint disappears without an error.
                if (sockets.TryGetValue(to, out var socket) && !socket.Closed)
                    socket.Inbox.Enqueue((datagram, from));
            });
    }
}

internal sealed class InMemorySocket(InMemoryNetwork network, IPEndPoint local) : IDatagramSocket
{
    public readonly Queue<(byte[] Datagram, IPEndPoint From)> Inbox = new();

    public bool Closed { get; private set; }

    /// <summary>Makes every send fail, as a socket whose network went away.</summary>
    public bool FailSends { get; set; }

    /// <summary>Makes every receive fail while datagrams wait.</summary>
    public bool FailReceives { get; set; }

    public IPEndPoint LocalEndPoint { get; } = local;

    public int Available
    {
        get
        {
            ObjectDisposedException.ThrowIf(Closed, this);
            network.DeliverDue();
            // This is the length of the next datagram, not a total. An empty datagram counts as 1,
            // so a loop on Available > 0 still takes it.
            return Inbox.Count > 0 ? Math.Max(1, Inbox.Peek().Datagram.Length) : 0;
        }
    }

    public int ReceiveFrom(byte[] buffer, out IPEndPoint source)
    {
        // Throws before the dequeue, so the waiting datagram is still there for a later try.
        if (FailReceives)
            throw new IOException("receive failed");
        var (datagram, from) = Inbox.Dequeue();
        datagram.CopyTo(buffer, 0);
        source = from;
        return datagram.Length;
    }

    public void SendTo(byte[] bytes, int count, IPEndPoint destination)
    {
        ObjectDisposedException.ThrowIf(Closed, this);
        if (FailSends)
            throw new IOException("network is unreachable");
        network.Send(LocalEndPoint, destination, bytes.AsSpan(0, count));
    }

    public void Dispose() => Closed = true;
}
