using Google.Protobuf;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Net;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Game;

/// <summary>
/// Everything the server holds: users, the match queue, rooms and battles. Frames, connections and timers all
/// come in under one lock; sends only queue frames, so nothing waits on the network while it is held. Calls to
/// the app server (fees, results) run outside the lock and come back under it.
/// </summary>
public sealed partial class BattleWorld : IDisposable
{
    private readonly object _gate = new();
    private readonly BattleServerOptions _options;
    private readonly BattleRules _rules;
    private readonly TimeProvider _clock;
    private readonly IAppServerLink _app;
    private readonly FighterProfile _robot;
    private readonly IdSource _ids;
    private readonly Dictionary<long, UserSession> _users = [];
    private readonly List<UserSession> _queue = [];
    private readonly Dictionary<long, Room> _rooms = [];
    private readonly ITimer _pulse;
    private readonly List<Task> _background = [];
    private DateTimeOffset _pairingRestsUntil;

    public BattleWorld(BattleServerOptions options, FighterProfile robot)
    {
        _options = options;
        _rules = options.Rules;
        _clock = options.Clock;
        _app = options.AppServer;
        _robot = robot;
        _ids = new IdSource(_clock);
        _pulse = _clock.CreateTimer(_ => Pulse(), null, options.PulseInterval, options.PulseInterval);
    }

    /// <summary>A new connection of a verified user; an older one of the same user is closed as replaced.</summary>
    public void Attach(PlayerConnection connection, FighterProfile profile)
    {
        lock (_gate)
        {
            if (!_users.TryGetValue(connection.Uid, out var user))
                _users[connection.Uid] = user = new UserSession(connection.Uid, profile);
            var old = user.Connection;
            user.Connection = connection;
            user.Profile = profile;
            if (user.LiveBattle?.FighterOf(user.Uid) is { } fighter) fighter.AwaySince = null;
            old?.Close(PlayerConnection.Replaced, "replaced");
        }
    }

    /// <summary>Whether the user has a live connection.</summary>
    public bool IsOnline(long uid)
    {
        lock (_gate) return _users.TryGetValue(uid, out var user) && user.Connection is not null;
    }

    /// <summary>A connection ended. Only the user's current one counts: a replaced one changes nothing.</summary>
    public void Detach(PlayerConnection connection)
    {
        lock (_gate)
        {
            if (!_users.TryGetValue(connection.Uid, out var user) || user.Connection != connection) return;
            user.Connection = null;
            Dequeue(user);
            if (user.LiveBattle?.FighterOf(user.Uid) is { } fighter) fighter.AwaySince = _clock.GetUtcNow();
        }
    }

    /// <summary>One sound frame; its sender is the connection's user, whatever uid the body names.</summary>
    public void OnFrame(PlayerConnection connection, BattleFrame frame)
    {
        _options.FrameObserver?.Invoke(connection.Uid, frame);
        lock (_gate)
        {
            if (!_users.TryGetValue(connection.Uid, out var user) || user.Connection != connection) return;
            switch (frame.Id)
            {
                case GumloBattleMessageId.HeartBeatReq:
                    connection.Send(GumloBattleMessageId.HeartBeatRes, Empty);
                    break;
                case GumloBattleMessageId.UserReconnectMsgReq:
                    connection.Send(GumloBattleMessageId.UserReconnectMsgRes, ServerMessages.UserState(user.Profile, user.LiveBattle is not null));
                    break;
                case GumloBattleMessageId.UserMatchMsgReq:
                    OnMatch(user);
                    break;
                case GumloBattleMessageId.MatchCancleMsgReq:
                    OnCancel(user);
                    break;
                case GumloBattleMessageId.BattleDataQueryRequest:
                    OnQuery(user, frame);
                    break;
                case GumloBattleMessageId.PlayerReadyRequest:
                    OnReady(user, frame);
                    break;
                case GumloBattleMessageId.PlayerAimingRequest:
                    OnOperation(user, frame, OperationRequest.Of((PlayerAimingRequest)frame.Message!));
                    break;
                case GumloBattleMessageId.PlayerAttackRequest:
                    OnOperation(user, frame, OperationRequest.Of((PlayerAttackRequest)frame.Message!));
                    break;
                case GumloBattleMessageId.PlayerHitReportRequest:
                    OnHit(user, frame, (PlayerHitReportRequest)frame.Message!);
                    break;
                case GumloBattleMessageId.BattleEndReportRequest:
                    OnQuit(user, frame, (BattleEndReportRequest)frame.Message!);
                    break;
                case GumloBattleMessageId.CreatePlayAgainRequest:
                    OnPlayAgain(user, (CreatePlayAgainRequest)frame.Message!);
                    break;
                case GumloBattleMessageId.GameStatusChangeReq:
                    OnStatusChange(user, (GameStatusChangeReq)frame.Message!);
                    break;
                default:
                    _options.Log?.Invoke($"battle server: user {user.Uid} sent {frame.Name}, which it does not take");
                    break;
            }
        }
    }

    private static readonly Google.Protobuf.WellKnownTypes.Empty Empty = new();

    private void Send(long uid, GumloBattleMessageId id, IMessage body, int code = 0)
    {
        if (_users.TryGetValue(uid, out var user)) user.Connection?.Send(id, body, code);
    }

    private void SendToPeople(Battle b, GumloBattleMessageId id, IMessage body)
    {
        foreach (var f in b.People) Send(f.Uid, id, body);
    }

    /// <summary>Runs an app-server call outside the lock; its failure is logged, never lost.</summary>
    private void Background(Func<Task> work)
    {
        var task = Task.Run(async () =>
        {
            try
            {
                await work();
            }
            catch (Exception e)
            {
                _options.Log?.Invoke($"battle server: {e.GetType().Name}: {e.Message}");
            }
        });
        lock (_background)
        {
            _background.RemoveAll(t => t.IsCompleted);
            _background.Add(task);
        }
    }

    /// <summary>Waits for the app-server calls under way (results being stored), for tests and shutdown.</summary>
    public async Task DrainAsync()
    {
        while (true)
        {
            Task[] pending;
            lock (_background) pending = _background.Where(t => !t.IsCompleted).ToArray();
            if (pending.Length == 0) return;
            await Task.WhenAll(pending);
        }
    }

    public void Dispose() => _pulse.Dispose();
}
