/*
 * Keeps one room alive from OpenAsync to Close. OpenAsync makes the room and its first battle,
 * hands the opening frames to the player grains and starts the pulse. After that the work comes in
 * as ReceiveAsync, which picks a handler by message id, and as TickAsync from the pulse; both let
 * the handlers queue frames in _outbox and flush it at the end of the turn. MemberAwayAsync and
 * MemberBackAsync keep track of who can be reached and how. _room is null before opening and after
 * closing, and calls that find it so let the activation go.
 */
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Game;
using Message;
using Message.Requests;

namespace Kiva.Servers.Battle.Grains;

// The namespace Kiva.Servers.Battle would hide the battle itself.
using Battle = Kiva.Servers.Battle.Game.Battle;

/// <summary>
/// One room and its battles (see <see cref="IRoomGrain"/>), stepped by its own timer on the server's clock, which
/// also closes the room once everyone is gone. An activation that was never opened (a late frame for a closed room) answers nothing and goes.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
internal sealed partial class RoomGrain(BattleContext context) : Grain, IRoomGrain
{
    private readonly Dictionary<long, IPlayerGrain> _players = [];
    /// <summary>
    /// MemberBackAsync fills this; MemberAwayAsync and LeaveRoom remove entries, so that frames do
    /// not go to a connection the member no longer has.
    /// </summary>
    private readonly Dictionary<long, ConnectionRef> _links = [];
    private Room? _room;
    private GrainPulse? _pulse;
    private Outbox _outbox = null!;
    /// <summary>
    /// The pulse and background work call in through this reference, so their calls run as turns of
    /// the grain and do not touch its state from outside.
    /// </summary>
    private IRoomGrain _self = null!;

    private TimeProvider Clock => context.Clock;
    private BattleRules Rules => context.Rules;
    private long RobotUid => context.Robot.Uid;

    /// <summary>Frames go straight to a member's connection once the room knows it, through the member's grain
    /// before that.</summary>
    private void Deliver(long uid, ServerFrame[] frames)
    {
        // Neither send is awaited, so a slow receiver does not hold up the room. Player grains
        // also await calls into this grain, and waiting for them here could leave both stuck.
        if (_links.TryGetValue(uid, out var link)) _ = context.LinkOf(link).SendAsync(frames);
        else _ = Player(uid).DeliverAsync(frames);
    }

    /// <summary>A member's grain; references are kept, since making one costs more than a call.</summary>
    private IPlayerGrain Player(long uid)
    {
        if (!_players.TryGetValue(uid, out var player)) _players[uid] = player = GrainFactory.GetGrain<IPlayerGrain>(uid);
        return player;
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _outbox = new Outbox(Deliver);
        _self = this.AsReference<IRoomGrain>();
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        // Covers a deactivation that did not come through Close, which would otherwise leave the
        // pulse running.
        _pulse?.Dispose();
        return Task.CompletedTask;
    }

    public Task OpenAsync(RoomOpening opening)
    {
        // A repeated opening must not replace a room whose battle may already be under way.
        if (_room is not null) return Task.CompletedTask;
        var room = _room = new Room(opening.RoomId, opening.Members, Clock.GetUtcNow());
        var battle = NewBattle(room, opening.BattleId);
        var joined = ServerMessages.RoomJoined(room, battle);
        foreach (var f in battle.People)
        {
            _outbox.Send(f.Uid, GumloBattleMessageId.UserMatchMsgRes, ServerMessages.MatchResult(room, battle, f.Profile, battle.Opponent(f).Profile));
            _outbox.Send(f.Uid, GumloBattleMessageId.RoomMemberJoinNotify, joined);
            _outbox.Send(f.Uid, GumloBattleMessageId.BattleInitCompleteBroadcast, ServerMessages.Created(battle));
            // Take rather than Flush: the player grain first notes its room and reports its
            // connection back here, and only then passes the frames on. The call is not awaited
            // because it calls back into this grain.
            _ = Player(f.Uid).JoinedAsync(room.Id, _outbox.Take(f.Uid));
        }
        // Close removes this entry again; the two must stay paired.
        context.OpenRooms[room.Id] = _self;
        _pulse = new GrainPulse(Clock, context.Options.PulseInterval, _self.TickAsync, context.Options.Log);
        return Task.CompletedTask;
    }

    public Task<RoomAnswer> ReceiveAsync(long uid, ClientFrame frame)
    {
        // The false tells the player grain that it is not in this room, and it then forgets the
        // room.
        if (_room is not { } room || !room.Holds(uid)) return Task.FromResult(Unopened(new RoomAnswer([], false)));
        // Each handler only queues its frames. An id without a case falls through to the flush and
        // gets whatever is queued for the sender, usually nothing.
        switch (frame.MessageId)
        {
            case GumloBattleMessageId.BattleDataQueryRequest:
                OnQuery(room, uid, frame);
                break;
            case GumloBattleMessageId.PlayerReadyRequest:
                OnReady(room, uid, frame);
                break;
            case GumloBattleMessageId.PlayerAimingRequest:
                // Aims and throws are brought to one form here, so OnOperation tells them apart by
                // the frame's message id.
                OnOperation(room, uid, frame, OperationRequest.Of(frame.Read(PlayerAimingRequest.Parser)));
                break;
            case GumloBattleMessageId.PlayerAttackRequest:
                OnOperation(room, uid, frame, OperationRequest.Of(frame.Read(PlayerAttackRequest.Parser)));
                break;
            case GumloBattleMessageId.PlayerHitReportRequest:
                OnHit(room, uid, frame, frame.Read(PlayerHitReportRequest.Parser));
                break;
            case GumloBattleMessageId.BattleEndReportRequest:
                OnQuit(room, uid, frame, frame.Read(BattleEndReportRequest.Parser));
                break;
            case GumloBattleMessageId.CreatePlayAgainRequest:
                OnPlayAgain(room, uid, frame.Read(CreatePlayAgainRequest.Parser));
                break;
            case GumloBattleMessageId.GameStatusChangeReq:
                OnStatusChange(room, uid, frame.Read(GameStatusChangeReq.Parser));
                break;
        }
        // Flush delivers the other member's frames and returns the sender's own as the answer.
        // _room is read anew because the handler may have closed the room, in which case the
        // answer says the sender is no longer in it.
        return Task.FromResult(new RoomAnswer(_outbox.Flush(uid), _room?.Holds(uid) == true));
    }

