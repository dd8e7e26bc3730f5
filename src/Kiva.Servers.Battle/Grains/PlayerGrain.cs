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
    private long? _roomId;

    private long Uid => this.GetPrimaryKeyLong();

    private IRoomGrain? Room => _roomId is { } id ? GrainFactory.GetGrain<IRoomGrain>(id) : null;

    private IMatchmakerGrain Matchmaker => GrainFactory.GetGrain<IMatchmakerGrain>(0);

    public async Task AttachAsync(ConnectionRef connection, FighterProfile profile)
    {
        var old = _connection;
        _connection = connection;
        _profile = profile;
        if (old is not null) _ = old.Link.CloseAsync((int)PlayerConnection.Replaced, "replaced");
        if (Room is { } room) await room.MemberBackAsync(profile);
    }

    public async Task DetachAsync(Guid connection)
    {
        if (_connection?.Key != connection) return;
        _connection = null;
        await Matchmaker.DequeueAsync(Uid);
        if (Room is { } room) await room.MemberAwayAsync(Uid, countsAway: true);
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
                return !await IsFightingAsync() && await Matchmaker.CancelAsync(Uid)
                    ? [ServerFrame.Of(GumloBattleMessageId.MatchCancleMsgRes, ServerMessages.Empty)]
                    : [];
            case GumloBattleMessageId.BattleDataQueryRequest or GumloBattleMessageId.PlayerReadyRequest
                or GumloBattleMessageId.PlayerAimingRequest or GumloBattleMessageId.PlayerAttackRequest
                or GumloBattleMessageId.PlayerHitReportRequest or GumloBattleMessageId.BattleEndReportRequest
                or GumloBattleMessageId.CreatePlayAgainRequest or GumloBattleMessageId.GameStatusChangeReq:
                return await InRoomAsync(frame);
            default:
                context.Log($"battle server: user {Uid} sent {frame.Name}, which it does not take");
                return [];
        }
    }

    private async Task<bool> IsFightingAsync() => Room is { } room && await room.IsFightingAsync(Uid);

    private async Task MatchAsync(FighterProfile profile)
    {
        if (Room is { } room)
        {
            if (!await room.LeaveForMatchAsync(Uid))
            {
                context.Log($"battle server: user {Uid} asked for a match while in one");
                return;
            }
            _roomId = null;
        }
        await Matchmaker.MatchAsync(profile);
    }

    private async Task<ServerFrame[]> InRoomAsync(ClientFrame frame)
    {
        if (Room is not { } room)
        {
            context.Log($"battle server: user {Uid} sent {frame.Name} outside a room");
            return [];
        }
        var answer = await room.ReceiveAsync(Uid, frame);
        if (!answer.InRoom) _roomId = null;
        return answer.Frames;
    }

    public Task DeliverAsync(ServerFrame[] frames)
    {
        if (_connection is { } c && frames.Length > 0) _ = c.Link.SendAsync(frames);
        return Task.CompletedTask;
    }

    public async Task JoinedAsync(long roomId, ServerFrame[] frames)
    {
        _roomId = roomId;
        await DeliverAsync(frames);
        // Gone while the fees were taken: the room holds no one to wait for, but no grace runs either, so the
        // battle expires unstarted.
        if (_connection is null) await GrainFactory.GetGrain<IRoomGrain>(roomId).MemberAwayAsync(Uid, countsAway: false);
    }

    public Task LetGoAsync(long roomId)
    {
        if (_roomId == roomId) _roomId = null;
        if (_roomId is null && _connection is null) DeactivateOnIdle();
        return Task.CompletedTask;
    }
}
