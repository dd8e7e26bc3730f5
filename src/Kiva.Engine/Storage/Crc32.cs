namespace Kiva.Engine;

/// <summary>CRC-32 of IEEE 802.3 (reflected polynomial 0xEDB88320), as zlib and PNG chunks compute it.</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The 256 register values after shifting each byte value through eight steps.</summary>
    public static uint[] CopyTable() => (uint[])Table.Clone();

    /// <summary>The checksum of <paramref name="first"/> followed by <paramref name="second"/>; 0 for no bytes.</summary>
    public static uint Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second = default)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in first) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in second) c = Table[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
