/*
 * Turns a string and its settings into placed glyphs and lines, and maps between source indices
 * and points for a caret. Generate parses the text into items, splits them into line ranges,
 * measures each range, drops lines below the rectangle when truncating, and only then aligns and
 * places what is left, since alignment needs the final height. Glyphs and lines hold just the
 * shown part, while the full height and the word and character counts cover the whole text. The
 * caret methods work on the finished lists and need their source order.
 */
using System.Numerics;

namespace Kiva.Engine.UI;

/// <summary>
/// A text laid out in a rectangle: lines broken to fit the width (Chinese text may break between any two
/// characters, Latin text at spaces, and neither before closing or after opening punctuation), aligned, and
/// cut to the height when asked. Positions are in the rectangle's units with x from its left edge and y
/// downwards from its top edge. Widths are sums of the font's advances, exactly as the backends draw.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Characters that may not begin a line. With room for two characters, 你好， breaks as 你 and
    /// 好，because the comma pulls 好 down with it. Lookups are by single char, so entries must lie
    /// below 0x10000.
    /// </summary>
    private const string NoLineStart = "，。、；：？！）】》」』〉〕”’…‥·・,.;:?!)]}%";
    private const string NoLineEnd = "（【《「『〈〔“‘([{";

    private TextLayout(List<TextGlyph> glyphs, List<TextLine> lines, float width, float height, float fullHeight, int words, int characters, float baseLineHeight, int sourceLength)
    {
        Glyphs = glyphs;
        Lines = lines;
        Width = width;
        Height = height;
        FullHeight = fullHeight;
        WordCount = words;
        CharacterCount = characters;
        BaseLineHeight = baseLineHeight;
        SourceLength = sourceLength;
    }

    /// <summary>
    /// Holds the glyphs of shown lines, in source order and without line breaks; each line points
    /// to its slice by first index and count.
    /// </summary>
    public IReadOnlyList<TextGlyph> Glyphs { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line, trailing spaces left out.</summary>
    public float Width { get; }

    /// <summary>The height of the lines shown.</summary>
    public float Height { get; }

    /// <summary>The height of every line, shown or cut.</summary>
    public float FullHeight { get; }

    public int WordCount { get; }

    /// <summary>
    /// Items other than line breaks: spaces count, an emoji sequence or emoji tag counts once, and
    /// style tags count nothing.
    /// </summary>
    public int CharacterCount { get; }

    public float BaseLineHeight { get; }

    /// <summary>
    /// The length of the raw string, tags included, so it can exceed the last line's SourceEnd.
    /// </summary>
    public int SourceLength { get; }

    public static TextLayout Generate(string text, in TextSettings s)
    {
        var items = RichTextParser.Parse(text ?? string.Empty, s);
        // An infinite width turns wrapping off, both for the overflow mode and for a rectangle
        // with no width.
        var maxWidth = s.HorizontalOverflow == HorizontalWrapMode.Wrap && s.Extents.X > 0 ? s.Extents.X : float.PositiveInfinity;
        var ranges = BreakLines(items, maxWidth);
        var baseFont = RichTextParser.FontFor(s.Font, s.Style is FontStyle.Bold or FontStyle.BoldAndItalic);
        var baseLineHeight = baseFont.LineHeight(s.FontSize) * s.LineSpacing;

        var lines = new List<TextLine>();
        var glyphs = new List<TextGlyph>();
        float top = 0, fullHeight = 0, width = 0;
        var (h, v) = AlignmentFactors(s.Alignment);
        var truncate = s.VerticalOverflow == VerticalWrapMode.Truncate && s.Extents.Y > 0;
        var shown = new List<(int Start, int End, float Height, float Ascent, float Descent, float Width, int SourceStart, int SourceEnd)>();
        foreach (var (start, end, sourceStart, sourceEnd) in ranges)
        {
            float asc = 0, desc = 0, lineHeight = 0;
            for (var i = start; i < end; i++)
            {
                var it = items[i];
                asc = Math.Max(asc, it.Font.Ascent(it.Size));
                desc = Math.Max(desc, it.Font.Descent(it.Size));
                lineHeight = Math.Max(lineHeight, it.Font.LineHeight(it.Size) * s.LineSpacing);
            }
            // A line without items, such as one between two line breaks, takes the base font's
            // measures so that it still has a height and a place for the caret.
            if (lineHeight == 0)
            {
                asc = baseFont.Ascent(s.FontSize);
                desc = baseFont.Descent(s.FontSize);
                lineHeight = baseLineHeight;
            }
            var lineWidth = 0f;
            var x = 0f;
            for (var i = start; i < end; i++)
            {
                x += items[i].Advance;
                // Spaces move x but not the width, so trailing ones do not shift aligned text.
                // With advances 10, 10 and 5 for "ab ", the width is 20.
                if (!IsSpace(items[i])) lineWidth = x;
            }
            fullHeight += lineHeight;
            // The sum is updated before this test and the loop goes on, so FullHeight includes cut
            // lines. With a height of 50 and three lines of 20, the sums are 20, 40 and 60: two
            // lines show, Height is 40 and FullHeight 60. The first line stays however tall it is.
            if (truncate && shown.Count > 0 && fullHeight > s.Extents.Y + 0.5f) continue;
            shown.Add((start, end, lineHeight, asc, desc, lineWidth, sourceStart, sourceEnd));
        }
        var height = shown.Sum(l => l.Height);
        // Goes negative when the text is taller than the rectangle: 60 in 40, centred, starts at
        // -10 and sticks out equally at both ends.
        top = (s.Extents.Y - height) * v;
        foreach (var l in shown)
        {
            var lineX = (s.Extents.X - l.Width) * h;
            // Centres the ascent and descent within the line height, so extra line spacing is
            // shared above and below. A height of 30 with ascent 16 and descent 4 puts the
            // baseline 21 below the top.
            var baseline = top + (l.Height - (l.Ascent + l.Descent)) / 2 + l.Ascent;
            var first = glyphs.Count;
            var x = lineX;
            for (var i = l.Start; i < l.End; i++)
            {
                var it = items[i];
                // The line is added after its glyphs, so lines.Count is already its index here.
                glyphs.Add(new TextGlyph(it.Source, it.Length, it.CodePoint, x, it.Advance, lines.Count, it.Font, it.Size, it.Color, it.Emoji));
                x += it.Advance;
            }
            lines.Add(new TextLine(top, l.Height, baseline, lineX, l.Width, first, glyphs.Count - first, l.SourceStart, l.SourceEnd));
            width = Math.Max(width, l.Width);
            top += l.Height;
        }
        var words = 0;
        var inWord = false;
        // Words are runs between spaces or line breaks, so a stretch of Chinese without spaces
        // counts as one.
        foreach (var it in items)
        {
            var space = it.Newline || IsSpace(it);
            if (!space && !inWord) words++;
            inWord = !space;
        }
        return new TextLayout(glyphs, lines, width, height, fullHeight, words, items.Count(i => !i.Newline), baseLineHeight, (text ?? string.Empty).Length);
    }

    /// <summary>
    /// Relies on the order of TextAnchor, three columns by three rows: MiddleRight is 5, which
    /// gives 2 * 0.5 = 1 across and 1 * 0.5 down.
    /// </summary>
    private static (float H, float V) AlignmentFactors(TextAnchor a) => ((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);

    private static bool IsSpace(in RichTextParser.Item it) => it.Emoji is null && it.CodePoint is ' ' or '\t' or 0x3000 or 0xA0;

    /// <summary>
    /// Emoji and East Asian characters, which allow a break on either side without a space.
    /// </summary>
    private static bool IsWide(in RichTextParser.Item it) =>
        it.Emoji is not null || it.CodePoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    /// <summary>
    /// Needs b of at least 1. The order matters: the punctuation rules come before the space rules,
    /// so a comma after a space still cannot start a line.
    /// </summary>
    private static bool CanBreakBefore(List<RichTextParser.Item> items, int b)
    {
        var prev = items[b - 1];
        var cur = items[b];
        // The range check keeps the cast from cutting a larger code point down to a listed one:
        // 0x1002C would otherwise match the comma.
        if (cur.Emoji is null && cur.CodePoint < 0x10000 && NoLineStart.Contains((char)cur.CodePoint)) return false;
        if (prev.Emoji is null && prev.CodePoint < 0x10000 && NoLineEnd.Contains((char)prev.CodePoint)) return false;
        // Spaces stay at the end of the line they follow, so a wrapped line does not begin with
        // one.
        if (IsSpace(cur)) return false;
        if (IsSpace(prev)) return true;
        return IsWide(cur) || IsWide(prev);
    }

    /// <summary>Item ranges of the lines, with the source span each covers (newlines excluded).</summary>
    private static List<(int Start, int End, int SourceStart, int SourceEnd)> BreakLines(List<RichTextParser.Item> items, float maxWidth)
    {
        var ranges = new List<(int, int, int, int)>();
        var start = 0;
        var sourceStart = 0;
        var x = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Newline)
            {
                ranges.Add((start, i, sourceStart, it.Source));
                start = i + 1;
                sourceStart = it.Source + it.Length;
                x = 0;
                continue;
            }
            // Spaces may run past the edge without forcing a break. Requiring i > start gives each
            // line at least one item, even if that item alone is too wide. The small tolerance
            // absorbs rounding when the rectangle is just as wide as the text.
            if (!IsSpace(it) && i > start && x + it.Advance > maxWidth + 0.01f)
            {
                // Walks back to the nearest allowed break. For "ab cd" with advances of 10 and a
                // width of 45, d overflows at i = 4 and the break falls at b = 3, so c moves down
                // and x restarts at 10.
                var b = i;
                while (b > start && !CanBreakBefore(items, b)) b--;
                // A word that fills the line from its start has no allowed break, so it is cut
                // right before the item that does not fit.
                if (b == start) b = i;
                ranges.Add((start, b, sourceStart, items[b].Source));
                start = b;
                sourceStart = items[b].Source;
                x = 0;
                for (var k = start; k < i; k++) x += items[k].Advance;
            }
            x += it.Advance;
        }
        var sourceEnd = items.Count > 0 ? items[^1].Source + items[^1].Length : 0;
        // Added even when nothing remains: an empty text has one line, and a text ending in a line
        // break has an empty last line for the caret.
        ranges.Add((start, items.Count, sourceStart, Math.Max(sourceStart, sourceEnd)));
        return ranges;
    }

    /// <summary>The line that shows the caret before source index <paramref name="index"/>.</summary>
    public int LineOf(int index)
    {
        var line = 0;
        // The last line starting at or before the index wins, so an index at a soft wrap belongs
        // to the lower line. An index in cut text gives the last shown line.
        for (var i = 0; i < Lines.Count; i++)
            if (Lines[i].SourceStart <= index) line = i;
        return line;
    }

    /// <summary>Where a caret before source index <paramref name="index"/> stands: x and the top of its line.</summary>
    public Vector2 CaretPosition(int index, out float lineHeight)
    {
        if (Lines.Count == 0)
        {
            lineHeight = BaseLineHeight;
            return Vector2.Zero;
        }
        var li = LineOf(index);
        lineHeight = Lines[li].Height;
        return new Vector2(XInLine(li, index), Lines[li].Top);
    }

    /// <summary>The x of a caret before source index <paramref name="index"/>, kept within line <paramref name="line"/>.</summary>
    public float XInLine(int line, int index)
    {
        var l = Lines[line];
        var x = l.X;
        for (var g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
        {
            var glyph = Glyphs[g];
            // An index inside a style tag has no glyph of its own, so the caret stands before the
            // next drawn glyph.
            if (glyph.SourceIndex >= index) return glyph.X;
            x = glyph.X + glyph.Advance;
            // An index inside a glyph's span, such as 5 in the 13 characters of an emoji=heart
            // tag, goes to the glyph's right edge.
            if (glyph.SourceIndex + glyph.SourceLength > index) return x;
        }
        return x;
    }

    /// <summary>The source index of the caret place nearest to a point (same units as the glyphs).</summary>
    public int IndexAt(Vector2 point)
    {
        if (Lines.Count == 0) return 0;
        // Starts from the last line, so a point below the text picks it; a point above the text
        // matches the first line in the loop.
        var li = Lines.Count - 1;
        for (var i = 0; i < Lines.Count; i++)
        {
            if (point.Y < Lines[i].Top + Lines[i].Height)
            {
                li = i;
                break;
            }
        }
        var line = Lines[li];
        for (var g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
        {
            var glyph = Glyphs[g];
            // The glyph's middle decides the side: for one at x 20 with advance 10, a point at 24
            // gives its own index and one at 26 moves on to the next.
            if (point.X < glyph.X + glyph.Advance / 2) return glyph.SourceIndex;
        }
        return line.SourceEnd;
    }
}
