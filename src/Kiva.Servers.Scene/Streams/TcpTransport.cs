using System.Buffers.Binary;
using System.Net.Sockets;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.Streams;

/// <summary>One TCP client: every frame travels behind a little-endian size prefix of 2 or 4 bytes.</summary>
internal sealed class TcpTransport : StreamTransport
{
    private readonly Socket socket;
    private readonly NetworkStream stream;
    private readonly int width;
    private readonly byte[] prefixIn;
    private readonly byte[] prefixOut;
    private int shut;

    public TcpTransport(SceneServer server, Socket socket, int width) : base(server)
    {
        this.socket = socket;
        this.width = width;
        socket.NoDelay = true;
        stream = new NetworkStream(socket, ownsSocket: true);
        prefixIn = new byte[width];
        prefixOut = new byte[width];
    }

    public override string Kind => "tcp";

    /// <summary>The largest packet either way for a prefix of this width.</summary>
    public int MaxPacket => width == 2 ? ushort.MaxValue : 0xffff0;

    protected override async Task ReadAllAsync(CancellationToken stop)
    {
        while (true)
        {
            await stream.ReadExactlyAsync(prefixIn, stop);
            int size = width == 2 ? BinaryPrimitives.ReadUInt16LittleEndian(prefixIn) : BinaryPrimitives.ReadInt32LittleEndian(prefixIn);
            if (size < 2 || size > MaxPacket)
                throw new InvalidDataException($"packet size {size} out of bounds");
            var packet = new byte[size];
            await stream.ReadExactlyAsync(packet, stop);
            Deliver(packet);
        }
    }

    protected override async ValueTask WriteAsync(byte[] message, CancellationToken stop)
    {
        // A frame the prefix cannot carry is not sent: the client could not read what follows it.
        if (message.Length > MaxPacket)
            return;
        if (width == 2)
            BinaryPrimitives.WriteUInt16LittleEndian(prefixOut, (ushort)message.Length);
        else
            BinaryPrimitives.WriteInt32LittleEndian(prefixOut, message.Length);
        await stream.WriteAsync(prefixOut, stop);
        await stream.WriteAsync(message, stop);
    }

    // Shutting the socket down fails a write that waits for the client as well.
    protected override void Abort() => ShutdownAsync();

    protected override Task ShutdownAsync()
    {
        if (Interlocked.Exchange(ref shut, 1) == 0)
        {
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // Already gone.
            }
            stream.Dispose();
        }
        return Task.CompletedTask;
    }
}
