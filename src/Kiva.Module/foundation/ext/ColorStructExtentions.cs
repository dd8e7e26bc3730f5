using Kiva.Engine;
using Kiva.Engine.UI;
using Text = Kiva.Engine.UI.Text;
using Color = Kiva.Engine.Color;

namespace ExtensionMethods;

/// <summary>Alpha and colour of UI elements, sprite renderers and particle systems; the other channels stay as they are.</summary>
public static partial class ColorStructExtentions
{
    public static float GetColorAlpha(this Graphic graphic) => graphic.Color.A;

    public static void SetColorAlpha(this Graphic graphic, float newAlpha) => graphic.Color = graphic.Color.WithAlpha(newAlpha);

    public static float GetColorAlpha(this SpriteRenderer renderer) => renderer.Color.A;

    public static void SetColorAlpha(this SpriteRenderer renderer, float newAlpha) => renderer.Color = renderer.Color.WithAlpha(newAlpha);

    /// <summary>The alpha of the system's start colour.</summary>
    public static float GetStartColorAlpha(this ParticleSystem ps) => ps.StartColor.A;

    /// <summary>Writes the start colour back, one constant colour, with the new alpha.</summary>
    public static void SetStartColorAlpha(this ParticleSystem ps, float newAlpha) => ps.StartColor = ps.StartColor.WithAlpha(newAlpha);

    public static Color GetColor(this Text text) => text.Color;

    public static void SetColor(this Text text, Color newColor) => text.Color = newColor;
}
