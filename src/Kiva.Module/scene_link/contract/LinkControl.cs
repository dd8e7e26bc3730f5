/*
 * Declares the messages that open, keep alive and end the link. The empty ones add no body fields
 * of their own, so the opcode in the frame header alone tells them apart.
 */
using System.ComponentModel;
using ProtoBuf;

namespace ProtoMessage;

// Login, heartbeat and disconnect: the messages that keep the link itself up.

[ProtoContract]
public sealed class LoginReq : Extensible
{
    [ProtoMember(1, Name = "uid"), DefaultValue("")] public string Uid { get; set; } = "";
    [ProtoMember(2, Name = "token"), DefaultValue("")] public string Token { get; set; } = "";
    [ProtoMember(3, Name = "plat"), DefaultValue("")] public string Plat { get; set; } = "";
}

[ProtoContract]
public sealed class LoginRes : Extensible
{
    /// <summary>
    /// Stays null when the reply holds no role, so check it before use.
    /// </summary>
    [ProtoMember(1, Name = "role")] public Role? Role { get; set; }
}

[ProtoContract]
public sealed class HeartBeatReq : Extensible
{
}

[ProtoContract]
public sealed class HeartBeatRes : Extensible
{
}

[ProtoContract]
public sealed class DisconnectReq : Extensible
{
}

[ProtoContract]
public sealed class DisconnectRes : Extensible
{
}
