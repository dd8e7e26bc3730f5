namespace ExtensionMethods;

/// <summary>Typed enumeration helpers; names compare with letter case.</summary>
public static class Enum<T> where T : struct, Enum
{
    public static bool IsDefined(string name) => Enum.GetNames<T>().Contains(name, StringComparer.Ordinal);

    public static bool IsDefined(T value) => Enum.IsDefined(value);

    public static IEnumerable<T> GetValues() => Enum.GetValues<T>();

    /// <summary>A member by name, by number, or comma-separated flags; the default member when the text does not parse.</summary>
    public static T Parse(string value) => Enum.TryParse<T>(value, ignoreCase: false, out var result) ? result : default;
}
