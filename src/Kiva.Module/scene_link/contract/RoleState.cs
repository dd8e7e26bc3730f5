using ProtoBuf;

namespace ProtoMessage;

/// <summary>What a role in the scene is doing.</summary>
[ProtoContract]
public enum RoleState
{
    Default = 0,
    Run = 1,
    SpeedUp = 2,
    Attack = 3,
}
