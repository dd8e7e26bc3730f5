using System.Globalization;

namespace Common.Util;

/// <summary>
/// The text elements in which names are split and cut: one code point (a surrogate pair is one) with every
/// combining mark (Mn, Mc, Me) that directly follows it. A base that is itself a mark, a control or format
/// character, unassigned or a lone surrogate takes no marks. So a symbol with U+FE0F is one element and a
/// zero-width joiner stands alone; emoji sequences are deliberately not joined.
/// </summary>
internal static class TextElements
{
    public static List<string> Split(string text)
    {
        var elements = new List<string>();
        var i = 0;
        while (i < text.Length)
        {
            var start = i;
            var baseCategory = CategoryAt(text, i, out var width);
            i += width;
            if (TakesMarks(baseCategory))
            {
                while (i < text.Length && IsMark(CategoryAt(text, i, out var markWidth))) i += markWidth;
            }
            elements.Add(text[start..i]);
        }
        return elements;
    }

    private static UnicodeCategory CategoryAt(string text, int index, out int width)
    {
        if (char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            width = 2;
            return CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(text[index], text[index + 1]));
        }
        width = 1;
        return CharUnicodeInfo.GetUnicodeCategory(text[index]);
    }

    private static bool IsMark(UnicodeCategory c) =>
        c is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool TakesMarks(UnicodeCategory c) =>
        !IsMark(c) && c is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate);
}
