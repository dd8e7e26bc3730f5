using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Game;
using Kiva.Servers.Battle.Net;
using Message;
using Orleans.Placement;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// One user (see <see cref="IPlayerGrain"/>). It lives in the process of the edge that first reached it, so the
/// hop from a socket to it stays inside that process. It stays active while it has a connection or a room, and
/// lets itself go once it has neither.
/// </summary>
[PreferLocalPlacement, CollectionAgeLimit(AlwaysActive = true)]
internal sealed class PlayerGrain(BattleContext context) : Grain, IPlayerGrain
{
    private ConnectionRef? _connection;
    private FighterProfile? _profile;
    // The references are kept: making one costs more than a call.
    private (long Id, IRoomGrain Grain)? _room;
    private IMatchmakerGrain _matchmaker = null!;

    private long Uid => this.GetPrimaryKeyLong();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _matchmaker = GrainFactory.GetGrain<IMatchmakerGrain>(0);
        return Task.CompletedTask;
    }

    public async Task AttachAsync(ConnectionRef connection, FighterProfile profile)
    {
        var old = _connection;
        _connection = connection;
        _profile = profile;
        if (old is not null) _ = context.LinkOf(old).CloseAsync((int)PlayerConnection.Replaced, "replaced");
        if (_room is { } room) await room.Grain.MemberBackAsync(profile, connection);
        Route();
    }

    public async Task DetachAsync(Guid connection)
    {
        if (_connection?.Key != connection) return;
        _connection = null;
        await _matchmaker.DequeueAsync(Uid);
        if (_room is { } room) await room.Grain.MemberAwayAsync(Uid, countsAway: true);
        else DeactivateOnIdle();
    }

    public async Task<ServerFrame[]> ReceiveAsync(Guid connection, ClientFrame frame)
    {
        if (_connection?.Key != connection || _profile is not { } profile) return [];
        switch (frame.MessageId)
        {
            case GumloBattleMessageId.UserReconnectMsgReq:
                return [ServerFrame.Of(GumloBattleMessageId.UserReconnectMsgRes, ServerMessages.UserState(profile, await IsFightingAsync()))];
            case GumloBattleMessageId.UserMatchMsgReq:
                await MatchAsync(profile);
                return [];
            case GumloBattleMessageId.MatchCancleMsgReq:
                return !await IsFightingAsync() && await _matchmaker.CancelAsync(Uid)
                    ? [ServerFrame.Of(GumloBattleMessageId.MatchCancleMsgRes, ServerMessages.Empty)]
                    : [];
            case var id when ClientFrame.IsForRoom(id):
                // A connection that does not know its room yet (its notice is on the way) comes here.
                return await InRoomAsync(frame);
            default:
                context.Log($"battle server: user {Uid} sent {frame.Name}, which it does not take");
                return [];
        }
    }

    private async Task<bool> IsFightingAsync() => _room is { } room && await room.Grain.IsFightingAsync(Uid);

    private async Task MatchAsync(FighterProfile profile)
    {
        if (_room is { } room)
        {
            if (!await room.Grain.LeaveForMatchAsync(Uid))
            {
                context.Log($"battle server: user {Uid} asked for a match while in one");
                return;
            }
            Enter(null);
        }
        await _matchmaker.MatchAsync(profile);
    }

    private async Task<ServerFrame[]> InRoomAsync(ClientFrame frame)
    {
        if (_room is not { } room)
        {
            context.Log($"battle server: user {Uid} sent {frame.Name} outside a room");
            return [];
        }
        var answer = await room.Grain.ReceiveAsync(Uid, frame);
        if (!answer.InRoom) Enter(null);
        return answer.Frames;
    }

    public Task DeliverAsync(ServerFrame[] frames)
    {
        if (_connection is { } c && frames.Length > 0) _ = context.LinkOf(c).SendAsync(frames);
        return Task.CompletedTask;
    }

    public async Task JoinedAsync(long roomId, ServerFrame[] frames)
    {
        Enter(roomId);
        var room = _room!.Value.Grain;
        // The room knows where its member is before the member hears of it, and so before any frame can come.
        // Gone while the fees were taken: the room holds no one to wait for, but no grace runs either, so the
        // battle expires unstarted.
        if (_connection is { } connection) await room.MemberBackAsync(_profile!, connection);
        else await room.MemberAwayAsync(Uid, countsAway: false);
        await DeliverAsync(frames);
    }

    public Task LetGoAsync(long roomId)
    {
        if (_room?.Id == roomId) Enter(null);
        if (_room is null && _connection is null) DeactivateOnIdle();
        return Task.CompletedTask;
    }

    private void Enter(long? roomId)
    {
        _room = roomId is { } id ? (id, GrainFactory.GetGrain<IRoomGrain>(id)) : null;
        Route();
    }

    /// <summary>Tells the connection where its battle frames go.</summary>
    private void Route()
    {
        if (_connection is { } c) _ = context.LinkOf(c).RouteAsync(_room?.Id);
    }
}
