using System.Text.Json;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace Kiva.Engine;

/// <summary>
/// A bundle file loaded from memory (<see cref="BundleFile"/> gives the format): named assets (view templates,
/// pictures, texts), scenes and the dependency manifest. Assets are built when first asked for; a template's
/// pictures are looked up in this bundle, then in every other loaded bundle (its dependencies are loaded first),
/// then among the built-in resources. While the bundle is loaded its scenes (scene templates) can be loaded by
/// name. Components
/// come only from the template types: a bundle can never name a type of its own to create.
/// </summary>
public sealed class AssetBundle
{
    private readonly List<BundleEntry> entries;
    private readonly Dictionary<BundleEntry, object[]> built = new();
    private readonly List<string> registeredScenes = new();

    private AssetBundle(string name, List<BundleEntry> entries)
    {
        Name = name;
        this.entries = entries;
    }

    public string Name { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>True when the bundle holds scenes.</summary>
    public bool IsStreamedSceneAssetBundle => entries.Any(e => e.Kind == BundleAssetKind.Scene);

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => LoadedBundles.Current.ToArray();

    /// <summary>The bundle in <paramref name="bytes"/>, or null (logged) when they are not a readable bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        if (BundleFile.Read(bytes, out var error) is not { } file)
        {
            Log.Error($"Bundle could not be read: {error}");
            return null;
        }
        var bundle = new AssetBundle(file.Name, file.Entries) { IsLoaded = true };
        LoadedBundles.Current.Add(bundle);
        bundle.RegisterScenes();
        return bundle;
    }

    public static AssetBundle? LoadFromFile(string path)
    {
        try
        {
            return LoadFromMemory(File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            Log.Error($"Bundle {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The paths of the bundle's assets, in file order.</summary>
    public string[] GetAllAssetNames() => entries.Where(e => e.Kind != BundleAssetKind.Scene).Select(e => e.Path).ToArray();

    public string[] GetAllScenePaths() => entries.Where(e => e.Kind == BundleAssetKind.Scene).Select(e => e.Path).ToArray();

    /// <summary>Every asset of the bundle, in file order (a picture gives its texture and then its sprite).</summary>
    public object[] LoadAllAssets() => IsLoaded ? entries.Where(e => e.Kind != BundleAssetKind.Scene).SelectMany(Build).ToArray() : [];

    /// <summary>The first asset that is a <typeparamref name="T"/> named <paramref name="name"/> (object name, or path).</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (!IsLoaded) return null;
        foreach (var e in entries)
        {
            if (e.Kind == BundleAssetKind.Scene || (e.Name != name && e.Path != name)) continue;
            if (Build(e).OfType<T>().FirstOrDefault() is { } asset) return asset;
        }
        return null;
    }

    /// <summary>Unloads the bundle: its scenes can no longer be loaded by name; assets already taken stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        LoadedBundles.Current.Remove(this);
        if (GameEngine.CurrentOrNull is { } engine)
            foreach (var scene in registeredScenes) engine.Scenes.Unregister(scene);
        registeredScenes.Clear();
        if (unloadAllLoadedObjects)
            foreach (var go in built.Values.SelectMany(a => a).OfType<GameObject>().Where(g => g.Alive())) EngineObject.DestroyImmediate(go);
        built.Clear();
    }

    /// <summary>Each scene (a scene template, docs/scene-templates.md) is registered under the name its root gives.</summary>
    private void RegisterScenes()
    {
        if (GameEngine.CurrentOrNull is not { } engine) return;
        foreach (var e in entries.Where(e => e.Kind == BundleAssetKind.Scene))
        {
            if (SceneName(e) is not { } name)
            {
                Log.Error($"Bundle {Name}: scene {e.Path} needs a \"name\" on its root");
                continue;
            }
            var where = $"{Name}:{e.Path}";
            GameObject? template = null;
            engine.Scenes.RegisterTemplate(name, where, () => template.Alive()
                ? template
                : template = TemplateLoader.Build(where, System.Text.Encoding.UTF8.GetString(e.Data), FindAsset));
            registeredScenes.Add(name);
        }
    }

    private static string? SceneName(BundleEntry e)
    {
        try
        {
            using var doc = JsonDocument.Parse(e.Data, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString() is { Length: > 0 } name ? name : null
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private object[] Build(BundleEntry e)
    {
        if (built.TryGetValue(e, out var done)) return done;
        object[] assets = e.Kind switch
        {
            BundleAssetKind.Template => TemplateLoader.Build($"{Name}:{e.Path}", System.Text.Encoding.UTF8.GetString(e.Data), FindAsset) is { } t ? [t] : [],
            BundleAssetKind.Image => Texture2D.FromPng(e.Data, e.Name) is { } tex ? [tex, Sprite.Create(tex, name: e.Name)] : Unreadable(e),
            BundleAssetKind.Text => [new TextAsset(e.Name, e.Data)],
            BundleAssetKind.Manifest => AssetBundleManifest.FromJson(e.Data, out var error) is { } m ? [m] : Unreadable(e, error),
            _ => [],
        };
        built[e] = assets;
        return assets;
    }

    private object[] Unreadable(BundleEntry e, string reason = "not a PNG picture")
    {
        Log.Error($"Bundle {Name}: {e.Path} could not be read: {reason}");
        return [];
    }

    /// <summary>A picture a template of this bundle names: here first, then in the other loaded bundles.</summary>
    private object? FindAsset(string path, Type type)
    {
        foreach (var bundle in LoadedBundles.Current.Prepend(this).Distinct())
        foreach (var e in bundle.entries)
        {
            if (e.Kind != BundleAssetKind.Image || !string.Equals(e.Path, path, StringComparison.OrdinalIgnoreCase)) continue;
            if (bundle.Build(e).FirstOrDefault(type.IsInstanceOfType) is { } asset) return asset;
        }
        return null;
    }
}
