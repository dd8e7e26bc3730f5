using System.Runtime.InteropServices;
using Google.Protobuf;

namespace Message.Frames;

/// <summary>
/// One frame that passed the reader's checks. The body is a view on the bytes handed to the reader, which must not
/// be reused while the frame is in use.
/// </summary>
public sealed class BattleFrame
{
    internal BattleFrame(BattleFrameHeader header, BattleMessageEntry entry, ReadOnlyMemory<byte> body, IMessage? message)
    {
        Header = header;
        Entry = entry;
        Body = body;
        Message = message;
    }

    public BattleFrameHeader Header { get; }

    public BattleMessageEntry Entry { get; }

    public GumloBattleMessageId Id => Entry.Id;

    /// <summary>The notification name of the frame's id.</summary>
    public string Name => Entry.Name;

    /// <summary>Exactly the bytes after the header up to the total length.</summary>
    public ReadOnlyMemory<byte> Body { get; }

    /// <summary>The body parsed as its id's class; none for ids whose body is never read.</summary>
    public IMessage? Message { get; }

    /// <summary>A read-only stream over the body, as observers of a received frame get it.</summary>
    public Stream OpenBody() =>
        MemoryMarshal.TryGetArray(Body, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(Body.ToArray(), writable: false);
}
