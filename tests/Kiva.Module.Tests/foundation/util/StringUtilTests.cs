/*
 * Pins the text rules of StringUtil and the input checks of ScratchUtil with literal cases. Much
 * of it rests on one measure, the display length, in which a half-width UTF-16 unit counts 1 and a
 * full-width one 2. Cutting a text combines that measure with the splitting into text elements, so
 * that a base character and its marks stay together or go together. The remaining tests cover
 * clock text, shortening, validators and file names, mostly at their limits.
 */
using Common.Util;

namespace Kiva.Module.Tests.foundation.util;

public sealed class StringUtilTests
{
    private const string Emoji = "\U0001F600";       // two surrogate units
    private const string Heart = "\u2764\uFE0F";     // a symbol with its selector: two units
    private const string Zwj = "\u200D";

    /// <summary>
    /// The sum runs over UTF-16 units, not over visible characters: an emoji is two full-width
    /// units, so 4, and "e" with a combining accent is 1 + 2 = 3. A line break counts as full-width
    /// too.
    /// </summary>
    [Theory]
    [InlineData("abc", 3)]
    [InlineData("中文", 4)]
    [InlineData("\uFF71", 1)]
    [InlineData("\n", 2)]
    [InlineData(Emoji, 4)]
    [InlineData("", 0)]
    [InlineData("e\u0301", 3)]
    public void Display_length(string text, int expected) => Assert.Equal(expected, StringUtil.GetQuvoLogicLength(text));

    /// <summary>
    /// Half-width are the units from U+0020 to U+007F and the half-width forms that end at U+FF9F.
    /// The neighbours U+001F, U+00A0 and U+FF60 already count as full-width.
    /// </summary>
    [Theory]
    [InlineData('\u007F', false)]
    [InlineData('\uFF9F', false)]
    [InlineData('\u0020', false)]
    [InlineData('\u00A0', true)]
    [InlineData('\uFF60', true)]
    [InlineData('\u001F', true)]
    public void Full_width_units(char ch, bool expected) => Assert.Equal(expected, StringUtil.IsFullwidthCharacter(ch));

    /// <summary>
    /// Marks and the variation selector join the base before them, but a mark at the start or after
    /// a line break stands alone. A zero-width joiner does not join: two emoji around it give three
    /// elements, unlike Unicode's grapheme clusters.
    /// </summary>
    [Theory]
    [InlineData("ae\u0301b", new[] { "a", "e\u0301", "b" })]
    [InlineData("\u0301x", new[] { "\u0301", "x" })]
    [InlineData("a\u0301\u0302\u20DD", new[] { "a\u0301\u0302\u20DD" })]
    [InlineData(Heart + "!", new[] { Heart, "!" })]
    [InlineData(Emoji + Zwj + Emoji, new[] { Emoji, Zwj, Emoji })]
    [InlineData("\n\u0301", new[] { "\n", "\u0301" })]
    [InlineData("", new string[0])]
    public void Text_elements_follow_our_own_definition(string text, string[] expected) =>
        Assert.Equal(expected, StringUtil.SplitIntoTextLists(text));

    [Theory]
    [InlineData("abc中", 4, true, "abc")]
    [InlineData("abc中", 5, false, "abc中")]
    [InlineData("abc中", 0, true, "")]
    [InlineData("abc中", -3, true, "")]
    [InlineData("", 0, false, "")]
    [InlineData("xe\u0301y", 2, true, "x")]
    [InlineData("xe\u0301y", 4, true, "xe\u0301")]
    [InlineData("xe\u0301y", 5, false, "xe\u0301y")]
    public void Cuts_fall_between_text_elements(string text, int limit, bool cut, string kept) =>
        Assert.Equal((cut, kept), StringUtil.SubStringText(text, limit));

    [Fact]
    public void A_lone_surrogate_takes_no_marks() =>
        Assert.Equal(["\uD800", "\u0301", "a"], StringUtil.SplitIntoTextLists("\uD800\u0301a"));

    [Fact]
    public void A_two_unit_symbol_keeps_its_selector_and_an_emoji_loses_it()
    {
        // The heart and its selector are one unit each, both full-width, so together they need 4;
        // at 3 the whole element goes.
        Assert.Equal((false, Heart), StringUtil.SubStringText(Heart, 4));
        Assert.Equal((true, ""), StringUtil.SubStringText(Heart, 3));
        // The selector after a surrogate pair is dropped before it can count, so the emoji alone
        // fits into 4.
        Assert.Equal((false, Emoji), StringUtil.SubStringText(Emoji + "\uFE0F", 4));
        // 1 + 4 + 2 + 4 = 11 once the selector is gone, so this just fits. With limit 10 below,
        // the last emoji goes and the joiner before it stays, at 7.
        Assert.Equal((false, "a" + Emoji + Zwj + Emoji), StringUtil.SubStringText("a" + Emoji + "\uFE0F" + Zwj + Emoji, 11));
        Assert.Equal((true, "a" + Emoji + Zwj), StringUtil.SubStringText("a" + Emoji + Zwj + Emoji, 10));
    }

