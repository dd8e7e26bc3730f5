/*
 * Parses hand-made catalog JSON and checks which entries survive. A faulty entry is dropped alone
 * while the rest of the catalog stays usable; text that is no catalog at all throws. CatalogOf and
 * Entry build the JSON, and the last test goes the other way, from entries through Write back to
 * equal entries.
 */
using System.Text;
using Kiva.Engine.Catalog;

namespace Kiva.Engine.Tests.Content.Catalog;

public class ContentCatalogTests
{
    /// <summary>
    /// 64 hexadecimal digits, the length of a SHA-256 hash in text; no file is read here, so any
    /// well-formed value will do.
    /// </summary>
    private static readonly string Hash = new('a', 64);

    private static byte[] CatalogOf(string entries) => Encoding.UTF8.GetBytes("{\"entries\":[" + entries + "]}");

    /// <summary>
    /// Nothing is escaped, so arguments must already be valid inside JSON. The size is text, so
    /// that values such as -1 or ones too large can be written as they are.
    /// </summary>
    private static string Entry(string address, string file, string? hash = null, string size = "3") =>
        $"{{\"address\":\"{address}\",\"file\":\"{file}\",\"type\":\"TextAsset\",\"hash\":\"{hash ?? Hash}\",\"size\":{size}}}";

    /// <summary>
    /// The case with backslashes is escaped twice, once for C# and once for JSON, and reaches the
    /// parser as a\..\b.txt. The good entry beside it shows that the refusal takes out one entry
    /// and not the catalog.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("a\\\\..\\\\b.txt")]
    [InlineData("a//b.txt")]
    [InlineData("./a.txt")]
    [InlineData("")]
    public void AnEntryWhoseFileLeavesTheVersionFolderIsRefused(string file)
    {
        var catalog = ContentCatalog.Parse(CatalogOf(Entry("bad", file) + "," + Entry("good", "good.txt")));

        Assert.Null(catalog.Find("bad"));
        Assert.Equal("good.txt", catalog.Find("good")!.File);
    }

    [Theory]
    [InlineData("ABCDEF")]
    [InlineData("not-hex-not-hex-not-hex-not-hex-not-hex-not-hex-not-hex-not-hex")]
    public void AnEntryWithoutAUsableHashOrSizeIsRefused(string hash)
    {
        // Two faults in one catalog: entry a has the bad hash with a good size, entry b a good
        // hash with the size -1. Neither may remain.
        var catalog = ContentCatalog.Parse(CatalogOf(Entry("a", "a.txt", hash) + "," + Entry("b", "b.txt", size: "-1")));
        Assert.Empty(catalog.Entries);
    }

    /// <summary>
    /// The limit is 268435456 bytes, or 256 MiB, and is itself allowed; the first case is one byte
    /// above it and the second is the largest long.
    /// </summary>
    [Theory]
    [InlineData("268435457")]
    [InlineData("9223372036854775807")]
    public void AnEntryAnnouncingMoreThanAFileMayHoldIsRefused(string size)
    {
        // Its fetch would have buffered that much, and the sizes of two such entries overflowed a download size.
        var catalog = ContentCatalog.Parse(CatalogOf(Entry("huge", "huge.bin", size: size) + "," + Entry("largest", "largest.bin", size: "268435456")));
        Assert.Null(catalog.Find("huge"));
        Assert.Equal(ContentCatalog.MaxFileBytes, catalog.Find("largest")!.Size);
    }

    [Fact]
    public void AnAddressListedTwiceKeepsItsFirstEntry()
    {
        var catalog = ContentCatalog.Parse(CatalogOf(Entry("a", "first.txt") + "," + Entry("a", "second.txt")));
        // The second entry is dropped without an error, so the order in the file decides.
        Assert.Equal("first.txt", Assert.Single(catalog.Entries).File);
    }

    /// <summary>
    /// Text that is not JSON and JSON without a list of entries are both refused by an exception,
    /// unlike a single bad entry.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"files\":[]}")]
    public void TextThatIsNoCatalogIsRefusedWhole(string text) =>
        Assert.Throws<ContentOperationException>(() => ContentCatalog.Parse(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void WrittenEntriesReadBackWithTheirDependenciesAndTheHashNamesTheBytes()
    {
        var entries = new[] { new CatalogEntry("clips/idle", "clips/idle.glb", CatalogEntry.AnimationClipType, Hash, 12, ["Sprites/badge"]) };
        var bytes = ContentCatalog.Write(entries);

        var catalog = ContentCatalog.Parse(bytes);

        // The dependencies are compared on their own because record equality compares a list by
        // reference, not by content. The next check therefore puts an empty list in both entries
        // before comparing the rest.
        Assert.Equal(entries[0].Dependencies, catalog.Find("clips/idle")!.Dependencies);
        Assert.Equal(entries[0] with { Dependencies = [] }, catalog.Find("clips/idle")! with { Dependencies = [] });
        // The catalog's hash is taken over the bytes as read, so it can be held against a
        // published hash.
        Assert.Equal(ContentCatalog.HashOf(bytes), catalog.Hash);
        Assert.Equal(["clips/idle"], catalog.Under("clips").Select(e => e.Address));
    }
}
