using System.Text.RegularExpressions;

namespace Common.Util;

/// <summary>Display length, cutting and checks of user-visible texts; lengths and indexes are UTF-16 units unless named otherwise.</summary>
public static class StringUtil
{
    private const char VariationSelector16 = '\uFE0F';

    /// <summary>One per unit in U+0020..U+007F or the half-width katakana U+FF61..U+FF9F, two for any other unit.</summary>
    public static int GetQuvoLogicLength(string str)
    {
        var length = str.Length;
        foreach (var ch in str)
            if (IsFullwidthCharacter(ch)) length++;
        return length;
    }

    public static bool IsFullwidthCharacter(char ch) => ch is not ((>= '\u0020' and <= '\u007F') or (>= '\uFF61' and <= '\uFF9F'));

    public static List<string> SplitIntoTextLists(string input) => TextElements.Split(input);

    /// <summary>
    /// The longest run of whole text elements whose display length stays within <paramref name="charLimit"/>,
    /// and whether anything was cut. Elements of three or more units lose their trailing U+FE0F run first.
    /// </summary>
    public static (bool, string) SubStringText(string text, int charLimit)
    {
        var sum = 0;
        var kept = new System.Text.StringBuilder();
        foreach (var element in SplitIntoTextLists(text))
        {
            var e = element.Length >= 3 ? element.TrimEnd(VariationSelector16) : element;
            sum += GetQuvoLogicLength(e);
            if (sum > charLimit) return (true, kept.ToString());
            kept.Append(e);
        }
        return (false, kept.ToString());
    }

    public static string? getElideTxt(string? str, int nInterceptCharNum)
    {
        if (str is null) return null;
        ArgumentOutOfRangeException.ThrowIfNegative(nInterceptCharNum);
        return nInterceptCharNum < str.Length ? str[..nInterceptCharNum] + "..." : str;
    }

    public static string GetTheFirst(string str, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return count < str.Length ? str[..count] : str;
    }

    public static string GetAfter(string str, int count) => str.Substring(str.Length - count, count);

    /// <summary>"hh:mm:ss" of the time of day; whole days are dropped and negative counts give 00:00:00.</summary>
    public static string ConvertSec2HMS(long sec)
    {
        var hours = Math.Max(0, sec % 86400 / 3600);
        var minutes = Math.Max(0, sec % 3600 / 60);
        var seconds = Math.Max(0, sec % 60);
        return $"{hours:D2}:{minutes:D2}:{seconds:D2}";
    }

    private static readonly Regex Email = new(@"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$");
    private static readonly Regex CellPhone = new(@"^\d{11}$");
    private static readonly Regex Chinese = new(@"[\u4e00-\u9fa5]+");

    public static bool IsEmail(string email) => email.Length <= 50 && Email.IsMatch(email);

    public static bool IsCellPhoneNum(string cellPhoneNum) => CellPhone.IsMatch(cellPhoneNum);

    public static bool IsPassword(string pwd) => pwd.Length is >= 6 and <= 20;

    public static bool ContainsChinese(string str) => Chinese.IsMatch(str);

    public static bool IsChinese(string text) => text.Any(ch => ch is >= '一' and <= '龥');

    public static bool ContainsWhiteSpace(string str) => str.Any(char.IsWhiteSpace);

    private static readonly char[] ForbiddenInFileNames = ['\\', '/', ':', '<', '>', '*', '?', '"', '|'];

    private static readonly HashSet<string> DeviceNames = new(StringComparer.Ordinal)
    {
        "con", "prn", "aux", "nul",
        "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    };

    public static bool CheckFileNameValid(string fileName) =>
        fileName.Length is >= 1 and <= 255 && fileName.IndexOfAny(ForbiddenInFileNames) < 0 && !DeviceNames.Contains(fileName);
}
