namespace ExtensionMethods;

public static class CharExtensions
{
    /// <summary>A Unicode letter or number, or an apostrophe, a single quotation mark or a hyphen-minus.</summary>
    public static bool IsWordCharacter(this char character) =>
        char.IsLetter(character) || char.IsNumber(character) || character is '\'' or '\u2018' or '\u2019' or '-';

    /// <summary>An ASCII letter only.</summary>
    public static bool IsLetter(this char c) => char.IsAsciiLetter(c);
}
