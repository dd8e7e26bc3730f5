using System.Text;

namespace Common.Localization;

/// <summary>Readers of the two text forms: a language file of "key = value" lines, and the multi-language table.</summary>
internal static class LanguageTables
{
    private const string TableMarker = "KEY,";

    /// <summary>
    /// One entry per line; "//" lines, lines without "=" and lines with an empty side are skipped; key and value
    /// are trimmed, "\n" in a value becomes a line break, and a later key replaces an earlier one.
    /// </summary>
    public static Dictionary<string, string> ReadLanguageFile(byte[]? bytes)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (bytes is null) return table;
        foreach (var raw in Lines(bytes))
        {
            if (raw.StartsWith("//", StringComparison.Ordinal)) continue;
            var eq = raw.IndexOf('=');
            if (eq < 0) continue;
            var key = raw[..eq].Trim();
            var value = raw[(eq + 1)..].Trim();
            if (key.Length == 0 || value.Length == 0) continue;
            table[key] = value.Replace("\\n", "\n");
        }
        return table;
    }

    /// <summary>
    /// A table whose first line is "KEY," followed by the language names, then "key,text,text..." rows (no
    /// quoting); null when the bytes are not such a table.
    /// </summary>
    public static (string[] Languages, Dictionary<string, string[]> Rows)? ReadTable(byte[]? bytes)
    {
        if (bytes is null) return null;
        var lines = Lines(bytes).Where(l => l.Length > 0).ToArray();
        if (lines.Length == 0 || !lines[0].StartsWith(TableMarker, StringComparison.Ordinal)) return null;
        var languages = lines[0].Split(',')[1..];
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(',');
            rows[cells[0]] = cells[1..].Select(c => c.Replace("\\n", "\n")).ToArray();
        }
        return (languages, rows);
    }

    private static IEnumerable<string> Lines(byte[] bytes)
    {
        var text = new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        return text.Split('\n').Select(l => l.TrimEnd('\r'));
    }
}
