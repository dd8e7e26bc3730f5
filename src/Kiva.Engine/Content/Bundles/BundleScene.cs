using System.Text.Json;
using Kiva.Engine.UI.Templates;

namespace Kiva.Engine;

/// <summary>
/// A scene kept in a bundle: its name and its root objects, each written as a view template (docs/ui-templates.md),
/// so its components come only from the template types. As JSON: <c>{"name": "HotSquare", "roots": [ {...}, ... ]}</c>.
/// Loading the scene builds every root and places a copy of it in the new scene.
/// </summary>
public sealed class BundleScene
{
    private readonly string[] roots;
    private readonly Func<string, Type, object?>? assets;

    private BundleScene(string name, string[] roots, Func<string, Type, object?>? assets)
    {
        Name = name;
        this.roots = roots;
        this.assets = assets;
    }

    public string Name { get; }

    public static BundleScene? Read(string path, byte[] json, Func<string, Type, object?>? assets, out string error)
    {
        error = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var name = root.TryGetProperty("name", out var n) ? n.GetString() : null;
            if (string.IsNullOrEmpty(name) || !root.TryGetProperty("roots", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                error = $"scene {path} needs a \"name\" and a \"roots\" list";
                return null;
            }
            return new BundleScene(name, list.EnumerateArray().Select(r => r.GetRawText()).ToArray(), assets);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            error = $"scene {path} is not valid JSON ({e.Message})";
            return null;
        }
    }

    /// <summary>Fills a freshly loaded scene with copies of the roots; a root that cannot be built is logged and left out.</summary>
    public void Build(Scene scene)
    {
        for (var i = 0; i < roots.Length; i++)
        {
            var template = TemplateLoader.Build($"{Name}#{i}", roots[i], assets);
            if (template is null) continue;
            var copy = EngineObject.Instantiate(template);
            copy.Name = template.Name;
            EngineObject.DestroyImmediate(template);
        }
    }
}
