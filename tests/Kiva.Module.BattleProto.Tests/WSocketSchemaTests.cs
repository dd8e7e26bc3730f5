/*
 * Compares the compiled schema descriptor with lists written down separately: the name arrays here
 * and two tab-separated fixtures, wire_keys.tsv and enum_values.tsv. The theories take one fixture
 * row at a time and check that it exists in the schema; the facts look the other way, for fields
 * and values that the fixtures lack. To check a field's key, OnlyField or FilledOnly builds a
 * message holding just that field and the test reads the first bytes it writes.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Message.Tests.Support;

namespace Message.Tests;

public class WSocketSchemaTests
{
    /// <summary>
    /// Compared as a sequence with the file descriptor, so a new message belongs at its schema
    /// position, not at the end.
    /// </summary>
    private static readonly string[] MessageOrder =
    [
        "BattleDataQueryRequest", "PlayerReadyRequest", "PlayerAttackRequest", "PlayerAimingRequest",
        "PlayerHitReportRequest", "BattleEndReportRequest", "BattleDataBroadcast", "BattleConfig", "RobotConfig",
        "PlayerBattleData", "GumloProp", "PlayerOperationBroadcast", "PlayerOperation", "BattleStartBroadcast",
        "BattleEndBroadcast", "PlayerHeightChangeBroadcast", "AttackAngle", "BattleInitCompleteBroadCast",
        "BattleCreatingBroadCast", "MatchCancleMsgReq", "UserMatchMsgReq", "UserMatchMsgRes", "UserInfoMsgRes",
        "AcceptInviteMsgReq", "AcceptInviteMsgRes", "UserQueryMsgRes", "UserGameRiskMsgRes", "UserReconnectMsgRes",
        "GoldInfo", "RoomMemberOnlineStatusChangeNotify", "RoomMemberJoinNotify", "RoomIntegratedDTO", "RoomBasicDTO",
        "RoomMemberDTO", "RoomMemberReconnectFailNotify", "UserAvatarMsgReq", "UserAvatarMsgRes", "GameUserAvatarReq",
        "GameUserAvatarRes", "CreatePlayAgainRequest", "CreatePlayAgainNotify", "ReplyPlayAgainNotify",
        "GameStatusChangeReq", "GameStatusChangeRes",
    ];

    private static readonly string[] EnumOrder =
    [
        "GumloBattleMessageId", "RoomMemberJoinType", "RoomMemberOwnership", "RoomMemberOnlineStatus",
        "RoomMemberGameStatus", "RoomType", "RoomPrivilege", "RoomLifecycle", "RoomBroadcastEvent", "Gender",
        "RoomMemberIdentity",
    ];

    /// <summary>
    /// Columns are message, field number, field name, type and key. A dash as the number marks a
    /// message without fields, which gives no case here but still counts in
    /// Each_message_has_exactly_the_listed_fields.
    /// </summary>
    public static TheoryData<string, int, string, string, string> WireKeys()
    {
        var data = new TheoryData<string, int, string, string, string>();
        foreach (var row in Fixture.Rows("wire_keys.tsv").Where(r => r[1] != "-"))
            data.Add(row[0], int.Parse(row[1]), row[2], row[3], row[4]);
        return data;
    }

    /// <summary>
    /// Columns are enumeration, schema name, number and C# name.
    /// </summary>
    public static TheoryData<string, string, int, string> EnumValues()
    {
        var data = new TheoryData<string, string, int, string>();
        foreach (var row in Fixture.Rows("enum_values.tsv")) data.Add(row[0], row[1], int.Parse(row[2]), row[3]);
        return data;
    }

    [Fact]
    public void File_holds_the_messages_and_enumerations_in_schema_order()
    {
        var file = WSocketReflection.Descriptor;

        Assert.Equal("WSocket.proto", file.Name);
        Assert.Equal("Message", file.Package);
        Assert.Empty(file.Dependencies);
        Assert.Equal(MessageOrder, file.MessageTypes.Select(m => m.Name));
        Assert.Equal(EnumOrder, file.EnumTypes.Select(e => e.Name));
        Assert.All(file.MessageTypes, m => Assert.Equal("Message", m.ClrType.Namespace));
        // SampleMessages.All lists top-level messages only, so a nested type would slip past the
        // tests built on it.
        Assert.All(file.MessageTypes, m => Assert.Empty(m.NestedTypes));
        // SampleMessages.Filled sets the fields one after another; in a oneof, each would clear
        // the one before.
        Assert.All(file.MessageTypes, m => Assert.Empty(m.Oneofs));
    }

    [Theory]
    [MemberData(nameof(WireKeys))]
    public void Field_has_its_name_number_type_and_key(string message, int number, string name, string type, string key)
    {
        var field = SampleMessages.Descriptor(message).FindFieldByNumber(number);

        Assert.NotNull(field);
        Assert.Equal(name, field.Name);
        // The JSON name must be the schema name unchanged, with no conversion of its case.
        Assert.Equal(name, field.JsonName);
        Assert.Equal(type, TypeText(field));

        // A message holding only this field starts with the field's key.
        var only = field.FieldType == FieldType.Message || field.IsRepeated ? FilledOnly(field) : OnlyField(field);
        // Only the start is compared, since the value or length follows the key. Spaces in the
        // fixture's key are dropped to match the output of Hex.Of.
        Assert.StartsWith(key.Replace(" ", ""), Hex.Of(only.ToByteArray()));
    }

    [Fact]
    public void Each_message_has_exactly_the_listed_fields()
    {
        // Grouping comes before the dash rows are filtered out, so a message without fields keeps
        // its entry, with an empty array.
        var listed = Fixture.Rows("wire_keys.tsv")
            .GroupBy(r => r[0])
            .ToDictionary(g => g.Key, g => g.Where(r => r[1] != "-").Select(r => int.Parse(r[1])).ToArray());

        // Sorting both sides lets the fixture list messages in any order. Within one message,
        // though, its rows must ascend by field number to match the comparison below.
        Assert.Equal(MessageOrder.Order(), listed.Keys.Order());
        foreach (var message in SampleMessages.All)
            Assert.Equal(listed[message.Name], message.Fields.InFieldNumberOrder().Select(f => f.FieldNumber));
    }

    [Theory]
    [MemberData(nameof(EnumValues))]
    public void Enumeration_value_has_its_schema_name_number_and_code_name(string enumeration, string schemaName, int number, string codeName)
    {
        var descriptor = WSocketReflection.Descriptor.EnumTypes.Single(e => e.Name == enumeration);

        Assert.Equal(number, descriptor.FindValueByName(schemaName).Number);
        // The C# name is looked up by number and may differ from the schema name, hence the two
        // separate columns.
        Assert.Equal(codeName, Enum.GetName(descriptor.ClrType, number));
    }

    [Fact]
    public void Enumerations_hold_only_the_listed_values()
    {
        var listed = Fixture.Rows("enum_values.tsv").GroupBy(r => r[0]).ToDictionary(g => g.Key, g => g.Count());
        // The theory above finds each listed value; the count catches one added to the schema
        // without a row.
        foreach (var (name, count) in listed)
            Assert.Equal(count, WSocketReflection.Descriptor.EnumTypes.Single(e => e.Name == name).Values.Count);
    }

    /// <summary>
    /// Spells a type as the fixture does: a list of GumloProp becomes repeated GumloProp, and an
    /// Int64 field becomes int64.
    /// </summary>
    private static string TypeText(FieldDescriptor field)
    {
        var single = field.FieldType switch
        {
            FieldType.Message => field.MessageType.Name,
            FieldType.Enum => field.EnumType.Name,
            var t => t.ToString().ToLowerInvariant(),
        };
        return field.IsRepeated ? "repeated " + single : single;
    }

    /// <summary>
    /// Handles single scalar and enum fields; messages and lists go to FilledOnly.
    /// </summary>
    private static IMessage OnlyField(FieldDescriptor field)
    {
        var message = field.ContainingType.Parser.ParseFrom(ReadOnlySpan<byte>.Empty);
        // The values are deliberately not defaults: a 0, false or empty text would not be written,
        // leaving no key to check. Each is boxed as the field's own type, so Int64 needs 1L; a
        // boxed int would fail the accessor's cast.
        field.Accessor.SetValue(message, field.FieldType switch
        {
            FieldType.Int64 => 1L,
            FieldType.Int32 => 1,
            FieldType.Bool => true,
            FieldType.Float => 1f,
            FieldType.String => "a",
            FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, 1),
            _ => throw new NotSupportedException(field.FieldType.ToString()),
        });
        return message;
    }

    /// <summary>
    /// Fills the whole message and then clears the other fields, which reuses the sample values for
    /// nested records and lists. With nothing else left, the output starts with the key of the kept
    /// field.
    /// </summary>
    private static IMessage FilledOnly(FieldDescriptor keep)
    {
        var message = SampleMessages.Filled(keep.ContainingType);
        foreach (var field in keep.ContainingType.Fields.InFieldNumberOrder().Where(f => f != keep))
            field.Accessor.Clear(message);
        return message;
    }
}
