using System.Net;

namespace SceneLink.Transport;

/// <summary>The datagram socket a KCP service runs on: a UDP socket in the program, an in-memory link in tests.</summary>
public interface IDatagramSocket : IDisposable
{
    /// <summary>Bytes waiting to be received; receiving blocks only when this is 0.</summary>
    int Available { get; }

    IPEndPoint LocalEndPoint { get; }

    /// <summary>Receives one datagram into <paramref name="buffer"/> and returns its length.</summary>
    int ReceiveFrom(byte[] buffer, out IPEndPoint source);

    void SendTo(byte[] bytes, int count, IPEndPoint destination);
}
