/*
 * Checks that the scene messages keep their protobuf encoding through protobuf-net. Hex and Read
 * turn messages into hex and back, and the tests use them to pin exact bytes, omitted defaults,
 * round trips and the survival of unknown data. One theory finds its message types by reflection,
 * so a new contract class in the ProtoMessage namespace is tested without being listed.
 */
using ProtoBuf;
using ProtoMessage;

namespace Kiva.Module.SceneWire.Tests.Contract;

public class ContractEncodingTests
{
    private static string Hex(object message)
    {
        using var stream = new MemoryStream();
        // The non-generic serializer goes by the runtime type, which is needed because theory rows
        // pass messages as object.
        Serializer.NonGeneric.Serialize(stream, message);
        return Convert.ToHexString(stream.ToArray());
    }

    private static T Read<T>(string hex) => Serializer.Deserialize<T>(new MemoryStream(Convert.FromHexString(hex)));

    /// <summary>
    /// A negative int is widened to 64 bits, so Gender = -1 takes ten varint bytes after its tag
    /// 28. Repeated numbers are packed under one tag: [3, 300] becomes 42 03 03 AC02, where 03 is
    /// the byte count and 300 = 2 * 128 + 44.
    /// </summary>
    public static TheoryData<object, string> ByteForms => new()
    {
        { new HeartBeatReq(), "" },
        { new DisconnectReq(), "" },
        { new LoginReq { Uid = "42" }, "0A023432" },
        { new Role { Gender = -1 }, "28FFFFFFFFFFFFFFFFFF01" },
        { new SceneRemoveRolesRes { roleIds = [1, 2] }, "0A020102" },
        { new Vector3 { X = 1 }, "0D0000803F" },
        { new SwithRoleStateReq { Seq = 1, State = RoleState.Attack }, "08011003" },
        { new Role { roleId = 5, isCreateRole = true, balloonsTypes = [3, 300] }, "08053001420303AC02" },
        { new SyncMoveCmdRes { roleId = 1, Transform = new Transform { Position = new Vector3 { Y = 2 } } }, "08011A070A051500000040" },
        { new EnterSceneRes { Seq = 2, Roles = { new Role { roleId = 1 }, new Role { roleId = 2 } }, roomId = "r" }, "080212020801120208021A0172" },
        { new SyncBalloonAttackRes { roleId = 1, enemyRoleId = 2, balloonType = 3 }, "080110021803" },
    };

    [Theory]
    [MemberData(nameof(ByteForms))]
    public void Messages_have_their_protobuf_byte_form(object message, string hex)
    {
        Assert.Equal(hex, Hex(message));
    }

    [Fact]
    public void Members_at_their_defaults_are_not_written()
    {
        var role = new Role { Name = "", balloonsTypes = [], Transform = null, State = RoleState.Default };
        Assert.Equal("", Hex(role));
        Assert.Equal("", Hex(new LoginReq { Uid = "", Token = "", Plat = "" }));
        Assert.Equal("", Hex(new SceneRemoveRolesRes { roleIds = [] }));
        Assert.Equal("", Hex(new RewardMsg()));
    }

    [Fact]
    public void Reading_an_empty_body_gives_the_defaults()
    {
        var role = Read<Role>("");
        Assert.Equal("", role.Name);
        Assert.Null(role.Transform);
        // An absent number list reads back as null, whereas Roles below reads back as an empty
        // list, so code using balloonsTypes has to allow for null.
        Assert.Null(role.balloonsTypes);
        Assert.Equal(RoleState.Default, role.State);
        Assert.Empty(Read<EnterSceneRes>("").Roles);
        Assert.Equal("", Read<EnterSceneRes>("").roomId);
    }

    [Fact]
    public void A_full_role_survives_a_write_and_a_read()
    {
        var role = new Role
        {
            roleId = long.MaxValue,
            Transform = new Transform { Position = new Vector3 { X = 1.5f, Y = -2, Z = 3 }, Rotation = new Vector3 { Y = 90 } },
            Avatar = new Avatar { Skeleton = 1, Face = 2, Head = 3, Chest = 4, Feet = 5, Hand = 6, Hat = 7 },
            Name = "小明",
            Gender = 2,
            isCreateRole = true,
            avatarIndex = 4,
            balloonsTypes = [1, 2, 3],
            State = RoleState.SpeedUp,
        };

        var copy = Read<Role>(Hex(role));

        // Comparing the encodings covers the encoded members at once. The checks after it catch a
        // member that both writes would drop alike.
        Assert.Equal(Hex(role), Hex(copy));
        Assert.Equal("小明", copy.Name);
        Assert.Equal(new[] { 1, 2, 3 }, copy.balloonsTypes);
        Assert.Equal(-2, copy.Transform!.Position!.Y);
    }

    [Fact]
    public void Fields_a_message_does_not_declare_survive_a_read_and_a_write()
    {
        // LoginReq declares 1 to 3; field 9 (varint 150) and field 10 (text "hi") come from a newer peer.
        const string bytes = "0A023432" + "489601" + "52026869";

        // The undeclared fields must also come back in place, after the declared ones, for the
        // strings to match.
        Assert.Equal(bytes, Hex(Read<LoginReq>(bytes)));
    }

    public static TheoryData<Type> EveryMessage => new(typeof(LoginReq).Assembly.GetTypes()
        .Where(t => t.Namespace == "ProtoMessage" && t.IsClass && t.IsDefined(typeof(ProtoContractAttribute), false)));

    [Theory]
    [MemberData(nameof(EveryMessage))]
    public void Every_message_keeps_an_undeclared_field(Type type)
    {
        // The tag is 99 * 8 + 0 = 792, which as a varint is 98 06. The test needs 99 to stay
        // undeclared in the tested messages.
        const string field99 = "98062A";   // field 99, varint 42
        var message = Serializer.NonGeneric.Deserialize(type, new MemoryStream(Convert.FromHexString(field99)));
        Assert.Equal(field99, Hex(message));
    }

    [Fact]
    public void An_enumeration_value_this_version_does_not_know_is_kept()
    {
        // Field 2 holds 9, which must be written back as 9 rather than dropped or replaced by a
        // default.
        Assert.Equal("1009", Hex(Read<SyncSwithRoleStateRes>("1009")));
    }
}
