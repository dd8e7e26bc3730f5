/*
 * Declares the events the server sends without a request, which the dispatcher parses by opcode
 * and hands to observers. Events that bring roles into view carry whole Role records, while the
 * others name a role by id and add only what changed.
 */
using ProtoBuf;

namespace ProtoMessage;

// Scene events pushed by the server. In every Sync message member 1 is the role the event is about.

[ProtoContract]
public sealed class SyncNearRolesRes : Extensible
{
    [ProtoMember(1, Name = "roles")] public List<Role> Roles { get; } = new();
}

[ProtoContract]
public sealed class SceneAddRolesRes : Extensible
{
    [ProtoMember(1, Name = "roles")] public List<Role> Roles { get; } = new();
}

[ProtoContract]
public sealed class SceneRemoveRolesRes : Extensible
{
    /// <summary>
    /// Packed form puts the ids in one field: 5 and 300 become tag 0A, length 03, then 05 AC 02.
    /// The property stays null when the field is absent.
    /// </summary>
    [ProtoMember(1, Name = "roleId", IsPacked = true)] public long[]? roleIds { get; set; }

    // An empty array is written like none, as for every other default.
    public bool ShouldSerializeroleIds() => roleIds is { Length: > 0 };
}

[ProtoContract]
public sealed class SyncMoveCmdRes : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
    [ProtoMember(2)] public Vector3? moveCmd { get; set; }
    [ProtoMember(3, Name = "transform")] public Transform? Transform { get; set; }
}

/// <summary>
/// Published under the plain event name, so an observer must read roleId to learn whose avatar
/// changed.
/// </summary>
[ProtoContract]
public sealed class SyncAvatarIndexRes : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
    [ProtoMember(2)] public int avatarIndex { get; set; }
}

[ProtoContract]
public sealed class SyncBalloonAreaRes : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
    [ProtoMember(2, Name = "area")] public int Area { get; set; }
    [ProtoMember(3)] public int balloonType { get; set; }
}

/// <summary>
/// Names two roles; the dispatcher publishes it under enemyRoleId, the role attacked, and not under
/// roleId.
/// </summary>
[ProtoContract]
public sealed class SyncBalloonAttackRes : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
    [ProtoMember(2)] public long enemyRoleId { get; set; }
    [ProtoMember(3)] public int balloonType { get; set; }
}

[ProtoContract]
public sealed class SyncDestroyBalloonsRes : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
}

[ProtoContract]
public sealed class SyncGoBackInitedPositionRes : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
    [ProtoMember(2)] public int posIndex { get; set; }
}

[ProtoContract]
public sealed class SyncSwithRoleStateRes : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
    /// <summary>
    /// A message without this field reads as RoleState.Default, the zero value.
    /// </summary>
    [ProtoMember(2, Name = "state")] public RoleState State { get; set; }
}
