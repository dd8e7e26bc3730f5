/*
 * Declares the client's scene requests, each paired with a reply that repeats its sequence number.
 * Most replies hold nothing else; entering a scene is the exception, since its reply brings the
 * roles and the room id. The dispatcher parses and publishes that reply, while those for leaving a
 * scene and for creating or updating an avatar are only logged. Several requests have a Sync
 * counterpart among the pushes, which adds the role id that the request leaves out.
 */
using System.ComponentModel;
using ProtoBuf;

namespace ProtoMessage;

// Scene requests from the client and the server's replies; each carries the request's sequence number first.

[ProtoContract]
public sealed class EnterSceneReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    [ProtoMember(2)] public int sceneId { get; set; }
}

[ProtoContract]
public sealed class EnterSceneRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    /// <summary>
    /// Empty rather than null when the reply lists no roles. Parsing appends, so decoding into an
    /// object already used would keep its earlier roles.
    /// </summary>
    [ProtoMember(2, Name = "roles")] public List<Role> Roles { get; } = new();
    [ProtoMember(3), DefaultValue("")] public string roomId { get; set; } = "";
}

[ProtoContract]
public sealed class ExitSceneReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    [ProtoMember(2)] public int sceneId { get; set; }
}

[ProtoContract]
public sealed class ExitSceneRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

[ProtoContract]
public sealed class MoveCmdReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    [ProtoMember(2)] public Vector3? moveCmd { get; set; }
    /// <summary>
    /// Null is left out of the bytes and reads back as null, which differs from a Transform that is
    /// present with zero coordinates.
    /// </summary>
    [ProtoMember(3, Name = "transform")] public Transform? Transform { get; set; }
}

[ProtoContract]
public sealed class MoveCmdRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

[ProtoContract]
public sealed class CreateAvatarCmdReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    [ProtoMember(2, Name = "index")] public int Index { get; set; }
    [ProtoMember(3, Name = "transform")] public Transform? Transform { get; set; }
}

[ProtoContract]
public sealed class CreateAvatarCmdRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

[ProtoContract]
public sealed class UpdateAvatarIndexReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    /// <summary>
    /// Only the index is sent, without a role id; SyncAvatarIndexRes carries the same index
    /// together with the role it belongs to.
    /// </summary>
    [ProtoMember(2)] public int avatarIndex { get; set; }
}

[ProtoContract]
public sealed class UpdateAvatarIndexRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

[ProtoContract]
public sealed class EnterAreaReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    [ProtoMember(2, Name = "area")] public int Area { get; set; }
}

[ProtoContract]
public sealed class EnterAreaRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

[ProtoContract]
public sealed class BalloonAttackReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    /// <summary>
    /// The role being attacked. The matching push, SyncBalloonAttackRes, carries this id as member
    /// 2 because its member 1 is another role id.
    /// </summary>
    [ProtoMember(2)] public long enemyRoleId { get; set; }
}

[ProtoContract]
public sealed class BalloonAttackRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

[ProtoContract]
public sealed class DestroyBalloonsReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

[ProtoContract]
public sealed class DestroyBalloonsRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}

/// <summary>
/// The spelling of the type name is not part of the encoded body, which holds only field numbers
/// and values.
/// </summary>
[ProtoContract]
public sealed class SwithRoleStateReq : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
    [ProtoMember(2, Name = "state")] public RoleState State { get; set; }
}

[ProtoContract]
public sealed class SwithRoleStateRes : Extensible
{
    [ProtoMember(1, Name = "seq")] public int Seq { get; set; }
}
