/*
 * Turns a month and day into a zodiac sign through a twelve-row table, and the sign into its
 * Chinese name through a dictionary. GetZodiacSignCnName builds on GetZodiacSign, so both share
 * the same handling of a month out of range.
 */
namespace Common.Util;

public static class ZodiacUtil
{
    /// <summary>
    /// The numbers do not follow the calendar: Taurus is 5 and Aries 6, though Aries comes first in
    /// the year. Adding or subtracting one therefore does not reliably give the neighbouring sign.
    /// </summary>
    public enum ZodiacSignEnum
    {
        Unknown = 0,
        Sagittarius = 1,
        Capricorn = 2,
        Aquarius = 3,
        Pisces = 4,
        Taurus = 5,
        Aries = 6,
        Gemini = 7,
        Cancer = 8,
        Leo = 9,
        Virgo = 10,
        Libra = 11,
        Scorpio = 12,
    }

    public static readonly Dictionary<ZodiacSignEnum, string> ZodiacSignCnNameDic = new()
    {
        [ZodiacSignEnum.Unknown] = "未知",
        [ZodiacSignEnum.Sagittarius] = "射手座",
        [ZodiacSignEnum.Capricorn] = "摩羯座",
        [ZodiacSignEnum.Aquarius] = "水瓶座",
        [ZodiacSignEnum.Pisces] = "双鱼座",
        [ZodiacSignEnum.Taurus] = "金牛座",
        [ZodiacSignEnum.Aries] = "白羊座",
        [ZodiacSignEnum.Gemini] = "双子座",
        [ZodiacSignEnum.Cancer] = "巨蟹座",
        [ZodiacSignEnum.Leo] = "狮子座",
        [ZodiacSignEnum.Virgo] = "处女座",
        [ZodiacSignEnum.Libra] = "天秤座",
        [ZodiacSignEnum.Scorpio] = "天蝎座",
    };

    /// <summary>Per month: the sign that ends in it, the sign that starts in it, and that sign's first day.</summary>
    private static readonly (ZodiacSignEnum Before, ZodiacSignEnum After, int FirstDay)[] Months =
    [
        (ZodiacSignEnum.Capricorn, ZodiacSignEnum.Aquarius, 20),
        (ZodiacSignEnum.Aquarius, ZodiacSignEnum.Pisces, 19),
        (ZodiacSignEnum.Pisces, ZodiacSignEnum.Aries, 21),
        (ZodiacSignEnum.Aries, ZodiacSignEnum.Taurus, 20),
        (ZodiacSignEnum.Taurus, ZodiacSignEnum.Gemini, 21),
        (ZodiacSignEnum.Gemini, ZodiacSignEnum.Cancer, 22),
        (ZodiacSignEnum.Cancer, ZodiacSignEnum.Leo, 23),
        (ZodiacSignEnum.Leo, ZodiacSignEnum.Virgo, 23),
        (ZodiacSignEnum.Virgo, ZodiacSignEnum.Libra, 23),
        (ZodiacSignEnum.Libra, ZodiacSignEnum.Scorpio, 24),
        (ZodiacSignEnum.Scorpio, ZodiacSignEnum.Sagittarius, 23),
        (ZodiacSignEnum.Sagittarius, ZodiacSignEnum.Capricorn, 22),
    ];

    /// <summary>The day is not checked against the month: day 0 gives the earlier sign, 31 February the later.</summary>
    public static ZodiacSignEnum GetZodiacSign(int month, int day)
    {
        // Guards the index below: only months 1 to 12 have a row.
        if (month is < 1 or > 12) return ZodiacSignEnum.Unknown;
        var m = Months[month - 1];
        // The first day belongs to the later sign: 19 January gives Capricorn, 20 January
        // Aquarius.
        return day < m.FirstDay ? m.Before : m.After;
    }

    /// <summary>
    /// Month 13 gives the text for Unknown, not an empty one; the empty string is left for a sign
    /// that has no entry in the dictionary.
    /// </summary>
    public static string GetZodiacSignCnName(int month, int day) =>
        ZodiacSignCnNameDic.TryGetValue(GetZodiacSign(month, day), out var name) ? name : "";
}
