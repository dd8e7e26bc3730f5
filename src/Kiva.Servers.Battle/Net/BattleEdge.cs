using System.Globalization;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Grains;
using Message;
using Message.Frames;
using Microsoft.AspNetCore.Http;

namespace Kiva.Servers.Battle.Net;

/// <summary>
/// The WebSocket edge "/g" of one server process. The upgrade is refused unless the query's token is a signed-in
/// user of the app server and its uid is that user; from then on the connection is that user, tied to the user's
/// player grain (wherever it lives) before the upgrade is answered. Frames go in one at a time, in order; what
/// the grains send comes back through the connection's link. Links that say nothing for too long are closed.
/// </summary>
internal sealed class BattleEdge : IDisposable
{
    private static readonly ServerFrame HeartbeatAnswer = ServerFrame.Of(GumloBattleMessageId.HeartBeatRes, Game.ServerMessages.Empty);

    private readonly BattleContext _context;
    private readonly BattleServerOptions _options;
    private readonly IGrainFactory _grains;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ITimer _idleCheck;

    public BattleEdge(BattleContext context, IGrainFactory grains)
    {
        var options = _options = context.Options;
        _context = context;
        _grains = grains;
        _idleCheck = options.Clock.CreateTimer(_ => CloseIdle(), null, options.PulseInterval, options.PulseInterval);
    }

    /// <summary>Whether the user has a live connection to this process: one the user's grain took and that has not ended.</summary>
    public bool IsOnline(long uid) => _context.LocalLinks.Values.Any(l => l.Connection.Uid == uid && l.IsAttached);

    public async Task AcceptAsync(HttpContext http)
    {
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var query = http.Request.Query;
        if (query["gameId"] != BattleFrameFormat.GameId.ToString(CultureInfo.InvariantCulture))
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        FighterProfile? profile = null;
        try
        {
            var app = _options.AppServer;
            if (query["token"].ToString() is { Length: > 0 } token
                && long.TryParse(query["uid"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var uid)
                && await app.VerifyTokenAsync(token, http.RequestAborted) == uid)
                profile = await app.FighterAsync(uid, http.RequestAborted);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or System.Text.Json.JsonException)
        {
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        if (profile is null)
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        await ServeAsync(http, profile);
    }

    private async Task ServeAsync(HttpContext http, FighterProfile profile)
    {
        var connection = new PlayerConnection(profile.Uid, _options);
        var link = new ClientLink(connection, _grains);
        _context.LocalLinks[connection.Key] = link;
        var reference = _grains.CreateObjectReference<IClientLink>(link);
        var player = _grains.GetGrain<IPlayerGrain>(profile.Uid);
        try
        {
            await player.AttachAsync(new ConnectionRef(connection.Key, reference), profile);
            link.Attached();
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            await connection.RunAsync(socket, f => OnFrameAsync(player, link, f), () => DetachAsync(player, link), _stopping.Token);
        }
        finally
        {
            // Also when a frame handler failed; the grain hears of the end once.
            await DetachAsync(player, link);
            _grains.DeleteObjectReference<IClientLink>(reference);
            _context.LocalLinks.TryRemove(connection.Key, out _);
            link.End();
        }
    }

    /// <summary>A heartbeat is answered here; a battle frame goes to the user's room when the connection knows
    /// it, everything else to the user's grain.</summary>
    private async Task OnFrameAsync(IPlayerGrain player, ClientLink link, BattleFrame frame)
    {
        var connection = link.Connection;
        if (frame.Id == GumloBattleMessageId.HeartBeatReq)
        {
            connection.Send(HeartbeatAnswer);
        }
        else if (ClientFrame.IsForRoom(frame.Id) && link.Room is { } room)
        {
            var answer = await room.ReceiveAsync(connection.Uid, ClientFrame.Of(frame));
            if (!answer.InRoom) link.Unroute(room);
            connection.Send(answer.Frames);
        }
        else
        {
            connection.Send(await player.ReceiveAsync(connection.Key, ClientFrame.Of(frame)));
        }
        _options.FrameObserver?.Invoke(connection.Uid, frame);
    }

    private async Task DetachAsync(IPlayerGrain player, ClientLink link)
    {
        if (!link.Detach()) return;
        var connection = link.Connection;
        try
        {
            await player.DetachAsync(connection.Key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _options.Log?.Invoke($"battle server: the end of connection {connection.Id} of user {connection.Uid} was not told: {e.Message}");
        }
    }

    private void CloseIdle()
    {
        var now = _options.Clock.GetUtcNow();
        foreach (var link in _context.LocalLinks.Values)
        {
            if (link.Connection is { IsClosing: false } c && now - c.LastHeard > _options.IdleTimeout)
                c.Close(PlayerConnection.Idle, "idle");
        }
    }

    /// <summary>Ends every connection (each user's grain hears of it) and waits for them, a few seconds at most.</summary>
    public async Task CloseAllAsync()
    {
        await _stopping.CancelAsync();
        await Task.WhenAll(_context.LocalLinks.Values.Select(l => l.Ended)).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    public void Dispose()
    {
        _idleCheck.Dispose();
        _stopping.Dispose();
    }
}
