using System.Text.Json;

namespace Kiva.Servers.AppServer.Storage;

/// <summary>The "3da_" configuration tables, each a JSON array of rows kept as its text.</summary>
public sealed class ConfigTableStore(AppDatabase db)
{
    public static readonly IReadOnlyList<string> Names =
    [
        "3da_equipment", "3da_suit", "3da_active", "3da_action", "3da_action_prop", "3da_action_group",
        "3da_home_pos", "3da_avatar_constant",
    ];

    /// <summary>Puts the shipped tables in place of the stored ones: configuration follows the release.</summary>
    public void Install(IReadOnlyDictionary<string, string> tables)
    {
        using var c = db.Open();
        AppDatabase.InTransaction(c, () =>
        {
            foreach (var (name, text) in tables)
            {
                CheckRows(name, text);
                AppDatabase.Execute(c, """
                    INSERT INTO config_table (name, rows_json) VALUES ($name, $rows)
                    ON CONFLICT (name) DO UPDATE SET rows_json = $rows
                    """, ("$name", name), ("$rows", text));
            }
            return 0;
        });
    }

    /// <summary>A table's text must be one JSON array; otherwise the error names its file.</summary>
    private static void CheckRows(string name, string text)
    {
        string why;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (doc.RootElement.ValueKind == JsonValueKind.Array) return;
            why = "it is no JSON array";
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            why = e.Message;
        }
        throw new InvalidDataException($"the table file {SeedFiles.TableFile(name)} does not parse: {why}");
    }

    /// <summary>The texts of the named tables that exist, in the order asked.</summary>
    public Dictionary<string, string> Get(IEnumerable<string> names)
    {
        using var c = db.Open();
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (result.ContainsKey(name)) continue;
            if (AppDatabase.Scalar(c, "SELECT rows_json FROM config_table WHERE name = $name", ("$name", name)) is string text)
                result[name] = text;
        }
        return result;
    }

    /// <summary>The rows of one table, for the server's own choices (starting suits).</summary>
    public List<JsonElement> Rows(string name)
    {
        var text = Get([name]).GetValueOrDefault(name);
        if (text is null) return [];
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }
}
