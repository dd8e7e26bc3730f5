namespace Logic.UI.Register.View;

/// <summary>
/// The dates the birthday wheels offer: years from <see cref="OldestYear"/> to <see cref="YoungestYear"/>, every
/// month and day that exists, and in the youngest year nothing after today.
/// </summary>
public readonly record struct BirthdayWindow(int NowYear, int NowMonth, int NowDay, int MinAge, int MaxAge)
{
    public int OldestYear => NowYear - MaxAge;

    public int YoungestYear => NowYear - MinAge;

    public int YearCount => Math.Max(0, YoungestYear - OldestYear + 1);

    /// <summary>How many months the month wheel lists for the year: up to this month in the youngest year.</summary>
    public int MonthCount(int year) => year == YoungestYear ? NowMonth : 12;

    /// <summary>How many days the day wheel lists: up to today in the youngest year's current month.</summary>
    public int DayCount(int year, int month) => year == YoungestYear && month == NowMonth ? NowDay : DaysInMonth(year, month);

    /// <summary>The nearest date the wheels can show: year into the window, then month and day into their counts.</summary>
    public (int Year, int Month, int Day) Clamp(int year, int month, int day)
    {
        year = Math.Clamp(year, OldestYear, Math.Max(OldestYear, YoungestYear));
        month = Math.Clamp(month, 1, MonthCount(year));
        day = Math.Clamp(day, 1, DayCount(year, month));
        return (year, month, day);
    }

    public static bool IsLeapYear(int year) => year % 4 == 0 && (year % 100 != 0 || year % 400 == 0);

    /// <summary>The length of a month of that year; 31 for a month outside 1 to 12.</summary>
    public static int DaysInMonth(int year, int month) => month switch
    {
        2 => IsLeapYear(year) ? 29 : 28,
        4 or 6 or 9 or 11 => 30,
        _ => 31,
    };
}
