/*
 * Checks how a content folder becomes a catalog: the entries read from one version folder, then
 * the catalog and hash files written for a whole root. The first tests build a throwaway
 * ContentFolder, run CatalogWriter over it and compare the result. The last test reads the
 * repository's own content/server folder instead, so it depends on the checkout around the test
 * binaries and fails when shipped files and their catalogs differ.
 */
using System.Text;
using Kiva.Engine.Catalog;

namespace Kiva.Servers.Content.Tests;

public class CatalogWriterTests
{
    [Fact]
    public void EachFileBecomesAnEntryByItsPathWithoutTheExtension()
    {
        using var folder = new ContentFolder();
        var png = folder.Write("1/Sprites/tag_bg_red.png", [137, 80, 78, 71, 1, 2, 3]);
        folder.Write("1/idle.glb", [1, 2, 3, 4]);
        folder.Write("1/sound/click.wav", [5]);
        folder.Write("1/notes.txt", "text");

        var entries = CatalogWriter.Entries(Path.Combine(folder.Root, "1"));

        // The list is compared in order, and the order is ordinal: the capital S of Sprites sorts
        // before the small i of idle.
        Assert.Equal(["Sprites/tag_bg_red", "idle", "notes", "sound/click"], entries.Select(e => e.Address));
        var sprite = entries[0];
        Assert.Equal("Sprites/tag_bg_red.png", sprite.File);
        Assert.Equal(CatalogEntry.Texture2DType, sprite.Type);
        Assert.Equal(ContentCatalog.HashOf(File.ReadAllBytes(png)), sprite.Hash);
        // Seven bytes were written to the png above.
        Assert.Equal(7, sprite.Size);
        Assert.Equal([CatalogEntry.GameObjectType, CatalogEntry.TextAssetType, CatalogEntry.AudioClipType], entries.Skip(1).Select(e => e.Type));
    }

    [Fact]
    public void HiddenFilesFilesOfUnknownKindAndTheCatalogItselfStayOut()
    {
        using var folder = new ContentFolder();
        folder.Write("1/.git/config", "x");
        // Has a known extension, so the leading dot is what must keep it out.
        folder.Write("1/.DS_Store.png", [1]);
        folder.Write("1/readme.md", "x");
        folder.Write("1/catalog.json", "{}");
        folder.Write("1/catalog.hash", "0");
        folder.Write("1/kept.png", [1]);

        Assert.Equal(["kept"], CatalogWriter.Entries(Path.Combine(folder.Root, "1")).Select(e => e.Address));
    }

    [Fact]
    public void TheHashFileHoldsTheCatalogsHashAndTheCatalogReadsBack()
    {
        using var folder = new ContentFolder();
        folder.Write("3/idle.glb", [9, 9]);
        // Its name is no number, so WriteAll must neither return it nor put a catalog in it.
        folder.Write("not-a-version/idle.glb", [9, 9]);

        var written = CatalogWriter.WriteAll(folder.Root);

        Assert.Equal([Path.Combine(folder.Root, "3")], written);
        var bytes = File.ReadAllBytes(Path.Combine(folder.Root, "3", ContentCatalog.FileName));
        Assert.Equal(ContentCatalog.HashOf(bytes), File.ReadAllText(Path.Combine(folder.Root, "3", ContentCatalog.HashFileName)));
        var catalog = ContentCatalog.Parse(bytes);
        Assert.Equal("idle.glb", catalog.Find("idle")!.File);
        Assert.False(File.Exists(Path.Combine(folder.Root, "not-a-version", ContentCatalog.FileName)));
    }

    /// <summary>Whoever adds content to a version folder writes its catalog again; this keeps them honest.</summary>
    [Fact]
    public void TheShippedCatalogsListExactlyTheShippedFiles()
    {
        var root = Path.Combine(RepoRoot(), "content", "server");
        var versions = Directory.EnumerateDirectories(root).Where(d => int.TryParse(Path.GetFileName(d), out _)).ToList();
        Assert.NotEmpty(versions);
        foreach (var version in versions)
        {
            var shipped = File.ReadAllBytes(Path.Combine(version, ContentCatalog.FileName));
            // Compared as text rather than bytes, so a failure shows the differing entry.
            Assert.Equal(Encoding.UTF8.GetString(ContentCatalog.Write(CatalogWriter.Entries(version))), Encoding.UTF8.GetString(shipped));
            Assert.Equal(ContentCatalog.HashOf(shipped), File.ReadAllText(Path.Combine(version, ContentCatalog.HashFileName)));
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until a parent holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kiva.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no repository above " + AppContext.BaseDirectory);
    }
}
