/*
 * Parses sfnt font data held in one byte array. ReadAll is the way in: it builds one face for each
 * table directory it finds and turns malformed data into a logged error and an empty list. The
 * constructor indexes the tables and reads metrics, advances and names at once, while the
 * character map is parsed on the first lookup and then kept. Numbers are read big-endian at
 * offsets from the start of the array, which the faces of a collection share. BuildFile goes the
 * other way, writing tables behind a new directory, and ToStandaloneFile uses it to lift a face
 * out of a collection.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiva.Engine;

/// <summary>
/// One face of an OpenType or TrueType file (or of a collection): its names, vertical metrics, character map
/// and advance widths, read without any window or rasteriser, plus the face as a standalone font file for
/// backends whose loaders cannot read collections.
/// </summary>
public sealed class FontFace
{
    private readonly byte[] data;
    /// <summary>
    /// Offsets count from the start of data, not from this face's directory. A repeated tag keeps
    /// its last record.
    /// </summary>
    private readonly Dictionary<uint, (int Offset, int Length)> tables = new();
    /// <summary>
    /// Indexed by glyph, in font units. Glyphs past the end share the last entry.
    /// </summary>
    private readonly ushort[] advances;
    private Dictionary<int, int>? charMap;
    private readonly int cmapOffset;
    /// <summary>
    /// True when the directory starts at byte 0, so that data is already a file for this face.
    /// </summary>
    private readonly bool wholeFile;

    /// <summary>
    /// Throws when head, hhea, hmtx or cmap is missing, which ReadAll catches; a missing name table
    /// only leads to "Unknown".
    /// </summary>
    private FontFace(byte[] data, int directoryOffset)
    {
        this.data = data;
        wholeFile = directoryOffset == 0;
        var numTables = U16(directoryOffset + 4);
        for (var i = 0; i < numTables; i++)
        {
            // A 12-byte header precedes records of 16 bytes (tag, checksum, offset, length), so
            // record 2 of a directory at 0 starts at 12 + 32 = 44.
            var rec = directoryOffset + 12 + i * 16;
            var tag = U32(rec);
            var offset = (int)U32(rec + 8);
            var length = (int)U32(rec + 12);
            // Values of 2^31 and up turned negative in the casts and are refused here; the sum is
            // done in long so that it cannot wrap past the check.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException("table outside the file");
            tables[tag] = (offset, length);
        }
        SfntVersion = U32(directoryOffset);
        var head = Table("head");
        UnitsPerEm = U16(head + 18);
        var hhea = Table("hhea");
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        var numberOfHMetrics = U16(hhea + 34);
        var hmtx = Table("hmtx");
        advances = new ushort[numberOfHMetrics];
        // Each record is an advance followed by a side bearing, which is skipped, hence the step
        // of 4.
        for (var i = 0; i < numberOfHMetrics; i++) advances[i] = U16(hmtx + i * 4);
        cmapOffset = Table("cmap");
        FamilyName = ReadName(1) ?? "Unknown";
        FullName = ReadName(4) ?? FamilyName;
    }

    public uint SfntVersion { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public string FamilyName { get; }
    public string FullName { get; }

    /// <summary>Pixels per font unit when the em square is <paramref name="pixelSize"/> pixels tall.</summary>
    public float Scale(float pixelSize) => pixelSize / Math.Max(1, UnitsPerEm);

    /// <summary>The size to ask of rasterisers that scale the ascender-to-descender height (rather than the em) to their size.</summary>
    public float AscentDescentSize(float pixelSize) => pixelSize * (Ascender - Descender) / Math.Max(1, UnitsPerEm);

    /// <summary>The faces of a font file or collection; empty (and a logged error) when it cannot be read.</summary>
    public static IReadOnlyList<FontFace> ReadAll(byte[] file, string nameForLog)
    {
        // One face that throws empties the whole result, even if earlier faces of the collection
        // were read.
        try
        {
            if (file.Length < 12) throw new InvalidDataException("file too short");
            var tag = BinaryPrimitives.ReadUInt32BigEndian(file);
            if (tag == Tag("ttcf"))
            {
                var count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
                // The cap of 256 also keeps count * 4 from overflowing.
                if (count <= 0 || count > 256 || 12 + count * 4 > file.Length) throw new InvalidDataException("bad collection header");
                var faces = new List<FontFace>();
                for (var i = 0; i < count; i++)
                    faces.Add(new FontFace(file, (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + i * 4))));
                return faces;
            }
            return [new FontFace(file, 0)];
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException or KeyNotFoundException)
        {
            Log.Error($"Font {nameForLog} could not be read: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Unmapped characters give 0, the missing-character glyph, and HasGlyph depends on that.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        charMap ??= ReadCharMap();
        return charMap.GetValueOrDefault(codepoint);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Code points the face maps to a glyph.</summary>
    public IEnumerable<int> CodePoints
    {
        get
        {
            charMap ??= ReadCharMap();
            return charMap.Keys;
        }
    }

    public int AdvanceUnits(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        if (advances.Length == 0) return UnitsPerEm / 2;
        // With three advances, glyph 10 takes advances[2]; an unmapped character takes glyph 0's
        // width.
        return advances[Math.Min(g, advances.Length - 1)];
    }

    /// <summary>Advance in pixels of one character at a pixel size.</summary>
    public float Advance(int codepoint, float pixelSize) => AdvanceUnits(codepoint) * Scale(pixelSize);

    /// <summary>
    /// This face alone as an OpenType file: the file itself when the face is all of it, otherwise its tables copied
    /// behind a fresh directory.
    /// </summary>
    public byte[] ToStandaloneFile()
    {
        // Hands out the face's own array, not a copy, so writing to the result would change this
        // face.
        if (wholeFile) return data;
        // Frozen into an array so that the index given to the filler matches the list BuildFile
        // receives.
        var entries = tables.Select(t => (Tag: t.Key, t.Value.Offset, t.Value.Length)).ToArray();
        return BuildFile(SfntVersion, entries.Select(e => (e.Tag, e.Length)).ToArray(), (i, table) => data.AsSpan(entries[i].Offset, entries[i].Length).CopyTo(table));
    }

    /// <summary>Fills the table at <paramref name="index"/> of those handed to <see cref="BuildFile"/>.</summary>
    internal delegate void TableFiller(int index, Span<byte> table);

    /// <summary>An OpenType file of the given tables: a fresh directory (tags in order), then each table filled in.</summary>
    internal static byte[] BuildFile(uint sfntVersion, IReadOnlyList<(uint Tag, int Length)> tables, TableFiller fill)
    {
        // Sorts indices rather than tables, because fill must be called with the caller's own
        // index while the directory is written in ascending tag order.
        var order = Enumerable.Range(0, tables.Count).OrderBy(i => tables[i].Tag).ToArray();
        var n = order.Length;
        var headerSize = 12 + 16 * n;
        // Each table is padded to a multiple of 4: length 5 takes (5 + 3) & ~3 = 8 bytes, the last
        // three left zero.
        var total = headerSize + tables.Sum(e => (e.Length + 3) & ~3);
        var result = new byte[total];
        var span = result.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)n);
        // Finds the largest power of two within n for the header's search fields: 10 tables give
        // pow 8 and log 3, so 128, 3 and 160 - 128 = 32 are written.
        var pow = 1;
        var log = 0;
        while (pow * 2 <= n) { pow *= 2; log++; }
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(pow * 16));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(n * 16 - pow * 16));
        var offset = headerSize;
        for (var i = 0; i < n; i++)
        {
            var (tag, len) = tables[order[i]];
            var table = span.Slice(offset, len);
            // Must run before the checksum, which is taken over the filled bytes.
            fill(order[i], table);
            var rec = 12 + i * 16;
            BinaryPrimitives.WriteUInt32BigEndian(span[rec..], tag);
            BinaryPrimitives.WriteUInt32BigEndian(span[(rec + 4)..], Checksum(table));
            BinaryPrimitives.WriteUInt32BigEndian(span[(rec + 8)..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(span[(rec + 12)..], (uint)len);
            offset += (len + 3) & ~3;
        }
        return result;
    }

    /// <summary>True for faces whose outlines are CFF (".otf"), false for TrueType outlines (".ttf").</summary>
    public bool HasCffOutlines => tables.ContainsKey(Tag("CFF ")) || tables.ContainsKey(Tag("CFF2"));

    /// <summary>
    /// Adds big-endian words modulo 2^32, reading bytes past the end as zero: 01 02 03 04 05 gives
    /// 0x01020304 + 0x05000000 = 0x06020304.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint v = 0;
            for (var k = 0; k < 4; k++) v = (v << 8) | (i + k < table.Length ? table[i + k] : 0u);
            sum += v;
        }
        return sum;
    }

    /// <summary>
    /// Scores the subtables and decodes only the best one; with no usable subtable the map stays
    /// empty and each lookup gives 0.
    /// </summary>
    private Dictionary<int, int> ReadCharMap()
    {
        var map = new Dictionary<int, int>();
        var count = U16(cmapOffset + 2);
        int best = -1, bestScore = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmapOffset + 4 + i * 8;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var sub = cmapOffset + (int)U32(rec + 4);
            if (sub + 2 > data.Length) continue;
            var format = U16(sub);
            // Format 12 wins because it reaches beyond U+FFFF, which format 4 cannot; the symbol
            // encoding (3, 0) is the last resort. Equal scores keep the earlier subtable.
            var score = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                (4, 3, 0) => 1,
                _ => -1,
            };
            if (score > bestScore)
            {
                bestScore = score;
                best = sub;
            }
        }
        if (best < 0) return map;
        if (U16(best) == 12)
        {
            var groups = (int)U32(best + 12);
            for (var g = 0; g < groups; g++)
            {
                var rec = best + 16 + g * 12;
                var start = (int)U32(rec);
                var end = (int)U32(rec + 4);
                var glyph = (int)U32(rec + 8);
                // A group spanning more than 0x110000, the number of Unicode code points, is
                // passed over instead of expanded.
                if (end - start > 0x110000) continue;
                // Glyphs run in step with characters: a group starting at 0x4E00 with glyph 100
                // maps 0x4E02 to 102.
                for (var c = start; c <= end; c++) map[c] = glyph + (c - start);
            }
            return map;
        }
        // The file stores twice the segment count.
        var segCount = U16(best + 6) / 2;
        var ends = best + 14;
        // The extra 2 skips a reserved field between the end and start arrays.
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            var delta = I16(deltas + s * 2);
            var ro = U16(rangeOffsets + s * 2);
            // 0xFFFF belongs to the closing segment and is not mapped as a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: 0x9000 + 0x7100 = 0x10100 becomes glyph 0x0100.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own slot: slot at 200, offset 8 and the
                    // third character give 200 + 8 + 4 = 212.
                    var addr = rangeOffsets + s * 2 + ro + 2 * (c - start);
                    if (addr + 2 > data.Length) continue;
                    glyph = U16(addr);
                    // Zero means no glyph here, so the delta must not turn it into one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    /// <summary>
    /// Returns the first US English (0x409) UTF-16 record, else the first other decodable one in
    /// file order, else null.
    /// </summary>
    private string? ReadName(int nameId)
    {
        if (!tables.TryGetValue(Tag("name"), out var t)) return null;
        var baseOff = t.Offset;
        var count = U16(baseOff + 2);
        var strings = baseOff + U16(baseOff + 4);
        string? fallback = null;
        for (var i = 0; i < count; i++)
        {
            var rec = baseOff + 6 + i * 12;
            if (U16(rec + 6) != nameId) continue;
            var platform = U16(rec);
            var length = U16(rec + 8);
            var offset = strings + U16(rec + 10);
            if (offset + length > data.Length) continue;
            if (platform is 0 or 3)
            {
                var s = Encoding.BigEndianUnicode.GetString(data, offset, length);
                if (U16(rec + 4) == 0x409) return s;
                fallback ??= s;
            }
            else if (platform == 1)
            {
                fallback ??= Encoding.ASCII.GetString(data, offset, length);
            }
        }
        return fallback;
    }

    private int Table(string tag) =>
        tables.TryGetValue(Tag(tag), out var t) ? t.Offset : throw new InvalidDataException($"table {tag} missing");

    /// <summary>
    /// Needs four characters, which is why "CFF " carries a space; "head" becomes 0x68656164.
    /// </summary>
    internal static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);
    private ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o, 2));
    private short I16(int o) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(o, 2));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o, 4));
}
