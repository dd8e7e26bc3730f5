using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiva.Engine.Catalog;

/// <summary>
/// The catalog of one version folder: every address the content server holds there, read from "catalog.json".
/// The catalog's own hash (SHA-256 of its bytes) names it in the local cache. An entry whose file would leave
/// the version folder, or that lacks what a load needs, is refused when the catalog is read.
/// </summary>
public sealed class ContentCatalog
{
    public const string FileName = "catalog.json";
    public const string HashFileName = "catalog.hash";

    /// <summary>Largest file an entry may announce: a file is held whole in memory while it is fetched and checked.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, CatalogEntry> byAddress;

    private ContentCatalog(string hash, IReadOnlyList<CatalogEntry> entries)
    {
        Hash = hash;
        Entries = entries;
        byAddress = new Dictionary<string, CatalogEntry>(StringComparer.Ordinal);
        foreach (var e in entries) byAddress.TryAdd(e.Address, e);
    }

    /// <summary>SHA-256 of the catalog file, as 64 lower-case hex digits.</summary>
    public string Hash { get; }

    public IReadOnlyList<CatalogEntry> Entries { get; }

    /// <summary>The entry of exactly this address, or null: addresses resolve only through the catalog.</summary>
    public CatalogEntry? Find(string address) => byAddress.GetValueOrDefault(address);

    /// <summary>The entries whose address is <paramref name="address"/> or lies under it ("clips" holds "clips/idle").</summary>
    public IEnumerable<CatalogEntry> Under(string address) =>
        Entries.Where(e => e.Address == address || e.Address.StartsWith(address.TrimEnd('/') + "/", StringComparison.Ordinal));

    /// <summary>Reads a catalog file; throws <see cref="ContentOperationException"/> when it is not a catalog at all.</summary>
    public static ContentCatalog Parse(byte[] bytes)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new ContentOperationException("the content catalog is not JSON: " + e.Message);
        }
        if (root?["entries"] is not JsonArray rows) throw new ContentOperationException("the content catalog has no entries list");
        var entries = new List<CatalogEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var (entry, refusal) = ReadEntry(row as JsonObject);
            if (entry is null)
            {
                Log.Error("Content catalog: an entry was refused: " + refusal);
                continue;
            }
            if (!seen.Add(entry.Address))
            {
                Log.Error("Content catalog: address " + entry.Address + " occurs twice; the first entry holds");
                continue;
            }
            entries.Add(entry);
        }
        return new ContentCatalog(HashOf(bytes), entries);
    }

    /// <summary>The catalog file's text for these entries (what a content folder's writer saves).</summary>
    public static byte[] Write(IEnumerable<CatalogEntry> entries)
    {
        var rows = new JsonArray();
        foreach (var e in entries)
        {
            rows.Add(new JsonObject
            {
                ["address"] = e.Address,
                ["file"] = e.File,
                ["type"] = e.Type,
                ["hash"] = e.Hash,
                ["size"] = e.Size,
                ["dependencies"] = new JsonArray(e.Dependencies.Select(d => (JsonNode?)JsonValue.Create(d)).ToArray()),
            });
        }
        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["entries"] = rows }, new JsonSerializerOptions { WriteIndented = true });
    }

    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static bool IsHash(string? text) => text is { Length: 64 } && text.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// True for a relative path of plain segments ("clips/idle.glb"): no root, drive, back-slash, empty, "." or
    /// ".." segment, so that it names a file inside the version folder on the server and in the cache alike.
    /// </summary>
    public static bool IsSafeFile(string? file)
    {
        if (string.IsNullOrEmpty(file) || file.Length > 260) return false;
        if (file.IndexOfAny(['\\', ':', '\0']) >= 0 || file.StartsWith('/') || file.Any(char.IsControl)) return false;
        return file.Split('/').All(s => s.Length > 0 && s != "." && s != "..");
    }

    private static (CatalogEntry?, string) ReadEntry(JsonObject? row)
    {
        if (row is null) return (null, "not an object");
        var address = Text(row, "address");
        if (string.IsNullOrEmpty(address)) return (null, "no address");
        var file = Text(row, "file");
        if (!IsSafeFile(file)) return (null, $"{address}: file {file} lies outside the content folder");
        var type = Text(row, "type");
        if (string.IsNullOrEmpty(type)) return (null, $"{address}: no type");
        var hash = Text(row, "hash");
        if (!IsHash(hash)) return (null, $"{address}: no SHA-256 hash");
        var size = row["size"] is JsonValue v && v.TryGetValue<long>(out var s) && s >= 0 ? s : -1;
        if (size < 0) return (null, $"{address}: no size");
        if (size > MaxFileBytes) return (null, $"{address}: {size} bytes is more than a content file may hold");
        var deps = row["dependencies"] is JsonArray list
            ? list.Select(d => d is JsonValue dv && dv.TryGetValue<string>(out var t) ? t : null).OfType<string>().Where(t => t.Length > 0).ToArray()
            : [];
        return (new CatalogEntry(address, file!, type, hash!, size, deps), "");
    }

    private static string? Text(JsonObject row, string key) => row[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
