using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Game;
using Message;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// Matchmaking (see <see cref="IMatchmakerGrain"/>): the queue, pairs of people, the robot after a wait, and the
/// fees of a new match, which are taken on the pool while the queue goes on.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
internal sealed class MatchmakerGrain(BattleContext context) : Grain, IMatchmakerGrain
{
    private readonly List<Waiting> _queue = [];
    private readonly Dictionary<long, Pairing> _pairing = [];
    private IMatchmakerGrain _self = null!;
    private IdSource _ids = null!;
    private GrainPulse? _pulse;
    private DateTimeOffset _restsUntil;

    private sealed record Waiting(FighterProfile Person, DateTimeOffset Since);

    /// <summary>A person whose fees are being taken, and what happened to them meanwhile.</summary>
    private sealed class Pairing(Waiting waiting)
    {
        public Waiting Waiting { get; } = waiting;
        public bool CancelAsked { get; set; }
        public bool Offline { get; set; }
    }

    private TimeProvider Clock => context.Clock;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _ids = new IdSource(Clock);
        _self = this.AsReference<IMatchmakerGrain>();
        _pulse = new GrainPulse(Clock, context.Options.PulseInterval, _self.TickAsync, context.Options.Log);
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _pulse?.Dispose();
        return Task.CompletedTask;
    }

    public Task TickAsync()
    {
        _pulse?.Taken();
        TryPair();
        return Task.CompletedTask;
    }

    public Task MatchAsync(FighterProfile person)
    {
        if (_pairing.ContainsKey(person.Uid) || _queue.Any(w => w.Person.Uid == person.Uid))
        {
            context.Log($"battle server: user {person.Uid} asked for a match while in one");
            return Task.CompletedTask;
        }
        _queue.Add(new Waiting(person, Clock.GetUtcNow()));
        TryPair();
        return Task.CompletedTask;
    }

    public Task<bool> CancelAsync(long uid)
    {
        // While the fees are taken the cancel waits: a battle made ends the client's matching through its
        // creation broadcast, and a match that falls through confirms the cancel then.
        if (_pairing.TryGetValue(uid, out var pairing))
        {
            pairing.CancelAsked = true;
            return Task.FromResult(false);
        }
        _queue.RemoveAll(w => w.Person.Uid == uid);
        return Task.FromResult(true);
    }

    public Task DequeueAsync(long uid)
    {
        _queue.RemoveAll(w => w.Person.Uid == uid);
        if (_pairing.TryGetValue(uid, out var pairing)) pairing.Offline = true;
        return Task.CompletedTask;
    }

    public Task<long> NextIdAsync() => Task.FromResult(_ids.Next());

    public Task SettleAsync() => Task.CompletedTask;

    /// <summary>Pairs waiting people in order of arrival, then gives the robot to whoever has waited long enough.
    /// After the app server failed to take fees, pairing rests a moment before it asks again.</summary>
    private void TryPair()
    {
        var now = Clock.GetUtcNow();
        if (now < _restsUntil) return;
        while (_queue.Count >= 2) BeginMatch([_queue[0], _queue[1]]);
        foreach (var waiting in _queue.Where(w => now - w.Since >= context.Options.RobotAfter).ToArray())
            BeginMatch([waiting]);
    }

    /// <summary>Takes the people off the queue and charges the fees; the room is opened when they are paid.</summary>
    private void BeginMatch(Waiting[] people)
    {
        foreach (var w in people)
        {
            _queue.Remove(w);
            _pairing[w.Person.Uid] = new Pairing(w);
        }
        var uids = people.Select(w => w.Person.Uid).ToArray();
        var self = _self;
        context.Work.Run(async () => await self.FeesTakenAsync(uids, await context.Fees.ChargeAllAsync(uids)));
    }

    public Task FeesTakenAsync(long[] people, Fees fees)
    {
        var pairings = people.Select(uid => _pairing[uid]).ToArray();
        foreach (var uid in people) _pairing.Remove(uid);
        if (fees.Paid)
        {
            var members = pairings.Select(p => p.Waiting.Person).Append(context.Robot).Take(2).ToArray();
            var roomId = _ids.Next();
            _ = GrainFactory.GetGrain<IRoomGrain>(roomId).OpenAsync(new RoomOpening(roomId, _ids.Next(), members));
        }
        else
        {
            FallThrough(pairings, fees);
        }
        TryPair();
        return Task.CompletedTask;
    }

    /// <summary>A match whose fees were not all taken. Only the one whose balance is below the fee leaves
    /// matching, told why in the frame's code; a failure of the app server sends nobody away. Whoever asked to
    /// cancel meanwhile gets the confirmation; everyone else still online waits on, first in line.</summary>
    private void FallThrough(Pairing[] people, Fees fees)
    {
        if (fees.Failure is { } failure)
        {
            context.Log($"battle server: the fees of a match could not be taken ({failure}); its players wait on");
            _restsUntil = Clock.GetUtcNow() + context.Options.RetryAfter;
        }
        foreach (var p in people.Reverse())
        {
            var uid = p.Waiting.Person.Uid;
            if (uid == fees.Poor) CancelConfirmed(uid, RefusalCodes.BalanceTooLow);
            else if (p.CancelAsked) CancelConfirmed(uid, 0);
            else if (!p.Offline) _queue.Insert(0, p.Waiting);
        }
    }

    /// <summary>The answer to a cancel, or to a match that the balance does not allow (with its code).</summary>
    private void CancelConfirmed(long uid, int code) =>
        _ = GrainFactory.GetGrain<IPlayerGrain>(uid).DeliverAsync([ServerFrame.Of(GumloBattleMessageId.MatchCancleMsgRes, ServerMessages.Empty, code)]);
}
