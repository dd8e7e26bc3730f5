/*
 * Converts numbers, text and single bits to and from bytes, without shared state, so calls need no
 * set order. The overloads that write into a caller's array pick the byte order from the
 * argument's compile-time type, while the converters that return new four-byte arrays are
 * little-endian even for signed integers. A value must therefore be read back by the method of the
 * same family. Variants returning object arrays box each element.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Common.Util;

/// <summary>
/// Fixed-width integers in byte arrays. The byte orders are part of the scene link's wire format: signed
/// 16- and 32-bit values big-endian, unsigned ones little-endian.
/// </summary>
public static class ByteUtil
{
    /// <summary>
    /// 0x01020304 is stored as 04 03 02 01. Changing the argument's type from uint to int selects
    /// another overload and reverses the bytes.
    /// </summary>
    public static void WriteTo(byte[] bytes, int offset, uint num)
    {
        bytes[offset] = (byte)num;
        bytes[offset + 1] = (byte)(num >> 8);
        bytes[offset + 2] = (byte)(num >> 16);
        bytes[offset + 3] = (byte)(num >> 24);
    }

    /// <summary>
    /// 0x01020304 is stored as 01 02 03 04, which the int form of ReadTo reads back. Negative
    /// values survive because each cast keeps only the low eight bits: -2 becomes FF FF FF FE.
    /// </summary>
    public static void WriteTo(byte[] bytes, int offset, int num)
    {
        bytes[offset] = (byte)(num >> 24);
        bytes[offset + 1] = (byte)(num >> 16);
        bytes[offset + 2] = (byte)(num >> 8);
        bytes[offset + 3] = (byte)num;
    }

    public static void WriteTo(byte[] bytes, int offset, byte num) => bytes[offset] = num;

    public static void WriteTo(byte[] bytes, int offset, short num)
    {
        bytes[offset] = (byte)(num >> 8);
        bytes[offset + 1] = (byte)num;
    }

    public static void WriteTo(byte[] bytes, int offset, ushort num)
    {
        bytes[offset] = (byte)num;
        bytes[offset + 1] = (byte)(num >> 8);
    }

    /// <summary>
    /// The span needs four bytes from the offset on; a shorter rest throws.
    /// </summary>
    public static void ReadTo(byte[] bytes, int offset, out int num) =>
        num = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset, 4));

    public static void ReadTo(byte[] bytes, int offset, out short num) =>
        num = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(offset, 2));

    /// <summary>
    /// Keeps the low eight bits without a range check: 256 gives 0 and -1 gives 255.
    /// </summary>
    public static byte Int2Byte(int value) => (byte)value;

    /// <summary>
    /// 1 becomes 01 00 00 00, so Bytes2Int reads it back, whereas ReadTo would see 0x01000000.
    /// </summary>
    public static byte[] Int2Bytes(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    public static int Bytes2Int(byte[] bytes, int startIndex) => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(startIndex, 4));

    public static float Bytes2Float(byte[] bytes, int startIndex) => BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(startIndex, 4));

    public static object[] Int2BytesTable(int value) => Box(Int2Bytes(value));

    public static object[] Float2Bytes(float value) => Box(FloatBytes(value));

    /// <summary>
    /// Bytes above 127 turn negative with their bits unchanged: 1.0f is 00 00 80 3F and gives 0, 0,
    /// -128, 63.
    /// </summary>
    public static sbyte[] Float2SBytes(float value) => FloatBytes(value).Select(b => unchecked((sbyte)b)).ToArray();

    private static byte[] FloatBytes(float value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// The elements are boxed bytes, so a direct cast of one to int throws; unbox to byte first.
    /// </summary>
    private static object[] Box(byte[] bytes) => bytes.Select(b => (object)b).ToArray();

    /// <summary>
    /// Returns the caller's own destination array, changed in place.
    /// </summary>
    public static byte[] BytesCopy(byte[] sourceBytes, int sourceIndex, byte[] destinationBytes, int destinationIndex, int length)
    {
        Array.Copy(sourceBytes, sourceIndex, destinationBytes, destinationIndex, length);
        return destinationBytes;
    }

    public static byte[] CreateNewByteArray(int length) => new byte[length];

    /// <summary>ASCII; a character above U+007F becomes a question mark.</summary>
    public static byte[] GetBytesFromString(string str) => Encoding.ASCII.GetBytes(str);

    public static List<byte> GetByteListFromString(string str) => GetBytesFromString(str).ToList(0);

    public static List<byte> GetByteListOfASCIIString(string str) => GetBytesFromString(str).ToList(0);

    public static List<byte> GetByteListOfUTF8String(string str) => Encoding.UTF8.GetBytes(str).ToList(0);

    public static object[] GetBytesFromStringToLua(string str, out int length)
    {
        var boxed = Box(GetBytesFromString(str));
        length = boxed.Length;
        return boxed;
    }

    public static object[] GetUtf_8BytesFromStringToLua(string str, out int length)
    {
        var boxed = Box(Encoding.UTF8.GetBytes(str));
        length = boxed.Length;
        return boxed;
    }

    public static int GetByteCountOfString(string s) => Encoding.UTF8.GetByteCount(s);

    /// <summary>
    /// Joins before counting, so a surrogate pair split between the text and the added character
    /// counts as one four-byte character.
    /// </summary>
    public static int GetByteCountOfByAddedString(string s, char addedChar) => Encoding.UTF8.GetByteCount(s + addedChar);

    public static int LeftMove(int value, int length) => value << length;

    /// <summary>
    /// The sign is kept: -8 shifted by 1 gives -4.
    /// </summary>
    public static int RightMove(int value, int length) => value >> length;

    /// <summary>
    /// Null, malformed and out-of-range text all give 0, which callers cannot tell from a real "0".
    /// </summary>
    public static int GetIntTryParse(string _str) =>
        int.TryParse(_str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Sets or clears one bit, position 0 being 0x80; a bad position or value gives 0.</summary>
    public static byte setBit(byte byTargetByte, int nTargetPos, int nValue)
    {
        if (nTargetPos is < 0 or > 7 || nValue is not (0 or 1)) return 0;
        // Position 2 gives the mask 0x20, so setting it in 0x01 yields 0x21.
        var mask = (byte)(0x80 >> nTargetPos);
        return nValue == 1 ? (byte)(byTargetByte | mask) : (byte)(byTargetByte & ~mask);
    }

    /// <summary>Binary digits, most significant first, padded with zeros in front to <paramref name="number"/>, or cut to the first ones.</summary>
    public static object[] Int2Binary(int value, int number)
    {
        // Negative values appear in two's complement, 32 digits long. For 5 ("101"), a width of 8
        // gives 00000101 and a width of 2 gives 10; a negative width throws.
        var digits = Convert.ToString(value, 2);
        var padded = digits.Length < number ? digits.PadLeft(number, '0') : digits[..number];
        return padded.Select(c => (object)(c - '0')).ToArray();
    }

    public static string ToHex(byte b) => b.ToString("X2");

    public static string ToHex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// The format applies to each byte separately, so "X" writes 0x0A as a single "A" and pairs no
    /// longer line up.
    /// </summary>
    public static string ToHex(byte[] bytes, string format) => string.Concat(bytes.Select(b => b.ToString(format, CultureInfo.InvariantCulture)));

    public static string ToHex(byte[] bytes, int offset, int count) => Convert.ToHexString(bytes, offset, count);

    /// <summary>
    /// Invalid sequences decode to U+FFFD instead of throwing, and a leading byte-order mark stays
    /// in the text.
    /// </summary>
    public static string ToStr(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string ToStr(byte[] bytes, int index, int count) => Encoding.UTF8.GetString(bytes, index, count);

    public static string Utf8ToStr(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string Utf8ToStr(byte[] bytes, int index, int count) => Encoding.UTF8.GetString(bytes, index, count);
}
