/*
 * Sets the contract for converting messages to and from arrays or streams; decoding starts from
 * either a type or an existing instance.
 */
namespace SceneLink.Framing;

/// <summary>Turns messages into bytes and back.</summary>
public interface IMessagePacker
{
    byte[] SerializeTo(object message);

    void SerializeTo(object message, MemoryStream stream);

    object DeserializeFrom(Type type, byte[] bytes, int index, int count);

    object DeserializeFrom(object instance, byte[] bytes, int index, int count);

    object DeserializeFrom(Type type, MemoryStream stream);

    object DeserializeFrom(object instance, MemoryStream stream);
}
