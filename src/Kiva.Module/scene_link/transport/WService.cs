using System.Net;
using System.Net.WebSockets;
using Microsoft.IO;

namespace SceneLink.Transport;

/// <summary>The WebSocket transport: one client <see cref="WChannel"/>; its routines run on the main thread, so
/// the per-frame update has nothing to do.</summary>
public sealed class WService : AService
{
    private WChannel? channel;
    private bool disposed;

    public RecyclableMemoryStreamManager MemoryStreamManager { get; } = new();

    public override AChannel? GetChannel() => channel;

    public override AChannel ConnectChannel(IPEndPoint ipEndPoint) => throw new NotImplementedException("not implement");

    /// <summary>Makes the service's channel and starts connecting it to the ws or wss <paramref name="url"/>.</summary>
    public override AChannel ConnectChannel(string url)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        channel = new WChannel(new ClientWebSocket(), this);
        channel.ConnectAsync(url);
        return channel;
    }

    public override void Update()
    {
    }

    /// <summary>Closes the channel too, as the other transports do, so that a disposed session leaves no socket open.</summary>
    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        channel?.Close();
    }
}
