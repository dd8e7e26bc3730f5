/*
 * Pins down the byte order, edge cases and failure behaviour of the static helpers ByteUtil,
 * CRCUtil and CSVUtil. The calls are plain input and output with literal expectations, and the
 * tests share no state. Byte order deserves the most care, since it depends on the type of the
 * argument and on which reader is used.
 */
using System.Text;
using Common.Util;

namespace Kiva.Module.Tests.foundation.util;

public sealed class ByteUtilTests
{
    [Fact]
    public void Signed_values_are_written_big_endian_and_unsigned_little_endian()
    {
        var b = new byte[4];
        // 258 is 1 * 256 + 2, so its two low bytes differ and reveal the order. The overload is
        // chosen by the argument's type, so changing an int to uint at a call site reverses the
        // bytes.
        ByteUtil.WriteTo(b, 0, 258);
        Assert.Equal(new byte[] { 0, 0, 1, 2 }, b);
        ByteUtil.WriteTo(b, 0, 258u);
        Assert.Equal(new byte[] { 2, 1, 0, 0 }, b);

        var s = new byte[2];
        ByteUtil.WriteTo(s, 0, (short)258);
        Assert.Equal(new byte[] { 1, 2 }, s);
        ByteUtil.WriteTo(s, 0, (ushort)258);
        Assert.Equal(new byte[] { 2, 1 }, s);
    }

    [Fact]
    public void Reads_undo_the_signed_writes()
    {
        ByteUtil.ReadTo([0, 0, 1, 2], 0, out int i);
        ByteUtil.ReadTo([0xFF, 0xFE], 0, out short s);
        Assert.Equal((258, (short)-2), (i, s));
        // Bytes2Int reads the low byte first, 2 + 1 * 256, unlike ReadTo above, so it does not
        // undo the signed WriteTo.
        Assert.Equal(258, ByteUtil.Bytes2Int([2, 1, 0, 0], 0));
        Assert.Equal(1.5f, ByteUtil.Bytes2Float(ByteUtil.Float2SBytes(1.5f).Select(v => (byte)v).ToArray(), 0));
    }

    [Fact]
    public void A_write_past_the_end_throws_after_writing_the_bytes_that_fit()
    {
        var b = new byte[3];
        // The high byte goes first, so 1, 2 and 3 are stored before index 3 throws. Callers cannot
        // count on an unchanged buffer after a failure.
        Assert.Throws<IndexOutOfRangeException>(() => ByteUtil.WriteTo(b, 0, 0x01020304));
        Assert.Equal(new byte[] { 1, 2, 3 }, b);
        Assert.ThrowsAny<ArgumentException>(() => ByteUtil.Bytes2Int(b, 0));
    }

    /// <summary>
    /// Position 0 is 0x80 and position 7 is 0x01. A position outside 0 to 7, or a bit other than 0
    /// or 1, gives 0 and not the unchanged value.
    /// </summary>
    [Theory]
    [InlineData(0x00, 0, 1, 0x80)]
    [InlineData(0xFF, 7, 0, 0xFE)]
    [InlineData(0x0F, 8, 1, 0)]
    [InlineData(0x0F, 1, 2, 0)]
    [InlineData(0x0F, -1, 1, 0)]
    public void setBit_counts_positions_from_the_top_bit(int value, int pos, int bit, int expected) =>
        Assert.Equal((byte)expected, ByteUtil.setBit((byte)value, pos, bit));

    /// <summary>
    /// 5 is 101 in binary. Width 4 pads on the left to 0101; width 2 keeps the leading digits 10,
    /// not the low ones.
    /// </summary>
    [Theory]
    [InlineData(5, 4, new[] { 0, 1, 0, 1 })]
    [InlineData(5, 2, new[] { 1, 0 })]
    [InlineData(-1, 2, new[] { 1, 1 })]
    public void Int2Binary_pads_or_cuts_the_digits(int value, int number, int[] expected) =>
        Assert.Equal(expected, ByteUtil.Int2Binary(value, number).Cast<int>());

    [Fact]
    public void Texts_and_hex()
    {
        Assert.Equal((byte)'?', ByteUtil.GetBytesFromString("é")[0]);
        Assert.Equal([0xC3, 0xA9], ByteUtil.GetByteListOfUTF8String("é"));
        Assert.Equal(3, ByteUtil.GetByteCountOfByAddedString("a", '中') - 1);
        Assert.Equal("0AFF", ByteUtil.ToHex([0x0A, 0xFF]));
        Assert.Equal("FF", ByteUtil.ToHex([0x0A, 0xFF], 1, 1));
        Assert.Equal("10255", ByteUtil.ToHex([10, 255], "D"));
        Assert.Equal("中", ByteUtil.Utf8ToStr(Encoding.UTF8.GetBytes("x中"), 1, 3));
        ByteUtil.GetBytesFromStringToLua("ab", out var length);
        Assert.Equal(2, length);
        // The right shift keeps the sign. For an int, C# uses only the low five bits of the shift
        // count, so 63 acts as 31.
        Assert.Equal((-8, 1 << 31), (ByteUtil.RightMove(-16, 1), ByteUtil.LeftMove(1, 63)));
        Assert.Equal((12, 0), (ByteUtil.GetIntTryParse(" 12"), ByteUtil.GetIntTryParse("1.5")));
    }

    [Fact]
    public void Crc32_check_value()
    {
        // The nine ASCII digits are the customary check input for CRC-32, with this well-known
        // result.
        Assert.Equal(0xCBF43926u, CRCUtil.GetCRCValue(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(0u, CRCUtil.GetCRCValue([]));
        Assert.Equal(0x77073096u, CRCUtil.Crc32Table[1]);
    }

    [Fact]
    public void SplitLines_uses_crlf_when_present_else_bare_cr()
    {
        // Empty pieces are dropped. A lone line feed never separates: it stays inside the piece
        // whether or not the text contains CRLF.
        Assert.Equal(["a", "b"], CSVUtil.SplitLines("a\r\n\r\nb\r\n"));
        Assert.Equal(["a\n\nb\n"], CSVUtil.SplitLines("a\n\nb\n"));
        Assert.Equal(["a", "b"], CSVUtil.SplitLines("a\rb\r"));
        Assert.Equal(["a\nx", "b"], CSVUtil.SplitLines("a\nx\r\nb"));
        Assert.True(CSVUtil.GetLine("x\r\ny"));
    }

    [Fact]
    public void ParseTitle_maps_columns_and_refuses_a_repeated_one()
    {
        // A blank title still takes its column number, under the empty key, so later columns keep
        // their positions.
        Assert.Equal(new Dictionary<string, int> { ["id"] = 0, ["name"] = 1, [""] = 2, ["x"] = 3 }, CSVUtil.ParseTitle("id,name,,x"));
        Assert.Throws<ArgumentException>(() => CSVUtil.ParseTitle("id,name,id"));
    }
}
