using Message;

namespace Kiva.Servers.Battle.Game;

/// <summary>Matchmaking: the queue, pairs of people, the robot after a wait, and the fees of a new battle.</summary>
public sealed partial class BattleWorld
{
    private void OnMatch(UserSession user)
    {
        if (user.LiveBattle is not null || user.Pairing || user.QueuedSince is not null)
        {
            _options.Log?.Invoke($"battle server: user {user.Uid} asked for a match while in one");
            return;
        }
        // A new match leaves the room of the battle before.
        if (user.Room is { } old) LeaveRoom(user, old);
        user.QueuedSince = _clock.GetUtcNow();
        _queue.Add(user);
        TryPair();
    }

    private void OnCancel(UserSession user)
    {
        if (user.LiveBattle is not null) return;
        // While the fees are taken the cancel waits: a battle made ends the client's matching through its
        // creation broadcast, and a match that falls through confirms the cancel then.
        if (user.Pairing)
        {
            user.CancelAsked = true;
            return;
        }
        Dequeue(user);
        user.Connection?.Send(GumloBattleMessageId.MatchCancleMsgRes, Empty);
    }

    private void Dequeue(UserSession user)
    {
        if (user.QueuedSince is null) return;
        user.QueuedSince = null;
        _queue.Remove(user);
    }

    /// <summary>Pairs waiting people in order of arrival, then gives the robot to whoever has waited long enough.
    /// After the app server failed to take fees, pairing rests a moment before it asks again.</summary>
    private void TryPair()
    {
        if (_clock.GetUtcNow() < _pairingRestsUntil) return;
        while (_queue.Count >= 2)
        {
            var (a, b) = (_queue[0], _queue[1]);
            BeginMatch(a, b);
        }
        var now = _clock.GetUtcNow();
        foreach (var user in _queue.Where(u => now - u.QueuedSince!.Value >= _options.RobotAfter).ToArray())
            BeginMatch(user, null);
    }

    /// <summary>Takes the pair off the queue and charges the fees; the battle is made when they are paid.</summary>
    private void BeginMatch(UserSession a, UserSession? b)
    {
        var people = b is null ? new[] { a } : [a, b];
        var since = people.ToDictionary(p => p, p => p.QueuedSince!.Value);
        foreach (var p in people)
        {
            Dequeue(p);
            p.Pairing = true;
        }
        Background(async () =>
        {
            var fees = await ChargeAllAsync(people.Select(p => p.Uid).ToArray());
            lock (_gate)
            {
                foreach (var p in people) p.Pairing = false;
                if (!fees.Paid)
                {
                    FallThrough(people, since, fees);
                    return;
                }
                foreach (var p in people) p.CancelAsked = false;
                var room = new Room(_ids.Next(), people.Select(p => p.Uid).Append(_robot.Uid).Take(2).ToArray(), _clock.GetUtcNow());
                _rooms[room.Id] = room;
                foreach (var p in people) p.Room = room;
                var battle = NewBattle(room);
                foreach (var f in battle.People)
                {
                    var opponent = battle.Opponent(f);
                    Send(f.Uid, GumloBattleMessageId.UserMatchMsgRes, ServerMessages.MatchResult(room, battle, f.Profile, opponent.Profile));
                    Send(f.Uid, GumloBattleMessageId.RoomMemberJoinNotify, ServerMessages.RoomJoined(room, battle));
                    Send(f.Uid, GumloBattleMessageId.BattleInitCompleteBroadcast, ServerMessages.Created(battle));
                }
            }
        });
    }

    /// <summary>A match whose fees were not all taken. Only the one whose balance is below the fee leaves
    /// matching, told why in the frame's code; a failure of the app server sends nobody away. Whoever asked to
    /// cancel meanwhile gets the confirmation; everyone else waits on, first in line.</summary>
    private void FallThrough(UserSession[] people, Dictionary<UserSession, DateTimeOffset> since, Fees fees)
    {
        if (fees.Failure is { } failure)
        {
            _options.Log?.Invoke($"battle server: the fees of a match could not be taken ({failure}); its players wait on");
            _pairingRestsUntil = _clock.GetUtcNow() + _options.RetryAfter;
        }
        foreach (var p in people.Reverse())
        {
            if (p.Uid == fees.Poor) p.Connection?.Send(GumloBattleMessageId.MatchCancleMsgRes, Empty, RefusalCodes.BalanceTooLow);
            else if (p.CancelAsked) p.Connection?.Send(GumloBattleMessageId.MatchCancleMsgRes, Empty);
            else if (p.Connection is not null) Requeue(p, since[p]);
            p.CancelAsked = false;
        }
        TryPair();
    }

    private void Requeue(UserSession user, DateTimeOffset since)
    {
        user.QueuedSince = since;
        _queue.Insert(0, user);
    }

    private Battle NewBattle(Room room)
    {
        var fighters = room.Members
            .Select(uid => new Fighter(uid == _robot.Uid ? _robot : _users[uid].Profile, _rules))
            .ToArray();
        var battle = new Battle(_ids.Next(), room, fighters[0], fighters[1], _clock.GetUtcNow());
        room.Current = battle;
        return battle;
    }

    /// <summary>What came of taking the fees: all paid, or the one whose balance is too low, or why the app
    /// server could not say.</summary>
    private readonly record struct Fees(long? Poor, string? Failure)
    {
        public bool Paid => Poor is null && Failure is null;
    }

    /// <summary>Charges every person the entry fee, giving back what was taken when one cannot pay or the app
    /// server fails; a failed call is never taken for a balance too low.</summary>
    private async Task<Fees> ChargeAllAsync(IReadOnlyList<long> people)
    {
        if (_rules.EntryFee <= 0) return new(null, null);
        var paid = new List<long>();
        Fees outcome = new(null, null);
        foreach (var uid in people)
        {
            try
            {
                if (await _app.ChargeAsync(uid, _rules.EntryFee))
                {
                    paid.Add(uid);
                    continue;
                }
                outcome = new(uid, null);
            }
            catch (Exception e)
            {
                outcome = new(null, $"{e.GetType().Name}: {e.Message}");
            }
            break;
        }
        if (!outcome.Paid) await CreditAllAsync(paid);
        return outcome;
    }

    /// <summary>Gives fees back; one that cannot be given back is logged with its user.</summary>
    private async Task CreditAllAsync(IEnumerable<long> people)
    {
        foreach (var uid in people)
        {
            try
            {
                await _app.CreditAsync(uid, _rules.EntryFee);
            }
            catch (Exception e)
            {
                _options.Log?.Invoke($"battle server: the fee of user {uid} could not be given back: {e.Message}");
            }
        }
    }
}
