using System.Threading.Channels;
using Kiva.Servers.Scene.Links;

namespace Kiva.Servers.Scene.Streams;

/// <summary>
/// A client connection over a stream (TCP or WebSocket): its reads are handed to the scene server's loop, its
/// messages are written in order by a writer of its own, and closing lets the writer finish what was queued first.
/// </summary>
internal abstract class StreamTransport : ILinkTransport
{
    /// <summary>Messages waiting to be written beyond which moves are held back.</summary>
    private const int Backlog = 256;

    /// <summary>Messages waiting from which the client is taken to read nothing at all.</summary>
    public const int GiveUpBacklog = 4096;

    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private int waiting;

    protected StreamTransport(SceneServer server)
    {
        Server = server;
    }

    protected SceneServer Server { get; }

    /// <summary>Set on the loop thread when the server attaches the connection.</summary>
    protected ClientLink? Link { get; private set; }

    public abstract string Kind { get; }

    public bool HasRoom => Volatile.Read(ref waiting) < Backlog;

    public bool Overrun => Volatile.Read(ref waiting) >= GiveUpBacklog;

    public void Send(byte[] message)
    {
        if (Overrun)
            return;
        Interlocked.Increment(ref waiting);
        if (!outgoing.Writer.TryWrite(message))
            Interlocked.Decrement(ref waiting);
    }

    /// <summary>Lets the writer finish what was queued, then the connection ends; a client that reads nothing would
    /// hold the writer, and all that waits, for good, so its connection ends at once.</summary>
    public void Close()
    {
        outgoing.Writer.TryComplete();
        if (Overrun)
            Abort();
    }

    /// <summary>Serves the connection until either side ends it.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        Server.Post(() => Link = Server.Attach(this));
        var writing = WriteAllAsync(stop);
        try
        {
            await ReadAllAsync(stop);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or InvalidDataException or ObjectDisposedException
                                      or System.Net.WebSockets.WebSocketException or System.Net.Sockets.SocketException)
        {
            // The client went away or broke the framing: either way the link ends.
        }
        Server.Post(() => Link?.Close(sayGoodbye: false));
        await writing;
        await ShutdownAsync();
    }

    /// <summary>Hands one whole message to the link on the loop thread.</summary>
    protected void Deliver(byte[] message) => Server.Post(() => Link?.Receive(message, Server.LiveMs));

    protected abstract Task ReadAllAsync(CancellationToken stop);

    protected abstract ValueTask WriteAsync(byte[] message, CancellationToken stop);

    protected abstract Task ShutdownAsync();

    /// <summary>Ends the connection now, whatever is being read or written.</summary>
    protected abstract void Abort();

    private async Task WriteAllAsync(CancellationToken stop)
    {
        try
        {
            await foreach (var message in outgoing.Reader.ReadAllAsync(stop))
            {
                await WriteAsync(message, stop);
                Interlocked.Decrement(ref waiting);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException
                                      or System.Net.WebSockets.WebSocketException or System.Net.Sockets.SocketException)
        {
            // The connection is gone; the reader ends the link.
        }
        // Whatever ended the writing, the connection ends with it.
        await ShutdownAsync();
    }
}
