/*
 * Walks one script line once from left to right; an inner loop takes over at a double quote and
 * hands the index back at the closing one.
 */
using System.Text;

namespace Kiva.Host.Scripting;

/// <summary>Splits a script line into words: blanks separate them, double quotes keep blanks and '#' (with \" and \\ inside), '#' elsewhere starts a comment.</summary>
internal static class ScriptTokens
{
    public static List<string> Split(string line, int number)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var inWord = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c == '#') break;
            if (char.IsWhiteSpace(c))
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
                continue;
            }
            // Set before the quote check, so "" gives an empty word and a"b c"d gives the single
            // word ab cd.
            inWord = true;
            if (c != '"')
            {
                word.Append(c);
                continue;
            }
            for (i++; ; i++)
            {
                if (i >= line.Length) throw new InputScriptException(number, "a quoted text is not closed");
                if (line[i] == '"') break;
                // A backslash is dropped just before a quote or another backslash; in "a\n" both
                // characters stay.
                if (line[i] == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') i++;
                word.Append(line[i]);
            }
        }
        if (inWord) words.Add(word.ToString());
        return words;
    }
}
