/*
 * A light adds itself to the engine's rendering list when enabled and takes itself out when
 * disabled, while its type, colour, intensity and range are plain settings stored without checks.
 */
namespace Kiva.Engine;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light; directional lights shine along the object's forward axis.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => GameObject.Engine.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.Lights.Remove(this);
}