    public Task<bool> IsFightingAsync(long uid) =>
        Task.FromResult(Unopened(_room is { } room && room.Holds(uid) && room.Live?.FighterOf(uid) is not null));

    public Task<bool> LeaveForMatchAsync(long uid)
    {
        // Having nothing to leave counts as success, so the player grain can go on to the
        // matchmaker.
        if (_room is not { } room || !room.Holds(uid)) return Task.FromResult(Unopened(true));
        // Someone in a live battle is refused, and the player grain then drops the match request.
        if (room.Live?.FighterOf(uid) is not null) return Task.FromResult(false);
        LeaveRoom(room, uid);
        // LeaveRoom may have queued a refusal for a member waiting to play again. This method
        // returns no frames, so they must go out here.
        _outbox.Flush();
        return Task.FromResult(true);
    }

    public Task MemberAwayAsync(long uid, bool countsAway)
    {
        if (_room is not { } room || !room.Holds(uid)) return Unopened();
        room.Offline.Add(uid);
        _links.Remove(uid);
        // Setting AwaySince starts the grace that Tick measures. With countsAway false the member
        // is only marked offline, so a battle it never reached runs into the start timeout and not
        // into a loss.
        if (countsAway && room.Live?.FighterOf(uid) is { } fighter) fighter.AwaySince = Clock.GetUtcNow();
        return Task.CompletedTask;
    }

    public Task MemberBackAsync(FighterProfile profile, ConnectionRef connection)
    {
        if (_room is not { } room || !room.Holds(profile.Uid)) return Unopened();
        room.Offline.Remove(profile.Uid);
        _links[profile.Uid] = connection;
        // NewBattle reads this, so a changed profile counts from the room's next battle.
        room.Profiles[profile.Uid] = profile;
        // Stops the grace; otherwise Tick would still end the battle against a player who is back.
        if (room.Live?.FighterOf(profile.Uid) is { } fighter) fighter.AwaySince = null;
        return Task.CompletedTask;
    }

    public Task SettleAsync() => Task.CompletedTask;

    /// <summary>Gives <paramref name="answer"/>, and lets an activation that holds no room go after this call.</summary>
    private T Unopened<T>(T answer)
    {
        // The class is kept out of idle collection by AlwaysActive, so an activation woken by a
        // late call would stay if it were not let go here.
        if (_room is null) DeactivateOnIdle();
        return answer;
    }

    private Task Unopened() => Unopened(Task.CompletedTask);

    /// <summary>
    /// Members must hold two entries, each with a profile. Their order decides who is first and
    /// second in the result and at the time limit. The new battle takes the place of the ended one,
    /// which can then no longer be queried.
    /// </summary>
    private Battle NewBattle(Room room, long battleId)
    {
        var fighters = room.Members.Select(uid => new Fighter(room.Profiles[uid], Rules)).ToArray();
        var battle = new Battle(battleId, room, fighters[0], fighters[1], Clock.GetUtcNow());
        room.Current = battle;
        return battle;
    }

    /// <summary>One message to both people of a battle, encoded once.</summary>
    private void SendToPeople(Battle b, GumloBattleMessageId id, Google.Protobuf.IMessage body)
    {
        var frame = ServerFrame.Of(id, body);
        // Both lists hold the same frame object, so it must not be changed once it is queued.
        foreach (var f in b.People) _outbox.Add(f.Uid, frame);
    }

    public Task TickAsync()
    {
        _pulse?.Taken();
        if (_room is not { } room) return Unopened();
        var now = Clock.GetUtcNow();
        // Without a planned announcement AnnounceAt is null and the comparison is false. Announce
        // clears it, so the notice goes out once.
        if (room.AnnounceAt <= now) Announce(room);
        // While the fees for a next battle are being charged the old one is over and nothing is
        // live; NextPending keeps the room from being closed in that gap.
        if (room.Live is { } battle) Tick(battle, now);
        else if (!room.NextPending && room.Members.All(m => Gone(room, m))) Close(room);
        // Runs even after Close, which leaves the outbox alone, so frames queued earlier in this
        // tick still go out.
        _outbox.Flush();
        return Task.CompletedTask;
    }

    /// <summary>A member who left the room, or who is offline; the robot never holds a room open.</summary>
    private bool Gone(Room room, long member) => member == RobotUid || room.Left.Contains(member) || room.Offline.Contains(member);

    /// <summary>The room is done: its members still in it are let go, its timer stops and the grain goes.</summary>
    private void Close(Room room)
    {
        // Those in Left were let go by LeaveRoom already. The room's id goes along so that a
        // player who has since entered another room keeps it.
        foreach (var uid in room.Members.Where(m => m != RobotUid && !room.Left.Contains(m)))
            _ = Player(uid).LetGoAsync(room.Id);
        // From here on, a tick or frame already on its way finds no room and is turned away.
        _room = null;
        _pulse?.Dispose();
        context.OpenRooms.TryRemove(room.Id, out _);
        DeactivateOnIdle();
    }
}
