using System.Text.Json;

namespace Kiva.Host.Bridge;

/// <summary>A request as the host reads it: the action, its data, the id to answer under and the reply type asked for.</summary>
public sealed record HostRequest(string Action, JsonElement Data, string GameEventId, string? GameEvent)
{
    /// <summary>Null for text that is not a request object.</summary>
    public static HostRequest? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return new HostRequest(
                Text(root, "action") ?? string.Empty,
                root.TryGetProperty("data", out var data) ? data.Clone() : default,
                Text(root, "gameEventId") ?? string.Empty,
                Text(root, "gameEvent"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A text member of the data object, or null.</summary>
    public string? DataText(string name) => Data.ValueKind == JsonValueKind.Object ? Text(Data, name) : null;

    public int? DataInt(string name) =>
        Data.ValueKind == JsonValueKind.Object && Data.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n
            : null;

    public bool? DataBool(string name) =>
        Data.ValueKind == JsonValueKind.Object && Data.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean()
            : null;

    private static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
