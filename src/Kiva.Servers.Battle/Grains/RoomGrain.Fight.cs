/*
 * Runs a battle from its first snapshot to its recorded result. Client frames reach the On...
 * handlers, which look up the sender's battle through Fighting, change the Battle and Fighter
 * objects and queue frames in _outbox; they do not flush, so whoever calls them must. Tick brings
 * in the clock: absence, start timeout, time limit and the regular update. A battle goes from
 * Created to Running in Start and to Ended in End, or in Expire when it never started. Hits, quits
 * and the clock all finish through End, which leaves the battle as the room's current one.
 */
using System.Globalization;
using Kiva.Servers.Battle.AppLink;
using Kiva.Servers.Battle.Game;
using Message;
using Message.Requests;

namespace Kiva.Servers.Battle.Grains;

// The namespace Kiva.Servers.Battle would hide the battle itself.
using Battle = Kiva.Servers.Battle.Game.Battle;

/// <summary>The battle itself: snapshot, ready and start, echoed operations, hits, the clock, and the end.</summary>
internal sealed partial class RoomGrain
{
    /// <summary>The member's battle when the member fights in it; the header's battle id is only compared.</summary>
    private (Battle, Fighter)? Fighting(Room room, long uid, ClientFrame frame, bool allowEnded = false)
    {
        // End does not clear Current, so a query sent after the end can still be answered until
        // NewBattle puts the next battle there.
        var battle = allowEnded ? room.Current : room.Live;
        if (battle?.FighterOf(uid) is not { } fighter)
        {
            context.Log($"battle server: user {uid} sent {frame.Name} outside a battle");
            return null;
        }
        if (frame.BattleId != battle.Id)
            context.Log($"battle server: user {uid} sent {frame.Name} for battle {frame.BattleId}, fights in {battle.Id}");
        return (battle, fighter);
    }

    /// <summary>
    /// The snapshot goes to the asker alone and changes nothing, so a client may ask again at any
    /// time, even after the end.
    /// </summary>
    private void OnQuery(Room room, long uid, ClientFrame frame)
    {
        if (Fighting(room, uid, frame, allowEnded: true) is not var (battle, _)) return;
        _outbox.Send(uid, GumloBattleMessageId.BattleDataQueryResponse, ServerMessages.Snapshot(battle, Clock.GetUtcNow(), Rules));
    }

    private void OnReady(Room room, long uid, ClientFrame frame)
    {
        // The outbox keeps the order of sending, so the sender gets the answer to its ready before
        // any start broadcast this same call causes.
        if (Fighting(room, uid, frame) is not var (battle, fighter)) return;
        _outbox.Send(uid, GumloBattleMessageId.PlayerReadyResponse, ServerMessages.Empty);
        fighter.Ready = true;
        // A ready for a battle already running, as from a client that came back, gets its own
        // start broadcast. Calling Start again would move EndsAt and give the battle extra time.
        if (battle.State == BattleState.Running)
            _outbox.Send(uid, GumloBattleMessageId.BattleStartBroadcast, new BattleStartBroadcast { BattleId = battle.Id });
        else if (battle.People.All(f => f.Ready))
            Start(battle);
    }

    /// <summary>
    /// One reading of the clock serves all the times, so EndsAt is exactly BattleTime after
    /// StartedAt. The first update goes out here, and NextClock makes Tick wait a full interval
    /// before the second.
    /// </summary>
    private void Start(Battle battle)
    {
        var now = Clock.GetUtcNow();
        battle.State = BattleState.Running;
        battle.StartedAt = now;
        battle.EndsAt = now + Rules.BattleTime;
        battle.NextClock = now + context.Options.ClockInterval;
        SendToPeople(battle, GumloBattleMessageId.BattleStartBroadcast, new BattleStartBroadcast { BattleId = battle.Id });
        SendToPeople(battle, GumloBattleMessageId.BattleDataBroadcast, ServerMessages.Update(battle, now, Rules));
    }

