using System.Buffers.Binary;
using Google.Protobuf;
using Message.Frames;
using Message.Tests.Support;

namespace Message.Tests.Frames;

/// <summary>Frames come from the network: nothing a peer sends may throw out of the reader.</summary>
public class HostileFrameTests
{
    private readonly List<string> logged = [];
    private readonly BattleFrameReader reader;

    public HostileFrameTests() => reader = new(BattleFrameDirection.ToClient, log: logged.Add);

    public static TheoryData<string> BadBodies() => new(
        "08 80",                                  // varint cut short
        "08 FF FF FF",                            // varint cut short after several bytes
        "08 FF FF FF FF FF FF FF FF FF FF 01",    // varint of eleven bytes
        "1A 05 08 01",                            // record length beyond the buffer
        "1A FF FF FF FF 0F",                      // record length of four gigabytes
        "1A FF FF FF FF FF FF FF FF FF 01",       // negative record length
        "1A 03 12 05 61 61 61",                   // inner length beyond the outer record
        "00 01",                                  // key of field number 0
        "0E 00",                                  // wire type 6
        "0F 00",                                  // wire type 7
        "0C",                                     // end of a group never started
        "0B 08 01",                               // group never ended
        "0B 14",                                  // group ended under another number
        "0D 00 00",                               // 32-bit value cut short
        "09 00 00 00",                            // 64-bit value cut short
        "A0",                                     // key cut short
        "1A 02 42 05",                            // nested list record cut short
        "1A 04 12 02 C3 28");                     // text that is not UTF-8

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void Published_bad_protobuf_input_is_a_bad_body(string body)
    {
        var read = reader.Read(Frame(GumloBattleMessageId.BattleDataBroadcast, Hex.Parse(body)));

        Assert.Equal(BattleFrameError.BadBody, read.Error);
        Assert.Single(logged);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(100_000)]
    public void Deeply_nested_groups_are_refused_without_exhausting_the_stack(int depth)
    {
        // Unknown groups of field 100 (start A3 06, end A4 06), nested inside each other.
        var body = Enumerable.Repeat(new byte[] { 0xA3, 0x06 }, depth).SelectMany(b => b)
            .Concat(Enumerable.Repeat(new byte[] { 0xA4, 0x06 }, depth).SelectMany(b => b)).ToArray();

        var read = reader.Read(Frame(GumloBattleMessageId.BattleStartBroadcast, body));

        // The runtime's recursion limit is 100: shallow nesting is an unknown field like any other.
        Assert.Equal(depth <= 100 ? BattleFrameError.None : BattleFrameError.BadBody, read.Error);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_bytes_never_throw(int seed)
    {
        var random = new Random(seed);
        var ids = BattleMessageIds.All.Select(e => (int)e.Id).ToArray();
        var dropped = 0;
        for (var i = 0; i < 2000; i++)
        {
            var bytes = new byte[random.Next(0, 80)];
            random.NextBytes(bytes);
            // Most random headers fail the length checks; give half of them a sound header so bodies get parsed.
            if (i % 2 == 0 && bytes.Length >= BattleFrameFormat.ReceiveHeaderSize)
            {
                BinaryPrimitives.WriteInt32BigEndian(bytes, random.Next(BattleFrameFormat.ReceiveHeaderSize, bytes.Length + 1));
                BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(11), ids[random.Next(ids.Length)]);
            }

            if (!ReadSafely(bytes)) dropped++;
        }

        Assert.Equal(dropped, reader.ErrorCount);
        Assert.Equal(dropped, logged.Count);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Mutated_valid_frames_never_throw(int seed)
    {
        var random = new Random(seed);
        var valid = BattleMessageIds.All.Where(e => e.BodyParser is not null)
            .Select(e => BattleFrameWriter.ToClient(e.Id, 1, 0, SampleMessages.Filled(e.BodyParser!.ParseFrom(ReadOnlySpan<byte>.Empty).Descriptor)))
            .ToArray();
        var dropped = 0;
        for (var i = 0; i < 4000; i++)
        {
            var bytes = Mutate(valid[random.Next(valid.Length)], random);
            if (!ReadSafely(bytes)) dropped++;
        }

        Assert.Equal(dropped, reader.ErrorCount);
    }

    private bool ReadSafely(byte[] bytes)
    {
        var read = reader.Read(bytes);
        if (!read.Ok) return false;
        var frame = read.Frame!;
        Assert.Equal(frame.Header.TotalLength - BattleFrameFormat.ReceiveHeaderSize, frame.Body.Length);
        frame.Message?.ToByteArray();
        return true;
    }

    private static byte[] Mutate(byte[] frame, Random random)
    {
        var bytes = (byte[])frame.Clone();
        switch (random.Next(5))
        {
            case 0:
                for (var n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                return bytes[..random.Next(bytes.Length)];
            case 2:
                var extra = new byte[random.Next(1, 16)];
                random.NextBytes(extra);
                var at = random.Next(BattleFrameFormat.ReceiveHeaderSize, bytes.Length + 1);
                var grown = bytes[..at].Concat(extra).Concat(bytes[at..]).ToArray();
                BinaryPrimitives.WriteInt32BigEndian(grown, grown.Length);
                return grown;
            case 3:
                BinaryPrimitives.WriteInt32BigEndian(bytes, random.Next(int.MinValue, int.MaxValue));
                return bytes;
            default:
                if (bytes.Length > BattleFrameFormat.ReceiveHeaderSize) bytes[random.Next(BattleFrameFormat.ReceiveHeaderSize, bytes.Length)] = (byte)random.Next(256);
                return bytes;
        }
    }

    private static byte[] Frame(GumloBattleMessageId id, byte[] body)
    {
        var frame = new byte[BattleFrameFormat.ReceiveHeaderSize + body.Length];
        BattleFrameWriter.ToClient(id, 1, 0, new Google.Protobuf.WellKnownTypes.Empty()).CopyTo(frame, 0);
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length);
        body.CopyTo(frame, BattleFrameFormat.ReceiveHeaderSize);
        return frame;
    }
}
