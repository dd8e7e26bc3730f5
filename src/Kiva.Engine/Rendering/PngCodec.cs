/*
 * Converts between PNG bytes and Color32 arrays. Encode writes the signature, a header chunk, one
 * zlib-compressed data chunk and an end chunk, each framed by WriteChunk. TryDecode first walks
 * the chunks to gather header, palette, transparency and compressed data, then validates the
 * header, inflates everything into one buffer, and goes row by row: Unfilter restores the bytes
 * and ReadPixel turns them into colours. Both directions flip the rows, since PNG stores the top
 * row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kiva.Engine;

/// <summary>
/// PNG reading (8- and 16-bit grey, grey-alpha, RGB, RGBA; palettes of 1 to 8 bits; no interlacing) and
/// writing (8-bit RGBA). Pixels are held bottom row first, as textures keep them.
/// </summary>
public static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Largest image this decoder accepts, so a forged header cannot ask for gigabytes.</summary>
    public const int MaxPixels = 8192 * 8192;

    /// <summary>
    /// The length test comes first because slicing a shorter span would throw.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    /// <summary>
    /// Expects at least width times height pixels; a shorter span throws while the rows are being
    /// read.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Eight bits per channel and colour type 6, which is RGBA; the three bytes after these
        // stay zero for standard compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, because disposal writes out the
            // last compressed bytes.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[1 + width * 4];
                for (var y = height - 1; y >= 0; y--)
                {
                    // Each row starts with a filter byte; zero means the bytes are stored
                    // unfiltered.
                    row[0] = 0;
                    for (var x = 0; x < width; x++)
                    {
                        var c = pixels[y * width + x];
                        var o = 1 + x * 4;
                        row[o] = c.R;
                        row[o + 1] = c.G;
                        row[o + 2] = c.B;
                        row[o + 3] = c.A;
                    }
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data together.
    /// </summary>
    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32.Compute(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>
    /// Bad input is reported through error. Use the outputs only on true: width and height are
    /// filled before they are validated, and pixels may be partly filled when a later row fails.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> png, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        if (!IsPng(png))
        {
            error = "not a PNG file";
            return false;
        }
        var pos = 8;
        int bitDepth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var idat = new MemoryStream();
        var sawHeader = false;
        while (pos + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // The 12 bytes are length, type and checksum, four each. The sum is done in long so a
            // huge length cannot overflow past the check. A 13-byte header chunk at 8 has its data
            // at 16 and the next chunk at 33.
            if (length < 0 || pos + 12L + length > png.Length)
            {
                error = "truncated chunk";
                return false;
            }
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(pos + 4, 4));
            var data = png.Slice(pos + 8, length);
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    if (length < 13) { error = "short header"; return false; }
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colorType = data[9];
                    interlace = data[12];
                    sawHeader = true;
                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    // Image data may be split over several chunks that form one zlib stream, so
                    // they are joined in file order before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    // A break here leaves only the switch, so moving to the end is what stops the
                    // loop.
                    pos = png.Length;
                    break;
            }
        }
        if (!sawHeader) { error = "no header"; return false; }
        // Multiplying as long keeps large sides from wrapping round to a small product; the limit
        // also bounds the allocations below.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) { error = $"unsupported size {width}x{height}"; return false; }
        if (interlace != 0) { error = "interlaced PNG files are not supported"; return false; }
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16) || (colorType == 3 && palette is null))
        {
            error = $"unsupported colour type {colorType} at depth {bitDepth}";
            return false;
        }
        var bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 one-bit pixels give (10 + 7) / 8 = 2 bytes.
        var stride = (int)((width * (long)bitsPerPixel + 7) / 8);
        // Filters look back one whole pixel in bytes, or one byte when pixels are smaller than
        // that.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(long)(stride + 1) * height];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var read = 0;
            // A single read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) { error = "image data ends early"; return false; }
        }
        catch (InvalidDataException e)
        {
            error = "damaged image data: " + e.Message;
            return false;
        }
        // Starts as zeros, which is what the filters expect above the first row; the two buffers
        // then swap after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            if (!Unfilter(filter, cur, prev, bpp)) { error = $"unknown filter {filter}"; return false; }
            var outRow = height - 1 - y;
            for (var x = 0; x < width; x++)
                pixels[outRow * width + x] = ReadPixel(cur, x, colorType, bitDepth, channels, palette, transparency);
            (prev, cur) = (cur, prev);
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Undoes one row's filter in place, from left to right, so cur[i - bpp] is already restored
    /// when it is read. Additions wrap at 256, as the format requires.
    /// </summary>
    private static bool Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (var i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                return true;
            case 2:
                for (var i = 0; i < cur.Length; i++) cur[i] += prev[i];
                return true;
            case 3:
                // The sum is taken as int, so it can reach 510 before halving without wrapping.
                for (var i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) / 2);
                return true;
            case 4:
                for (var i = 0; i < cur.Length; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Picks the neighbour nearest to a + b - c, ties going to a, then b. With a =
                    // 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b
                    // is added.
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default:
                return false;
        }
    }

    private static Color32 ReadPixel(byte[] row, int x, int colorType, int depth, int channels, byte[]? palette, byte[]? trns)
    {
        int Sample(int channel)
        {
            if (depth == 8) return row[x * channels + channel];
            // Samples are big-endian, so this keeps the high byte and reduces 16 bits to 8.
            if (depth == 16) return row[(x * channels + channel) * 2];
            var bitIndex = (x * channels + channel) * depth;
            // Small samples are packed from the high bit down: at depth 2, pixel 1 starts at bit 2
            // and is shifted right by 4.
            var value = (row[bitIndex / 8] >> (8 - depth - bitIndex % 8)) & ((1 << depth) - 1);
            // Palette indices stay raw, while grey levels are stretched to 0..255: at depth 2,
            // value 2 becomes 170.
            return colorType == 3 ? value : value * 255 / ((1 << depth) - 1);
        }

        switch (colorType)
        {
            case 0:
            {
                var g = (byte)Sample(0);
                var a = trns is { Length: >= 2 } && g == trns[1] && depth == 8 ? (byte)0 : (byte)255;
                return new Color32(g, g, g, a);
            }
            case 2:
                return new Color32((byte)Sample(0), (byte)Sample(1), (byte)Sample(2));
            case 3:
            {
                var i = Sample(0);
                // An index beyond the palette gives a fully transparent pixel instead of an
                // exception.
                if (i * 3 + 2 >= palette!.Length) return new Color32(0, 0, 0, 0);
                // The transparency table may be shorter than the palette; entries past its end are
                // opaque.
                var a = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
            }
            case 4:
            {
                var g = (byte)Sample(0);
                return new Color32(g, g, g, (byte)Sample(1));
            }
            default:
                // Only colour type 6 gets here, because TryDecode has already rejected unknown
                // types.
                return new Color32((byte)Sample(0), (byte)Sample(1), (byte)Sample(2), (byte)Sample(3));
        }
    }
}
