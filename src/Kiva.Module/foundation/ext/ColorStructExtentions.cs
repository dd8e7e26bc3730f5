using Kiva.Engine.UI;
using Text = Kiva.Engine.UI.Text;
using Color = Kiva.Engine.Color;

namespace ExtensionMethods;

/// <summary>Alpha and colour of UI elements; the other channels stay as they are.</summary>
public static partial class ColorStructExtentions
{
    public static float GetColorAlpha(this Graphic graphic) => graphic.Color.A;

    public static void SetColorAlpha(this Graphic graphic, float newAlpha) => graphic.Color = graphic.Color.WithAlpha(newAlpha);

    public static Color GetColor(this Text text) => text.Color;

    public static void SetColor(this Text text, Color newColor) => text.Color = newColor;
}
