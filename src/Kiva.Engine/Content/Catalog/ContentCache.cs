using System.Text.Json;

namespace Kiva.Engine.Catalog;

/// <summary>
/// The local copy of downloaded content under the persistent data folder: one folder per catalog, named by the
/// catalog's hash, holding the catalog and the files fetched for it, and an index of which catalog each remote
/// location last had. Everything read back is checked against its hash first; a damaged copy counts as absent and
/// is kept aside under a ".damaged-" name with a log line naming it, so what went wrong can still be looked at.
/// Safe to use from several threads.
/// </summary>
internal sealed class ContentCache
{
    public const string FolderName = "ContentCache";
    private const string IndexFileName = "catalogs.json";
    private const string FilesFolderName = "files";

    private readonly object gate = new();
    private Dictionary<string, string>? index;

    public ContentCache(string persistentDataPath) => Root = Path.GetFullPath(Path.Combine(persistentDataPath, FolderName));

    public string Root { get; }

    /// <summary>The catalog last stored for that remote location, when its copy is whole.</summary>
    public ContentCatalog? TryCatalog(string catalogLocation)
    {
        string? hash;
        lock (gate) hash = Index().GetValueOrDefault(catalogLocation);
        if (!ContentCatalog.IsHash(hash)) return null;
        var bytes = ReadChecked(Path.Combine(Root, hash!, ContentCatalog.FileName), hash!);
        if (bytes is null) return null;
        try
        {
            return ContentCatalog.Parse(bytes);
        }
        catch (ContentOperationException e)
        {
            KeepAside(Path.Combine(Root, hash!, ContentCatalog.FileName), "could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Keeps a catalog as the one of its location; the folder of the location's previous catalog goes
    /// unless another location still uses it.</summary>
    public void StoreCatalog(string catalogLocation, byte[] bytes, ContentCatalog catalog)
    {
        AtomicFile.WriteAllBytes(Path.Combine(Root, catalog.Hash, ContentCatalog.FileName), bytes);
        string? previous;
        lock (gate)
        {
            var map = Index();
            previous = map.GetValueOrDefault(catalogLocation);
            map[catalogLocation] = catalog.Hash;
            AtomicFile.WriteAllBytes(Path.Combine(Root, IndexFileName), JsonSerializer.SerializeToUtf8Bytes(map));
            if (previous is null || previous == catalog.Hash || map.ContainsValue(previous) || !ContentCatalog.IsHash(previous)) return;
        }
        TryDeleteFolder(Path.Combine(Root, previous));
    }

    /// <summary>The cached bytes of an entry, or null when they are missing or do not match the entry's hash.</summary>
    public byte[]? TryFile(ContentCatalog catalog, CatalogEntry entry) => ReadChecked(FilePath(catalog, entry), entry.Hash);

    /// <summary>True when a copy of the entry's size lies in the cache (its hash is checked when it is read).</summary>
    public bool Holds(ContentCatalog catalog, CatalogEntry entry)
    {
        var info = new FileInfo(FilePath(catalog, entry));
        return info.Exists && info.Length == entry.Size;
    }

    public void StoreFile(ContentCatalog catalog, CatalogEntry entry, byte[] bytes)
    {
        var path = FilePath(catalog, entry);
        // Two loads of one file may finish together: each writes a whole file under its own temporary name.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Warning("Content cache: " + entry.Address + " was not kept: " + e.Message);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private string FilePath(ContentCatalog catalog, CatalogEntry entry)
    {
        var folder = Path.Combine(Root, catalog.Hash, FilesFolderName);
        var full = Path.GetFullPath(Path.Combine(folder, entry.File));
        // Catalog entries are checked when read; this keeps the cache folder closed even if one slipped through.
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ContentOperationException("refused file " + entry.File + " outside the content folder");
        return full;
    }

    private static byte[]? ReadChecked(string path, string hash)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content cache: {path} could not be read: {e.Message}");
            return null;
        }
        if (ContentCatalog.HashOf(bytes) == hash) return bytes;
        KeepAside(path, "does not match its hash " + hash);
        return null;
    }

    /// <summary>Moves a damaged file out of the way under a dated name, so that a new copy never overwrites it.</summary>
    private static void KeepAside(string path, string why)
    {
        var aside = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}-{Guid.NewGuid().ToString("N")[..6]}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"Content cache: {path} {why}; kept aside as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content cache: {path} {why}; it could not be kept aside: {e.Message}");
        }
    }

    private Dictionary<string, string> Index()
    {
        if (index is not null) return index;
        var path = Path.Combine(Root, IndexFileName);
        try
        {
            index = File.Exists(path)
                ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? new()
                : new();
        }
        catch (JsonException e)
        {
            KeepAside(path, "could not be read (" + e.Message + "), the index starts afresh");
            index = new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Content cache: the catalog index {path} could not be read, starting afresh: {e.Message}");
            index = new();
        }
        return index;
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException e)
        {
            Log.Warning("Content cache: an old catalog folder stays: " + e.Message);
        }
    }
}
