using System.Globalization;
using System.Text.Json;

namespace Battle.Lobby;

/// <summary>Members of the battle pages' app-server replies, which give numbers as numbers or as decimal text.</summary>
public static class ReplyValues
{
    /// <summary>A text member, or a number written as text; empty when missing.</summary>
    public static string Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? string.Empty,
            JsonValueKind.Number => v.GetRawText(),
            _ => string.Empty,
        } : string.Empty;

    /// <summary>A whole number member, given as a number or as decimal text.</summary>
    public static long? Number(JsonElement o, string name)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return n;
        return v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : null;
    }

    /// <summary>A whole number member as an int, held within the int range; none when missing.</summary>
    public static int? Int(JsonElement o, string name) =>
        Number(o, name) is { } n ? (int)Math.Clamp(n, int.MinValue, int.MaxValue) : null;
}
