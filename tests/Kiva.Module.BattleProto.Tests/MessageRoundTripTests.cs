/*
 * Runs each top-level message of the schema through bytes, through JSON text and through its empty
 * form, and expects an equal message back. MessageNames supplies the cases by name, and
 * SampleMessages turns a name into a descriptor or a filled message.
 */
using Google.Protobuf;
using Message.Tests.Support;

namespace Message.Tests;

public class MessageRoundTripTests
{
    /// <summary>
    /// Read from the schema's descriptor, so a message added there becomes a case without an edit
    /// here.
    /// </summary>
    public static TheoryData<string> MessageNames() => new(SampleMessages.All.Select(d => d.Name));

    [Theory]
    [MemberData(nameof(MessageNames))]
    public void Filled_message_survives_bytes(string name)
    {
        var message = SampleMessages.Filled(name);

        var bytes = message.ToByteArray();
        var back = message.Descriptor.Parser.ParseFrom(bytes);

        Assert.Equal(message, back);
        Assert.Equal(message.GetHashCode(), back.GetHashCode());
        Assert.Equal(bytes.Length, message.CalculateSize());
    }

    [Theory]
    [MemberData(nameof(MessageNames))]
    public void Filled_message_survives_its_json_text_form(string name)
    {
        var message = SampleMessages.Filled(name);

        var text = message.ToString()!;
        var back = JsonParser.Default.Parse(text, message.Descriptor);

        Assert.Equal(message, back);
        // The formatter puts a space after the colon of a name, so spaces are removed before the
        // search.
        foreach (var field in message.Descriptor.Fields.InFieldNumberOrder())
            Assert.Contains($"\"{field.Name}\":", text.Replace(" ", ""));
    }

    [Theory]
    [MemberData(nameof(MessageNames))]
    public void Empty_message_is_zero_bytes_and_zero_bytes_an_empty_message(string name)
    {
        var descriptor = SampleMessages.Descriptor(name);
        var empty = descriptor.Parser.ParseFrom(ReadOnlySpan<byte>.Empty);

        Assert.Empty(empty.ToByteArray());
        Assert.Equal("{ }", empty.ToString());
        // The parsed message must equal one made by the class's parameterless constructor, so both
        // ways of creating it agree on defaults.
        Assert.Equal(Activator.CreateInstance(descriptor.ClrType), empty);
    }
}
