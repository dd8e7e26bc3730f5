using System.Buffers.Binary;

namespace Kiva.Servers.Scene.Tests.Support;

/// <summary>Frames as the TCP endpoint reads them: each behind its 4-byte little-endian size.</summary>
public static class TcpPackets
{
    public static byte[] Of(byte[] frame, int times = 1)
    {
        var packets = new byte[(4 + frame.Length) * times];
        for (int i = 0; i < times; i++)
        {
            var packet = packets.AsSpan(i * (4 + frame.Length));
            BinaryPrimitives.WriteInt32LittleEndian(packet, frame.Length);
            frame.CopyTo(packet[4..]);
        }
        return packets;
    }
}
