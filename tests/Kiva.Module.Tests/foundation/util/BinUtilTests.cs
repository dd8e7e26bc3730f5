/*
 * Feeds hand-built servo recordings to BinUtil.DecodeBinFile and checks both the decoded angles
 * and the errors logged. Frame makes one checksummed frame and File puts a 112-byte header before
 * a run of them; tests then spoil single bytes or cut the end off. Damage inside the frames keeps
 * what was decoded before it and logs one message, whereas a bad file header yields nothing. The
 * LogCapture field exists before the test body runs, so Errors sees what the decoder logs.
 */
using Common.Util;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.util;

public sealed class BinUtilTests : IDisposable
{
    private const int Servos = 3;
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>A frame with length field <paramref name="length"/>, the machine type and the angles 1..6 (+seed), checksummed.</summary>
    private static byte[] Frame(int machine, byte seed, int length = 20)
    {
        // The length field counts the bytes after itself, checksum included, so the total is
        // length + 4: the default 20 gives 24 bytes.
        var f = new byte[length + 4];
        f[0] = 0xAA;
        f[1] = 0x55;
        f[2] = (byte)length;
        f[3] = (byte)(length >> 8);
        f[4] = (byte)machine;
        // Angles start at offset 11 and run from seed to seed + 5, so seed 10 gives 10 to 15. The
        // second condition keeps them off the checksum byte when the frame is short.
        for (var k = 0; k < Servos * 2 && 11 + k < length + 3; k++) f[11 + k] = (byte)(seed + k);
        // Low eight bits of the sum of the bytes before it. With length 1 this last byte is f[4],
        // so the checksum overwrites the machine type.
        f[^1] = (byte)f.Take(length + 3).Sum(b => b);
        return f;
    }

    /// <summary>
    /// Inside this class the name File means this method, not System.IO.File.
    /// </summary>
    private static byte[] File(byte flags, params byte[][] frames)
    {
        var header = new byte[112];
        header[0] = 0xAA;
        header[1] = 0x57;
        header[2] = flags;
        return header.Concat(frames.SelectMany(f => f)).ToArray();
    }

    private IEnumerable<string> Errors => log.Messages(LogLevel.Error);

    [Fact]
    public void Two_good_frames_give_two_angle_arrays()
    {
        var result = BinUtil.DecodeBinFile(File(1, Frame(9, 10), Frame(9, 20)), 9, Servos);
        Assert.Equal([[10, 11, 12, 13, 14, 15], [20, 21, 22, 23, 24, 25]], result);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Angles_are_returned_only_when_the_header_asks()
    {
        Assert.Empty(BinUtil.DecodeBinFile(File(0, Frame(9, 10)), 9, Servos));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_wrong_checksum_keeps_the_frames_before_it()
    {
        var bad = Frame(9, 20);
        // Flipping all the bits guarantees a value different from the right checksum.
        bad[^1] ^= 0xFF;
        var result = BinUtil.DecodeBinFile(File(1, Frame(9, 10), bad), 9, Servos);
        Assert.Single(result);
        Assert.Equal(["校验和错误"], Errors);
    }

    [Fact]
    public void Another_machine_type_is_logged_and_the_frame_still_counts()
    {
        var result = BinUtil.DecodeBinFile(File(1, Frame(4, 10)), 9, Servos);
        Assert.Single(result);
        Assert.Equal(["机器人型号错误 mFileBuff[4] = 4"], Errors);
    }

    [Theory]
    [InlineData(new byte[] { 0xAB, 0x57 }, "bin文件头错误")]
    [InlineData(new byte[] { 0xAA, 0x59 }, "bin文件头错误")]
    public void A_wrong_file_header_gives_nothing(byte[] start, string message)
    {
        var file = File(1, Frame(9, 10));
        file[0] = start[0];
        file[1] = start[1];
        Assert.Empty(BinUtil.DecodeBinFile(file, 9, Servos));
        Assert.Equal([message], Errors);
    }

    [Fact]
    public void Short_files_give_nothing_without_a_message()
    {
        Assert.Empty(BinUtil.DecodeBinFile([0xAA], 9, Servos));
        // A full header plus four bytes is still too little for a frame and counts as an empty
        // recording, not as damage.
        Assert.Empty(BinUtil.DecodeBinFile(File(1).Concat(new byte[4]).ToArray(), 9, Servos));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_truncated_last_frame_is_reported_as_damaged()
    {
        var file = File(1, Frame(9, 10), Frame(9, 20));
        // Dropping 5 bytes leaves the second frame 19 of its 24.
        var result = BinUtil.DecodeBinFile(file[..^5], 9, Servos);
        Assert.Single(result);
        Assert.Equal(["最后一帧损坏"], Errors);
    }

    [Fact]
    public void A_broken_frame_header_ends_the_decoding()
    {
        var second = Frame(9, 20);
        // The checksum is now wrong as well, yet only the header error is logged, so the header
        // must be checked first.
        second[1] = 0x00;
        Assert.Single(BinUtil.DecodeBinFile(File(1, Frame(9, 10), second), 9, Servos));
        Assert.Equal(["帧头错误"], Errors);
    }

    /// <summary>
    /// These frames carry a valid checksum, so the length is their only defect. At 13 the checksum
    /// sits at offset 16, where the sixth angle byte belongs.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(13)]
    public void A_frame_too_short_for_its_angles_is_damaged_instead_of_read_past(int length)
    {
        var file = File(1, Frame(9, 10), Frame(9, 20, length));
        var result = BinUtil.DecodeBinFile(file, 9, Servos);
        Assert.Single(result);
        Assert.Equal(["帧长度错误"], Errors);
    }

    [Fact]
    public void A_frame_just_long_enough_for_its_angles_decodes()
    {
        // Length 14 is the minimum for three servos: angles at 11 to 16, checksum at 17.
        var result = BinUtil.DecodeBinFile(File(1, Frame(9, 10, length: 14)), 9, Servos);
        Assert.Equal([[10, 11, 12, 13, 14, 15]], result);
    }
}
