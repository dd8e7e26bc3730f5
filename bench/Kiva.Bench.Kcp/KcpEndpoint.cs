using SceneLink.Transport.Kcp;

namespace Kiva.Bench.Kcp;

/// <summary>Our KCP with the scene channel's settings: no-delay, 10 ms interval, fast resend after 1, no
/// congestion window, windows 32/32, MTU 470.</summary>
internal sealed class KcpEndpoint : IReliableEndpoint
{
    private readonly KcpControlBlock kcp;

    public KcpEndpoint(uint conv, Action<byte[], int> output)
    {
        kcp = new KcpControlBlock(conv, null);
        kcp.SetOutput((bytes, count, _) => output(bytes, count));
        SceneLinkKcp.Apply(kcp);
    }

    public void Send(byte[] message) => kcp.Send(message, 0, message.Length);

    public void Input(byte[] datagram) => kcp.Input(datagram, 0, datagram.Length);

    public void Update(long now) => kcp.Update((uint)now);

    public byte[]? Receive()
    {
        int size = kcp.PeekSize();
        if (size < 0)
            return null;
        var message = new byte[size];
        kcp.Recv(message, 0, size);
        return message;
    }
}
