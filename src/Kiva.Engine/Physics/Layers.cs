namespace Kiva.Engine;

/// <summary>
/// Names of the 32 object layers. The engine names 0 "Default" and 5 "UI" (what UI cameras draw); the program
/// names its own at start-up. Templates may give a layer by name. Process-wide, like the layer numbers.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    private static readonly object Gate = new();
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[UI] = "UI";
    }

    /// <summary>Names a layer; a name stays with one layer.</summary>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            var other = Array.IndexOf(Names, name);
            if (other >= 0 && other != layer) throw new ArgumentException($"layer name {name} is already layer {other}", nameof(name));
            Names[layer] = name;
        }
    }

    /// <summary>The layer of that name, or -1.</summary>
    public static int ToLayer(string name)
    {
        lock (Gate) return Array.IndexOf(Names, name);
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string NameOf(int layer)
    {
        lock (Gate) return layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    }

    /// <summary>A mask of the named layers, for raycasts and camera culling.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = ToLayer(n);
            if (layer < 0) throw new ArgumentException($"no layer is named {n}", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }
}
