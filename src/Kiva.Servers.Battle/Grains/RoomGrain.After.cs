using Kiva.Servers.Battle.Game;
using Message;
using Message.Requests;

namespace Kiva.Servers.Battle.Grains;

// The namespace Kiva.Servers.Battle would hide the battle itself.
using Battle = Kiva.Servers.Battle.Game.Battle;

/// <summary>After a battle: play again in the same room, members leaving it, and battles nobody started.</summary>
internal sealed partial class RoomGrain
{
    private void OnPlayAgain(Room room, long uid, CreatePlayAgainRequest request)
    {
        if (room.Id != request.RoomId || room.Current is not { IsOver: true } || room.NextPending
            || room.PlayAgain.Contains(uid))
        {
            context.Log($"battle server: play again of user {uid} in room {request.RoomId} refused");
            return;
        }
        room.PlayAgain.Add(uid);
        var other = room.Members.First(m => m != uid);
        if (other == RobotUid)
        {
            // The robot always agrees.
            _outbox.Send(uid, GumloBattleMessageId.CreatePlayAgainNotify, new CreatePlayAgainNotify { RoomId = room.Id, Initiator = other });
            BeginNextBattle(room);
            return;
        }
        if (room.Left.Contains(other)) return;
        _outbox.Send(other, GumloBattleMessageId.CreatePlayAgainNotify, new CreatePlayAgainNotify { RoomId = room.Id, Initiator = uid });
        // Both have asked: each client now holds its own press and the other's notice, so both keep their ids.
        if (room.PlayAgain.Count == 2) BeginNextBattle(room);
    }

    /// <summary>Charges the fees and makes the next battle of the room; it is announced after a short wait.</summary>
    private void BeginNextBattle(Room room)
    {
        room.NextPending = true;
        var people = room.Members.Where(m => m != RobotUid).ToArray();
        var self = _self;
        context.Work.Run(async () => await self.NextFeesTakenAsync(people, await context.Fees.ChargeAllAsync(people)));
    }

    public async Task NextFeesTakenAsync(long[] people, Fees fees)
    {
        if (_room is not { } room)
        {
            // Everyone left while the fees were taken: there is no battle to pay for.
            if (fees.Paid) context.Work.Run(() => context.Fees.CreditAllAsync(people));
            DeactivateOnIdle();
            return;
        }
        if (!fees.Paid)
        {
            // Both askers hear that the next battle is not made, and why, and may ask again.
            context.Log($"battle server: room {room.Id} plays no more for now: " +
                        (fees.Poor is { } poor ? $"user {poor} cannot pay" : fees.Failure));
            room.NextPending = false;
            room.PlayAgain.Clear();
            var refusal = new ReplyPlayAgainNotify { RoomId = room.Id, Uid = fees.Poor ?? 0, Accept = false };
            var code = fees.Poor is null ? RefusalCodes.Unavailable : RefusalCodes.BalanceTooLow;
            foreach (var uid in people) _outbox.Send(uid, GumloBattleMessageId.ReplyPlayAgainNotify, refusal, code);
            _outbox.Flush();
            return;
        }
        var battleId = await GrainFactory.GetGrain<IMatchmakerGrain>(0).NextIdAsync();
        var battle = NewBattle(room, battleId);
        room.PlayAgain.Clear();
        SendToPeople(battle, GumloBattleMessageId.BattleCreatingBroadcast, ServerMessages.Creating(battle));
        room.AnnounceAt = Clock.GetUtcNow() + context.Options.PlayAgainDelay;
        _outbox.Flush();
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
        battle.EndedAt = Clock.GetUtcNow();
        room.AnnounceAt = null;
        room.NextPending = false;
        room.PlayAgain.Clear();
        context.Log($"battle server: battle {battle.Id} was not started in time; its players are free");
        var people = battle.People.Select(f => f.Uid).ToArray();
        context.Work.Run(() => context.Fees.CreditAllAsync(people));
        Close(room);
    }

    private void OnStatusChange(Room room, long uid, GameStatusChangeReq request)
    {
        if (!request.EventList.Contains(LobbyRequests.LeftRoomEvent)) return;
        if (!long.TryParse(request.BizId, out var roomId) || roomId != room.Id) return;
        // The result page also goes away as its user moves on to the room's next battle.
        if (room.NextPending || room.Current is not { IsOver: true }) return;
        LeaveRoom(room, uid);
    }

    private void LeaveRoom(Room room, long uid)
    {
        room.Left.Add(uid);
        _links.Remove(uid);
        _ = Player(uid).LetGoAsync(room.Id);
        if (room.PlayAgain.Count > 0 && !room.NextPending)
        {
            foreach (var asker in room.PlayAgain.Where(a => a != uid))
                _outbox.Send(asker, GumloBattleMessageId.ReplyPlayAgainNotify, new ReplyPlayAgainNotify { RoomId = room.Id, Uid = uid, Accept = false });
            room.PlayAgain.Clear();
        }
        if (room.Members.Where(m => m != RobotUid).All(room.Left.Contains)) Close(room);
    }
}
