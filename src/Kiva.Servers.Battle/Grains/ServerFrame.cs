using Google.Protobuf;
using Message;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// A frame on its way to a client: the message id, the code of its header and the body, encoded once where the
/// message was made so that every receiver shares it. Each connection puts its own header with its own sequence
/// number around it as the frame goes out.
/// </summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.ServerFrame")]
public readonly record struct ServerFrame(int Id, int Code, byte[] Body)
{
    public static ServerFrame Of(GumloBattleMessageId id, IMessage body, int code = 0) => new((int)id, code, body.ToByteArray());

    public GumloBattleMessageId MessageId => (GumloBattleMessageId)Id;
}
