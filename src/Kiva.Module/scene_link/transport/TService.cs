using System.Net;
using Microsoft.IO;

namespace SceneLink.Transport;

/// <summary>The TCP transport: one <see cref="TChannel"/> whose packets carry a size prefix of
/// <see cref="PacketSizeLength"/> bytes. Queued sends go out at the service's per-frame update.</summary>
public sealed class TService : AService
{
    private TChannel? channel;
    private bool disposed;

    /// <param name="packetSizeLength">2 or 4: the width of each packet's size prefix.</param>
    public TService(int packetSizeLength)
    {
        PacketSizeLength = packetSizeLength;
    }

    public int PacketSizeLength { get; }

    public RecyclableMemoryStreamManager MemoryStreamManager { get; } = new();

    public override AChannel? GetChannel() => channel;

    /// <summary>Makes the service's channel towards <paramref name="ipEndPoint"/>, replacing any earlier one; it
    /// connects when started.</summary>
    public override AChannel ConnectChannel(IPEndPoint ipEndPoint)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        channel = new TChannel(ipEndPoint, this);
        return channel;
    }

    public override AChannel ConnectChannel(string address) => ConnectChannel(NetworkHelper.ToIPEndPoint(address));

    public override void Update()
    {
        if (disposed || channel is null || channel.IsSending)
            return;
        try
        {
            channel.StartSend();
        }
        catch (Exception e)
        {
            Debugger.LogError("tcp send failed: {0}", e);
        }
    }

    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        channel?.Close();
    }
}
