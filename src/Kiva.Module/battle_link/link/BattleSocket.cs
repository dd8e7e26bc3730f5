/*
 * Runs one WebSocket connection from handshake to end; an instance serves a single connection,
 * since its flags and its queue do not reset. Connect starts RunAsync, which raises Opened, starts
 * the send loop and then stays in the receive loop until the connection ends. Send only queues,
 * and the send loop writes to the socket. Close may come from another thread at any stage: it
 * silences the events first and cancels the loops last.
 */
using System.Net.WebSockets;
using System.Threading.Channels;

namespace Network;

/// <summary>
/// A thin event layer over the platform's WebSocket client: open, binary and text messages, error and close.
/// Connecting runs in the background with a time-out, so no caller waits on a handshake; frames go out through
/// one sending task in the order given. Messages arrive on the receive thread, one at a time. After
/// <see cref="Close"/> the socket raises nothing more, so a replaced socket cannot touch its successor's state.
/// </summary>
public sealed class BattleSocket
{
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// The queue keeps sends from overlapping, as the WebSocket client allows one outstanding send
    /// at a time. SingleReader holds because SendLoopAsync is its one reader.
    /// </summary>
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly int _maxMessageBytes;
    private int _silenced;
    /// <summary>
    /// Several paths can report the end of the connection; this lets the first through and holds
    /// back the rest.
    /// </summary>
    private int _closedRaised;
    private volatile bool _open;

    public BattleSocket(int maxMessageBytes) => _maxMessageBytes = maxMessageBytes;

    public event Action<BattleSocket>? Opened;
    public event Action<BattleSocket, byte[]>? BinaryMessage;
    public event Action<BattleSocket, string>? TextMessage;
    public event Action<BattleSocket, string, Exception?>? Error;
    public event Action<BattleSocket, int, string>? Closed;

    /// <summary>True from a successful handshake until the connection ends.</summary>
    public bool IsOpen => _open;

    /// <summary>Starts the handshake; every outcome, a time-out included, comes back as events.</summary>
    public void Connect(Uri url, TimeSpan timeout) => _ = Task.Run(() => RunAsync(url, timeout));

    /// <summary>Queues one binary message; refused (false) unless the connection is open.</summary>
    public bool Send(byte[] message) => _open && _outgoing.Writer.TryWrite(message);

    /// <summary>Closes the connection and silences this socket.</summary>
    public void Close()
    {
        // The exchange makes a second Close do nothing. The flag is set before any cancelling, so
        // the errors that cancelling causes are not raised.
        if (Interlocked.Exchange(ref _silenced, 1) == 1) return;
        _open = false;
        _outgoing.Writer.TryComplete();
        _ = Task.Run(async () =>
        {
            try
            {
                if (_socket.State == WebSocketState.Open)
                {
                    // The goodbye gets at most two seconds, so a stalled peer cannot hold up the
                    // abort below.
                    using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", wait.Token);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
            // Cancelling comes after the close frame because a cancelled receive aborts the
            // socket, and the goodbye could then no longer be sent.
            _stop.Cancel();
            _socket.Abort();
        });
    }

    private bool Silenced => Volatile.Read(ref _silenced) == 1;

    private async Task RunAsync(Uri url, TimeSpan timeout)
    {
        try
        {
            using (var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                limit.CancelAfter(timeout);
                try
                {
                    await _socket.ConnectAsync(url, limit.Token);
                }
                catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
                {
                    throw new TimeoutException($"no handshake within {timeout.TotalMilliseconds:0} ms");
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException or ObjectDisposedException)
        {
            RaiseError(e.Message, e);
            RaiseClosed((int)WebSocketCloseStatus.EndpointUnavailable, "connect failed");
            return;
        }
        // A Close during the handshake leaves the socket not open: Opened is not raised and
        // neither loop starts.
        _open = !Silenced;
        if (!_open) return;
        // Handlers run here before the receive loop starts, so no message overtakes them. They may
        // already call Send; the frames wait in the queue.
        Opened?.Invoke(this);
        var sending = Task.Run(SendLoopAsync);
        await ReceiveLoopAsync();
        _open = false;
        // Completing the queue lets the send loop finish, so the await below can return.
        _outgoing.Writer.TryComplete();
        await sending;
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var message in _outgoing.Reader.ReadAllAsync(_stop.Token))
                await _socket.SendAsync(message, WebSocketMessageType.Binary, endOfMessage: true, _stop.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A failed send reports Error alone; Closed is left to the receive loop.
            RaiseError(e.Message, e);
        }
    }

    private async Task ReceiveLoopAsync()
    {
        // One byte beyond the limit is enough to tell a message that is too large from one that
        // just fits. With a limit of 10000 the buffer grows 4096, 8192, 10001: a message of 10000
        // passes, and a 10001st byte marks it as too large.
        var buffer = new byte[Math.Min(4096, _maxMessageBytes + 1)];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                while (true)
                {
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), _stop.Token);
                    length += result.Count;
                    // A message may arrive in several pieces; each is appended at length until the
                    // last one.
                    if (result.EndOfMessage || result.MessageType == WebSocketMessageType.Close) break;
                    if (length == buffer.Length)
                    {
                        if (buffer.Length > _maxMessageBytes) break;
                        Array.Resize(ref buffer, Math.Min(buffer.Length * 2, _maxMessageBytes + 1));
                    }
                }
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    RaiseClosed((int)(_socket.CloseStatus ?? WebSocketCloseStatus.Empty), _socket.CloseStatusDescription ?? "");
                    // The close is answered only if the server began it and is still waiting for
                    // the reply.
                    if (_socket.State == WebSocketState.CloseReceived)
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", _stop.Token);
                    return;
                }
                if (length > _maxMessageBytes)
                {
                    RaiseError($"a message above {_maxMessageBytes} bytes", null);
                    await _socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "too big", _stop.Token);
                    RaiseClosed((int)WebSocketCloseStatus.MessageTooBig, "too big");
                    return;
                }
                // Close may have been called while this message was arriving; it is then dropped.
                if (Silenced) return;
                // The buffer is reused for the next message, so handlers get a string or an array
                // of their own.
                if (result.MessageType == WebSocketMessageType.Text)
                    TextMessage?.Invoke(this, System.Text.Encoding.UTF8.GetString(buffer, 0, length));
                else
                    BinaryMessage?.Invoke(this, buffer.AsSpan(0, length).ToArray());
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            RaiseError(e.Message, e);
            RaiseClosed((int)WebSocketCloseStatus.EndpointUnavailable, "connection lost");
        }
    }

    private void RaiseError(string message, Exception? e)
    {
        if (!Silenced) Error?.Invoke(this, message, e);
    }

    private void RaiseClosed(int code, string reason)
    {
        // Cleared before the event, so a handler of Closed already sees IsOpen as false.
        _open = false;
        if (Interlocked.Exchange(ref _closedRaised, 1) == 0 && !Silenced) Closed?.Invoke(this, code, reason);
    }
}
