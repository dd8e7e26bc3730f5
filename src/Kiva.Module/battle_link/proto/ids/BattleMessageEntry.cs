using Google.Protobuf;

namespace Message;

/// <summary>
/// One row of the id table: the id, the name the pages send and observe it under, and the parser of the class its
/// body carries (none where the body is never read or no class exists for it).
/// </summary>
public sealed record BattleMessageEntry(GumloBattleMessageId Id, string Name, MessageParser? BodyParser);
