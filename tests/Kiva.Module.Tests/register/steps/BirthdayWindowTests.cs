/*
 * Tests the arithmetic that limits which birthdays can be picked. A BirthdayWindow is made from
 * today's date and the least and greatest age; it gives the years, months and days on offer and
 * clamps a date into them.
 */
using Logic.UI.Register.View;

namespace Kiva.Module.Tests.register.steps;

public class BirthdayWindowTests
{
    // Today 10 March 2024 with the default window of 10 to 50 years.
    private static readonly BirthdayWindow Window = new(2024, 3, 10, 10, 50);

    [Fact]
    public void TheYearsRunFromTheOldestToTheYoungestAllowed()
    {
        // 2024 - 50 gives 1974 and 2024 - 10 gives 2014; both ends count, so there are 41 years.
        Assert.Equal((1974, 2014, 41), (Window.OldestYear, Window.YoungestYear, Window.YearCount));
    }

    [Theory]
    [InlineData(2014, 3)]
    [InlineData(2013, 12)]
    [InlineData(1974, 12)]
    public void TheYoungestYearOffersMonthsUpToThisOne(int year, int months) => Assert.Equal(months, Window.MonthCount(year));

    /// <summary>
    /// The greatest age of 124 moves the oldest year to 1900, a century year without a leap day,
    /// unlike 2000. March 2014 stops at today's 10th, while February 2014 keeps all its days.
    /// </summary>
    [Theory]
    [InlineData(2014, 3, 10)]
    [InlineData(2014, 2, 28)]
    [InlineData(2012, 2, 29)]
    [InlineData(2013, 2, 28)]
    [InlineData(2000, 2, 29)]
    [InlineData(1900, 2, 28)]
    [InlineData(2013, 4, 30)]
    [InlineData(2013, 12, 31)]
    public void TheDaysAreTheMonthsOwnAndUpToTodayInTheYoungestYearsMonth(int year, int month, int days) =>
        Assert.Equal(days, new BirthdayWindow(2024, 3, 10, 10, 124).DayCount(year, month));

    /// <summary>
    /// The year is clamped first, then the month, then the day, as each limits the next: 31
    /// December 2014 becomes March and then the 10th. Zeros rise to 1.
    /// </summary>
    [Theory]
    [InlineData(2014, 12, 31, 2014, 3, 10)]
    [InlineData(2014, 3, 11, 2014, 3, 10)]
    [InlineData(2013, 2, 30, 2013, 2, 28)]
    [InlineData(2012, 2, 29, 2012, 2, 29)]
    [InlineData(2013, 4, 31, 2013, 4, 30)]
    [InlineData(1970, 6, 15, 1974, 6, 15)]
    [InlineData(2015, 1, 1, 2014, 1, 1)]
    [InlineData(2004, 0, 0, 2004, 1, 1)]
    public void NoDateOutsideTheWindowOrThatDoesNotExistCanBeShown(int y, int m, int d, int ey, int em, int ed) =>
        Assert.Equal((ey, em, ed), Window.Clamp(y, m, d));
}
