/*
 * Converts WAVE bytes to an AudioClip and writes clips back as 16-bit PCM. Read walks the chunks,
 * remembering the format and the data wherever they appear, and only then checks the layout and
 * decodes each sample through Sample. Bad input gives null with a reason in the error argument,
 * which is null on success. All numbers are little-endian, whatever the machine.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiva.Engine;

/// <summary>
/// Reads RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float, plain or in the
/// extensible format, any chunk order. A file that ends early keeps the whole frames it has.
/// </summary>
public static class WavReader
{
    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    public static AudioClip? Read(ReadOnlySpan<byte> file, string name, out string? error)
    {
        error = null;
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        (ushort Format, int Channels, int Rate, int Bits)? fmt = null;
        ReadOnlySpan<byte> data = default;
        var hasData = false;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = at + 8;
            // A chunk may claim more bytes than the file holds; the smaller count keeps the slices
            // in range and lets a cut-off data chunk still be used.
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            if (Tag(file, at, "fmt "))
            {
                if (available < 16)
                {
                    error = "format chunk too short";
                    return null;
                }
                var f = file.Slice(body, available);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                // The extensible format keeps the real sample format in the first two bytes of the
                // subformat at offset 24, so 26 bytes are needed. With fewer, the code stays
                // Extensible and is rejected below as unsupported.
                if (format == Extensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                // The rate is capped before the cast so a huge value cannot turn negative; the
                // range check below then rejects it.
                fmt = (format, BinaryPrimitives.ReadUInt16LittleEndian(f[2..]), (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue), BinaryPrimitives.ReadUInt16LittleEndian(f[14..]));
            }
            else if (Tag(file, at, "data"))
            {
                data = file.Slice(body, available);
                hasData = true;
            }
            // Chunks are padded to an even length, so a body of 5 bytes is followed by one filler
            // byte. The sum is a long because a size near 4 GiB would overflow an int.
            var next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            at = (int)next;
        }
        if (fmt is not { } info)
        {
            error = "no format chunk";
            return null;
        }
        if (!hasData)
        {
            error = "no data chunk";
            return null;
        }
        // These are the limits AudioClip.Create enforces by throwing; checking them here turns a
        // bad file into an error text. At least one channel also keeps the frame size below from
        // being zero.
        if (info.Channels is < 1 or > 8 || info.Rate is < 1000 or > 384000)
        {
            error = $"unsupported layout: {info.Channels} channels at {info.Rate} Hz";
            return null;
        }
        var bytesPerSample = info.Bits / 8;
        var supported = info.Format switch
        {
            Pcm => info.Bits is 8 or 16 or 24 or 32,
            Float => info.Bits is 32 or 64,
            _ => false,
        };
        if (!supported || info.Bits % 8 != 0)
        {
            error = $"unsupported sample format {info.Format} with {info.Bits} bits";
            return null;
        }
        var frameBytes = bytesPerSample * info.Channels;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * info.Channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = Sample(data.Slice(i * bytesPerSample, bytesPerSample), info.Format, info.Bits);
        return AudioClip.Create(name, samples, info.Channels, info.Rate);
    }

    /// <summary>
    /// Integers are divided by the size of their negative range, so the lowest value becomes
    /// exactly -1 and the highest falls just short of 1. 8-bit samples are unsigned with silence at
    /// 128: 0 gives -1 and 255 gives about 0.992. For 24 bits, shifting left and then right by 8
    /// copies the sign bit into the top byte, so FF FF FF becomes -1, not 16777215. Floats are
    /// clamped because files may exceed the range.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> s, ushort format, int bits) => (format, bits) switch
    {
        (Float, 32) => Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(s), -1f, 1f),
        (Float, _) => (float)Math.Clamp(BinaryPrimitives.ReadDoubleLittleEndian(s), -1.0, 1.0),
        (_, 8) => (s[0] - 128) / 128f,
        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag) =>
        at + 4 <= file.Length && Encoding.ASCII.GetString(file.Slice(at, 4)) == tag;

    /// <summary>A 16-bit PCM file of the clip, for tests and tools.</summary>
    public static byte[] Write16(AudioClip clip)
    {
        var dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        // The RIFF size leaves out its own tag and size field: 44 header bytes less 8 is 36.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], Pcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)clip.Frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(clip.Frequency * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        // Scaling by 32767 lets 1 fit in a short; samples outside -1 to 1 are clamped, as the cast
        // would otherwise wrap them.
        for (var i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32768, 32767));
        return bytes;
    }
}
