using Kiva.Engine;
using Kiva.Engine.UI;

public static class ComponentExtensions
{
    /// <summary>The component's node as a rectangle node, or null when a plain node places the object.</summary>
    public static RectTransform? rectTransform(this Component cp) => cp.Transform as RectTransform;

    /// <summary>Maps <paramref name="value"/> from the range from1..to1 onto from2..to2.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;
}
