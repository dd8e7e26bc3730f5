using Google.Protobuf;
using Message;
using Message.Frames;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// A sound frame from a client as it travels to the grains: its message id, the battle id of its header and its
/// body. The grain that acts on it reads the body as the message it needs.
/// </summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.ClientFrame")]
public sealed record ClientFrame(int Id, long BattleId, byte[] Body)
{
    public static ClientFrame Of(BattleFrame frame) => new((int)frame.Id, frame.Header.BattleId ?? BattleFrameFormat.NoBattle, frame.Body.ToArray());

    public GumloBattleMessageId MessageId => (GumloBattleMessageId)Id;

    /// <summary>The notification name of the frame's id, for the log.</summary>
    public string Name => BattleMessageIds.Find(Id)?.Name ?? Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public T Read<T>(MessageParser<T> parser) where T : IMessage<T> => parser.ParseFrom(Body);

    /// <summary>The frames a room takes: its battle's, play again and leaving it.</summary>
    public static bool IsForRoom(GumloBattleMessageId id) => id is GumloBattleMessageId.BattleDataQueryRequest
        or GumloBattleMessageId.PlayerReadyRequest or GumloBattleMessageId.PlayerAimingRequest
        or GumloBattleMessageId.PlayerAttackRequest or GumloBattleMessageId.PlayerHitReportRequest
        or GumloBattleMessageId.BattleEndReportRequest or GumloBattleMessageId.CreatePlayAgainRequest
        or GumloBattleMessageId.GameStatusChangeReq;
}
