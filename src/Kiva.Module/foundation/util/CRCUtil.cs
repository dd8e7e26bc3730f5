using Kiva.Engine;

namespace Common.Util;

/// <summary>CRC-32 of IEEE 802.3 (reflected polynomial 0xEDB88320), as zlib computes it.</summary>
public static class CRCUtil
{
    public static readonly uint[] Crc32Table = Crc32.CopyTable();

    /// <summary>0 for no bytes.</summary>
    public static uint GetCRCValue(byte[] bytes) => Crc32.Compute(bytes);
}
