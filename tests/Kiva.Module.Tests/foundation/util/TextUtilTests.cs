/*
 * Checks the two width calculations that share the name TextUtil, one in Common.Util for plain
 * labels and one in Common.Utils for emoji texts. Both measure a component on a game object, so
 * the engine of the test has to exist before a label is made. The calls use full names because the
 * two classes cannot be told apart otherwise.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Text = Kiva.Engine.UI.Text;

namespace Kiva.Module.Tests.foundation.util;

public sealed class TextUtilTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>A font without a face measures with fixed widths: 0.55 em below U+2E80, a full em above.</summary>
    private static readonly Font FixedFont = new("fixed", null);

    private static Text Label(string value, int size = 20)
    {
        var text = new GameObject("label").AddComponent<Text>();
        // The fixed font makes the expected widths plain arithmetic, independent of any installed
        // font.
        text.Font = FixedFont;
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// At size 20 "ab" is 2 x 0.55 x 20 = 22 and "中文" is 2 x 20 = 40, each plus 90.
    /// </summary>
    [Theory]
    [InlineData("", 90)]
    [InlineData("ab", 112)]
    [InlineData("中文", 130)]
    public void Plain_width_is_the_glyph_sum_plus_90_for_short_texts(string value, int expected) =>
        Assert.Equal(expected, Common.Util.TextUtil.CaclTextWidth(Label(value)));

    /// <summary>
    /// The larger of the two figures is returned, the glyph sum with its 90 or the estimate.
    /// </summary>
    [Fact]
    public void Emoji_count_once_as_wide_elements_and_add_no_glyph_width()
    {
        // One surrogate pair: 4 bytes, 2 units, 1 element, so wide 1 and an estimate of (2 + 0) x 0.5 x 20 + 12 = 32.
        Assert.Equal(90, Common.Util.TextUtil.CaclTextWidth(Label("\U0001F600")));
        // Ten of them: the estimate, 10 x 20 + 12, passes the 90 of the glyphs.
        Assert.Equal(212, Common.Util.TextUtil.CaclTextWidth(Label(string.Concat(Enumerable.Repeat("\U0001F600", 10)))));
    }

    /// <summary>
    /// The floor of 40 applies after the padding, so it also catches a negative padding.
    /// </summary>
    [Theory]
    [InlineData("", 60, 60)]
    [InlineData("   ", 0, 40)]
    [InlineData("", -100, 40)]
    public void Emoji_width_without_words_is_the_padding_at_least_40(string value, int padding, int expected)
    {
        var text = new GameObject("bubble").AddComponent<EmojiText>();
        text.Value = value;
        Assert.Equal(expected, Common.Utils.TextUtil.CaclTextWidth(text, padding));
    }

    [Fact]
    public void Emoji_width_adds_the_padding_to_the_laid_out_width()
    {
        var text = new GameObject("bubble").AddComponent<EmojiText>();
        text.Value = "好开心<emoji=heart>";
        // The padding is added before the cast, which cuts off the fraction.
        Assert.Equal((int)(text.PreferredWidth + 60), Common.Utils.TextUtil.CaclTextWidth(text, 60));
        // Without this check a layout of width zero would pass the comparison above with the
        // padding alone.
        Assert.True(text.PreferredWidth > 0);
    }
}
