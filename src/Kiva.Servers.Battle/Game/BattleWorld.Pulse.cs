using Kiva.Servers.Battle.Net;
using Message;

namespace Kiva.Servers.Battle.Game;

/// <summary>What time does: the robot for who waited, the clock, the time limit, absent players, battles never
/// started, idle links.</summary>
public sealed partial class BattleWorld
{
    private void Pulse()
    {
        lock (_gate)
        {
            var now = _clock.GetUtcNow();
            TryPair();
            foreach (var room in _rooms.Values.ToArray())
            {
                if (room.AnnounceAt <= now) Announce(room);
                if (room.Current is { IsOver: false } battle) Tick(battle, now);
                else if (!room.NextPending && room.Members.All(Gone)) _rooms.Remove(room.Id);
            }
            foreach (var user in _users.Values)
            {
                if (user.Connection is { IsClosing: false } c && now - c.LastHeard > _options.IdleTimeout)
                    c.Close(PlayerConnection.Idle, "idle");
            }
        }
    }

    /// <summary>A member who left the room, or who is offline; the robot never holds a room open.</summary>
    private bool Gone(long member) => member == _robot.Uid
        || !_users.TryGetValue(member, out var user) || user.Room?.Id is not { } id || user.Connection is null
        || !_rooms.ContainsKey(id);

    private void Tick(Battle battle, DateTimeOffset now)
    {
        var away = battle.People.Where(f => now - f.AwaySince >= _options.DisconnectGrace).ToArray();
        if (away.Length > 0)
        {
            var winner = away.Length == 2 ? Battle.Draw : battle.Opponent(away[0]).Uid;
            End(battle, winner, EndReason.Disconnect);
            return;
        }
        if (battle.State == BattleState.Created && now - battle.CreatedAt >= _options.StartTimeout)
        {
            Expire(battle);
            return;
        }
        if (battle.State != BattleState.Running) return;
        if (now >= battle.EndsAt)
        {
            End(battle, TimeWinner(battle), EndReason.Time);
            return;
        }
        if (now < battle.NextClock) return;
        battle.NextClock = now + _options.ClockInterval;
        SendToPeople(battle, GumloBattleMessageId.BattleDataBroadcast, ServerMessages.Update(battle, now, _rules));
    }

    /// <summary>At the time limit more lives win, then more hit points; otherwise a draw.</summary>
    private static long TimeWinner(Battle b)
    {
        var (p1, p2) = (b.Fighters[0], b.Fighters[1]);
        var order = (p1.Lives, p1.Hp).CompareTo((p2.Lives, p2.Hp));
        return order > 0 ? p1.Uid : order < 0 ? p2.Uid : Battle.Draw;
    }
}
