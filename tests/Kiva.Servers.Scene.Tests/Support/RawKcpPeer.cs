using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using SceneLink.Transport.Kcp;

namespace Kiva.Servers.Scene.Tests.Support;

/// <summary>A KCP peer that writes its segments by hand, so that it can say on the wire what a well-behaved
/// control block never would. It only sends.</summary>
public sealed class RawKcpPeer : IDisposable
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint server;
    private readonly uint conv;
    private readonly MemoryStream pending = new();
    private uint nextSerialNumber;

    public RawKcpPeer(IPEndPoint server, uint conv)
    {
        this.server = server;
        this.conv = conv;
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    }

    /// <summary>Adds one whole message as a push segment to the datagram being put together.</summary>
    public void Push(byte[] message, ushort window)
    {
        var header = new byte[KcpProtocol.HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, conv);
        header[4] = KcpProtocol.CmdPush;
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(6), window);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), nextSerialNumber++);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), (uint)message.Length);
        pending.Write(header);
        pending.Write(message);
    }

    /// <summary>Sends the segments added since the last datagram as one datagram.</summary>
    public void SendDatagram()
    {
        socket.SendTo(pending.GetBuffer().AsSpan(0, (int)pending.Length), SocketFlags.None, server);
        pending.SetLength(0);
    }

    public void Dispose() => socket.Dispose();
}
