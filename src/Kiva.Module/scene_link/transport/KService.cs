using System.Net;
using Microsoft.IO;

namespace SceneLink.Transport;

/// <summary>
/// The KCP transport: one datagram socket and one <see cref="KChannel"/>, polled once per frame by the host
/// object. Only datagrams from the channel's remote endpoint reach the channel.
/// </summary>
public sealed class KService : AService
{
    private const int ReceiveBufferSize = 8192;

    /// <summary>Datagrams taken in one frame: a server flooding the socket faster than a frame reads must not
    /// hold the frame for good; what is left is taken in the next frames.</summary>
    public const int MostDatagramsPerFrame = 1024;

    private readonly Func<long> clock;
    private readonly byte[] cache = new byte[ReceiveBufferSize];
    private IDatagramSocket? socket;
    private KChannel? channel;
    private IPEndPoint ipEndPoint = new(IPAddress.Any, 0);
    private bool disposed;

    /// <summary>The live KCP service, or null.</summary>
    public static KService? Instance { get; private set; }

    public KService() : this(new UdpDatagramSocket(), TimeHelper.ClientNow)
    {
    }

    /// <summary>A service on the given socket and millisecond clock. Becomes <see cref="Instance"/>; a service it
    /// replaces is disposed, so that its socket does not stay open with nobody reading it.</summary>
    public KService(IDatagramSocket socket, Func<long> clock)
    {
        this.socket = socket;
        this.clock = clock;
        StartTime = clock();
        Instance?.Dispose();
        Instance = this;
    }

    /// <summary>When the service was made, on its clock.</summary>
    public long StartTime { get; }

    /// <summary>Milliseconds since <see cref="StartTime"/>, wrapping: the clock of the channel and of KCP.</summary>
    public uint TimeNow { get; private set; }

    public RecyclableMemoryStreamManager MemoryStreamManager { get; } = new();

    public IPEndPoint? LocalEndPoint => socket?.LocalEndPoint;

    /// <summary>Datagrams dropped because they came from somewhere other than the channel's remote endpoint.</summary>
    public long StrangerDatagrams { get; private set; }

    public override AChannel? GetChannel() => channel;

    public KChannel? GetKChannel() => channel;

    public override AChannel ConnectChannel(IPEndPoint ipEndPoint) => throw new NotImplementedException("not implement");

    public override AChannel ConnectChannel(string address) => throw new NotImplementedException("not implement");

    public KChannel ConnectChannel(string address, uint conv) => ConnectChannel(NetworkHelper.ToIPEndPoint(address), conv);

    /// <summary>Makes the service's channel towards <paramref name="remote"/> with the server's conversation id,
    /// replacing any earlier channel. The channel still has to be started.</summary>
    public KChannel ConnectChannel(IPEndPoint remote, uint conv)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        channel = new KChannel(conv, socket!, remote, this);
        return channel;
    }

    public override void Update()
    {
        if (disposed)
            return;
        TimeNow = unchecked((uint)(clock() - StartTime));
        Recv();
        channel?.Update();
    }

    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // The channel says goodbye on the socket before the socket goes.
        channel?.Close();
        socket?.Dispose();
        socket = null;
        if (Instance == this)
            Instance = null;
    }

    private void Recv()
    {
        for (int taken = 0; taken < MostDatagramsPerFrame && socket is { Available: > 0 }; taken++)
        {
            int length;
            try
            {
                length = socket.ReceiveFrom(cache, out ipEndPoint);
            }
            catch (Exception e)
            {
                // Try again next frame: a socket that keeps failing must not hold the frame forever.
                Debugger.LogError("kcp receive failed: {0}", e);
                return;
            }
            if (length <= 0)
                continue;
            if (channel != null && ipEndPoint.Equals(channel.RemoteEndPoint))
                channel.HandleRecv(cache, 0, length);
            else
                StrangerDatagrams++;
        }
    }
}
