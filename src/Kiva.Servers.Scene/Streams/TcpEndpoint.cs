/*
 * Listens on a loopback TCP port and runs a TcpTransport for each accepted socket, all on the one
 * SceneServer. The constructor binds, listens and starts the accept loop, so clients can connect
 * once it returns. DisposeAsync cancels the token that the loop and the transports share, but
 * waits only for the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Kiva.Servers.Scene.Streams;

/// <summary>The scene server's TCP endpoint on loopback.</summary>
internal sealed class TcpEndpoint : IAsyncDisposable
{
    private readonly SceneServer server;
    private readonly int width;
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public TcpEndpoint(SceneServer server, int port, int width)
    {
        if (width is not (2 or 4))
            throw new ArgumentOutOfRangeException(nameof(width), "packet size must be 2 or 4!");
        this.server = server;
        this.width = width;
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(256);
        // Read back from the socket, because port 0 lets the system choose.
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        accepting = AcceptAsync();
    }

    public int Port { get; }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptAsync(stop.Token);
                // Not awaited, so that a connected client does not hold up the next accept.
                _ = new TcpTransport(server, client, width).RunAsync(stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Dispose();
        // The loop reads stop.Token on each pass, so it ends before the source is disposed.
        await accepting;
        stop.Dispose();
    }
}
