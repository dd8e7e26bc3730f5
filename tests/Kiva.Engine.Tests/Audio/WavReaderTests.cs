/*
 * Feeds the wave reader byte arrays and checks the clip or the error text it returns. Wav builds
 * the files by hand, so that sample formats, the extensible header and false lengths can be tried;
 * the 16-bit round trip uses the writer instead. A refused file gives a null clip, and the reason
 * comes through the out parameter.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiva.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Lays out a RIFF header of 12 bytes, the format chunk and the data chunk, each chunk with 8
    /// bytes of its own header. The RIFF size holds filler, and byte rate and block size stay zero,
    /// so a reader has to manage without them. With declaredData the data chunk announces another
    /// length than it has.
    /// </summary>
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false, int? declaredData = null)
    {
        var fmtSize = extensible ? 40 : 16;
        var bytes = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFFxxxxWAVEfmt ").CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], (uint)fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)rate);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        // In the extensible form the tag 0xFFFE replaces the format code, which moves to the start
        // of the subformat field, 24 bytes into the chunk's content.
        if (extensible) BinaryPrimitives.WriteUInt16LittleEndian(s[(20 + 24)..], format);
        var at = 20 + fmtSize;
        Encoding.ASCII.GetBytes("data").CopyTo(s[at..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], (uint)(declaredData ?? data.Length));
        data.CopyTo(s[(at + 8)..]);
        return bytes;
    }

    [Fact]
    public void SixteenBitFilesRoundTrip()
    {
        var clip = AudioClip.Create("tone", [0f, 0.5f, -0.5f, 1f, -1f, 0.25f], 2, 22050);
        var back = WavReader.Read(WavReader.Write16(clip), "tone", out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.Frequency);
        Assert.Equal(3, back.FrameCount);
        // Six samples in two channels make three frames. Three decimals are compared because 16
        // bits cannot hold each value exactly.
        for (var i = 0; i < clip.Samples.Length; i++) Assert.Equal(clip.Samples[i], back.Samples[i], 3);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 gives 127/128 = 0.9921875. The 24-bit ones are
    /// signed and little-endian: 0x800000 is -1 and 0x400000 is 0.5. Format 3 holds 32-bit floats.
    /// </summary>
    [Theory]
    [InlineData((ushort)1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 0.9921875f })]
    [InlineData((ushort)1, 24, new byte[] { 0, 0, 0x80, 0, 0, 0x40 }, new[] { -1f, 0.5f })]
    [InlineData((ushort)3, 32, new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0, 0xBF }, new[] { 1f, -0.5f })]
    public void OtherSampleFormatsAreRead(ushort format, int bits, byte[] data, float[] expected)
    {
        foreach (var extensible in new[] { false, true })
        {
            var clip = WavReader.Read(Wav(format, 1, 8000, bits, data, extensible), "x", out var error);
            Assert.True(clip is not null, error);
            Assert.Equal(expected, clip.Samples);
        }
    }

    [Fact]
    public void AFileThatEndsEarlyKeepsItsWholeFrames()
    {
        // A frame takes 2 channels of 2 bytes, so the 6 bytes present hold one whole frame; the
        // other 2 bytes are dropped, and the announced 4000 are not insisted on.
        var clip = WavReader.Read(Wav(1, 2, 8000, 16, [1, 0, 2, 0, 3, 0], declaredData: 4000), "cut", out _);
        Assert.NotNull(clip);
        Assert.Equal(1, clip.FrameCount);
    }

    [Theory]
    [InlineData("not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void BrokenFilesGiveAReasonAndNoClip(string text)
    {
        Assert.Null(WavReader.Read(Encoding.ASCII.GetBytes(text), "bad", out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void UnsupportedFormatsAreRefused()
    {
        Assert.Null(WavReader.Read(Wav(2, 1, 8000, 4, [0, 0]), "adpcm", out var error));
        Assert.Contains("unsupported", error);
        // With zero channels a frame has no size and no frame count can be worked out, so the file
        // is refused.
        Assert.Null(WavReader.Read(Wav(1, 0, 8000, 16, [0, 0]), "none", out error));
    }
}
