using System.Collections;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Message.Tests.Support;

/// <summary>
/// Every message of the schema with every field away from its default: negative numbers (ten-byte varints), text
/// beyond ASCII and with a quote, nested records filled in turn, two elements in each list.
/// </summary>
public static class SampleMessages
{
    public static IEnumerable<MessageDescriptor> All => WSocketReflection.Descriptor.MessageTypes;

    public static MessageDescriptor Descriptor(string name) => All.Single(d => d.Name == name);

    public static IMessage Filled(string name) => Filled(Descriptor(name));

    public static IMessage Filled(MessageDescriptor descriptor)
    {
        var message = descriptor.Parser.ParseFrom(ReadOnlySpan<byte>.Empty);
        foreach (var field in descriptor.Fields.InFieldNumberOrder())
        {
            if (field.IsRepeated)
            {
                var list = (IList)field.Accessor.GetValue(message);
                list.Add(Value(field, 0));
                list.Add(Value(field, 1));
            }
            else
            {
                field.Accessor.SetValue(message, Value(field, 0));
            }
        }

        return message;
    }

    private static object Value(FieldDescriptor field, int n) => field.FieldType switch
    {
        FieldType.Int64 => -1234567890123L * (field.FieldNumber + n),
        FieldType.Int32 => -7 * (field.FieldNumber + n),
        FieldType.Bool => true,
        FieldType.Float => 2.5f + field.FieldNumber + n,
        FieldType.String => $"名字 \"{field.Name}\" {n}",
        FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, 1 + n),
        FieldType.Message => Filled(field.MessageType),
        _ => throw new NotSupportedException($"{field.FullName} has a type the schema does not use: {field.FieldType}"),
    };
}
