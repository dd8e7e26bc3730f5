using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Kiva.Servers.AppServer.Pictures;

/// <summary>
/// The picture of a user or an item that has none of its own, in a colour of its id: for a user a round portrait
/// with a head-and-shoulders figure, for anything else a round badge. Edges are smoothed by sampling each pixel 3x3.
/// </summary>
public static class PlaceholderPicture
{
    public const int Size = 128;
    private const int Samples = 3;

    public static byte[] Png(string kind, long id)
    {
        var colour = Colour(unchecked((int)id * 31 + kind.Sum(ch => ch)));
        var portrait = kind == "user";
        var raw = new byte[Size * (1 + Size * 4)];
        for (var y = 0; y < Size; y++)
        {
            var row = y * (1 + Size * 4);
            for (var x = 0; x < Size; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                for (var sx = 0; sx < Samples; sx++)
                {
                    var u = (x + (sx + 0.5) / Samples) / Size;
                    var v = (y + (sy + 0.5) / Samples) / Size;
                    if (Sample(u, v, colour, portrait) is not var (sr, sg, sb)) continue;
                    r += sr;
                    g += sg;
                    b += sb;
                    a += 1;
                }
                var p = row + 1 + x * 4;
                if (a == 0) continue;
                raw[p] = (byte)(r / a);
                raw[p + 1] = (byte)(g / a);
                raw[p + 2] = (byte)(b / a);
                raw[p + 3] = (byte)(255 * a / (Samples * Samples));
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

    /// <summary>The colour at (u, v) of the picture (0..1, y down), or null outside its disc.</summary>
    private static (double R, double G, double B)? Sample(double u, double v, (byte R, byte G, byte B) c, bool portrait)
    {
        static double Sq(double d) => d * d;
        var d = Math.Sqrt(Sq(u - 0.5) + Sq(v - 0.5)) * 2;
        if (d > 1) return null;
        if (!portrait)
        {
            var shade = d < 0.78 ? 1.0 : 0.75;
            return (c.R * shade, c.G * shade, c.B * shade);
        }
        var head = Sq(u - 0.5) + Sq(v - 0.41) <= Sq(0.19);
        var shoulders = Sq((u - 0.5) / 0.34) + Sq((v - 0.98) / 0.34) <= 1;
        if (head || shoulders) return (250, 250, 252);
        // A lighter, softer backdrop of the id's colour, so the white figure stands out.
        static double Soft(byte v) => v * 0.8 + 255 * 0.2;
        return (Soft(c.R), Soft(c.G), Soft(c.B));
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
