/*
 * Plays a battle from the first ready to the final result. Most client frames go through Fighting,
 * which finds the sender's battle from the user's session; operations and hits then count only
 * while the battle is Running. Start sets that state and the times that the pulse's Tick later
 * reads. A throw records a projectile id in its fighter's Issued set, and OnHit checks a person's
 * hits against that set before taking hit points and lives. Every finish with a result, including
 * the time limit and disconnects found by Tick, goes through End.
 */
using System.Globalization;
using Kiva.Servers.Battle.AppLink;
using Message;
using Message.Frames;
using Message.Requests;

namespace Kiva.Servers.Battle.Game;

/// <summary>The battle itself: snapshot, ready and start, echoed operations, hits, and the end.</summary>
public sealed partial class BattleWorld
{
    /// <summary>The user's battle when the user fights in it; the header's battle id is only compared.</summary>
    private (Battle, Fighter)? Fighting(UserSession user, BattleFrame frame, bool allowEnded = false)
    {
        // With allowEnded the room's current battle is taken in whatever state it is, so a query
        // still gets its snapshot after the end.
        var battle = allowEnded ? user.Room?.Current : user.LiveBattle;
        if (battle?.FighterOf(user.Uid) is not { } fighter)
        {
            _options.Log?.Invoke($"battle server: user {user.Uid} sent {frame.Name} outside a battle");
            return null;
        }
        if (frame.Header.BattleId != battle.Id)
            _options.Log?.Invoke($"battle server: user {user.Uid} sent {frame.Name} for battle {frame.Header.BattleId}, fights in {battle.Id}");
        return (battle, fighter);
    }

    private void OnQuery(UserSession user, BattleFrame frame)
    {
        if (Fighting(user, frame, allowEnded: true) is not var (battle, _)) return;
        user.Connection?.Send(GumloBattleMessageId.BattleDataQueryResponse, ServerMessages.Snapshot(battle, _clock.GetUtcNow(), _rules));
    }

    private void OnReady(UserSession user, BattleFrame frame)
    {
        if (Fighting(user, frame) is not var (battle, fighter)) return;
        user.Connection?.Send(GumloBattleMessageId.PlayerReadyResponse, Empty);
        fighter.Ready = true;
        // A ready during a running battle only repeats the start notice to this client. Calling
        // Start again would move EndsAt and give the battle its full time back. The robot is not
        // in People, so against it one ready is enough.
        if (battle.State == BattleState.Running)
            user.Connection?.Send(GumloBattleMessageId.BattleStartBroadcast, new BattleStartBroadcast { BattleId = battle.Id });
        else if (battle.People.All(f => f.Ready))
            Start(battle);
    }

    private void Start(Battle battle)
    {
        var now = _clock.GetUtcNow();
        battle.State = BattleState.Running;
        battle.StartedAt = now;
        battle.EndsAt = now + _rules.BattleTime;
        // The update sent below serves as the first clock, so the pulse owes the next one a full
        // interval later.
        battle.NextClock = now + _options.ClockInterval;
        SendToPeople(battle, GumloBattleMessageId.BattleStartBroadcast, new BattleStartBroadcast { BattleId = battle.Id });
        SendToPeople(battle, GumloBattleMessageId.BattleDataBroadcast, ServerMessages.Update(battle, now, _rules));
    }

    /// <summary>An aim or a throw, echoed to both players under the sender's uid; a throw gets a projectile id.</summary>
    private void OnOperation(UserSession user, BattleFrame frame, OperationRequest request)
    {
        if (Fighting(user, frame) is not var (battle, fighter) || battle.State != BattleState.Running) return;
        // Aims are checked as well as throws, and before the counter moves, so a refused operation
        // uses up no frame number.
        if (fighter.Prop(request.PropId) is null)
        {
            _options.Log?.Invoke($"battle server: user {user.Uid} threw prop {request.PropId}, which it does not hold");
            return;
        }
        var frameNum = ++battle.FrameNum;
        var operation = new PlayerOperation
        {
            BattleId = battle.Id,
            ClientSeq = request.ClientSeq,
            Uid = user.Uid,
            PropId = request.PropId,
            OperationType = (long)frame.Id,
            Force = Bound(request.Force, 0, _rules.MaxForce),
            Angle = new AttackAngle
            {
                X = Bound(request.Angle?.X ?? 0, -1, 1),
                Y = Bound(request.Angle?.Y ?? 0, -1, 1),
            },
        };
        if (frame.Id == GumloBattleMessageId.PlayerAttackRequest)
        {
            // The frame number never repeats within a battle, which keeps the id unique even for
            // the same prop. If an aim takes frame 1 and a throw of prop 7 takes frame 2, the id
            // is "7_2"; PropOf later reads the 7 back.
            operation.PropUniqueId = string.Create(CultureInfo.InvariantCulture, $"{request.PropId}_{frameNum}");
            fighter.Issued.Add(operation.PropUniqueId);
        }
        var broadcast = new PlayerOperationBroadcast { BattleId = battle.Id, FrameNum = frameNum };
        broadcast.Operations.Add(operation);
        SendToPeople(battle, GumloBattleMessageId.PlayerOperationBroadcast, broadcast);
    }

    /// <summary>
    /// Math.Clamp returns NaN for NaN, so that case is turned into 0 first; infinities end at the
    /// nearer bound.
    /// </summary>
    private static float Bound(float value, float min, float max) => float.IsNaN(value) ? 0 : Math.Clamp(value, min, max);

