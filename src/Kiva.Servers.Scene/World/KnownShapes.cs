using ProtoMessage;

namespace Kiva.Servers.Scene.World;

/// <summary>Copies of the shapes a client sends that the scene keeps and passes on to others, with only the fields
/// the scene knows: the decoder keeps whatever else a client adds to a message, and those bytes must neither sit
/// in its role nor travel to everyone in its scene.</summary>
internal static class KnownShapes
{
    public static Transform? Of(Transform? transform) =>
        transform is null ? null : new Transform { Position = Of(transform.Position), Rotation = Of(transform.Rotation) };

    public static Vector3? Of(Vector3? vector) => vector is null ? null : new Vector3 { X = vector.X, Y = vector.Y, Z = vector.Z };
}
