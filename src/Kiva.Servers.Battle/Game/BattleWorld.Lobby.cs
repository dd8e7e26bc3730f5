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
        // Once matched the cancel comes too late: the creation broadcast ends the client's matching instead.
        if (user.Pairing || user.LiveBattle is not null) return;
        Dequeue(user);
        user.Connection?.Send(GumloBattleMessageId.MatchCancleMsgRes, Empty);
    }

    private void Dequeue(UserSession user)
    {
        if (user.QueuedSince is null) return;
        user.QueuedSince = null;
        _queue.Remove(user);
    }

    /// <summary>Pairs waiting people in order of arrival, then gives the robot to whoever has waited long enough.</summary>
    private void TryPair()
    {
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
            var failed = await ChargeAllAsync(people.Select(p => p.Uid).ToArray());
            lock (_gate)
            {
                foreach (var p in people) p.Pairing = false;
                if (failed is { } poor)
                {
                    // The one who cannot pay leaves matching; the other waits on, first in line.
                    foreach (var p in people.Reverse())
                    {
                        if (p.Uid == poor) p.Connection?.Send(GumloBattleMessageId.MatchCancleMsgRes, Empty);
                        else if (p.Connection is not null) Requeue(p, since[p]);
                    }
                    TryPair();
                    return;
                }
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

    /// <summary>Charges every person the entry fee, giving back what was taken when one cannot pay.</summary>
    /// <returns>The uid that could not pay, or none when all paid.</returns>
    private async Task<long?> ChargeAllAsync(IReadOnlyList<long> people)
    {
        if (_rules.EntryFee <= 0) return null;
        var paid = new List<long>();
        foreach (var uid in people)
        {
            if (await _app.ChargeAsync(uid, _rules.EntryFee))
            {
                paid.Add(uid);
                continue;
            }
            foreach (var back in paid) await _app.CreditAsync(back, _rules.EntryFee);
            return uid;
        }
        return null;
    }
}
