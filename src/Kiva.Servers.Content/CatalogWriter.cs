using Kiva.Engine;
using Kiva.Engine.Catalog;

namespace Kiva.Servers.Content;

/// <summary>
/// Writes the catalog of a version folder from the files it holds: each file's address is its path without the
/// extension ("clips/idle.glb" is "clips/idle"), its type follows the extension, and "catalog.hash" holds the
/// catalog's SHA-256. Files of an unknown kind and hidden files are left out of the catalog.
/// </summary>
public static class CatalogWriter
{
    /// <summary>The entries of a version folder, in address order.</summary>
    public static IReadOnlyList<CatalogEntry> Entries(string versionFolder)
    {
        var root = Path.GetFullPath(versionFolder);
        var entries = new List<CatalogEntry>();
        foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var file = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            if (file is ContentCatalog.FileName or ContentCatalog.HashFileName) continue;
            if (file.Split('/').Any(s => s.StartsWith('.'))) continue;
            var type = CatalogEntry.TypeOfExtension(Path.GetExtension(file));
            if (type is null || !ContentCatalog.IsSafeFile(file))
            {
                Console.Error.WriteLine($"left out of the catalog: {file}");
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            var address = file[..^Path.GetExtension(file).Length];
            entries.Add(new CatalogEntry(address, file, type, ContentCatalog.HashOf(bytes), bytes.Length, []));
        }
        return entries.OrderBy(e => e.Address, StringComparer.Ordinal).ToList();
    }

    /// <summary>Writes "catalog.json" and "catalog.hash" into the version folder; gives the catalog's hash.</summary>
    public static string Write(string versionFolder)
    {
        var bytes = ContentCatalog.Write(Entries(versionFolder));
        var hash = ContentCatalog.HashOf(bytes);
        AtomicFile.WriteAllBytes(Path.Combine(versionFolder, ContentCatalog.FileName), bytes);
        AtomicFile.WriteAllText(Path.Combine(versionFolder, ContentCatalog.HashFileName), hash);
        return hash;
    }

    /// <summary>Writes the catalog of every version folder (a folder named by a number) under the root.</summary>
    public static IReadOnlyList<string> WriteAll(string root) =>
        Directory.EnumerateDirectories(root)
            .Where(d => int.TryParse(Path.GetFileName(d), out _))
            .Order(StringComparer.Ordinal)
            .Select(d =>
            {
                Write(d);
                return d;
            })
            .ToList();
}
