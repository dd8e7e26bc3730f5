using System.Numerics;

namespace Kiva.Engine;

public enum ShadingModel
{
    /// <summary>Lit by the scene's lights.</summary>
    Lit,

    /// <summary>Colour and texture only.</summary>
    Unlit,
}

/// <summary>
/// How a surface is drawn: colour, main texture with offset and scale, and named extra textures and values.
/// Renderers copied with <c>Instantiate</c> share their materials, except those marked <see cref="PerInstance"/>
/// (the materials templates make), of which every copy gets its own.
/// </summary>
public sealed class Material : ICloneForInstance
{
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Shading = source.Shading;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        RenderQueue = source.RenderQueue;
        PerInstance = source.PerInstance;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public ShadingModel Shading { get; set; } = ShadingModel.Lit;
    public bool Transparent { get; set; }
    public bool DoubleSided { get; set; }

    /// <summary>Draw order among materials: lower first; transparent ones are drawn after opaque ones.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Every instance of a template gets its own copy, so changing one leaves the template and the others alone.</summary>
    public bool PerInstance { get; set; }

    public object CloneFor(CloneMap map) => PerInstance ? new Material(this) : this;

    public void SetTexture(string name, Texture? texture) => textures[name] = texture;
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);
    public bool HasTexture(string name) => textures.ContainsKey(name);
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
}
