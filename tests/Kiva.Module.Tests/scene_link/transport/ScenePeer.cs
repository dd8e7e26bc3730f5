using System.Net;
using SceneLink.Transport.Kcp;

namespace Kiva.Module.Tests.SceneLink.Transport;

/// <summary>The server end of a test link: a KCP control block with the client's settings on its own socket.</summary>
internal sealed class ScenePeer
{
    private readonly InMemoryNetwork network;
    private readonly IPEndPoint client;
    private readonly byte[] inbox = new byte[8192];

    public ScenePeer(InMemoryNetwork network, InMemorySocket socket, IPEndPoint client, uint conv)
    {
        this.network = network;
        this.client = client;
        Socket = socket;
        Kcp = new KcpControlBlock(conv, conv);
        Kcp.SetOutput((bytes, count, _) => socket.SendTo(bytes, count, client));
        SceneLinkKcp.Apply(Kcp);
    }

    public InMemorySocket Socket { get; }
    public KcpControlBlock Kcp { get; }
    public List<byte[]> Received { get; } = new();

    /// <summary>When false, the peer reads nothing from the wire: it neither hears nor acknowledges the client.</summary>
    public bool Listening { get; set; } = true;

    /// <summary>Queues a message and puts it on the wire at once.</summary>
    public void Send(byte[] message)
    {
        Kcp.Send(message, 0, message.Length);
        Kcp.Update((uint)network.Now);
        Kcp.Flush();
    }

    public void Pump()
    {
        while (Listening && Socket.Available > 0)
        {
            int count = Socket.ReceiveFrom(inbox, out var source);
            if (source.Equals(client))
                Kcp.Input(inbox, 0, count);
        }
        Kcp.Update((uint)network.Now);
        for (int size = Kcp.PeekSize(); size >= 0; size = Kcp.PeekSize())
        {
            var message = new byte[size];
            Kcp.Recv(message, 0, size);
            Received.Add(message);
        }
    }
}
