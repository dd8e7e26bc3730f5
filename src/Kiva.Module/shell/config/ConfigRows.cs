using System.Text.Json;
using System.Text.Json.Serialization;

namespace _Scripts.Logic.Config;

/// <summary>A table text that cannot be taken: it fails the whole configuration load.</summary>
public sealed class ConfigFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Reading the "3da_" tables: each text is a JSON array of row objects whose members name the fields.</summary>
internal static class ConfigRows
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The rows of a table text, in order; a text that is no array of row objects is refused.</summary>
    public static List<T> Parse<T>(string table, string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) throw new ConfigFormatException($"{table}: empty text");
        try
        {
            var rows = JsonSerializer.Deserialize<List<T?>>(text, Options)
                ?? throw new ConfigFormatException($"{table}: no array of rows");
            if (rows.Any(r => r is null)) throw new ConfigFormatException($"{table}: a row is no object");
            return rows!;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new ConfigFormatException($"{table}: {e.Message}", e);
        }
    }

    /// <summary>The rows keyed by id in table order; an id that occurs twice is refused.</summary>
    public static OrderedDictionary<int, T> ById<T>(string table, IEnumerable<T> rows, Func<T, int> id)
    {
        var map = new OrderedDictionary<int, T>();
        foreach (var row in rows)
            if (!map.TryAdd(id(row), row))
                throw new ConfigFormatException($"{table}: id {id(row)} occurs twice");
        return map;
    }
}
