using System.Text;
using Kiva.Engine;
using Kiva.Engine.UI;
using Text = Kiva.Engine.UI.Text;

namespace Common.Util;

/// <summary>Pixel-width estimate of a plain text component.</summary>
public static class TextUtil
{
    private const float GlyphPadding = 90f;

    /// <summary>
    /// The larger of two estimates: the glyph advances plus 90, and a count-based width in which each
    /// three-byte character (a CJK ideograph, or a surrogate pair) counts as a full em and the rest as half.
    /// </summary>
    public static int CaclTextWidth(Text textCom)
    {
        var s = textCom.Value;
        var size = textCom.FontSize;
        var units = s.Length;
        var elements = TextElements.Split(s).Count;
        var bytes = Encoding.UTF8.GetByteCount(s);

        var bold = textCom.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var font = bold && ReferenceEquals(textCom.Font, Font.Default) ? Font.DefaultBold : textCom.Font;
        var glyphWidth = GlyphPadding;
        foreach (var ch in s)
            if (!char.IsSurrogate(ch)) glyphWidth += font.Advance(ch, size);

        var wide = (bytes - units) / 2;
        var estimate = (int)((2 * wide + (elements - wide)) * 0.5f * size + 12f);
        return Math.Max(estimate, (int)glyphWidth);
    }
}
