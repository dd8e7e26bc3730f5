/*
 * Checks the frame reader mostly against frames made by the frame writer, and against hand-written
 * hex where the writer could not produce the input. A frame is a big-endian header followed by a
 * protobuf body: 23 bytes of header towards the client, 31 towards the server, where a battle id
 * is added. Reading gives either a frame with header, name, body bytes and parsed message, or one
 * error that is also counted and logged. Most tests share the client-side reader set up by the
 * constructor; those about the server direction or a size cap build their own.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using Message.Frames;
using Message.Tests.Support;

namespace Message.Tests.Frames;

public class BattleFrameReaderTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this list and the reader's
    /// error counters start empty every time. The exact counts asserted below depend on that.
    /// </summary>
    private readonly List<string> logged = [];
    private readonly BattleFrameReader client;

    /// <summary>
    /// Field initialisers run before the constructor body, so the list already exists when its Add
    /// method is handed over as the log.
    /// </summary>
    public BattleFrameReaderTests() => client = new(BattleFrameDirection.ToClient, log: logged.Add);

    [Fact]
    public void Server_frame_reads_back_with_header_name_body_and_parsed_message()
    {
        var join = new RoomMemberJoinNotify { Room = new RoomIntegratedDTO { Room = new RoomBasicDTO { RoomId = 678, BattleId = 99 } } };
        var bytes = BattleFrameWriter.ToClient(GumloBattleMessageId.RoomMemberJoinNotify, 5, 0, join);

        var read = client.Read(bytes);

        Assert.True(read.Ok);
        var frame = read.Frame!;
        // The message id stands at offset 11 as a signed big-endian number: FFFF8A55 is -30123,
        // the value expected in the header below.
        Assert.Equal("FFFF8A55", Hex.Of(bytes.AsSpan(11, 4)));
        Assert.Equal("RoomMemberJoinNotify", frame.Name);
        // The last value is the battle id, which is null because a frame towards the client has no
        // such field.
        Assert.Equal(new BattleFrameHeader(bytes.Length, 2, 23, 206, -30123, 5, 0, null), frame.Header);
        Assert.Equal(join, frame.Message);
        Assert.Equal(join, RoomMemberJoinNotify.Parser.ParseFrom(frame.OpenBody()));
        Assert.Equal(0, client.ErrorCount);
    }

    /// <summary>
    /// The second value has a different byte in each position, so a swapped byte order would show;
    /// -1 reads the same either way.
    /// </summary>
    [Theory]
    [InlineData(-1L)]
    [InlineData(0x7EDCBA9876543210L)]
    public void Client_frame_reads_back_with_its_battle_id(long battleId)
    {
        var server = new BattleFrameReader(BattleFrameDirection.ToServer);
        var bytes = BattleFrameWriter.ToServer(GumloBattleMessageId.PlayerReadyRequest, battleId, new BattleDataQueryRequest { RequestUid = 12345 });

        var frame = server.Read(bytes).Frame!;

        Assert.Equal(battleId, frame.Header.BattleId);
        Assert.Equal(new BattleDataQueryRequest { RequestUid = 12345 }, frame.Message);
        Assert.Equal("PlayerReadyRequest", frame.Name);
    }

    /// <summary>
    /// The total length 0x17 is 23, exactly the header size, so this is the smallest frame that
    /// passes. The message is then a default instance, not null, because zero bytes are a valid
    /// protobuf encoding.
    /// </summary>
    [Fact]
    public void Frame_of_exactly_23_bytes_has_an_empty_body()
    {
        var read = client.Read(Hex.Parse("00 00 00 17, 02, 00 17, 00 00 00 ce, ff ff fc 59, 00 00 00 01, 00 00 00 00"));

        Assert.Equal(GumloBattleMessageId.BattleInitCompleteBroadcast, read.Frame!.Id);
        Assert.True(read.Frame.Body.IsEmpty);
        Assert.Equal(new BattleInitCompleteBroadCast(), read.Frame.Message);
        Assert.Equal(0, read.Frame.OpenBody().Length);
    }

    [Fact]
    public void Bytes_after_the_total_length_are_not_part_of_the_body()
    {
        var bytes = BattleFrameWriter.ToClient(GumloBattleMessageId.BattleStartBroadcast, 1, 0, new BattleStartBroadcast { BattleId = 3 });

        // The length field says 25 (23 + 2) while 28 bytes arrive. Were the three FF bytes counted
        // as body, they would be a key cut short and the frame would fail.
        var frame = client.Read(bytes.Concat(Hex.Parse("FF FF FF")).ToArray()).Frame!;

        Assert.Equal("0803", Hex.Of(frame.Body.Span));
    }

    [Fact]
    public void Code_sequence_and_game_id_are_never_interpreted()
    {
        var bytes = BattleFrameWriter.ToClient(GumloBattleMessageId.HeartBeatRes, sequence: -5, code: 500, new BattleDataQueryRequest());
        // The writer puts 206 at offset 7 and takes no argument for it, so another value has to be
        // patched into the finished bytes.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(7), 1);

        var frame = client.Read(bytes).Frame!;

        Assert.Equal((1, -5, 500), (frame.Header.GameId, frame.Header.Sequence, frame.Header.Code));
        // This id has no body class, so the frame is accepted but carries no parsed message.
        Assert.Null(frame.Message);
    }

    [Fact]
    public void Body_stream_is_read_only_and_covers_the_body_alone()
    {
        var frame = client.Read(BattleFrameWriter.ToClient(GumloBattleMessageId.BattleStartBroadcast, 1, 0, new BattleStartBroadcast { BattleId = 3 })).Frame!;
        using var stream = frame.OpenBody();

        Assert.False(stream.CanWrite);
        Assert.Equal(2, stream.Length);
    }

    /// <summary>
    /// The rows also fix the order of the checks. A length of 0x16 is 22, one below the header, and
    /// 80 00 00 00 is negative as a signed number, so both are below it. 0x18 claims 24 bytes when
    /// 23 are there. 7f ff ff ff also exceeds the data, yet the size cap answers first.
    /// </summary>
    [Theory]
    [InlineData("00 00 00 17 02 00 17 00 00 00", BattleFrameError.ShorterThanHeader)]
    [InlineData("", BattleFrameError.ShorterThanHeader)]
    [InlineData("00 00 00 16 02 00 17 00 00 00 ce ff ff fc 59 00 00 00 01 00 00 00 00", BattleFrameError.LengthBelowHeader)]
    [InlineData("80 00 00 00 02 00 17 00 00 00 ce ff ff fc 59 00 00 00 01 00 00 00 00", BattleFrameError.LengthBelowHeader)]
    [InlineData("00 00 00 18 02 00 17 00 00 00 ce ff ff fc 59 00 00 00 01 00 00 00 00", BattleFrameError.LengthBeyondData)]
    [InlineData("7f ff ff ff 02 00 17 00 00 00 ce ff ff fc 59 00 00 00 01 00 00 00 00", BattleFrameError.TooLarge)]
    [InlineData("00 00 00 17 02 00 17 00 00 00 ce 00 00 00 01 00 00 00 01 00 00 00 00", BattleFrameError.UnknownMessageId)]
    [InlineData("00 00 00 19 02 00 17 00 00 00 ce ff ff fc 59 00 00 00 01 00 00 00 00 08 80", BattleFrameError.BadBody)]
    // A body nobody reads must still be a valid encoding.
    [InlineData("00 00 00 18 02 00 17 00 00 00 ce ff ff ff fd 00 00 00 01 00 00 00 00 07", BattleFrameError.BadBody)]
    public void Bad_frame_gives_one_logged_and_counted_error(string hex, BattleFrameError expected)
    {
        var read = client.Read(Hex.Parse(hex));

        Assert.False(read.Ok);
        Assert.Equal(expected, read.Error);
        // One bad frame must raise the total, raise the counter of its own error and write one log
        // line, so that the three agree.
        Assert.Equal(1, client.ErrorCount);
        Assert.Equal(1, client.ErrorCountOf(expected));
        var error = Assert.Single(logged);
        Assert.Contains(expected.ToString(), error);
    }

    /// <summary>
    /// The large frame has a 64-character text behind a 23-byte header, so its received bytes alone
    /// pass the cap of 64. The third frame is short but claims 65, which must give TooLarge and not
    /// LengthBeyondData. The default reader still accepts the large frame, which shows that the cap
    /// belongs to each reader.
    /// </summary>
    [Fact]
    public void Cap_is_a_setting_checked_against_the_bytes_received_and_the_length_field()
    {
        var capped = new BattleFrameReader(BattleFrameDirection.ToClient, new BattleFrameLimits { MaxFrameBytes = 64 });
        var small = BattleFrameWriter.ToClient(GumloBattleMessageId.UserReconnectMsgRes, 1, 0, new UserReconnectMsgRes { GameStatus = "game" });
        var large = BattleFrameWriter.ToClient(GumloBattleMessageId.UserReconnectMsgRes, 1, 0, new UserReconnectMsgRes { GameStatus = new string('g', 64) });
        var claimsTooMuch = (byte[])small.Clone();
        BinaryPrimitives.WriteInt32BigEndian(claimsTooMuch, 65);

        Assert.True(capped.Read(small).Ok);
        Assert.Equal(BattleFrameError.TooLarge, capped.Read(large).Error);
        Assert.Equal(BattleFrameError.TooLarge, capped.Read(claimsTooMuch).Error);
        Assert.True(client.Read(large).Ok);
        Assert.Equal(BattleFrameLimits.DefaultMaxFrameBytes, client.MaxFrameBytes);
        Assert.Equal(1 << 20, BattleFrameLimits.DefaultMaxFrameBytes);
    }

    /// <summary>
    /// 30 is one less than the 31-byte header of a frame towards the server, so no frame could ever
    /// pass such a cap.
    /// </summary>
    [Fact]
    public void Cap_below_the_header_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new BattleFrameReader(BattleFrameDirection.ToServer, new BattleFrameLimits { MaxFrameBytes = 30 }));
    }

    [Fact]
    public void Frame_for_the_other_direction_header_is_read_by_its_own_layout()
    {
        // A server frame handed to the server-side reader: the 23-byte frame is shorter than a 31-byte header.
        var server = new BattleFrameReader(BattleFrameDirection.ToServer);
        var bytes = BattleFrameWriter.ToClient(GumloBattleMessageId.BattleStartBroadcast, 1, 0, new BattleStartBroadcast());

        Assert.Equal(BattleFrameError.ShorterThanHeader, server.Read(bytes).Error);
    }

    /// <summary>
    /// Walks the id table, so a new row with a body class is covered without a change here. Parsing
    /// zero bytes yields an instance whose descriptor tells the sample builder which message to
    /// fill. Request ids are written towards the client too, since the reader looks up the id
    /// without tying it to a direction.
    /// </summary>
    [Fact]
    public void Every_message_class_survives_a_frame()
    {
        foreach (var entry in BattleMessageIds.All.Where(e => e.BodyParser is not null))
        {
            var body = SampleMessages.Filled(entry.BodyParser!.ParseFrom(ReadOnlySpan<byte>.Empty).Descriptor);

            var frame = client.Read(BattleFrameWriter.ToClient(entry.Id, 1, 0, body)).Frame;

            Assert.NotNull(frame);
            Assert.Equal(body, frame.Message);
            Assert.Equal(body.ToByteArray(), frame.Body.ToArray());
        }
    }
}
