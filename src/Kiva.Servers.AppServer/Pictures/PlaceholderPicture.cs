using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kiva.Servers.AppServer.Pictures;

/// <summary>The picture of a user or an item that has none of its own: a round badge in a colour of its id.</summary>
public static class PlaceholderPicture
{
    public const int Size = 128;

    public static byte[] Png(string kind, long id)
    {
        var (r, g, b) = Colour(unchecked((int)id * 31 + kind.Sum(ch => ch)));
        var raw = new byte[Size * (1 + Size * 4)];
        var c = (Size - 1) / 2.0;
        for (var y = 0; y < Size; y++)
        {
            var row = y * (1 + Size * 4);
            for (var x = 0; x < Size; x++)
            {
                var d = Math.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var p = row + 1 + x * 4;
                var shade = d < 0.78 ? 1.0 : 0.75;
                raw[p] = (byte)(r * shade);
                raw[p + 1] = (byte)(g * shade);
                raw[p + 2] = (byte)(b * shade);
                raw[p + 3] = (byte)(d <= 1 ? 255 : 0);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A bright colour that depends only on the id, so a user keeps it across runs.</summary>
    private static (byte R, byte G, byte B) Colour(int seed)
    {
        var hue = (uint)seed * 2654435761u % 360 / 60.0;
        var x = 1 - Math.Abs(hue % 2 - 1);
        var (r, g, b) = ((int)hue) switch
        {
            0 => (1.0, x, 0.0), 1 => (x, 1.0, 0.0), 2 => (0.0, 1.0, x),
            3 => (0.0, x, 1.0), 4 => (x, 0.0, 1.0), _ => (1.0, 0.0, x),
        };
        static byte Level(double v) => (byte)(90 + v * 150);
        return (Level(r), Level(g), Level(b));
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typeBytes, data));
        s.Write(four);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
