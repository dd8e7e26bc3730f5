using System.Buffers.Binary;
using System.Text;

namespace Kiva.Engine;

/// <summary>
/// Reads little-endian numbers, 7-bit-group counts and length-prefixed UTF-8 texts from bytes that are not
/// trusted: every read checks what remains first and answers false instead of running past the end, and
/// nothing is allocated from a count before the bytes for it are known to be there.
/// </summary>
public ref struct BoundedReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> bytes = bytes;
    private int at;

    public readonly int Remaining => bytes.Length - at;

    public bool Byte(out byte value)
    {
        value = 0;
        if (Remaining < 1) return false;
        value = bytes[at++];
        return true;
    }

    public bool Bytes(int length, out ReadOnlySpan<byte> value)
    {
        value = default;
        if (length < 0 || length > Remaining) return false;
        value = bytes.Slice(at, length);
        at += length;
        return true;
    }

    public bool UInt32(out uint value)
    {
        value = 0;
        if (!Bytes(4, out var raw)) return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(raw);
        return true;
    }

    public bool Int64(out long value)
    {
        value = 0;
        if (!Bytes(8, out var raw)) return false;
        value = BinaryPrimitives.ReadInt64LittleEndian(raw);
        return true;
    }

    /// <summary>An unsigned count in 7-bit groups, lowest first, of at most five bytes and at most <see cref="int.MaxValue"/>.</summary>
    public bool Count(out int value)
    {
        value = 0;
        long result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (!Byte(out var b)) return false;
            result |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) != 0) continue;
            if (result > int.MaxValue) return false;
            value = (int)result;
            return true;
        }
        return false;
    }

    /// <summary>A text of a 7-bit-group byte count and that many UTF-8 bytes; false past the end or above <paramref name="maxBytes"/>.</summary>
    public bool Text(out string value, int maxBytes = int.MaxValue)
    {
        value = string.Empty;
        if (!Count(out var length) || length > maxBytes || !Bytes(length, out var raw)) return false;
        value = Encoding.UTF8.GetString(raw);
        return true;
    }
}
