using Message;

namespace Kiva.Servers.Battle.Game;

/// <summary>The fields an aiming request and an attack request share (the two classes declare them alike).</summary>
internal readonly record struct OperationRequest(long ClientSeq, long PropId, float Force, AttackAngle? Angle)
{
    public static OperationRequest Of(PlayerAimingRequest r) => new(r.ClientSeq, r.PropId, r.Force, r.Angle);
    public static OperationRequest Of(PlayerAttackRequest r) => new(r.ClientSeq, r.PropId, r.Force, r.Angle);
}