    /// <summary>
    /// A hit a client saw. A person's projectile counts once per target, whoever reports it, and only with an id
    /// this server issued to that person. The robot's projectiles are named by the one client that plays it, so
    /// they cannot be checked; a client reporting them only ever hurts its own user.
    /// </summary>
    private void OnHit(UserSession user, BattleFrame frame, PlayerHitReportRequest report)
    {
        if (Fighting(user, frame) is not var (battle, _) || battle.State != BattleState.Running) return;
        if (battle.FighterOf(report.HitUid) is not { } target) return;
        if (ZoneDamage(report.HitPoint) is not { } damage) return;
        // The thrower is worked out as the target's opponent, not taken from the reporter, so
        // either client may report a person's hit.
        var thrower = battle.Opponent(target);
        // Contains comes first, so an id that was not issued leaves no entry in AppliedHits. Add
        // returns false the second time, so when both clients report one hit, only the first does
        // damage.
        if (!thrower.IsRobot && (!thrower.Issued.Contains(report.PropUniqueId) || !battle.AppliedHits.Add((report.PropUniqueId, target.Uid))))
            return;
        if (thrower.IsRobot && target.Uid != user.Uid) return;

        var prop = PropOf(report.PropUniqueId) is { } propId ? thrower.Prop(propId) : null;
        // The prop's damage is a percentage on top of the zone's, rounded down: zone 30 with prop
        // 25 gives 37.5, so 37 points. Without a known prop the zone damage stands alone.
        target.Hp -= (int)Math.Floor(damage * (1 + (prop?.Damage ?? 0) / 100f));
        var now = _clock.GetUtcNow();
        if (target.Hp <= 0)
        {
            target.Lives--;
            if (target.Lives > 0)
            {
                // Surplus damage is not carried over: a hit of 37 on 10 points costs one life, and
                // the next starts at MaxHp.
                target.Hp = _rules.MaxHp;
                var oldHeight = target.Height;
                target.Height = Math.Max(0, target.Height - _rules.HeightStep);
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
                // Keeps a negative figure out of the last update.
                target.Hp = 0;
            }
        }
        // Goes out before End, so clients see the deciding hit before the end broadcast.
        SendToPeople(battle, GumloBattleMessageId.BattleDataBroadcast, ServerMessages.Update(battle, now, _rules));
        if (target.Lives == 0) End(battle, thrower.Uid, EndReason.Lives);
    }

    private int? ZoneDamage(long hitPoint) => hitPoint switch
    {
        (long)HitZone.Head => _rules.HeadDamage,
        (long)HitZone.UpperBody => _rules.UpperBodyDamage,
        (long)HitZone.LowerBody => _rules.LowerBodyDamage,
        _ => null,
    };

    /// <summary>The prop id in front of a projectile id "{propId}_{frame}".</summary>
    private static long? PropOf(string projectile) =>
        projectile.IndexOf('_') is > 0 and var cut && long.TryParse(projectile.AsSpan(0, cut), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
            ? id
            : null;

    /// <summary>Only "the player quit" (1) ends a battle from a client: the reporter loses.</summary>
    private void OnQuit(UserSession user, BattleFrame frame, BattleEndReportRequest report)
    {
        // A quit also counts before the start, since Running is not required here.
        if (report.EndReason != (int)EndReason.Quit || Fighting(user, frame) is not var (battle, fighter)) return;
        End(battle, battle.Opponent(fighter).Uid, EndReason.Quit);
    }

    /// <summary>Ends a battle once: the end broadcast to both players, then the result to the app server.</summary>
    private void End(Battle battle, long winnerUid, EndReason reason)
    {
        // The first cause to arrive decides; a later one changes nothing and records no second
        // result.
        if (battle.IsOver) return;
        battle.State = BattleState.Ended;
        battle.EndedAt = _clock.GetUtcNow();
        battle.Room.PlayAgain.Clear();
        SendToPeople(battle, GumloBattleMessageId.BattleEndBroadcast, ServerMessages.End(battle, winnerUid, reason));
        // Built after EndedAt is set, which Result reads, and before the background work, so the
        // figures are those of this moment.
        var result = Result(battle, winnerUid);
        Background(() => _app.RecordAsync(result));
    }

    /// <summary>
    /// Each side's score is the lives its opponent lost: with 3 lives at the start and p2 left with
    /// 1, p1 scores 2. A draw is stored with winner 0 instead of -1, and a battle ended before its
    /// start uses its creation time as the start.
    /// </summary>
    private BattleResult Result(Battle b, long winnerUid)
    {
        var (p1, p2) = (b.Fighters[0], b.Fighters[1]);
        int Reward(Fighter f) => winnerUid == Battle.Draw ? _rules.DrawReward : winnerUid == f.Uid ? _rules.WinReward : _rules.LossReward;
        return new BattleResult(
            b.Id, p1.Uid, p2.Uid, _rules.Lives - p2.Lives, _rules.Lives - p1.Lives, Reward(p1), Reward(p2),
            winnerUid == Battle.Draw ? 0 : winnerUid, b.IsRobotGame,
            b.CreatedAt.ToUnixTimeMilliseconds(), (b.StartedAt ?? b.CreatedAt).ToUnixTimeMilliseconds(),
            b.EndedAt!.Value.ToUnixTimeMilliseconds());
    }
}
