using System.Numerics;

namespace Message.Reading;

/// <summary>The operations the pages act on, numbered as the request ids that caused them.</summary>
public enum BattleOperationKind
{
    Throw = 921,
    Aim = 922,
}

/// <summary>
/// One echoed operation. The direction is as seen on the sender's screen; the page mirrors an opponent's x.
/// </summary>
public sealed record BattleOperation(BattleOperationKind Kind, long Uid, float Force, Vector2 Direction, string PropUniqueId);

/// <summary>The operations of one server frame, in list order.</summary>
public sealed record BattleOperations(long FrameNum, IReadOnlyList<BattleOperation> Operations);
