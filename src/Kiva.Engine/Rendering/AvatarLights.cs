namespace Kiva.Engine;

/// <summary>
/// The light set that makes avatars read well from a camera in front of them (looking along +Z): a warm key
/// light from the upper left, a cool fill from the right and a rim light from behind, over a soft ambient.
/// </summary>
public static class AvatarLights
{
    public static readonly Color Ambient = new(0.46f, 0.45f, 0.52f);

    /// <summary>Creates the lights under one object named <paramref name="name"/> and sets the scene's ambient light.</summary>
    public static GameObject Create(string name = "Avatar Lights")
    {
        var rig = new GameObject(name);
        Add(rig, "Key", new Color(1f, 0.95f, 0.88f), 0.85f, 38, 28);
        Add(rig, "Fill", new Color(0.72f, 0.8f, 1f), 0.32f, 12, -55);
        Add(rig, "Rim", new Color(1f, 0.92f, 0.95f), 0.45f, 35, 200);
        rig.Engine.Rendering.AmbientLight = Ambient;
        return rig;
    }

    private static void Add(GameObject rig, string name, Color color, float intensity, float pitch, float yaw)
    {
        var go = new GameObject(name, rig.Transform);
        var light = go.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        go.Transform.Rotation = MathX.Euler(pitch, yaw, 0);
    }
}
