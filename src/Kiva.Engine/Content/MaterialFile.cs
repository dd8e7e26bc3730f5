/*
 * Parses a JSON material description into a new Material, leaving the constructor's value for each
 * member that is absent. Bad content is reported through the error text, not by an exception, and
 * the caller does the logging.
 */
using System.Text.Json;

namespace Kiva.Engine;

/// <summary>
/// A small built-in material file (".mat", JSON): {"color": "#rrggbbaa", "shading": "lit" | "unlit",
/// "transparent": bool, "doubleSided": bool, "renderQueue": int}; every member may be left out.
/// </summary>
public static class MaterialFile
{
    /// <summary>
    /// Gives either a material and a null error, or null and a message; a half-filled material is
    /// never returned.
    /// </summary>
    public static Material? Read(string json, string name, out string? error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var m = new Material(name);
            if (root.TryGetProperty("color", out var c))
                m.Color = Color.TryParseHtml(c.GetString(), out var color) ? color : throw new FormatException($"{c} is not a colour");
            // Names match by exact case, so "Lit" is refused.
            if (root.TryGetProperty("shading", out var s))
                m.Shading = s.GetString() switch
                {
                    "lit" => ShadingModel.Lit,
                    "unlit" => ShadingModel.Unlit,
                    var other => throw new FormatException($"unknown shading {other}"),
                };
            if (root.TryGetProperty("transparent", out var t)) m.Transparent = t.GetBoolean();
            if (root.TryGetProperty("doubleSided", out var d)) m.DoubleSided = d.GetBoolean();
            // A fraction or a number beyond int throws FormatException, and a value of the wrong
            // kind InvalidOperationException; both are caught below.
            if (root.TryGetProperty("renderQueue", out var q)) m.RenderQueue = q.GetInt32();
            error = null;
            return m;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }
}