    /// <summary>
    /// Full days are dropped, as in 90061 = 86400 + 3661, and negative input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "00:00:00")]
    [InlineData(90061, "01:01:01")]
    [InlineData(-5, "00:00:00")]
    public void Clock_text(long seconds, string expected) => Assert.Equal(expected, StringUtil.ConvertSec2HMS(seconds));

    [Fact]
    public void Shortening()
    {
        // The limit covers the kept characters only; the three dots come on top.
        Assert.Equal("abc...", StringUtil.getElideTxt("abcdef", 3));
        Assert.Equal("abc", StringUtil.getElideTxt("abc", 3));
        Assert.Null(StringUtil.getElideTxt(null, 3));
        Assert.Equal("ab", StringUtil.GetTheFirst("abc", 2));
        Assert.Equal("abc", StringUtil.GetTheFirst("abc", 9));
        // The number counts from the end of the text. Asking for more than the text holds throws
        // here, while GetTheFirst just returns everything.
        Assert.Equal("bc", StringUtil.GetAfter("abc", 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtil.GetAfter("abc", 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringUtil.GetTheFirst("abc", -1));
    }

    [Fact]
    public void Validators()
    {
        Assert.True(StringUtil.IsEmail("someone@example.com"));
        Assert.False(StringUtil.IsEmail("someone.example.com"));
        var long51 = new string('a', 51 - "@example.com".Length) + "@example.com";
        Assert.Equal(51, long51.Length);
        Assert.False(StringUtil.IsEmail(long51));
        Assert.True(StringUtil.IsEmail(long51[1..]));
        Assert.True(StringUtil.IsCellPhoneNum("13800138000"));
        Assert.False(StringUtil.IsCellPhoneNum("1380013800"));
        // Lengths from 6 to 20 pass, both ends included.
        Assert.Equal((false, true, true, false), (StringUtil.IsPassword("12345"), StringUtil.IsPassword("123456"),
            StringUtil.IsPassword(new string('x', 20)), StringUtil.IsPassword(new string('x', 21))));
        Assert.True(StringUtil.ContainsChinese("abc中"));
        // One Chinese character among Latin letters is enough; the text need not be Chinese
        // throughout.
        Assert.True(StringUtil.IsChinese("abc中"));
        Assert.False(StringUtil.IsChinese("abc"));
        Assert.True(StringUtil.ContainsWhiteSpace("a\u3000b"));
    }

    /// <summary>
    /// The device names are compared as whole names and with regard to case, so "con" is refused
    /// while "CON" and "con.txt" pass.
    /// </summary>
    [Theory]
    [InlineData("report.txt", true)]
    [InlineData("", false)]
    [InlineData("a/b", false)]
    [InlineData("what?", false)]
    [InlineData("con", false)]
    [InlineData("CON", true)]
    [InlineData("con.txt", true)]
    [InlineData("lpt9", false)]
    public void File_names(string name, bool valid) => Assert.Equal(valid, StringUtil.CheckFileNameValid(name));

    [Fact]
    public void A_255_unit_name_passes_and_256_does_not()
    {
        Assert.True(StringUtil.CheckFileNameValid(new string('n', 255)));
        Assert.False(StringUtil.CheckFileNameValid(new string('n', 256)));
    }

    [Fact]
    public void Name_field_validator()
    {
        // A returned '\0' refuses the typed character; any other result is the character to
        // insert.
        Assert.Equal('\0', ScratchUtil.OnValidateDownloadProjectName(new string('a', 20), 0, 'b'));
        // The limit of 20 counts characters, not display units: 19 letters plus a full-width
        // character would measure 21 but are accepted.
        Assert.Equal('中', ScratchUtil.OnValidateDownloadProjectName(new string('a', 19), 5, '中'));
        // Halves of a surrogate pair arrive one at a time and are refused even in an empty field.
        Assert.Equal('\0', ScratchUtil.OnValidateDownloadProjectName("", 0, '\uD83D'));
        Assert.True(ScratchUtil.IsNullOrEmptyString(" \t "));
        Assert.True(ScratchUtil.IsValidIntString(" -12 "));
        Assert.False(ScratchUtil.IsValidIntString("1.5"));
    }
}
