using System.Text.Json;
using System.Text.Json.Nodes;
using NativeBridge;

namespace Net.Http;

/// <summary>Reading a reply's payload, which the bridge hands over as a parsed JSON value.</summary>
public static class ReplyPayload
{
    /// <summary>The payload as a JSON element, whatever form it came in; null when there is none.</summary>
    public static JsonElement? Element(object? result) => result switch
    {
        null => null,
        JsonElement { ValueKind: JsonValueKind.Null or JsonValueKind.Undefined } => null,
        JsonElement e => e,
        JsonNode n => JsonDocument.Parse(n.ToJsonString()).RootElement.Clone(),
        _ => JsonDocument.Parse(BridgeJson.Serialize(result)).RootElement.Clone(),
    };

    /// <summary>A member of an object payload, or null.</summary>
    public static JsonElement? Member(object? result, string name) =>
        Element(result) is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var v)
            && v.ValueKind != JsonValueKind.Null ? v : null;

    /// <summary>The payload read into <typeparamref name="T"/>, or null when it has another shape.</summary>
    public static T? As<T>(object? result) where T : class
    {
        if (Element(result) is not { } e) return null;
        try
        {
            return (T?)BridgeJson.Convert(e, typeof(T));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
