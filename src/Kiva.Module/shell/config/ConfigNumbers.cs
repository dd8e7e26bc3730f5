using System.Globalization;

namespace _Scripts.Logic.Config;

/// <summary>Numbers inside table cells and constant values: plain decimals with "." whatever the desktop's
/// language, so a German desktop reads "1.5" as one and a half.</summary>
internal static class ConfigNumbers
{
    public static bool TryFloat(string? text, out float value) =>
        float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>A whole number; a decimal is cut toward zero.</summary>
    public static bool TryInt(string? text, out int value)
    {
        value = 0;
        if (!double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            || double.IsNaN(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)Math.Truncate(d);
        return true;
    }

    /// <summary>The number, or 0 for text that is none.</summary>
    public static float FloatOrZero(string? text) => TryFloat(text, out var v) ? v : 0f;

    public static int IntOrZero(string? text) => TryInt(text, out var v) ? v : 0;
}
