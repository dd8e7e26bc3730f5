using Message;
using Message.Requests;

namespace Kiva.Servers.Battle.Game;

/// <summary>After a battle: play again in the same room, and members leaving it.</summary>
public sealed partial class BattleWorld
{
    private void OnPlayAgain(UserSession user, CreatePlayAgainRequest request)
    {
        if (user.Room is not { } room || room.Id != request.RoomId || room.Current is not { IsOver: true }
            || room.NextPending || room.Left.Contains(user.Uid) || room.PlayAgain.Contains(user.Uid))
        {
            _options.Log?.Invoke($"battle server: play again of user {user.Uid} in room {request.RoomId} refused");
            return;
        }
        room.PlayAgain.Add(user.Uid);
        var other = room.Members.First(m => m != user.Uid);
        if (other == _robot.Uid)
        {
            // The robot always agrees.
            Send(user.Uid, GumloBattleMessageId.CreatePlayAgainNotify, new CreatePlayAgainNotify { RoomId = room.Id, Initiator = other });
            BeginNextBattle(room);
            return;
        }
        if (room.Left.Contains(other)) return;
        Send(other, GumloBattleMessageId.CreatePlayAgainNotify, new CreatePlayAgainNotify { RoomId = room.Id, Initiator = user.Uid });
        // Both have asked: each client now holds its own press and the other's notice, so both keep their ids.
        if (room.PlayAgain.Count == 2) BeginNextBattle(room);
    }

    /// <summary>Charges the fees and makes the next battle of the room; it is announced after a short wait.</summary>
    private void BeginNextBattle(Room room)
    {
        room.NextPending = true;
        var people = room.Members.Where(m => m != _robot.Uid).ToArray();
        Background(async () =>
        {
            var fees = await ChargeAllAsync(people);
            lock (_gate)
            {
                if (!fees.Paid)
                {
                    // Both askers hear that the next battle is not made, and why, and may ask again.
                    _options.Log?.Invoke($"battle server: room {room.Id} plays no more for now: " +
                                         (fees.Poor is { } poor ? $"user {poor} cannot pay" : fees.Failure));
                    room.NextPending = false;
                    room.PlayAgain.Clear();
                    var refusal = new ReplyPlayAgainNotify { RoomId = room.Id, Uid = fees.Poor ?? 0, Accept = false };
                    var code = fees.Poor is null ? RefusalCodes.Unavailable : RefusalCodes.BalanceTooLow;
                    foreach (var uid in people) Send(uid, GumloBattleMessageId.ReplyPlayAgainNotify, refusal, code);
                    return;
                }
                var battle = NewBattle(room);
                room.PlayAgain.Clear();
                SendToPeople(battle, GumloBattleMessageId.BattleCreatingBroadcast, ServerMessages.Creating(battle));
                room.AnnounceAt = _clock.GetUtcNow() + _options.PlayAgainDelay;
            }
        });
    }

    private void Announce(Room room)
    {
        room.AnnounceAt = null;
        room.NextPending = false;
        if (room.Current is { } battle) SendToPeople(battle, GumloBattleMessageId.BattleInitCompleteBroadcast, ServerMessages.Created(battle));
    }

    /// <summary>A battle nobody started in time: it ends without a result, the fees go back, and its players
    /// leave the room, so that their next match request is answered.</summary>
    private void Expire(Battle battle)
    {
        var room = battle.Room;
        battle.State = BattleState.Ended;
        battle.EndedAt = _clock.GetUtcNow();
        room.AnnounceAt = null;
        room.NextPending = false;
        room.PlayAgain.Clear();
        foreach (var f in battle.People)
            if (_users.TryGetValue(f.Uid, out var user) && user.Room == room) LeaveRoom(user, room);
        _rooms.Remove(room.Id);
        _options.Log?.Invoke($"battle server: battle {battle.Id} was not started in time; its players are free");
        var people = battle.People.Select(f => f.Uid).ToArray();
        if (_rules.EntryFee > 0) Background(() => CreditAllAsync(people));
    }

    private void OnStatusChange(UserSession user, GameStatusChangeReq request)
    {
        if (!request.EventList.Contains(LobbyRequests.LeftRoomEvent)) return;
        if (user.Room is not { } room || !long.TryParse(request.BizId, out var roomId) || roomId != room.Id) return;
        // The result page also goes away as its user moves on to the room's next battle.
        if (room.NextPending || room.Current is not { IsOver: true }) return;
        LeaveRoom(user, room);
    }

    private void LeaveRoom(UserSession user, Room room)
    {
        user.Room = null;
        room.Left.Add(user.Uid);
        if (room.PlayAgain.Count > 0 && !room.NextPending)
        {
            foreach (var asker in room.PlayAgain.Where(a => a != user.Uid))
                Send(asker, GumloBattleMessageId.ReplyPlayAgainNotify, new ReplyPlayAgainNotify { RoomId = room.Id, Uid = user.Uid, Accept = false });
            room.PlayAgain.Clear();
        }
        if (room.Members.Where(m => m != _robot.Uid).All(room.Left.Contains)) _rooms.Remove(room.Id);
    }
}
