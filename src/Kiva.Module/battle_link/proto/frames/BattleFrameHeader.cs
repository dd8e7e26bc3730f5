namespace Message.Frames;

/// <summary>
/// The header fields of one frame as they stand on the wire. <see cref="BattleId"/> exists only in frames sent to
/// the server; the message id is kept as the raw number so that an unnamed one can still be reported.
/// </summary>
public readonly record struct BattleFrameHeader(
    int TotalLength,
    byte Flag,
    short HeaderLength,
    int GameId,
    int MessageId,
    int Sequence,
    int Code,
    long? BattleId);
