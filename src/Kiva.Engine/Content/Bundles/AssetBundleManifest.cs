using System.Text.Json;

namespace Kiva.Engine;

/// <summary>
/// The dependency list of a set of bundles, kept as the asset "AssetBundleManifest" of a bundle of its own:
/// each bundle's direct dependencies by name. As JSON: <c>{"bundles": {"ui/a.ab": ["common/b.ab"], ...}}</c>.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> direct;

    public AssetBundleManifest(IReadOnlyDictionary<string, string[]> dependencies) =>
        direct = dependencies.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);

    public string Name => AssetName;

    public string[] GetAllAssetBundles() => direct.Keys.ToArray();

    public string[] GetDirectDependencies(string bundle) => direct.GetValueOrDefault(bundle)?.ToArray() ?? [];

    /// <summary>Every bundle that <paramref name="bundle"/> needs, directly or through others, deepest first; each once.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        // Walked with a stack of its own: a chain as deep as a hostile manifest makes it would overflow the call stack.
        var path = new Stack<(string Name, int Next)>();
        path.Push((bundle, 0));
        while (path.Count > 0)
        {
            var (name, next) = path.Pop();
            var dependencies = direct.GetValueOrDefault(name) ?? [];
            if (next == dependencies.Length)
            {
                if (path.Count > 0) order.Add(name);
                continue;
            }
            path.Push((name, next + 1));
            if (seen.Add(dependencies[next])) path.Push((dependencies[next], 0));
        }
        return order.ToArray();
    }

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["bundles"] = direct });

    /// <summary>The manifest in <paramref name="json"/>, or null when it is not one.</summary>
    public static AssetBundleManifest? FromJson(byte[] json, out string error)
    {
        error = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
            {
                error = "no \"bundles\" object";
                return null;
            }
            var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var b in bundles.EnumerateObject())
                map[b.Name] = b.Value.EnumerateArray().Select(d => d.GetString() ?? throw new FormatException("a dependency is not text")).ToArray();
            return new AssetBundleManifest(map);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = e.Message;
            return null;
        }
    }
}
