using System.Text;

namespace Kiva.Engine;

/// <summary>
/// The bundle file format. Integers are unsigned 7-bit groups, lowest first (top bit set when another byte
/// follows); texts are such a byte count and then UTF-8.
/// <code>
/// "KVAB"  format 1 (one byte)  bundle name (text)  entry count
/// each entry: kind (one byte)  path (text)  data length  data
/// </code>
/// Reading trusts nothing in the file: every count and length is checked against the bytes that remain before
/// anything is allocated, so a damaged or hostile file fails instead of asking for memory it does not hold.
/// </summary>
public static class BundleFile
{
    public const byte FormatVersion = 1;
    private static readonly byte[] Magic = "KVAB"u8.ToArray();

    /// <summary>Shortest entry: kind, an empty path and an empty data length.</summary>
    private const int MinEntryBytes = 3;

    private const int MaxPathBytes = 1024;

    public static byte[] Write(string name, IEnumerable<BundleEntry> entries)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.UTF8);
        var list = entries.ToList();
        writer.Write(Magic);
        writer.Write(FormatVersion);
        writer.Write(name);
        writer.Write7BitEncodedInt(list.Count);
        foreach (var e in list)
        {
            writer.Write((byte)e.Kind);
            writer.Write(e.Path);
            writer.Write7BitEncodedInt(e.Data.Length);
            writer.Write(e.Data);
        }
        return stream.ToArray();
    }

    /// <summary>The bundle's name and entries, or null with the reason in <paramref name="error"/>.</summary>
    public static (string Name, List<BundleEntry> Entries)? Read(ReadOnlySpan<byte> bytes, out string error)
    {
        var reader = new BoundedReader(bytes);
        error = string.Empty;
        if (!reader.Bytes(Magic.Length, out var magic) || !magic.SequenceEqual(Magic)) return Fail("not a bundle file", out error);
        if (!reader.Byte(out var version) || version != FormatVersion) return Fail($"bundle format {version} is not {FormatVersion}", out error);
        if (!reader.Text(out var name, MaxPathBytes)) return Fail("the bundle name runs past the end", out error);
        if (!reader.Count(out var count) || count > reader.Remaining / MinEntryBytes) return Fail("the entry count is more than the file holds", out error);
        var entries = new List<BundleEntry>(count);
        for (var i = 0; i < count; i++)
        {
            if (!reader.Byte(out var kind) || !Enum.IsDefined((BundleAssetKind)kind)) return Fail($"entry {i} has an unknown kind", out error);
            if (!reader.Text(out var path, MaxPathBytes) || path.Length == 0) return Fail($"entry {i} has no readable path", out error);
            if (!reader.Count(out var length) || !reader.Bytes(length, out var data)) return Fail($"entry {path} runs past the end", out error);
            entries.Add(new BundleEntry((BundleAssetKind)kind, path, data.ToArray()));
        }
        return (name, entries);
    }

    private static (string, List<BundleEntry>)? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }
}
