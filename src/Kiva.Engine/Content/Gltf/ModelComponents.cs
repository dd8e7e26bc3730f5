using System.Text.Json;
using Kiva.Engine.UI.Templates;

namespace Kiva.Engine;

/// <summary>
/// Sets up a model's own components from the JSON "extras" of its nodes (and of its scene, for the model's root):
/// {"tag": ..., "layer": ..., "components": [...]} written as in a view template, references "@path" resolving
/// from the model's root. A model whose components cannot be built does not load.
/// </summary>
internal static class ModelComponents
{
    public static bool Apply(GameObject root, string? sceneExtras, IReadOnlyDictionary<string, string> nodeExtras, string file)
    {
        var docs = new List<JsonDocument>();
        try
        {
            var entries = new List<(GameObject, JsonElement)>();
            if (sceneExtras is not null) Add(root, sceneExtras);
            foreach (var (path, json) in nodeExtras)
                if (root.Transform.Find(path) is { } t) Add(t.GameObject, json);
            if (entries.Count == 0) return true;
            var build = new TemplateBuild(file);
            build.Decorate(root, entries);
            if (build.Failures.Count == 0) return true;
            Log.Error($"Model {file} could not be set up: {string.Join("; ", build.Failures)}");
            return false;

            void Add(GameObject target, string json)
            {
                var doc = JsonDocument.Parse(json);
                docs.Add(doc);
                if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                    (doc.RootElement.TryGetProperty("components", out _) || doc.RootElement.TryGetProperty("tag", out _) || doc.RootElement.TryGetProperty("layer", out _)))
                    entries.Add((target, doc.RootElement));
            }
        }
        finally
        {
            foreach (var d in docs) d.Dispose();
        }
    }
}
