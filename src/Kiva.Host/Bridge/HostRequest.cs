using System.Text.Json;
using System.Text.RegularExpressions;
using NativeBridge;

namespace Kiva.Host.Bridge;

/// <summary>A request as the host reads it: the action, its data, the id to answer under and the reply type asked for.</summary>
public sealed partial record HostRequest(string Action, JsonElement Data, string GameEventId, string? GameEvent)
{
    private static readonly JsonDocumentOptions Reading = new() { AllowDuplicateProperties = false };

    /// <summary>Null for text that is not a request object: not JSON, a member twice, nested too deep, invalid
    /// UTF-16 or lone surrogates, longer than the bridge reads, or anything but an object.</summary>
    public static HostRequest? Parse(string? json)
    {
        if (json is null || json.Length > BridgeJson.MaxTextLength) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, Reading);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            return new HostRequest(
                Text(root, "action") ?? string.Empty,
                root.TryGetProperty("data", out var data) ? data.Clone() : default,
                Text(root, "gameEventId") ?? string.Empty,
                Text(root, "gameEvent"));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The request id that a text which is no request still shows, so that its error reply finds the
    /// waiting request; empty when none can be seen.</summary>
    public static string IdIn(string? json) =>
        json is not null && IdInText().Match(json) is { Success: true } m ? m.Groups[1].Value : string.Empty;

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

    /// <summary>A text member; null also for a text whose escapes make no valid UTF-16 (a lone surrogate).</summary>
    private static string? Text(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return null;
        try
        {
            return v.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    [GeneratedRegex("\"gameEventId\"\\s*:\\s*\"([0-9A-Za-z-]{1,64})\"")]
    private static partial Regex IdInText();
}
