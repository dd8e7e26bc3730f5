/*
 * Joins the parts of each WebSocket message into one array for the scene loop, and sends each
 * outgoing frame as one binary message. The base class runs the read loop beside its writer and
 * calls ShutdownAsync when either ends.
 */
using System.Net.WebSockets;

namespace Kiva.Servers.Scene.Streams;

/// <summary>One WebSocket client: every frame is one binary message, however many parts it arrives in.</summary>
internal sealed class WebSocketTransport(SceneServer server, WebSocket socket) : StreamTransport(server)
{
    /// <summary>The largest message taken from a client.</summary>
    public const int MaxMessage = 0xffff0;

    private int shut;

    public override string Kind => "ws";

    protected override async Task ReadAllAsync(CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        int received = 0;
        while (true)
        {
            // Doubles from 65536 up to 1048561, one byte over MaxMessage. That spare byte lets an
            // oversized message show itself below, and keeps the next receive from getting an
            // empty buffer.
            if (received == buffer.Length)
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxMessage + 1));
            var result = await socket.ReceiveAsync(buffer.AsMemory(received), stop);
            if (result.MessageType == WebSocketMessageType.Close)
                return;
            received += result.Count;
            if (received > MaxMessage)
                throw new InvalidDataException($"message of more than {MaxMessage} bytes");
            if (!result.EndOfMessage)
                continue;
            // Copied, because the loop thread handles the message later, while this buffer is
            // already taking the next one.
            Deliver(buffer.AsSpan(0, received).ToArray());
            received = 0;
        }
    }

    protected override ValueTask WriteAsync(byte[] message, CancellationToken stop) =>
        socket.SendAsync(message.AsMemory(), WebSocketMessageType.Binary, endOfMessage: true, stop);

    protected override void Abort() => socket.Abort();

    protected override async Task ShutdownAsync()
    {
        // The writer's end and RunAsync both come here; only the first call sends the close frame.
        if (Interlocked.Exchange(ref shut, 1) != 0)
            return;
        try
        {
            // CloseOutputAsync sends the close without waiting for the client's reply.
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed", CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // Already gone.
        }
    }
}
