/*
 * Turns messages into protobuf-net bytes and back for the scene link; the byte-array overloads
 * wrap their data in a stream and hand it to the stream overloads.
 */
using ProtoBuf;
using ProtoBuf.Meta;

namespace SceneLink.Framing;

/// <summary>The packer over the contract serializer. Reading into an instance merges into what it holds.</summary>
public sealed class ProtobufPacker : IMessagePacker
{
    public byte[] SerializeTo(object message)
    {
        using var stream = new MemoryStream();
        SerializeTo(message, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Writes from the stream's current position and leaves it after the message, so rewind before
    /// reading.
    /// </summary>
    public void SerializeTo(object message, MemoryStream stream) => Serializer.NonGeneric.Serialize(stream, message);

    /// <summary>
    /// The stream is a read-only window of count bytes from index; the array is not copied.
    /// </summary>
    public object DeserializeFrom(Type type, byte[] bytes, int index, int count) =>
        DeserializeFrom(type, new MemoryStream(bytes, index, count, writable: false));

    public object DeserializeFrom(object instance, byte[] bytes, int index, int count) =>
        DeserializeFrom(instance, new MemoryStream(bytes, index, count, writable: false));

    public object DeserializeFrom(Type type, MemoryStream stream) => Serializer.NonGeneric.Deserialize(type, stream);

    public object DeserializeFrom(object instance, MemoryStream stream) =>
        RuntimeTypeModel.Default.Deserialize(stream, instance, instance.GetType());
}
