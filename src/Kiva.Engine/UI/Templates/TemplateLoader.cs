using System.Text.Json;

namespace Kiva.Engine.UI.Templates;

/// <summary>
/// Loads view templates: JSON files under the built-in resources, one per path ("Prefabs/UI/OutfitCell" is
/// "Prefabs/UI/OutfitCell.json"), each describing a tree of named objects with their rect transforms,
/// components and member values (docs/ui-templates.md gives the format). <c>Resources.Load&lt;GameObject&gt;(path)</c>
/// answers with the built template, an inactive-in-every-scene object to <c>Instantiate</c>. Components are
/// created only from <see cref="TemplateTypes"/>. A file that cannot be built (bad JSON, an unknown type or
/// member, a wrong value or reference) logs one error naming the file and loads as nothing; missing sprites
/// and textures are named in one error and left empty.
/// </summary>
public static class TemplateLoader
{
    private static readonly string[] Extensions = [".json"];

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static void Register(BuiltinResources resources) =>
        resources.RegisterLoader(Extensions, f => Build(f.Path, f.ReadText()));

    /// <summary>
    /// Builds a template from its JSON text; <paramref name="file"/> names it in messages. <paramref name="assets"/>,
    /// when given, answers sprites and textures by path and type before the built-in resources are asked.
    /// </summary>
    public static GameObject? Build(string file, string json, Func<string, Type, object?>? assets = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            Log.Error($"Template {file} could not be built: not valid JSON ({e.Message})");
            return null;
        }
        using (doc)
        {
            var build = new TemplateBuild(file, assets);
            GameObject? root = null;
            try
            {
                root = build.Run(doc.RootElement);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                build.Fail($"{e.GetType().Name}: {e.Message}");
            }
            if (build.Failures.Count > 0)
            {
                if (root.Alive()) EngineObject.DestroyImmediate(root);
                Log.Error($"{build.Kind} {file} could not be built: {string.Join("; ", build.Failures.Concat(build.Missing))}");
                return null;
            }
            if (build.Missing.Count > 0) Log.Error($"{build.Kind} {file}: {string.Join("; ", build.Missing)}");
            return root;
        }
    }
}
