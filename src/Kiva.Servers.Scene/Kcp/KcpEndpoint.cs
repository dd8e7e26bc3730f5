using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Kiva.Servers.Scene.Kcp;

/// <summary>
/// The scene server's UDP socket. A datagram's first four bytes name its conversation: an id the entry service
/// issued and nobody holds yet starts a conversation bound to the sender's endpoint; datagrams of unknown ids,
/// and of known ids from any other endpoint, are dropped. Used on the loop thread only.
/// </summary>
internal sealed class KcpEndpoint : IDisposable
{
    private const int SegmentHeaderSize = 24;
    private const int ParallelFrom = 32;

    /// <summary>Datagrams taken in one receive: a flood, however fast, must leave the loop time for the timers and
    /// the work of every other link; what it does not take waits in the kernel or is dropped there.</summary>
    private const int MostPerReceive = 1024;

    private readonly SceneServer server;
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Dictionary<uint, KcpTransport> conversations = new();
    private readonly List<KcpTransport> updating = new();
    private readonly byte[] buffer = new byte[64 * 1024];
    private EndPoint source = new IPEndPoint(IPAddress.Any, 0);

    public KcpEndpoint(SceneServer server, int port)
    {
        this.server = server;
        socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
        // Many clients share this one socket: let bursts queue in the kernel instead of being dropped.
        socket.ReceiveBufferSize = 4 * 1024 * 1024;
        socket.SendBufferSize = 4 * 1024 * 1024;
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>The clock of every control block here, in ms.</summary>
    public uint Now => unchecked((uint)server.NowMs);

    public long StrangerDatagrams { get; private set; }

    public long UnknownDatagrams { get; private set; }

    /// <summary>Waits up to <paramref name="microseconds"/> for datagrams and takes those that have arrived, up to
    /// <see cref="MostPerReceive"/>.</summary>
    public void Receive(int microseconds)
    {
        if (!socket.Poll(microseconds, SelectMode.SelectRead))
            return;
        for (int taken = 0; taken < MostPerReceive && socket.Available > 0; taken++)
        {
            int length;
            try
            {
                length = socket.ReceiveFrom(buffer, ref source);
            }
            catch (SocketException)
            {
                // A client that went away can make the next receive report it; the datagrams behind it are still good.
                continue;
            }
            Route(length, (IPEndPoint)source);
        }
    }

    /// <summary>Runs every conversation's timers, which put its datagrams on the wire. Sending dominates the
    /// server's time, and the control blocks are independent, so many are updated side by side; the loop waits
    /// for all of them, so no block is touched by two threads at once.</summary>
    public void Update()
    {
        uint now = Now;
        updating.Clear();
        updating.AddRange(conversations.Values);
        if (updating.Count < ParallelFrom)
        {
            foreach (var transport in updating)
                transport.Update(now);
        }
        else
        {
            Parallel.ForEach(Partitioner.Create(0, updating.Count), range =>
            {
                for (int i = range.Item1; i < range.Item2; i++)
                    updating[i].Update(now);
            });
        }
    }

    public void SendTo(byte[] bytes, int count, IPEndPoint remote)
    {
        try
        {
            socket.SendTo(bytes, 0, count, SocketFlags.None, remote);
        }
        catch (SocketException)
        {
            // The datagram is lost like any other; KCP sends it again.
        }
    }

    public void Forget(KcpTransport transport)
    {
        if (conversations.TryGetValue(transport.Conv, out var held) && ReferenceEquals(held, transport))
            conversations.Remove(transport.Conv);
    }

    public void Dispose() => socket.Dispose();

    private void Route(int length, IPEndPoint from)
    {
        if (length < SegmentHeaderSize)
        {
            UnknownDatagrams++;
            return;
        }
        uint conv = BinaryPrimitives.ReadUInt32LittleEndian(buffer);
        if (!conversations.TryGetValue(conv, out var transport))
        {
            if (server.Conversations.Claim(conv) is not { } roleId)
            {
                UnknownDatagrams++;
                return;
            }
            // The endpoint is copied: the receive call reuses its source object.
            transport = new KcpTransport(this, conv, new IPEndPoint(from.Address, from.Port));
            conversations.Add(conv, transport);
            transport.Link = server.Attach(transport);
            transport.Link.HoldConversation(conv, roleId);
        }
        else if (!transport.Remote.Equals(from))
        {
            StrangerDatagrams++;
            return;
        }
        transport.Input(buffer, length, server.LiveMs);
    }
}
