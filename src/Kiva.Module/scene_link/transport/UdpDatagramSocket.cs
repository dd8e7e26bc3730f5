/*
 * Gives KService its datagrams through a system UDP socket; the service polls Available before
 * calling ReceiveFrom, which would otherwise block the frame until something arrived.
 */
using System.Net;
using System.Net.Sockets;

namespace SceneLink.Transport;

/// <summary>A UDP socket over IPv4 bound to any local address, on a port the system picks.</summary>
public sealed class UdpDatagramSocket : IDatagramSocket
{
    private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    /// <summary>
    /// Passed by reference to ReceiveFrom, which puts the sender's endpoint in it; its address
    /// family has to match the IPv4 socket.
    /// </summary>
    private EndPoint anySource = new IPEndPoint(IPAddress.Any, 0);

    public UdpDatagramSocket()
    {
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
    }

    public int Available => socket.Available;

    public IPEndPoint LocalEndPoint => (IPEndPoint)socket.LocalEndPoint!;

    public int ReceiveFrom(byte[] buffer, out IPEndPoint source)
    {
        int count = socket.ReceiveFrom(buffer, ref anySource);
        source = (IPEndPoint)anySource;
        return count;
    }

    public void SendTo(byte[] bytes, int count, IPEndPoint destination) =>
        socket.SendTo(bytes, 0, count, SocketFlags.None, destination);

    public void Dispose() => socket.Dispose();
}
