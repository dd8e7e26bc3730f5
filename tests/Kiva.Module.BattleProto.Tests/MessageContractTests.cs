/*
 * Pins down how the message classes behave on the wire and as objects: which values are written,
 * how odd or damaged input is read, and what merging, cloning and equality do. Most inputs are
 * short hand-written byte strings turned into bytes by Hex, so the expected encoding does not come
 * from the code under test. The tests share no state, and SampleMessages serves only the clone
 * test, which needs nested records and lists already filled.
 */
using Google.Protobuf;
using Message.Tests.Support;

namespace Message.Tests;

public class MessageContractTests
{
    [Fact]
    public void Present_nested_record_with_defaults_is_written_as_key_and_zero_length_and_reads_back_present()
    {
        var snapshot = new BattleDataBroadcast { Player1 = new PlayerBattleData() };

        // 1A is field 3 with wire type 2 (3 * 8 + 2 = 26), and 00 is the length of the empty
        // record. Presence thus survives even when the record has no content.
        Assert.Equal("1A00", Hex.Of(snapshot.ToByteArray()));
        Assert.NotNull(BattleDataBroadcast.Parser.ParseFrom(Hex.Parse("1A 00")).Player1);
    }

    [Fact]
    public void Negative_zero_float_is_not_written_nan_is_and_zero_and_negative_zero_differ()
    {
        var negativeZero = new PlayerAttackRequest { Force = -0f };
        var zero = new PlayerAttackRequest { Force = 0f };
        var nan = new PlayerAttackRequest { Force = float.NaN };

        // -0f compares equal to the default 0 and is skipped, so its sign is lost in transit.
        // Message equality compares the float's bits, which is why the two objects still differ.
        Assert.Empty(negativeZero.ToByteArray());
        Assert.Equal(zero.ToByteArray(), negativeZero.ToByteArray());
        Assert.NotEqual(zero, negativeZero);
        var nanBytes = nan.ToByteArray();
        // One key byte plus four bytes of float; 0x25 is field 4 with wire type 5 (4 * 8 + 5 =
        // 37). The equality below holds for NaN only because bits are compared.
        Assert.Equal(5, nanBytes.Length);
        Assert.Equal(0x25, nanBytes[0]);
        Assert.Equal(nan, PlayerAttackRequest.Parser.ParseFrom(nanBytes));
        Assert.Contains("\"NaN\"", nan.ToString());
    }

