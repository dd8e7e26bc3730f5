/*
 * Builds the JSON record that shows a user to callers. BaseInfo joins stored fields with an age
 * and star sign worked out on each call. Both start from Birthday, which parses the stored text.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kiva.Servers.AppServer.Storage;

namespace Kiva.Servers.AppServer.Api;

/// <summary>How a user is shown to callers: the base-info record, age, sign and profile link.</summary>
public static class UserViews
{
    /// <summary>
    /// One entry per month in calendar order, as Constellation indexes it by month.
    /// </summary>
    private static readonly (int Month, int Day, string Name)[] Signs =
    [
        (1, 20, "水瓶座"), (2, 19, "双鱼座"), (3, 21, "白羊座"), (4, 20, "金牛座"), (5, 21, "双子座"), (6, 22, "巨蟹座"),
        (7, 23, "狮子座"), (8, 23, "处女座"), (9, 23, "天秤座"), (10, 24, "天蝎座"), (11, 23, "射手座"), (12, 22, "摩羯座"),
    ];

    /// <summary>
    /// Null unless the text fits the format exactly; Age then gives 0 and Constellation an empty
    /// text.
    /// </summary>
    public static DateOnly? Birthday(UserRecord u) =>
        DateOnly.TryParseExact(u.Birthday, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : null;

    public static int Age(UserRecord u, DateTimeOffset now)
    {
        if (Birthday(u) is not { } b) return 0;
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var age = today.Year - b.Year;
        // This year's birthday is still ahead; AddYears moves 29 February to 28 February in common
        // years.
        if (today < b.AddYears(age)) age--;
        return Math.Max(age, 0);
    }

    /// <summary>The star sign of the birthday: each sign starts on its day of the month and runs to the next.</summary>
    public static string Constellation(UserRecord u)
    {
        if (Birthday(u) is not { } b) return "";
        var starting = Signs[b.Month - 1];
        // Before that day the previous month's sign still runs: 5 January gives index (1 + 10) %
        // 12 = 11, 摩羯座.
        return b.Day >= starting.Day ? starting.Name : Signs[(b.Month + 10) % 12].Name;
    }

    public static string ProfileLink(long uid) => $"lumora://npage/user/profile?uid={uid}";

    public static string ShowNo(long uid) => uid.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The birthday goes out as stored, even when it does not parse.
    /// </summary>
    public static JsonObject BaseInfo(UserRecord u, AppServices s) => new()
    {
        ["gender"] = u.Sex,
        ["birthday"] = u.Birthday,
        ["constellation"] = Constellation(u),
        ["isFreeze"] = u.IsFreeze ? 1 : 0,
        ["showNo"] = ShowNo(u.Uid),
        ["avatar"] = s.UserPicture(u.Uid),
        ["nickname"] = u.Nickname,
        ["uid"] = u.Uid.ToString(CultureInfo.InvariantCulture),
        ["age"] = Age(u, s.Clock.GetUtcNow()),
        ["signature"] = u.Signature,
    };
}
