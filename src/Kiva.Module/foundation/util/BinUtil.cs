namespace Common.Util;

/// <summary>Decoder of a framed robot-program file: a 112-byte header, then frames "AA 55 len(le16) ... checksum".</summary>
public static class BinUtil
{
    public const int ANGLE_BYTE_COUNT = 2;

    private const int HeaderLength = 112;
    private const int MachineTypeOffset = 4;
    private const int AnglesOffset = 11;

    /// <summary>
    /// The servo angles of every frame in file order (none when the header's bit 0 is clear). A damaged
    /// frame is logged and ends the decoding; the frames before it stay. A frame whose length field is too
    /// small for the machine type or the angles it must hold, or that would reach past the file, counts as
    /// damaged instead of being read past its end.
    /// </summary>
    public static List<byte[]> DecodeBinFile(byte[] bytes, int machineType, int steerEngineCount)
    {
        var result = new List<byte[]>();
        if (bytes.Length < 2) return result;
        if (bytes[0] != 0xAA || bytes[1] is not (0x57 or 0x58))
        {
            Debugger.LogError("bin文件头错误");
            return result;
        }
        if (bytes.Length < 117) return result;
        var flags = bytes[2];
        var anglesLength = steerEngineCount * ANGLE_BYTE_COUNT;
        var i = HeaderLength;
        while (true)
        {
            if (bytes[i] != 0xAA || bytes[i + 1] != 0x55)
            {
                Debugger.LogError("帧头错误");
                return result;
            }
            var length = bytes[i + 2] + 256 * bytes[i + 3];
            if (i + length + 4 > bytes.Length)
            {
                Debugger.LogError("最后一帧损坏");
                return result;
            }
            var readsAngles = (flags & 1) != 0;
            var needed = readsAngles ? AnglesOffset + anglesLength : MachineTypeOffset + 1;
            if (length + 3 < needed)
            {
                Debugger.LogError("帧长度错误");
                return result;
            }
            if (Checksum(bytes, i, length + 3) != bytes[i + length + 3])
            {
                Debugger.LogError("校验和错误");
                return result;
            }
            if (bytes[i + MachineTypeOffset] != machineType)
                Debugger.LogError("机器人型号错误 mFileBuff[4] = " + bytes[i + MachineTypeOffset]);
            if (readsAngles) result.Add(bytes.AsSpan(i + AnglesOffset, anglesLength).ToArray());
            if (i + length + 8 >= bytes.Length) return result;
            i += length + 4;
        }
    }

    private static byte Checksum(byte[] bytes, int start, int count)
    {
        var sum = 0;
        for (var k = start; k < start + count; k++) sum += bytes[k];
        return (byte)sum;
    }
}