    [Theory]
    [InlineData("int32", "10 FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("enum", "48 FF FF FF FF FF FF FF FF FF 01")]
    public void Minus_one_in_a_32_bit_field_takes_ten_bytes(string kind, string hex)
    {
        // A negative value is sign-extended to 64 bits before it is written as a varint: nine FF
        // bytes carry 63 bits and the final 01 the last one. The leading 10 and 48 are the keys of
        // fields 2 and 9.
        IMessage message = kind == "int32"
            ? new BattleEndReportRequest { EndReason = -1 }
            : new RoomBasicDTO { Lifecycle = (RoomLifecycle)(-1) };

        Assert.Equal(Hex.Parse(hex), message.ToByteArray());
        Assert.Equal(message, message.Descriptor.Parser.ParseFrom(Hex.Parse(hex)));
    }

    [Fact]
    public void Unknown_field_is_kept_written_after_the_known_ones_counted_and_compared_but_not_shown()
    {
        // Field 100 (key A0 06) arrives before the known field 1.
        var withUnknown = BattleStartBroadcast.Parser.ParseFrom(Hex.Parse("A0 06 07 08 05"));
        var plain = new BattleStartBroadcast { BattleId = 5 };

        Assert.Equal(5, withUnknown.BattleId);
        Assert.Equal("0805A00607", Hex.Of(withUnknown.ToByteArray()));
        // Two bytes for the known field, three for the unknown one: a two-byte key and its value.
        Assert.Equal(5, withUnknown.CalculateSize());
        Assert.NotEqual(plain, withUnknown);
        Assert.Equal(plain.ToString(), withUnknown.ToString());
        Assert.Equal(withUnknown, withUnknown.Clone());
    }

    [Fact]
    public void Known_number_under_another_wire_type_is_an_unknown_field()
    {
        // 0A is field 1 as length-delimited data, while BattleId is a varint. The parser keeps the
        // bytes as unknown, so the property stays 0 and they are written back unchanged.
        var message = BattleStartBroadcast.Parser.ParseFrom(Hex.Parse("0A 01 61"));

        Assert.Equal(0, message.BattleId);
        Assert.Equal("0A0161", Hex.Of(message.ToByteArray()));
    }

    /// <summary>
    /// The numbers appear in quotes because the JSON form writes 64-bit integers as strings.
    /// </summary>
    [Theory]
    [InlineData("08 01 08 02", "{ \"battleId\": \"2\" }")]
    [InlineData("08 01", "{ \"battleId\": \"1\" }")]
    public void Last_occurrence_of_a_singular_field_wins(string hex, string text) =>
        Assert.Equal(text, BattleStartBroadcast.Parser.ParseFrom(Hex.Parse(hex)).ToString());

    [Fact]
    public void Nested_record_arriving_twice_is_merged_and_list_records_are_appended_in_arrival_order()
    {
        // Each 1A 02 opens a two-byte Player1 record: the first sets Uid (08 01), the second Hp
        // (28 05). Merging keeps both.
        var snapshot = BattleDataBroadcast.Parser.ParseFrom(Hex.Parse("1A 02 08 01 1A 02 28 05"));
        // The frame number (10 09) arrives between the two operations and must not disturb their
        // order.
        var operations = PlayerOperationBroadcast.Parser.ParseFrom(Hex.Parse("1A 02 18 01 10 09 1A 02 18 02"));

        Assert.Equal((1L, 5), (snapshot.Player1.Uid, snapshot.Player1.Hp));
        Assert.Equal(9, operations.FrameNum);
        Assert.Equal([1L, 2L], operations.Operations.Select(o => o.Uid));
    }

    [Fact]
    public void Merge_takes_set_fields_only_merges_nested_records_and_appends_lists()
    {
        var ours = new PlayerBattleData { Nickname = "ours", Hp = 3, Props = { new GumloProp { PropId = 1 } } };
        var other = new PlayerBattleData { Hp = 0, Lives = 2, Props = { new GumloProp { PropId = 2 } } };
        var snapshot = new BattleDataBroadcast { Player1 = new PlayerBattleData { Uid = 7 } };

        // Hp is 0 in other, which counts as not set, so ours keeps 3; a merge cannot reset a
        // number to zero. Merging null, as below, changes nothing.
        ours.MergeFrom(other);
        ours.MergeFrom((PlayerBattleData?)null);
        snapshot.MergeFrom(new BattleDataBroadcast { Player1 = new PlayerBattleData { Hp = 9 } });

        Assert.Equal(("ours", 3, 2), (ours.Nickname, ours.Hp, ours.Lives));
        Assert.Equal([1L, 2L], ours.Props.Select(p => p.PropId));
        Assert.Equal((7L, 9), (snapshot.Player1.Uid, snapshot.Player1.Hp));
    }

    [Fact]
    public void Absent_text_is_refused_naming_value_and_leaves_the_field()
    {
        var player = new PlayerBattleData { Nickname = "kept" };

        // The setter checks its argument before it assigns, so the old text survives the
        // exception.
        var error = Assert.Throws<ArgumentNullException>(() => player.Nickname = null!);

        Assert.Equal("value", error.ParamName);
        Assert.Equal("kept", player.Nickname);
    }

    [Fact]
    public void Clone_is_equal_and_shares_no_nested_record_or_list()
    {
        var source = (RoomMemberJoinNotify)SampleMessages.Filled(nameof(RoomMemberJoinNotify));

        var copy = source.Clone();

        Assert.Equal(source, copy);
        Assert.NotSame(source.Room, copy.Room);
        Assert.NotSame(source.Room.Room, copy.Room.Room);
        Assert.NotSame(source.Room.AllMembers, copy.Room.AllMembers);
        Assert.NotSame(source.Room.AllMembers[0], copy.Room.AllMembers[0]);
        // A change deep inside the copy must not reach the source, or the two would still be
        // equal.
        copy.Room.AllMembers[0].Nickname = "changed";
        Assert.NotEqual(source, copy);
    }

    [Fact]
    public void Equality_with_an_absent_object_or_another_class_is_false()
    {
        var start = new BattleStartBroadcast { BattleId = 1 };

        // The cast selects Equals(object); the next line reaches the same overload because its
        // argument is another message class, although the BattleId matches.
        Assert.False(start.Equals((object?)null));
        Assert.False(start.Equals(new BattleCreatingBroadCast { BattleId = 1 }));
        Assert.True(start.Equals(new BattleStartBroadcast { BattleId = 1 }));
    }

    [Fact]
    public void Invalid_encoding_raises_the_runtime_error_and_keeps_what_was_merged_before()
    {
        var end = new BattleEndBroadcast();

        // 08 05 is complete and sets BattleId; 10 then opens field 2 and the input ends before its
        // value. Fields are stored as they are read, with no rollback.
        Assert.Throws<InvalidProtocolBufferException>(() => end.MergeFrom(Hex.Parse("08 05 10")));
        Assert.Equal(5, end.BattleId);
    }
}
