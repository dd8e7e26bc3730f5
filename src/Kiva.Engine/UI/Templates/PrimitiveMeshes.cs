/*
 * Finds the mesh-making methods of Primitives by reflection and calls them from JSON descriptions.
 * Make resolves the name, lays the given numbers over the method's default arguments and uses the
 * full argument list as the key of a cache. A description that does not fit yields null and a
 * message instead of an exception.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Kiva.Engine.UI.Templates;

/// <summary>
/// Meshes of <see cref="Primitives"/> as templates name them: "Sphere", or {"primitive": "Sphere", "radius": 0.4,
/// "segments": 48} with the method's own parameter names. Equal descriptions share one mesh.
/// </summary>
internal static class PrimitiveMeshes
{
    /// <summary>
    /// Names must be unique regardless of case: a second mesh method with the same name, an
    /// overload included, would make ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<string, MethodInfo> Makers = typeof(Primitives)
        .GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(m => m.ReturnType == typeof(Mesh))
        .ToDictionary(m => m.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Meshes here are shared between users, so changing one changes it wherever the same
    /// description was used.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Made = new(StringComparer.Ordinal);

    public static string Names => string.Join(", ", Makers.Keys.Order(StringComparer.Ordinal));

    public static Mesh? Make(JsonElement v, out string? error)
    {
        error = null;
        JsonElement? args = null;
        string? name = null;
        if (v.ValueKind == JsonValueKind.String) name = v.GetString();
        else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("primitive", out var p) && p.ValueKind == JsonValueKind.String)
        {
            name = p.GetString();
            args = v;
        }
        if (name is null || !Makers.TryGetValue(name, out var maker))
        {
            error = $"a mesh is a primitive ({Names}), by name or as {{\"primitive\": \"Sphere\", \"radius\": 0.5, ...}}";
            return null;
        }
        var parameters = maker.GetParameters();
        // Starts from the declared defaults, so a parameter without one has to be given by the
        // template.
        var values = parameters.Select(x => x.DefaultValue).ToArray();
        if (args is { } given)
        {
            foreach (var a in given.EnumerateObject())
            {
                if (a.Name == "primitive") continue;
                var i = Array.FindIndex(parameters, x => string.Equals(x.Name, a.Name, StringComparison.OrdinalIgnoreCase));
                if (i < 0)
                {
                    error = $"{maker.Name} takes {string.Join(", ", parameters.Select(x => x.Name))}, not \"{a.Name}\"";
                    return null;
                }
                if (a.Value.ValueKind != JsonValueKind.Number || !Number(a.Value, parameters[i].ParameterType, out values[i]))
                {
                    error = $"{maker.Name} {a.Name} must be a {(parameters[i].ParameterType == typeof(int) ? "whole number" : "number")} above 0";
                    return null;
                }
            }
        }
        // Built from the complete values, so spelling out a default gives the same key as leaving
        // it out. The invariant culture keeps decimal commas from mixing with the separators.
        var key = maker.Name + "(" + string.Join(",", values.Select(x => Convert.ToString(x, CultureInfo.InvariantCulture))) + ")";
        return Made.GetOrAdd(key, _ => (Mesh)maker.Invoke(null, values)!);
    }

    /// <summary>
    /// Accepts only int and float parameters with values above zero; 48.5 for an int is refused,
    /// not rounded.
    /// </summary>
    private static bool Number(JsonElement v, Type type, out object? value)
    {
        value = null;
        if (type == typeof(int) && v.TryGetInt32(out var i) && i > 0) value = i;
        else if (type == typeof(float) && v.TryGetSingle(out var f) && f > 0) value = f;
        return value is not null;
    }
}
