using System.Globalization;
using Kiva.Engine;

namespace ExtensionMethods;

/// <summary>Colour texts: the engine's "RGBA(r, g, b, a)" form and the HTML "#RRGGBBAA" form.</summary>
public static partial class ColorStructExtentions
{
    /// <summary>Reads the engine's colour text; fewer than four channels or one that is not a number throws.</summary>
    public static Color ParseColor(string value)
    {
        var p = value.Replace("RGBA(", "").Replace(")", "").Replace(" ", "").Split(',');
        if (p.Length < 4) throw new FormatException($"'{value}' does not hold four colour channels");
        return new Color(Channel(p[0]), Channel(p[1]), Channel(p[2]), Channel(p[3]));
    }

    private static float Channel(string piece) => float.Parse(piece, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>An HTML colour text or a colour name the engine knows; anything else is logged and gives transparent black.</summary>
    public static Color ColorFromHex(string hexValue)
    {
        if (Color.TryParseHtml(hexValue, out var color)) return color;
        Log.Error("Couldn't parse Color from " + hexValue);
        return color;
    }

    public static string Serialize(Color color) => "#" + color.ToHtmlRgba();

    public static Color DeserializeColor(string colorString)
    {
        if (Color.TryParseHtml(colorString, out var color)) return color;
        Log.Error("Failed to deserialize a Color from the string\"" + colorString + "\"");
        return color;
    }
}
