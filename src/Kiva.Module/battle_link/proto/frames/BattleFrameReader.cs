using System.Buffers.Binary;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Message.Frames;

/// <summary>
/// Reads one frame from the start of each received message. Every length is checked against the bytes that
/// arrived and against the cap before it is used; nothing is allocated from a length field, and a bad frame is
/// counted, told to the reader's log and dropped, never thrown out of <see cref="Read"/>. Safe to use from one
/// receive thread while other threads read the counters.
/// </summary>
public sealed class BattleFrameReader
{
    private readonly long[] errorCounts = new long[System.Enum.GetValues<BattleFrameError>().Length];
    private long errorCount;
    private readonly Action<string>? log;

    /// <param name="log">Hears one line per dropped frame, on the receiving thread; the module passes its error
    /// log, a server its own.</param>
    public BattleFrameReader(BattleFrameDirection direction, BattleFrameLimits? limits = null, Action<string>? log = null)
    {
        this.log = log;
        Direction = direction;
        HeaderSize = BattleFrameFormat.HeaderSize(direction);
        MaxFrameBytes = (limits ?? BattleFrameLimits.Default).MaxFrameBytes;
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxFrameBytes, HeaderSize, nameof(limits));
    }

    public BattleFrameDirection Direction { get; }

    public int HeaderSize { get; }

    public int MaxFrameBytes { get; }

    /// <summary>Frames dropped since this reader was made.</summary>
    public long ErrorCount => Interlocked.Read(ref errorCount);

    public long ErrorCountOf(BattleFrameError error) => Interlocked.Read(ref errorCounts[(int)error]);

    public BattleFrameRead Read(ReadOnlyMemory<byte> message)
    {
        var data = message.Span;
        if (data.Length < HeaderSize)
            return Drop(BattleFrameError.ShorterThanHeader, $"{data.Length} bytes, header needs {HeaderSize}");
        if (data.Length > MaxFrameBytes)
            return Drop(BattleFrameError.TooLarge, $"{data.Length} bytes received, cap {MaxFrameBytes}");

        var header = ReadHeader(data);
        if (header.TotalLength < HeaderSize)
            return Drop(BattleFrameError.LengthBelowHeader, $"total length {header.TotalLength}, header {HeaderSize}");
        if (header.TotalLength > MaxFrameBytes)
            return Drop(BattleFrameError.TooLarge, $"total length {header.TotalLength}, cap {MaxFrameBytes}");
        if (header.TotalLength > data.Length)
            return Drop(BattleFrameError.LengthBeyondData, $"total length {header.TotalLength}, {data.Length} bytes received");

        if (BattleMessageIds.Find(header.MessageId) is not { } entry)
            return Drop(BattleFrameError.UnknownMessageId, $"message id {header.MessageId}");

        // Bytes after the total length are not part of the frame.
        var body = message[HeaderSize..header.TotalLength];
        IMessage? parsed;
        try
        {
            parsed = entry.BodyParser?.ParseFrom(body.Span);
            // A body nobody reads must still be a well-formed encoding: parsing it as a message without fields
            // checks every key and length while keeping nothing but unknown fields.
            if (parsed is null) Empty.Parser.ParseFrom(body.Span);
        }
        catch (InvalidProtocolBufferException e)
        {
            return Drop(BattleFrameError.BadBody, $"{entry.Name} body of {body.Length} bytes: {e.Message}");
        }

        return new BattleFrameRead(new BattleFrame(header, entry, body, parsed), BattleFrameError.None);
    }

    private BattleFrameHeader ReadHeader(ReadOnlySpan<byte> data) => new(
        TotalLength: BinaryPrimitives.ReadInt32BigEndian(data),
        Flag: data[4],
        HeaderLength: BinaryPrimitives.ReadInt16BigEndian(data[5..]),
        GameId: BinaryPrimitives.ReadInt32BigEndian(data[7..]),
        MessageId: BinaryPrimitives.ReadInt32BigEndian(data[11..]),
        Sequence: BinaryPrimitives.ReadInt32BigEndian(data[15..]),
        Code: BinaryPrimitives.ReadInt32BigEndian(data[19..]),
        BattleId: Direction == BattleFrameDirection.ToServer ? BinaryPrimitives.ReadInt64BigEndian(data[23..]) : null);

    private BattleFrameRead Drop(BattleFrameError error, string detail)
    {
        Interlocked.Increment(ref errorCount);
        Interlocked.Increment(ref errorCounts[(int)error]);
        log?.Invoke($"battle frame dropped, {error}: {detail}");
        return new BattleFrameRead(null, error);
    }
}
