using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.WebSockets;
using System.Threading.Channels;
using Google.Protobuf;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Bots;

/// <summary>
/// A scripted battle client: the 31-byte frames of the module on a plain WebSocket, and every frame the server
/// sends, in order, to wait for. For tests and the load program; it plays no page, it only speaks the protocol.
/// </summary>
public sealed class BotClient : IAsyncDisposable
{
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _socket;
    private readonly Channel<(BattleFrame Frame, long ArrivedAt)> _frames =
        Channel.CreateUnbounded<(BattleFrame, long)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly BattleFrameReader _reader = new(BattleFrameDirection.ToClient);
    private readonly Task _receiving;
    private readonly TaskCompletionSource<WebSocketCloseStatus?> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private BotClient(ClientWebSocket socket, long uid)
    {
        _socket = socket;
        Uid = uid;
        _receiving = Task.Run(ReceiveAsync);
    }

    public long Uid { get; }

    /// <summary>When the frame <see cref="NextAsync"/> gave last came off the socket (a <see cref="Stopwatch"/>
    /// timestamp): a load run times a round trip to the frame's arrival, not to when its reader got to it.</summary>
    public long LastArrivedAt { get; private set; }

    /// <summary>The battle id written into the header of each frame, as the module holds it; -1 for none.</summary>
    public long BattleId { get; set; } = BattleFrameFormat.NoBattle;

    public long RoomId { get; set; } = -1;

    /// <summary>Frames skipped while waiting for others, oldest first.</summary>
    public List<BattleFrame> Skipped { get; } = [];

    /// <summary>Ends with the server's close status when the connection is over (none when it was cut off).</summary>
    public Task<WebSocketCloseStatus?> Closed => _closed.Task;

    /// <summary>The link's URL: ws://gateway/g?token=...&amp;uid=...&amp;gameId=206, with escaped values.</summary>
    public static Uri UrlOf(string gateway, string token, long uid) => new(
        $"ws://{gateway}/g?token={Uri.EscapeDataString(token)}&uid={uid.ToString(CultureInfo.InvariantCulture)}&gameId={BattleFrameFormat.GameId}");

    public static Task<BotClient> ConnectAsync(string gateway, string token, long uid, CancellationToken cancel = default) =>
        ConnectAsync(UrlOf(gateway, token, uid), uid, cancel);

    public static async Task<BotClient> ConnectAsync(Uri url, long uid, CancellationToken cancel = default)
    {
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        try
        {
            await socket.ConnectAsync(url, cancel);
        }
        catch (WebSocketException e) when (socket.HttpStatusCode != 0 && socket.HttpStatusCode != HttpStatusCode.SwitchingProtocols)
        {
            var status = socket.HttpStatusCode;
            socket.Dispose();
            throw new BotConnectException(status, e);
        }
        return new BotClient(socket, uid);
    }

    public Task SendAsync(GumloBattleMessageId id, IMessage body, CancellationToken cancel = default) =>
        SendRawAsync(BattleFrameWriter.ToServer(id, BattleId, body), cancel);

    public async Task SendRawAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancel = default,
        WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        await _sendGate.WaitAsync(cancel);
        try
        {
            await _socket.SendAsync(bytes, type, endOfMessage: true, cancel);
        }
        finally
        {
            _sendGate.Release();
        }
    }

    /// <summary>The next frame, whatever it is.</summary>
    public async Task<BattleFrame> NextAsync(TimeSpan? wait = null)
    {
        using var timeout = new CancellationTokenSource(wait ?? DefaultWait);
        try
        {
            var (frame, arrivedAt) = await _frames.Reader.ReadAsync(timeout.Token);
            LastArrivedAt = arrivedAt;
            return frame;
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"bot {Uid}: no frame within {wait ?? DefaultWait}");
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException($"bot {Uid}: the connection closed ({_socket.CloseStatus})");
        }
    }

    /// <summary>The next frame of this id; frames of other ids on the way are kept in <see cref="Skipped"/>.</summary>
    public async Task<T> WaitForAsync<T>(GumloBattleMessageId id, TimeSpan? wait = null) where T : class, IMessage =>
        (T)(await WaitForFrameAsync(id, wait)).Message!;

    public async Task<BattleFrame> WaitForFrameAsync(GumloBattleMessageId id, TimeSpan? wait = null)
    {
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException($"bot {Uid}: no {id} within {wait ?? DefaultWait}");
            var frame = await NextAsync(left);
            if (frame.Id == id) return frame;
            Skipped.Add(frame);
        }
    }

    /// <summary>Takes the battle and room ids of a creation broadcast, as the pages do.</summary>
    public void Hold(BattleInitCompleteBroadCast created)
    {
        BattleId = created.BattleId;
        RoomId = created.RoomId;
    }

    private async Task ReceiveAsync()
    {
        var buffer = new byte[64 * 1024];
        WebSocketCloseStatus? status = null;
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    result = await _socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    status = _socket.CloseStatus;
                    if (_socket.State == WebSocketState.CloseReceived)
                        await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
                    break;
                }
                if (_reader.Read(buffer.AsSpan(0, length).ToArray()).Frame is { } frame) _frames.Writer.TryWrite((frame, Stopwatch.GetTimestamp()));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // Cut off: no close status.
        }
        _frames.Writer.TryComplete();
        _closed.TrySetResult(status);
    }

    public async Task CloseAsync()
    {
        if (_socket.State == WebSocketState.Open)
        {
            try
            {
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
            }
            catch (WebSocketException)
            {
            }
        }
        await Task.WhenAny(_receiving, Task.Delay(DefaultWait));
    }

    public async ValueTask DisposeAsync()
    {
        await CloseAsync();
        _socket.Dispose();
        _sendGate.Dispose();
    }
}
