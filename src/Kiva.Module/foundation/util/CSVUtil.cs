namespace Common.Util;

/// <summary>Separators of line-oriented text files. Nothing here skips comment lines; callers look for <see cref="SYMBOL_COMMENT"/>.</summary>
public static class CSVUtil
{
    public static readonly string[] SYMBOL_LINE = ["\r\n"];
    public static readonly string[] SYMBOL_LINE_TWO = ["\r"];
    public static readonly char[] SYMBOL_FIELD = [','];
    public static readonly char[] SYMBOL_SEMICOLON = [';'];
    public static readonly char[] SYMBOL_COLON = [':'];
    public static readonly char[] SYMBOL_PIPE = ['|'];
    public static readonly char[] SYMBOL_AND = ['&'];
    public const string SYMBOL_COMMENT = "#";

    /// <summary>
    /// The non-empty lines: split at CR LF when the text has one anywhere, else at bare CR. Lines ended by a
    /// bare LF are not split, and lines are not trimmed.
    /// </summary>
    public static string[] SplitLines(string content) =>
        GetLine(content)
            ? content.Split(SYMBOL_LINE, StringSplitOptions.RemoveEmptyEntries)
            : content.Split(SYMBOL_LINE_TWO, StringSplitOptions.RemoveEmptyEntries);

    public static bool GetLine(string text) => text.Contains(SYMBOL_LINE[0], StringComparison.Ordinal);

    /// <summary>Each header field mapped to its column; a repeated field throws the map's duplicate-key error.</summary>
    public static Dictionary<string, int> ParseTitle(string csvTitleString)
    {
        var fields = csvTitleString.Split(SYMBOL_FIELD);
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < fields.Length; i++) map.Add(fields[i], i);
        return map;
    }
}

/// <summary>Names the column of a record member.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CSVElementAttribute(string key) : Attribute
{
    public string key { get; set; } = key;
}
