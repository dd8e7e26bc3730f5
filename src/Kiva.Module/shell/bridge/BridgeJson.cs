using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace NativeBridge;

/// <summary>
/// The JSON form of everything that crosses the host bridge: public fields in declaration order, nulls written,
/// enumerations as numbers, maps in insertion order, text other than ASCII left readable, and the standard
/// escapes for quotes, backslashes and control characters. Reading matches members by exact name first and
/// otherwise regardless of case, takes numbers sent as text, and takes numbers or literals where text is expected.
/// </summary>
public static class BridgeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new LenientStringConverter() },
    };

    /// <summary>Compact JSON of any value, by its runtime type.</summary>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? Convert(JsonElement element, Type type) => element.Deserialize(type, Options);

    /// <summary>Text fields accept any JSON primitive: numbers keep their digits, literals read "True" or "False".</summary>
    private sealed class LenientStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Null => null,
                JsonTokenType.True => "True",
                JsonTokenType.False => "False",
                JsonTokenType.Number => NumberText(ref reader),
                _ => JsonDocument.ParseValue(ref reader).RootElement.GetRawText(),
            };

        private static string NumberText(ref Utf8JsonReader reader) =>
            System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options)
        {
            if (value is null) writer.WriteNullValue();
            else writer.WriteStringValue(value);
        }
    }
}
