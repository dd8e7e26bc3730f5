using System.Globalization;
using System.Text.Json;

namespace Kiva.Servers.AppServer.Api;

/// <summary>Checked reads of a call's JSON body; a member of the wrong kind or size refuses the call.</summary>
public sealed class RequestBody(JsonElement root)
{
    public const int MaxTextLength = 2000;
    public const int MaxListLength = 100;

    public JsonElement Root { get; } = root;

    public static RequestBody Empty { get; } = new(JsonDocument.Parse("{}").RootElement.Clone());

    private JsonElement? Member(string name) =>
        Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null
            ? v
            : null;

    public bool Has(string name) => Member(name) is not null;

    /// <summary>A text member; numbers are taken as their digits. Null when absent.</summary>
    public string? Text(string name, int maxLength = MaxTextLength) =>
        Member(name) is { } v ? ReadText(v, name, maxLength) : null;

    private static string ReadText(JsonElement v, string name, int maxLength)
    {
        var s = v.ValueKind switch
        {
            JsonValueKind.String => StringOf(v, name),
            JsonValueKind.Number => v.GetRawText(),
            _ => throw ApiError.BadRequest(name),
        };
        if (s.Length > maxLength) throw ApiError.BadRequest(name);
        return s;
    }

    /// <summary>A text whose escapes make no valid UTF-16 (a lone surrogate) is a bad request, not a failure.</summary>
    internal static string StringOf(JsonElement v, string name)
    {
        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw ApiError.BadRequest(name);
        }
    }

    public string RequiredText(string name, int maxLength = MaxTextLength) =>
        Text(name, maxLength) ?? throw ApiError.BadRequest(name);

    /// <summary>A 64-bit integer given as a number or as decimal text.</summary>
    public long? Long(string name) => Member(name) is { } v ? ReadLong(v, name) : null;

    private static long ReadLong(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return n;
        if (v.ValueKind == JsonValueKind.String &&
            long.TryParse(StringOf(v, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) return n;
        throw ApiError.BadRequest(name);
    }

    public long RequiredLong(string name) => Long(name) ?? throw ApiError.BadRequest(name);

    public int Int(string name, int fallback, int min, int max)
    {
        var n = Long(name) ?? fallback;
        if (n < min || n > max) throw ApiError.BadRequest(name);
        return (int)n;
    }

    public bool Bool(string name)
    {
        if (Member(name) is not { } v) return false;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ApiError.BadRequest(name),
        };
    }

    /// <summary>The items of an array member (empty when absent).</summary>
    public List<JsonElement> List(string name)
    {
        if (Member(name) is not { } v) return [];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > MaxListLength) throw ApiError.BadRequest(name);
        return v.EnumerateArray().ToList();
    }

    public List<string> TextList(string name, int maxLength = MaxTextLength) =>
        List(name).Select(e => ReadText(e, name, maxLength)).ToList();

    public List<long> LongList(string name) => List(name).Select(e => ReadLong(e, name)).ToList();

    /// <summary>An object member as its own body, or null.</summary>
    public JsonElement? Object(string name)
    {
        if (Member(name) is not { } v) return null;
        if (v.ValueKind != JsonValueKind.Object) throw ApiError.BadRequest(name);
        return v;
    }
}
