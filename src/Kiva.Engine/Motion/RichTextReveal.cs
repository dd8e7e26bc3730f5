using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Kiva.Engine;

/// <summary>
/// The first characters of a text, as a typewriter shows them. Characters are whole text elements, so an
/// emoji or a combined letter is never cut in half. With rich text, markup tags ("&lt;color=#f00&gt;", "&lt;b&gt;")
/// are kept and not counted, tags left open at the cut are closed, and a self-closing tag ("&lt;quad .../&gt;")
/// counts as one character.
/// </summary>
public static partial class RichTextReveal
{
    [GeneratedRegex(@"\G<(/?)([A-Za-z]+)(=[^<>]*|\s[^<>]*)?(/?)>")]
    private static partial Regex TagPattern();

    /// <summary>Characters shown when the whole text is typed.</summary>
    public static int VisibleLength(string text, bool richText) => Walk(text, int.MaxValue, richText).Visible;

    public static string Prefix(string text, int visible, bool richText) => Walk(text, visible, richText).Text;

    private static (string Text, int Visible) Walk(string text, int limit, bool richText)
    {
        var output = new StringBuilder();
        var open = new List<string>();
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<' && TagPattern().Match(text, i) is { Success: true } tag)
            {
                var selfClosing = tag.Groups[4].Value == "/";
                if (selfClosing)
                {
                    if (count >= limit) break;
                    count++;
                }
                else if (tag.Groups[1].Value == "/")
                {
                    var name = tag.Groups[2].Value;
                    var at = open.FindLastIndex(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
                    if (at >= 0) open.RemoveRange(at, open.Count - at);
                }
                else
                {
                    if (count >= limit) break;
                    open.Add(tag.Groups[2].Value);
                }
                output.Append(tag.Value);
                i += tag.Length;
                continue;
            }
            if (count >= limit) break;
            var length = StringInfo.GetNextTextElementLength(text, i);
            output.Append(text, i, length);
            i += length;
            count++;
        }
        for (var k = open.Count - 1; k >= 0; k--) output.Append("</").Append(open[k]).Append('>');
        return (output.ToString(), count);
    }
}
