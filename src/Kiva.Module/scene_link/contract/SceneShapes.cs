using ProtoBuf;

namespace ProtoMessage;

// Geometry shared by the scene messages. Deriving from Extensible keeps fields this version does not know
// and writes them back, so a newer server's additions survive a read and a write.

[ProtoContract]
public sealed class Vector2 : Extensible
{
    [ProtoMember(1, Name = "x")] public float X { get; set; }
    [ProtoMember(2, Name = "y")] public float Y { get; set; }
}

[ProtoContract]
public sealed class Vector3 : Extensible
{
    [ProtoMember(1, Name = "x")] public float X { get; set; }
    [ProtoMember(2, Name = "y")] public float Y { get; set; }
    [ProtoMember(3, Name = "z")] public float Z { get; set; }
}

[ProtoContract]
public sealed class Transform : Extensible
{
    [ProtoMember(1, Name = "position")] public Vector3? Position { get; set; }
    [ProtoMember(2, Name = "rotation")] public Vector3? Rotation { get; set; }
}

[ProtoContract]
public sealed class Rect : Extensible
{
    [ProtoMember(1, Name = "lt")] public Vector2? Lt { get; set; }
    [ProtoMember(2, Name = "rb")] public Vector2? Rb { get; set; }
}
