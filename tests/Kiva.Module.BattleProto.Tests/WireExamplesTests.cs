/*
 * Pins the protobuf encoding of several message classes to hand-written hex. The theory builds a
 * message by name, encodes it, then parses the same bytes back and compares the two messages. The
 * facts after it start from raw bytes and cover what a round trip of known values would not show:
 * unnamed enumeration numbers, list order, unknown fields and empty input.
 */
using Google.Protobuf;
using Message.Tests.Support;

namespace Message.Tests;

/// <summary>Received and nested records byte for byte, both ways.</summary>
public class WireExamplesTests
{
    /// <summary>
    /// Attribute arguments must be constants, so a test row carries a key and the message is built
    /// here; a row whose key is absent fails at the lookup.
    /// </summary>
    private static readonly Dictionary<string, Func<IMessage>> Examples = new()
    {
        ["draw"] = () => new BattleEndBroadcast { WinnerUid = -1 },
        ["member updated"] = () => new RoomMemberDTO { UpdateTime = 1 },
        ["member account a"] = () => new RoomMemberDTO { AccId = "a" },
        ["room christmas"] = () => new RoomBasicDTO { MemberJoinType = RoomMemberJoinType.ChristmasActivity },
        ["room lifecycle 9"] = () => new RoomBasicDTO { Lifecycle = (RoomLifecycle)9 },
        ["room no members"] = () => new RoomIntegratedDTO(),
        ["room two members"] = () => new RoomIntegratedDTO { AllMembers = { new RoomMemberDTO { Uid = 1 }, new RoomMemberDTO { Uid = 2 } } },
    };

    /// <summary>
    /// A negative number is sign-extended to 64 bits, so -1 takes ten varint bytes. The key "80 01"
    /// is 128, which is field 16 with wire type 0; from field 16 on, a key needs two bytes.
    /// </summary>
    [Theory]
    [InlineData("draw", "10 FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("member updated", "80 01 01")]
    [InlineData("member account a", "DA 01 01 61")]
    [InlineData("room christmas", "78 0A")]
    [InlineData("room lifecycle 9", "48 09")]
    [InlineData("room no members", "")]
    [InlineData("room two members", "1A 02 08 01 1A 02 08 02")]
    public void Record_has_its_bytes_and_reads_back_from_them(string example, string hex)
    {
        var message = Examples[example]();

        // Parsing and reformatting the expected hex drops its spaces, so both sides are in the
        // same notation.
        Assert.Equal(Hex.Of(Hex.Parse(hex)), Hex.Of(message.ToByteArray()));
        Assert.Equal(message, message.Descriptor.Parser.ParseFrom(Hex.Parse(hex)));
    }

    [Fact]
    public void Unnamed_enumeration_number_is_kept_and_shown_as_the_number()
    {
        var room = RoomBasicDTO.Parser.ParseFrom(Hex.Parse("48 09"));

        Assert.Equal(9, (int)room.Lifecycle);
        Assert.Equal("{ \"lifecycle\": 9 }", room.ToString());
        Assert.Equal("{ \"memberJoinType\": \"CHRISTMAS_ACTIVITY\" }", RoomBasicDTO.Parser.ParseFrom(Hex.Parse("78 0A")).ToString());
    }

    [Fact]
    public void Two_members_arrive_in_list_order()
    {
        var room = RoomIntegratedDTO.Parser.ParseFrom(Hex.Parse("1A 02 08 01 1A 02 08 02"));

        Assert.Equal([1L, 2L], room.AllMembers.Select(m => m.Uid));
    }

    [Fact]
    public void User_record_keeps_an_undefined_field_1_writes_it_again_and_hides_it_from_the_text_form()
    {
        // "08 05" is field 1 with value 5, which this class doesn't define, and "10 07" is field
        // 2, the uid.
        var user = UserQueryMsgRes.Parser.ParseFrom(Hex.Parse("08 05 10 07"));

        Assert.Equal(7, user.Uid);
        // Unknown fields go out after the known ones.
        Assert.Equal("10070805", Hex.Of(user.ToByteArray()));
        Assert.Equal("{ \"uid\": \"7\" }", user.ToString());
    }

    [Fact]
    public void Empty_invitation_answer_equals_a_new_one() =>
        Assert.Equal(new AcceptInviteMsgRes(), AcceptInviteMsgRes.Parser.ParseFrom(Array.Empty<byte>()));
}
