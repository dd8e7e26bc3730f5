using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace NativeBridge;

/// <summary>
/// The JSON form of everything that crosses the host bridge: public fields in declaration order, nulls written,
/// enumerations as numbers, maps in insertion order, text other than ASCII left readable, and the standard
/// escapes for quotes, backslashes and control characters. Reading matches members by exact name first and
/// otherwise regardless of case, takes numbers sent as text, and takes numbers or literals where text is expected.
/// A text that cannot be read (not JSON, a member twice, too deep, invalid UTF-16, lone surrogates, longer than
/// <see cref="MaxTextLength"/>) fails with a <see cref="JsonException"/> and nothing else.
/// </summary>
public static class BridgeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowDuplicateProperties = false,
        Converters = { new LenientStringConverter() },
    };

    /// <summary>The longest text read, in characters: far above any message, a picture upload included.</summary>
    public const int MaxTextLength = 32 * 1024 * 1024;

    /// <summary>Compact JSON of any value, by its runtime type.</summary>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    public static T? Deserialize<T>(string json) => Reading(() =>
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxTextLength) throw new JsonException($"a text of {json.Length} characters is too long");
        return JsonSerializer.Deserialize<T>(json, Options);
    });

    public static object? Convert(JsonElement element, Type type) => Reading(() => element.Deserialize(type, Options));

    /// <summary>Every way a read can fail, as the one exception its callers handle.</summary>
    private static T Reading<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException
                                      or FormatException or OverflowException or InvalidCastException)
        {
            throw new JsonException(e.Message, e);
        }
    }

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
