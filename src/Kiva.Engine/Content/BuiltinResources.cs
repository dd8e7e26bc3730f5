namespace Kiva.Engine;

/// <summary>
/// Resources shipped beside the program, loaded by a path relative to the resources folder, with or without
/// its extension ("Prefabs/UI/OutfitCell"). Loaders are registered per asset type and file extension; code-built
/// assets can be registered under a path too. Paths that leave the folder are refused. Loaded assets are held
/// until <see cref="UnloadUnused"/> finds them unreferenced.
/// </summary>
public sealed class BuiltinResources
{
    private static readonly string[] ModelExtensions = [".glb", ".gltf"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".csv", ".xml", ".yaml", ".yml", ".md", ".html"];

    private readonly Dictionary<Type, List<(string[] Extensions, Func<ResourceFile, object?> Load)>> loaders = new();
    private readonly Dictionary<(string, Type), Func<object?>> factories = new();
    private readonly Dictionary<(string, Type), object> held = new();
    private readonly Dictionary<(string, Type), WeakReference<object>> released = new();

    public BuiltinResources(string root)
    {
        Root = Path.GetFullPath(root);
        RegisterLoader<TextAsset>(TextExtensions, f => new TextAsset(Path.GetFileNameWithoutExtension(f.Path), f.ReadBytes()));
        RegisterLoader<ModelAsset>(ModelExtensions, f => GltfImporter.LoadFile(f.FullPath, f.Path));
        RegisterLoader<GameObject>(ModelExtensions, f => Load<ModelAsset>(f.Path)?.Root);
        // A model file as a clip: the clip named like the file, else its first.
        RegisterLoader<AnimationClip>(ModelExtensions, f => Load<ModelAsset>(f.Path) is { } m
            ? m.FindClip(Path.GetFileNameWithoutExtension(f.Path)) ?? m.Clips.FirstOrDefault()
            : null);
        MediaLoaders.Register(this);
    }

    public string Root { get; }

    public void RegisterLoader<T>(string[] extensions, Func<ResourceFile, T?> load) where T : class
    {
        if (!loaders.TryGetValue(typeof(T), out var list)) loaders[typeof(T)] = list = new();
        list.Add((extensions, f => load(f)));
    }

    /// <summary>Makes <paramref name="path"/> answer with an asset built in code.</summary>
    public void RegisterFactory<T>(string path, Func<T?> build) where T : class =>
        factories[(Normalize(path) ?? path, typeof(T))] = () => build();

    /// <summary>The asset at the path, or null (with a logged reason) when it is missing, refused or fails to load.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (key is null)
        {
            Log.Error($"Resource path refused: {path}");
            return null;
        }
        var cacheKey = (StripKnownExtension(key), typeof(T));
        if (held.TryGetValue(cacheKey, out var cached)) return (T)cached;
        if (released.Remove(cacheKey, out var weak) && weak.TryGetTarget(out var alive))
        {
            held[cacheKey] = alive;
            return (T)alive;
        }
        var asset = LoadFresh<T>(key);
        if (asset is not null) held[cacheKey] = asset;
        return asset;
    }

    private T? LoadFresh<T>(string key) where T : class
    {
        if (factories.TryGetValue((key, typeof(T)), out var factory))
        {
            try
            {
                return (T?)factory();
            }
            catch (Exception e)
            {
                Log.Error($"Resource {key} could not be built: {e.Message}");
                return null;
            }
        }
        foreach (var (type, list) in loaders)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var (extensions, load) in list)
            {
                var file = Find(key, extensions);
                if (file is null) continue;
                try
                {
                    if (load(file) is T asset) return asset;
                }
                catch (Exception e)
                {
                    Log.Error($"Resource {file.Path} could not be loaded: {e.Message}");
                    return null;
                }
            }
        }
        return null;
    }

    private string StripKnownExtension(string key)
    {
        var ext = Path.GetExtension(key);
        if (ext.Length == 0) return key;
        var known = loaders.Values.SelectMany(l => l).Any(l => l.Extensions.Contains(ext, StringComparer.OrdinalIgnoreCase));
        return known ? key[..^ext.Length] : key;
    }

    public byte[]? LoadBytes(string path) => Load<TextAsset>(path)?.Bytes;

    public string? LoadText(string path) => Load<TextAsset>(path)?.Text;

    /// <summary>True when a file (any extension) or a factory answers the path.</summary>
    public bool Exists(string path)
    {
        var key = Normalize(path);
        if (key is null) return false;
        if (factories.Keys.Any(k => k.Item1 == key)) return true;
        return FindAny(key) is not null;
    }

    /// <summary>Drops the held reference to one asset.</summary>
    public void Unload(object asset)
    {
        foreach (var k in held.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToArray())
            held.Remove(k);
    }

    /// <summary>Releases every held asset that nothing else references any more; completes at once.</summary>
    public void UnloadUnused()
    {
        foreach (var (k, v) in held) released[k] = new WeakReference<object>(v);
        held.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        foreach (var (k, w) in released.ToArray())
        {
            if (w.TryGetTarget(out _)) continue;
            released.Remove(k);
        }
    }

    /// <summary>The file for a path, trying each extension when the path has none of them.</summary>
    public ResourceFile? Find(string path, IEnumerable<string> extensions)
    {
        var key = Normalize(path);
        if (key is null) return null;
        var exts = extensions.ToArray();
        var ext = Path.GetExtension(key);
        if (ext.Length > 0 && exts.Contains(ext, StringComparer.OrdinalIgnoreCase))
        {
            var direct = Path.Combine(Root, key);
            if (File.Exists(direct)) return new ResourceFile(key, direct, ext.ToLowerInvariant());
        }
        foreach (var e in exts)
        {
            var full = Path.Combine(Root, key + e);
            if (File.Exists(full)) return new ResourceFile(key + e, full, e);
        }
        return null;
    }

    private ResourceFile? FindAny(string key)
    {
        var full = Path.Combine(Root, key);
        if (File.Exists(full)) return new ResourceFile(key, full, Path.GetExtension(key).ToLowerInvariant());
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var match = Directory.EnumerateFiles(dir, Path.GetFileName(key) + ".*").FirstOrDefault();
        return match is null ? null : new ResourceFile(key + Path.GetExtension(match), match, Path.GetExtension(match).ToLowerInvariant());
    }

    /// <summary>The path in canonical form ("a/b/c"), or null when it is empty, absolute or leaves the folder.</summary>
    public string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0')) return null;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':')) return null;
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(s => s is "." or "..")) return null;
        var joined = string.Join('/', parts);
        var full = Path.GetFullPath(Path.Combine(Root, joined));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? joined : null;
    }
}