    /// <summary>An aim or a throw, echoed to both players under the sender's uid; a throw gets a projectile id.</summary>
    private void OnOperation(Room room, long uid, ClientFrame frame, OperationRequest request)
    {
        if (Fighting(room, uid, frame) is not var (battle, fighter) || battle.State != BattleState.Running) return;
        // Aims are checked against the held props just like throws, and a refused operation uses
        // up no frame number.
        if (fighter.Prop(request.PropId) is null)
        {
            context.Log($"battle server: user {uid} threw prop {request.PropId}, which it does not hold");
            return;
        }
        // Aims and throws share this counter, so the ids of throws can skip numbers but do not
        // repeat within a battle: an aim takes 1, and a throw of prop 7 after it becomes "7_2".
        var frameNum = ++battle.FrameNum;
        var operation = new PlayerOperation
        {
            BattleId = battle.Id,
            ClientSeq = request.ClientSeq,
            Uid = uid,
            PropId = request.PropId,
            OperationType = frame.Id,
            Force = Bound(request.Force, 0, Rules.MaxForce),
            Angle = new AttackAngle
            {
                X = Bound(request.Angle?.X ?? 0, -1, 1),
                Y = Bound(request.Angle?.Y ?? 0, -1, 1),
            },
        };
        if (frame.MessageId == GumloBattleMessageId.PlayerAttackRequest)
        {
            // The invariant culture matches the one PropOf parses with, so the prop id can be read
            // back from a hit report.
            operation.PropUniqueId = string.Create(CultureInfo.InvariantCulture, $"{request.PropId}_{frameNum}");
            // OnHit accepts a person's projectile only through Issued, so an id that is broadcast
            // without being added here could never do damage.
            fighter.Issued.Add(operation.PropUniqueId);
        }
        var broadcast = new PlayerOperationBroadcast { BattleId = battle.Id, FrameNum = frameNum };
        broadcast.Operations.Add(operation);
        // The sender is among the receivers: this broadcast is how it learns the id to report its
        // own throw's hit with.
        SendToPeople(battle, GumloBattleMessageId.PlayerOperationBroadcast, broadcast);
    }

    /// <summary>
    /// Math.Clamp passes NaN through, so NaN is turned into 0 first, which lies within both ranges
    /// used here. Infinities end at the limits, and an X of 3 becomes 1.
    /// </summary>
    private static float Bound(float value, float min, float max) => float.IsNaN(value) ? 0 : Math.Clamp(value, min, max);

    /// <summary>
    /// A hit a client saw. A person's projectile counts once, whoever reports it, and only with an id this server
    /// issued to one of that person's newest throws. The robot's projectiles are named by the one client that plays it, so
    /// they cannot be checked; a client reporting them only ever hurts its own user.
    /// </summary>
    private void OnHit(Room room, long uid, ClientFrame frame, PlayerHitReportRequest report)
    {
        // End changes the state, so a hit that arrives after the last life is lost stops here and
        // cannot take Lives below zero.
        if (Fighting(room, uid, frame) is not var (battle, _) || battle.State != BattleState.Running) return;
        if (battle.FighterOf(report.HitUid) is not { } target) return;
        // The zone is checked before TryCount, so a report with an unknown zone does not use up
        // the projectile's id.
        if (ZoneDamage(report.HitPoint) is not { } damage) return;
        // The thrower is worked out as the opponent of whoever was hit, not taken from the
        // reporter, since either client may report the hit.
        var thrower = battle.Opponent(target);
        if (!thrower.IsRobot && !thrower.Issued.TryCount(report.PropUniqueId))
            return;
        if (thrower.IsRobot && target.Uid != uid) return;

        // An id that does not parse, or a prop the thrower does not hold, gives null, and the hit
        // then does the plain zone damage.
        var prop = PropOf(report.PropUniqueId) is { } propId ? thrower.Prop(propId) : null;
        // The prop's Damage is a percentage on top, and the sum is rounded down: 30 with a prop of
        // 25 gives 37.5, so 37 points go.
        target.Hp -= (int)Math.Floor(damage * (1 + (prop?.Damage ?? 0) / 100f));
        if (target.Hp <= 0)
        {
            target.Lives--;
            if (target.Lives > 0)
            {
                // Damage beyond zero is not carried over: the next life starts with full hit
                // points, one step lower but not below height 0.
                target.Hp = Rules.MaxHp;
                var oldHeight = target.Height;
                target.Height = Math.Max(0, target.Height - Rules.HeightStep);
                SendToPeople(battle, GumloBattleMessageId.PlayerHeightChangeBroadcast, new PlayerHeightChangeBroadcast
                {
                    BattleId = battle.Id,
                    Uid = target.Uid,
                    OldHeight = oldHeight,
                    NewHeight = target.Height,
                });
            }
            else
            {
                // Without this the update below would show negative hit points.
                target.Hp = 0;
            }
        }
        // Queued before End so that both players see the deciding hit before the end broadcast.
        SendToPeople(battle, GumloBattleMessageId.BattleDataBroadcast, ServerMessages.Update(battle, Clock.GetUtcNow(), Rules));
        if (target.Lives == 0) End(battle, thrower.Uid, EndReason.Lives);
    }

