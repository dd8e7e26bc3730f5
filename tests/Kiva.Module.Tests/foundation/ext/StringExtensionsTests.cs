/*
 * Checks the conversions from text to numbers, vectors, colours, lists and enum values, together
 * with small character, vector and colour helpers. The tests separate lenient parsers, which
 * answer a default for bad text, from strict ones, which throw FormatException. The log capture
 * shows which failures are reported and which pass silently. Since one test changes the current
 * culture, the culture is stored when the test object is created and put back in Dispose.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using ExtensionMethods;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.ext;

public sealed class StringExtensionsTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        // Without this the German culture set by one test could stay on the thread and change how
        // later tests format or parse numbers.
        CultureInfo.CurrentCulture = culture;
        log.Dispose();
    }

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("4x", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ToInt32_is_lenient(string? text, int expected) => Assert.Equal(expected, text.ToInt32());

    [Fact]
    public void Integer_parsers_answer_0_outside_their_range_and_ToUInt64_takes_the_whole_64_bits()
    {
        Assert.Equal(5000000000UL, "5000000000".ToUInt64());
        Assert.Equal(ulong.MaxValue, "18446744073709551615".ToUInt64());
        Assert.Equal(0UL, "18446744073709551616".ToUInt64());
        Assert.Equal((byte)0, "256".ToByte());
        // Truncating 40000 to 16 bits would give -25536, so the 0 shows that the value is
        // rejected. The 256 and 18446744073709551616 cases would be 0 even if they wrapped.
        Assert.Equal((short)0, "40000".ToInt16());
        Assert.Equal((ushort)65535, "65535".ToUInt16());
        Assert.Equal(0u, "-1".ToUInt32());
        Assert.Equal(-9000000000L, "-9000000000".ToInt64());
        // Out-of-range input to these parsers is silent, unlike a piece that fails inside ToArray.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Numbers_read_the_same_on_a_German_desktop()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        // In German notation the dot groups digits and the comma marks decimals, so a parser that
        // used the current culture would not read 1.5 here, nor 1500 on the next line.
        Assert.Equal(1.5f, "1.5".ToFloat());
        Assert.Equal(1500f, "1,500".ToFloat());
        Assert.Equal(new Vector3(1.5f, -2f, 0.25f), "1.5,-2,0.25".ToVector3(','));
        Assert.Equal([1, 2, 3], "1.2.3".ToArray<byte>('.'));
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData(" false ", false)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void ToBoolean_takes_only_true(string? text, bool expected) => Assert.Equal(expected, text.ToBoolean());

    /// <summary>
    /// A length of 0 keeps the encoded size. Otherwise the result has exactly the given length: 5
    /// pads "abc" with two zero bytes, and 2 cuts off the last letter.
    /// </summary>
    [Theory]
    [InlineData(5, new byte[] { 0x61, 0x62, 0x63, 0, 0 })]
    [InlineData(2, new byte[] { 0x61, 0x62 })]
    [InlineData(0, new byte[] { 0x61, 0x62, 0x63 })]
    public void ToBytes_sizes_the_encoded_text(int len, byte[] expected) => Assert.Equal(expected, "abc".ToBytes(len, null));

    /// <summary>
    /// A null encoding counts as UTF-8, where each of these two characters takes 3 bytes; in UTF-16
    /// each takes 2.
    /// </summary>
    [Fact]
    public void GetByteLen_counts_in_the_given_encoding() =>
        Assert.Equal((6, 4), ("中文".GetByteLen(null), "中文".GetByteLen(Encoding.Unicode)));

    [Fact]
    public void Splitting_keeps_empty_pieces()
    {
        Assert.Equal(["a", "", "b"], "a,,b".ToArray(','));
        Assert.Empty("".ToArray(','));
        // Null text gives an empty list, so callers can enumerate the result without a null check.
        Assert.Empty(((string?)null).ToList([',', ';']));
        Assert.Equal(["a", "b", "c"], "a;b,c".ToList([',', ';']));
    }

    [Fact]
    public void A_piece_that_fails_to_convert_stays_0_and_is_logged()
    {
        // The failed piece keeps its slot with the default value, so the pieces after it do not
        // shift.
        Assert.Equal([1, 0, 3], "1.x.3".ToArray<byte>('.'));
        var message = Assert.Single(log.Messages(LogLevel.Info));
        Assert.StartsWith("try to parse x to Byte fail.", message);
    }

    /// <summary>
    /// A wrong number of pieces gives the zero vector, while a piece that does not parse zeroes
    /// only its own component: "a,2" still keeps the 2.
    /// </summary>
    [Theory]
    [InlineData("1,2", 1f, 2f)]
    [InlineData("1,2,3", 0f, 0f)]
    [InlineData("a,2", 0f, 2f)]
    public void ToVector2_needs_exactly_two_pieces(string text, float x, float y) =>
        Assert.Equal(new Vector2(x, y), text.ToVector2(','));

    /// <summary>
    /// Channels are divided by 255, so an alpha of 51 becomes 0.2. With three pieces alpha is 1,
    /// and with two the result is white.
    /// </summary>
    [Theory]
    [InlineData("255,0,0", 1f, 0f, 0f, 1f)]
    [InlineData("0,255,0,51", 0f, 1f, 0f, 0.2f)]
    [InlineData("1,2", 1f, 1f, 1f, 1f)]
    public void ToColor_reads_channels_in_0_to_255(string text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), text.ToColor(','));

    [Fact]
    public void Texts_that_must_parse_throw()
    {
        // A colour with the right number of pieces but a bad channel throws, whereas ToVector2
        // turns a bad piece into 0.
        Assert.Throws<FormatException>(() => "1,x,3".ToColor(','));
        // Splitting "a=b=c" gives three pieces where exactly two are needed, and the message
        // quotes both the text and the separator.
        var e = Assert.Throws<FormatException>(() => "a=b=c".SplitToKeyValuePair(['=']));
        Assert.Equal("字符串a=b=c不能被=分割成两个字符串", e.Message);
        Assert.Equal(new KeyValuePair<string, string>("k", "v"), "k=v".SplitToKeyValuePair(['=']));
    }

    [Fact]
    public void Byte_dumps_are_upper_case_hex()
    {
        Assert.Equal("0A,FF", new byte[] { 0x0A, 0xFF }.ToCustomString());
        Assert.Equal("", new List<byte>().ToCustomString());
    }

    /// <summary>
    /// Only unaccented letters pass IsLetter in these cases, while IsWordCharacter also takes
    /// accented letters, digits, both apostrophe forms and the hyphen.
    /// </summary>
    [Theory]
    [InlineData('a', true, true)]
    [InlineData('é', false, true)]
    [InlineData('1', false, true)]
    [InlineData('\'', false, true)]
    [InlineData('\u2019', false, true)]
    [InlineData('-', false, true)]
    [InlineData(' ', false, false)]
    public void Letter_and_word_characters(char c, bool letter, bool word)
    {
        Assert.Equal(letter, c.IsLetter());
        Assert.Equal(word, c.IsWordCharacter());
    }

    [Fact]
    public void Colours_round_trip_through_their_html_text()
    {
        var text = ColorStructExtentions.Serialize(new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal("#FF8000FF", text);
        var back = ColorStructExtentions.DeserializeColor(text);
        // Half of 255 is 127.5, written as hex 80, which is 128. Reading it back gives about
        // 0.502, so the check allows one step of 1/255.
        Assert.InRange(back.G, 0.5f - 1 / 255f, 0.5f + 1 / 255f);
        Assert.Equal(Color.Red, ColorStructExtentions.ColorFromHex("red"));
    }

    [Fact]
    public void Colour_texts_that_do_not_parse_are_logged()
    {
        // The returned colours are ignored on purpose here; the test fixes only the error texts,
        // in call order.
        ColorStructExtentions.ColorFromHex("#12");
        ColorStructExtentions.DeserializeColor("nope");
        Assert.Equal(["Couldn't parse Color from #12", "Failed to deserialize a Color from the string\"nope\""], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ParseColor_reads_the_engine_colour_text()
    {
        var c = new Color(0.25f, 0.5f, 0.75f, 1f);
        Assert.Equal(c, ColorStructExtentions.ParseColor(c.ToString()));
        Assert.Throws<FormatException>(() => ColorStructExtentions.ParseColor("RGBA(1, 2)"));
    }

    [Fact]
    public void Projection_on_a_line()
    {
        Assert.Equal(new Vector3(1, 0, 0), new Vector3(1, 1, 0).GetProjectionOnLine(Vector3.Zero, new Vector3(2, 0, 0)));
        // The point projects to x = 3, beyond the second point at x = 2, so the result is not
        // clamped to the segment.
        Assert.Equal(new Vector3(3, 0, 0), new Vector3(3, 5, 0).GetProjectionOnLine(Vector3.Zero, new Vector3(2, 0, 0)));
        var a = new Vector3(1, 2, 3);
        // Two equal points define no direction; the helper answers that point instead of dividing
        // by a zero length.
        Assert.Equal(a, new Vector3(9, 9, 9).GetProjectionOnLine(a, a));
    }

    [Fact]
    public void Vector_helpers_replace_one_component()
    {
        Assert.Equal(new Vector2(1, 2), new Vector2(1, 2).SetZ(5));
        Assert.Equal(new Vector3(1, 2, 9), new Vector3(1, 2, 3).SwapZ(9));
        // Going to 3D fills z with 0, and going back to 2D drops z, so the 3 on the next line is
        // lost.
        Assert.Equal([new Vector3(1, 2, 0)], new[] { new Vector2(1, 2) }.ToList3D());
        Assert.Equal([new Vector2(1, 2)], new List<Vector3> { new(1, 2, 3) }.ToList2D());
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(1, 2, 3).GetPoco().Vector3);
    }

    public enum Pet
    {
        None = 0,
        Cat = 1,
        Dog = 2,
    }

    [Flags]
    private enum Rights
    {
        None = 0,
        Read = 1,
        Write = 2,
    }

    /// <summary>
    /// Text that matches no name falls back to None, and so does a name in the wrong case, but a
    /// numeric string is accepted by value: "2" gives Dog.
    /// </summary>
    [Theory]
    [InlineData("Cat", Pet.Cat)]
    [InlineData("cat", Pet.None)]
    [InlineData("2", Pet.Dog)]
    [InlineData("???", Pet.None)]
    public void Enum_parse_is_case_sensitive(string text, Pet expected) => Assert.Equal(expected, Enum<Pet>.Parse(text));

    [Fact]
    public void Enum_helpers()
    {
        // A comma-separated list of names is combined bit by bit, here 1 | 2.
        Assert.Equal(Rights.Read | Rights.Write, Enum<Rights>.Parse("Read, Write"));
        Assert.True(Enum<Pet>.IsDefined("Dog"));
        Assert.False(Enum<Pet>.IsDefined("dog"));
        Assert.False(Enum<Pet>.IsDefined((Pet)7));
        Assert.Equal([Pet.None, Pet.Cat, Pet.Dog], Enum<Pet>.GetValues());
    }

    [Fact]
    public void Ui_colour_alpha_keeps_the_other_channels()
    {
        using var engine = new ModuleTestEngine();
        var image = new Kiva.Engine.GameObject("img").AddComponent<Kiva.Engine.UI.Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetColorAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.Color);
        Assert.Equal(0.5f, image.GetColorAlpha());
        var text = new Kiva.Engine.GameObject("txt").AddComponent<Kiva.Engine.UI.Text>();
        text.SetColor(Color.Red);
        Assert.Equal(Color.Red, text.GetColor());
    }
}
