using System.Numerics;

namespace Message.Requests;

/// <summary>
/// The messages the battle scene and the heartbeat send, with exactly the fields they set; every other field stays
/// at its default and is not written.
/// </summary>
public static class BattleRequests
{
    /// <summary>The heartbeat body: a query with nothing set, so nothing on the wire.</summary>
    public static BattleDataQueryRequest Heartbeat() => new();

    /// <summary>The snapshot query; also the body of the ready request, which has the same single field.</summary>
    public static BattleDataQueryRequest DataQuery(long localUid) => new() { RequestUid = localUid };

    /// <summary>An aiming step: force is the drag length / 60, direction the drag's unit direction on screen.</summary>
    public static PlayerAimingRequest Aim(long localUid, long clientSeq, long propId, float force, Vector2 direction) => new()
    {
        RequestUid = localUid,
        ClientSeq = clientSeq,
        PropId = propId,
        Force = force,
        Angle = Angle(direction),
    };

    /// <summary>An aim given up: force 0 and an all-zero angle, which is still sent (as an empty record).</summary>
    public static PlayerAimingRequest DroppedAim(long localUid, long clientSeq, long propId) =>
        Aim(localUid, clientSeq, propId, 0f, Vector2.Zero);

    public static PlayerAttackRequest Attack(long localUid, long clientSeq, long propId, float force, Vector2 direction) => new()
    {
        RequestUid = localUid,
        ClientSeq = clientSeq,
        PropId = propId,
        Force = force,
        Angle = Angle(direction),
    };

    /// <summary>A hit this client saw; the projectile id is the one last announced for the side that threw.</summary>
    public static PlayerHitReportRequest HitReport(long localUid, long clientSeq, HitZone zone, string propUniqueId, long hitUid) => new()
    {
        RequestUid = localUid,
        ClientSeq = clientSeq,
        HitPoint = (long)zone,
        PropUniqueId = propUniqueId,
        HitUid = hitUid,
    };

    /// <summary>The local player quits the battle (reason 1).</summary>
    public static BattleEndReportRequest Quit(long localUid) => new() { RequestUid = localUid, EndReason = 1 };

    private static AttackAngle Angle(Vector2 direction) => new() { X = direction.X, Y = direction.Y, Z = 0f };
}
