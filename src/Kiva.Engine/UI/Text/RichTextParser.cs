/*
 * Scans a string once, left to right, and gives one item for each drawn character, inline picture
 * or line break, with the source span it came from. At a '<' the scan first tries a tag: a
 * recognised one changes the open colours, sizes and bold count, or adds a picture, and is skipped
 * whole. Every later item takes its style from that state as it stands when the item is made.
 * TextLayout.Generate then measures the items and breaks them into lines, and its caret lookups
 * rely on the source spans.
 */
using System.Globalization;
using System.Text;

namespace Kiva.Engine.UI;

/// <summary>
/// Turns a text into styled characters. With rich text on, it reads the tags <c>&lt;color=#RRGGBB(AA)&gt;</c>
/// (or a colour name), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=N&gt;</c> with their closing tags; with
/// emoji on, <c>&lt;emoji=NAME&gt;</c> and Unicode emoji characters become inline pictures. Anything else,
/// malformed tags included, stays literal text.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Source and Length count UTF-16 units of the source text. Spans can leave gaps, since style
    /// tags and carriage returns give no item. A null Emoji means the font draws the character, and
    /// a null Color means the text's own colour. A line break keeps an Advance of 0.
    /// </summary>
    public struct Item
    {
        public int Source;
        public int Length;
        public int CodePoint;
        public Sprite? Emoji;
        public bool Newline;
        public Font Font;
        public float Size;
        public Color? Color;
        public float Advance;
    }

    public static List<Item> Parse(string text, in TextSettings s)
    {
        var items = new List<Item>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // A count, not a flag, so bold tags can nest. A bold style starts it at 1, so a lone
        // closing b tag ends the style's own bold for the characters after it.
        var bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic ? 1 : 0;
        var i = 0;
        while (i < text.Length)
        {
            // When no tag is recognised, only the '<' itself becomes literal and the scan goes on
            // at the next character, so a real tag further along is still found.
            if (s.RichText && text[i] == '<' && TryTag(text, i, s, colors, sizes, ref bold, items, out var consumed))
            {
                i += consumed;
                continue;
            }
            // An unpaired surrogate becomes the replacement character and takes one unit, so the
            // scan moves on and later indices stay right.
            if (!Rune.TryGetRuneAt(text, i, out var rune)) rune = Rune.ReplacementChar;
            var length = Rune.TryGetRuneAt(text, i, out _) ? rune.Utf16SequenceLength : 1;
            Color? color = colors.Count > 0 ? colors.Peek() : null;
            var size = sizes.Count > 0 ? sizes.Peek() : s.FontSize;
            var font = FontFor(s.Font, bold > 0);
            if (rune.Value == '\n')
            {
                items.Add(new Item { Source = i, Length = 1, CodePoint = '\n', Newline = true, Font = font, Size = size, Color = color });
                i += 1;
                continue;
            }
            // Gives no item, so a Windows line end makes one break, not two. The index still
            // moves, so in a, CR, LF, b the break has Source 2 and b has Source 3.
            if (rune.Value == '\r')
            {
                i += 1;
                continue;
            }
            // Emoji a text's font has no glyph for show their picture in any text, as a phone's fallback font would.
            if (EmojiSprites.IsEmoji(rune.Value) && (s.Emoji || !font.HasGlyph(rune.Value)))
            {
                // The whole sequence becomes one item, so it counts as one character and no line
                // break or caret can fall inside it. The first code point alone picks the picture.
                var end = EmojiSequenceEnd(text, i + length, rune.Value);
                items.Add(new Item
                {
                    Source = i, Length = end - i, CodePoint = rune.Value, Emoji = EmojiSprites.ForCodePoint(rune.Value),
                    Font = font, Size = size, Color = color, Advance = size,
                });
                i = end;
                continue;
            }
            // A tab is a fixed four spaces wide wherever it stands; it does not align to columns.
            var advance = rune.Value == '\t' ? font.Advance(' ', size) * 4 : font.Advance(rune.Value, size);
            items.Add(new Item { Source = i, Length = length, CodePoint = rune.Value, Font = font, Size = size, Color = color, Advance = advance });
            i += length;
        }
        return items;
    }

    /// <summary>The bold face of the default font; other fonts draw bold text with their own face.</summary>
    public static Font FontFor(Font font, bool bold) => bold && ReferenceEquals(font, Font.Default) ? Font.DefaultBold : font;

    /// <summary>Where an emoji sequence ends: variation selectors, skin tones, joined emoji and flag pairs belong to it.</summary>
    private static int EmojiSequenceEnd(string text, int i, int first)
    {
        // A flag is two regional indicators. Only a first one may take a second, and the flag is
        // cleared once it has, so four in a row make two sequences and not one.
        var regional = first is >= 0x1F1E6 and <= 0x1F1FF;
        while (i < text.Length && Rune.TryGetRuneAt(text, i, out var next))
        {
            if (EmojiSprites.IsModifier(next.Value))
            {
                i += next.Utf16SequenceLength;
            }
            else if (next.Value == 0x200D && i + 1 < text.Length && Rune.TryGetRuneAt(text, i + 1, out var joined))
            {
                // The joiner is one unit long, and whatever rune follows it is taken too. A joiner
                // at the very end of the text is left out of the sequence.
                i += 1 + joined.Utf16SequenceLength;
            }
            else if (regional && next.Value is >= 0x1F1E6 and <= 0x1F1FF)
            {
                i += next.Utf16SequenceLength;
                regional = false;
            }
            else
            {
                break;
            }
        }
        return i;
    }

    /// <summary>
    /// Changes the style state or the items only when it returns true. The value of consumed has
    /// meaning only then, as some failing paths have set it already.
    /// </summary>
    private static bool TryTag(string text, int start, in TextSettings s, Stack<Color> colors, Stack<float> sizes, ref int bold, List<Item> items, out int consumed)
    {
        consumed = 0;
        var close = text.IndexOf('>', start + 1);
        // Limits a tag to 63 characters between the brackets, so a stray '<' far from any '>'
        // stays text.
        if (close < 0 || close - start > 64) return false;
        var tag = text.AsSpan(start + 1, close - start - 1);
        consumed = close - start + 1;
        switch (tag)
        {
            case "b":
                bold++;
                return true;
            case "/b":
                if (bold == 0) return false;
                bold--;
                return true;
            // Italic tags are taken out of the text but leave the style as it is.
            case "i" or "/i":
                return true;
            case "/color":
                if (colors.Count == 0) return false;
                colors.Pop();
                return true;
            case "/size":
                if (sizes.Count == 0) return false;
                sizes.Pop();
                return true;
        }
        var eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq];
        // Quotes around a value are optional: size="30" and size=30 both give 30.
        var value = tag[(eq + 1)..].Trim().Trim('"').Trim('\'');
        if (name.SequenceEqual("color") && Color.TryParseHtml(value.ToString(), out var c))
        {
            colors.Push(c);
            return true;
        }
        // The invariant culture makes 1.5 mean the same on every machine. A zero or negative size
        // fails here, and the tag stays literal.
        if (name.SequenceEqual("size") && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            sizes.Push(size);
            return true;
        }
        if (name.SequenceEqual("emoji") && s.Emoji && EmojiSprites.Get(value.ToString()) is { } sprite)
        {
            var fontSize = sizes.Count > 0 ? sizes.Peek() : s.FontSize;
            // The span covers the whole tag, so carets treat it as one character. Code point 0 is
            // never drawn, but the font still counts towards the line's height.
            items.Add(new Item
            {
                Source = start, Length = consumed, CodePoint = 0, Emoji = sprite, Font = s.Font, Size = fontSize,
                Color = colors.Count > 0 ? colors.Peek() : null, Advance = fontSize,
            });
            return true;
        }
        return false;
    }
}
