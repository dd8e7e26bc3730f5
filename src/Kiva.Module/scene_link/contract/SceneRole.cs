/*
 * Describes a role as the scene messages share it: identity, place, outfit and current state.
 * Login, scene entry and the pushes that add roles embed the same Role, so a change to its field
 * numbers affects them all.
 */
using System.ComponentModel;
using ProtoBuf;

namespace ProtoMessage;

/// <summary>The outfit of a role, one part id per slot.</summary>
[ProtoContract]
public sealed class Avatar : Extensible
{
    [ProtoMember(1, Name = "skeleton")] public long Skeleton { get; set; }
    [ProtoMember(2, Name = "face")] public long Face { get; set; }
    [ProtoMember(3, Name = "head")] public long Head { get; set; }
    [ProtoMember(4, Name = "chest")] public long Chest { get; set; }
    [ProtoMember(5, Name = "feet")] public long Feet { get; set; }
    [ProtoMember(6, Name = "hand")] public long Hand { get; set; }
    [ProtoMember(7, Name = "hat")] public long Hat { get; set; }
}

/// <summary>One user's role in the scene.</summary>
[ProtoContract]
public sealed class Role : Extensible
{
    [ProtoMember(1)] public long roleId { get; set; }
    /// <summary>
    /// Null when the sender gave no placement, and its Position and Rotation can each be null as
    /// well.
    /// </summary>
    [ProtoMember(2, Name = "transform")] public Transform? Transform { get; set; }
    [ProtoMember(3, Name = "avatar")] public Avatar? Avatar { get; set; }
    [ProtoMember(4, Name = "name"), DefaultValue("")] public string Name { get; set; } = "";
    [ProtoMember(5, Name = "gender")] public int Gender { get; set; }
    [ProtoMember(6)] public bool isCreateRole { get; set; }
    [ProtoMember(7)] public int avatarIndex { get; set; }
    /// <summary>
    /// The wire knows this field by number 8, so the singular schema name has no effect on the
    /// bytes. ShouldSerializeballoonsTypes is found by the property's name, so rename both
    /// together.
    /// </summary>
    [ProtoMember(8, Name = "balloonsType", IsPacked = true)] public int[]? balloonsTypes { get; set; }
    [ProtoMember(9, Name = "state")] public RoleState State { get; set; }

    // An empty array is written like none, as for every other default.
    public bool ShouldSerializeballoonsTypes() => balloonsTypes is { Length: > 0 };
}
