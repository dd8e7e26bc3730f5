using System.Net;
using Kiva.Servers.Scene.Links;
using SceneLink.Transport.Kcp;

namespace Kiva.Servers.Scene.Kcp;

/// <summary>One conversation of the KCP endpoint: a control block with the client's own settings, bound to the
/// endpoint that first used the conversation id.</summary>
internal sealed class KcpTransport : ILinkTransport
{
    /// <summary>Segments waiting beyond which moves are held back (the client fails its own sends above 512).</summary>
    public const int Backlog = 64;

    /// <summary>Segments waiting from which the client is taken to read nothing at all (a window shut for good,
    /// or acknowledgements that never come).</summary>
    public const int GiveUpBacklog = 2048;

    private readonly KcpEndpoint endpoint;
    private readonly KcpControlBlock kcp;
    private byte[] inbox = new byte[8192];
    private bool closed;

    public KcpTransport(KcpEndpoint endpoint, uint conv, IPEndPoint remote)
    {
        this.endpoint = endpoint;
        Conv = conv;
        Remote = remote;
        kcp = new KcpControlBlock(conv, conv);
        kcp.SetOutput((bytes, count, _) => endpoint.SendTo(bytes, count, remote));
        SceneLinkKcp.Apply(kcp);
    }

    public uint Conv { get; }

    public IPEndPoint Remote { get; }

    public ClientLink? Link { get; set; }

    public string Kind => "kcp";

    public bool HasRoom => kcp.WaitSnd() < Backlog;

    public bool Overrun => kcp.WaitSnd() >= GiveUpBacklog;

    /// <summary>Takes a datagram of this conversation and hands every whole message on to the link.</summary>
    public void Input(byte[] datagram, int length, long nowMs)
    {
        kcp.Input(datagram, 0, length);
        for (int size = kcp.PeekSize(); size >= 0 && !closed; size = kcp.PeekSize())
        {
            if (inbox.Length < size)
                inbox = new byte[Math.Max(size, inbox.Length * 2)];
            int received = kcp.Recv(inbox, 0, size);
            if (received < 0)
                return;
            Link?.Receive(inbox.AsSpan(0, received), nowMs);
        }
    }

    public void Update(uint now) => kcp.Update(now);

    public void Send(byte[] message)
    {
        if (!closed && !Overrun)
            kcp.Send(message, 0, message.Length);
    }

    /// <summary>Puts what was queued (a goodbye among it) on the wire, then forgets the conversation.</summary>
    public void Close()
    {
        if (closed)
            return;
        closed = true;
        kcp.Update(endpoint.Now);
        kcp.Flush();
        kcp.Release();
        endpoint.Forget(this);
    }
}
