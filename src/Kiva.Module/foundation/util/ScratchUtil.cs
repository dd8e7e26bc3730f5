using System.Globalization;

namespace Common.Util;

/// <summary>Validators of a name input field.</summary>
public static class ScratchUtil
{
    private const int MaxNameUnits = 20;

    /// <summary>The character to insert, or U+0000 to refuse it: no surrogates, and nothing once the text holds 20 units.</summary>
    public static char OnValidateDownloadProjectName(string text, int charIndex, char addedChar) =>
        char.IsSurrogate(addedChar) || text.Length >= MaxNameUnits ? '\0' : addedChar;

    public static bool IsNullOrEmptyString(string s) => s.Trim().Length == 0;

    public static bool IsValidIntString(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    /// <summary>What the user typed, read in the user's own number format.</summary>
    public static bool IsValidFloatString(string s) =>
        float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out _);
}
