namespace Kiva.Engine.UI;

/// <summary>What an input field accepts; <see cref="Password"/> and <see cref="Pin"/> show stars.</summary>
public enum ContentType
{
    Standard,
    Autocorrected,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Name,
    EmailAddress,
    Password,
    Pin,
}

public enum LineType
{
    /// <summary>One line; Enter submits.</summary>
    SingleLine,

    /// <summary>Wrapped lines; Enter submits.</summary>
    MultiLineSubmit,

    /// <summary>Wrapped lines; Enter starts a new line.</summary>
    MultiLineNewline,
}

/// <summary>The on-screen keyboard's state as a focused field reports it (the desktop has none, but the field reports the same moments).</summary>
public enum KeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}

/// <summary>Decides whether a typed character fits a content type at a place in the text.</summary>
internal static class ContentValidation
{
    public static char Validate(ContentType type, string text, int index, char ch) => type switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && index == 0 && !text.Contains('-')) ? ch : '\0',
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && index == 0 && !text.Contains('-'))
                                     || (ch == '.' && !text.Contains('.')) ? ch : '\0',
        ContentType.Pin => char.IsAsciiDigit(ch) ? ch : '\0',
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch) ? ch : '\0',
        ContentType.Name => Name(text, index, ch),
        ContentType.EmailAddress => Email(text, ch),
        _ => ch,
    };

    private static char Name(string text, int index, char ch)
    {
        if (char.IsLetter(ch))
        {
            var startsWord = index == 0 || text[index - 1] == ' ';
            return startsWord ? char.ToUpperInvariant(ch) : ch;
        }
        if (ch == ' ' && index > 0 && text[index - 1] != ' ') return ch;
        if (ch is '\'' or '-' && index > 0 && char.IsLetter(text[index - 1])) return ch;
        return '\0';
    }

    private static char Email(string text, char ch)
    {
        if (char.IsAsciiLetterOrDigit(ch)) return ch;
        if (ch == '@') return text.Contains('@') ? '\0' : ch;
        return "!#$%&'*+-/=?^_`{|}~.".Contains(ch) ? ch : '\0';
    }
}
