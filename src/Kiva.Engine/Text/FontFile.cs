using System.Buffers.Binary;

namespace Kiva.Engine;

/// <summary>
/// Reads one face of a font file from disk a table at a time: of a collection, first the small tables that name
/// and measure each face, then only the chosen face's tables, rather than the whole file at once (a Chinese
/// collection holds ten faces in about 20 MB).
/// </summary>
public static class FontFile
{
    private static readonly uint[] SummaryTables = new[] { "head", "hhea", "hmtx", "cmap", "name" }.Select(FontFace.Tag).ToArray();

    /// <summary>
    /// The face <paramref name="choose"/> picks from the file's faces (each summarised: names, metrics and
    /// characters, no outlines), over a file of its own; null, with a logged error, when the file cannot be read.
    /// </summary>
    public static FontFace? ReadFace(string path, Func<IReadOnlyList<FontFace>, FontFace> choose)
    {
        try
        {
            using var file = File.OpenRead(path);
            var header = Read(file, 0, 12);
            var directories = new List<int> { 0 };
            if (BinaryPrimitives.ReadUInt32BigEndian(header) == FontFace.Tag("ttcf"))
            {
                var count = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
                if (count <= 0 || count > 256) throw new InvalidDataException("bad collection header");
                var offsets = Read(file, 12, count * 4);
                directories = Enumerable.Range(0, count).Select(i => (int)BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(i * 4))).ToList();
            }
            var summaries = directories.Select(d => Face(FaceFile(file, d, SummaryTables), path)).ToList();
            var chosen = summaries.IndexOf(choose(summaries));
            return Face(FaceFile(file, directories[chosen], null), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            Log.Error($"Font {path} could not be read: {e.Message}");
            return null;
        }
    }

    private static FontFace Face(byte[] standalone, string path) =>
        FontFace.ReadAll(standalone, path) is [var face] ? face : throw new InvalidDataException("a face that does not read");

    // The face whose table directory starts at that offset, as a file of its own with those of its tables (all when null).
    private static byte[] FaceFile(FileStream file, int directory, uint[]? only)
    {
        var head = Read(file, directory, 12);
        var count = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(4));
        var records = Read(file, directory + 12, count * 16);
        var tables = Enumerable.Range(0, count)
            .Select(i => (Tag: BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(i * 16)), Offset: (long)BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(i * 16 + 8)),
                Length: (int)BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(i * 16 + 12))))
            .Where(t => only is null || only.Contains(t.Tag))
            .ToArray();
        if (tables.Any(t => t.Length < 0 || t.Offset + t.Length > file.Length)) throw new InvalidDataException("table outside the file");
        return FontFace.BuildFile(BinaryPrimitives.ReadUInt32BigEndian(head), tables.Select(t => (t.Tag, t.Length)).ToArray(), (i, table) =>
        {
            file.Position = tables[i].Offset;
            file.ReadExactly(table);
        });
    }

    private static byte[] Read(FileStream file, long offset, int length)
    {
        if (length < 0 || offset + length > file.Length) throw new InvalidDataException("file too short");
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
