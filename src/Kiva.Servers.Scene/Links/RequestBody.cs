using ProtoBuf;

namespace Kiva.Servers.Scene.Links;

/// <summary>Reads the protobuf body of a client's request. The decoder reports a broken body in several ways (a
/// length running past the end comes as <see cref="InvalidOperationException"/>); all of them are turned into one,
/// so that the link counts the frame as malformed and goes on, and a fault of the server's own is not mistaken for one.</summary>
internal static class RequestBody
{
    public static T Read<T>(ReadOnlySpan<byte> body)
    {
        try
        {
            return Serializer.Deserialize<T>(body);
        }
        catch (Exception e) when (e is ProtoException or InvalidOperationException or EndOfStreamException or OverflowException)
        {
            throw new InvalidDataException($"the body does not read as a {typeof(T).Name}", e);
        }
    }
}