    private int? ZoneDamage(long hitPoint) => hitPoint switch
    {
        (long)HitZone.Head => Rules.HeadDamage,
        (long)HitZone.UpperBody => Rules.UpperBodyDamage,
        (long)HitZone.LowerBody => Rules.LowerBodyDamage,
        _ => null,
    };

    /// <summary>The prop id in front of a projectile id "{propId}_{frame}".</summary>
    private static long? PropOf(string projectile) =>
        projectile.IndexOf('_') is > 0 and var cut && long.TryParse(projectile.AsSpan(0, cut), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            ? id
            : null;

    /// <summary>Only "the player quit" (1) ends a battle from a client: the reporter loses.</summary>
    private void OnQuit(Room room, long uid, ClientFrame frame, BattleEndReportRequest report)
    {
        // There is no check for Running, so quitting before the start also gives the opponent the
        // win.
        if (report.EndReason != (int)EndReason.Quit || Fighting(room, uid, frame) is not var (battle, fighter)) return;
        End(battle, battle.Opponent(fighter).Uid, EndReason.Quit);
    }

    /// <summary>
    /// TickAsync calls this on each pulse that finds a live battle. The order of the checks
    /// matters: absence comes first, so an unstarted battle with a player away past the grace ends
    /// with a winner instead of expiring with its fees returned.
    /// </summary>
    private void Tick(Battle battle, DateTimeOffset now)
    {
        var grace = context.Options.DisconnectGrace;
        // AwaySince is null for a player who is present, and a comparison with null is false, so
        // such a player is not picked.
        var away = battle.People.Where(f => now - f.AwaySince >= grace).ToArray();
        if (away.Length > 0)
        {
            // A draw needs both to be past the grace on the same tick. With a grace of 30 seconds
            // and players gone at 0 and 5, a tick at 31 gives the win to the second, though it is
            // away too.
            var winner = away.Length == 2 ? Battle.Draw : battle.Opponent(away[0]).Uid;
            End(battle, winner, EndReason.Disconnect);
            return;
        }
        if (battle.State == BattleState.Created && now - battle.CreatedAt >= context.Options.StartTimeout)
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
        // Counted from now and not from the old NextClock, so a late tick is not followed by a
        // burst of updates.
        battle.NextClock = now + context.Options.ClockInterval;
        SendToPeople(battle, GumloBattleMessageId.BattleDataBroadcast, ServerMessages.Update(battle, now, Rules));
    }

    /// <summary>At the time limit more lives win, then more hit points; otherwise a draw.</summary>
    private static long TimeWinner(Battle b)
    {
        var (p1, p2) = (b.Fighters[0], b.Fighters[1]);
        // Tuples compare from left to right, so 2 lives with 10 points beat 1 life with 90.
        var order = (p1.Lives, p1.Hp).CompareTo((p2.Lives, p2.Hp));
        return order > 0 ? p1.Uid : order < 0 ? p2.Uid : Battle.Draw;
    }

    /// <summary>Ends a battle once: the end broadcast to both players, then the result to the app server.</summary>
    private void End(Battle battle, long winnerUid, EndReason reason)
    {
        // A second pass would broadcast another end and record the result twice.
        if (battle.IsOver) return;
        battle.State = BattleState.Ended;
        // Must be set before Result, which reads EndedAt without a null check.
        battle.EndedAt = Clock.GetUtcNow();
        battle.Room.PlayAgain.Clear();
        SendToPeople(battle, GumloBattleMessageId.BattleEndBroadcast, ServerMessages.End(battle, winnerUid, reason));
        // Built within this turn, so the background work holds a finished result and need not read
        // the battle.
        var result = Result(battle, winnerUid);
        context.Work.Run(() => context.App.RecordAsync(result));
    }

    private BattleResult Result(Battle b, long winnerUid)
    {
        var (p1, p2) = (b.Fighters[0], b.Fighters[1]);
        int Reward(Fighter f) => winnerUid == Battle.Draw ? Rules.DrawReward : winnerUid == f.Uid ? Rules.WinReward : Rules.LossReward;
        // Each player's score is the lives the other lost: from 3 lives each, with p1 left at 2
        // and p2 at 0, the scores are 3 and 1. A battle that ended before its start uses the
        // creation time as its start.
        return new BattleResult(
            b.Id, p1.Uid, p2.Uid, Rules.Lives - p2.Lives, Rules.Lives - p1.Lives, Reward(p1), Reward(p2),
            winnerUid == Battle.Draw ? 0 : winnerUid, b.IsRobotGame,
            b.CreatedAt.ToUnixTimeMilliseconds(), (b.StartedAt ?? b.CreatedAt).ToUnixTimeMilliseconds(),
            b.EndedAt!.Value.ToUnixTimeMilliseconds());
    }
}
