/*
 * Drives the birthday page of the registration flow through a RegisterRoad that supplies the saved
 * answers and a fixed clock. The tests compare the date on the wheels, the date the controller
 * holds and the date in the saved JSON, which can differ when a bad saved date is corrected. The
 * age window of 10 to 50 years, counted back from the clock's year, bounds what the wheels list.
 * Controllers are reached through static instances, so a RegisterRoad has to exist before they are
 * used.
 */
using _Scripts.Logic.Config;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Servers.AppServer;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using Net.Http;

namespace Kiva.Module.Tests.register.steps;

public class RegisterSettingBirthdayViewControllerTests
{
    /// <summary>
    /// Looked up again on every access, so after ResetInstance the same property yields the new
    /// controller instead of a stale one.
    /// </summary>
    private static RegisterSettingBirthdayViewController Birthday => RegisterSettingBirthdayViewController.Instance;

    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own single and double
    /// braces stay literal.
    /// </summary>
    private static string Saved(int y, int m, int d, int min = 10, int max = 50) =>
        $$$"""{"Step":3,"Sex":2,"Birthday":{"year":{{{y}}},"month":{{{m}}},"day":{{{d}}},"minAge":{{{min}}},"maxAge":{{{max}}}}}""";

    private static (int, int, int, int, int) SavedBirthday(RegisterRoad r)
    {
        var b = r.Saved.GetProperty("Birthday");
        return (b.GetProperty("year").GetInt32(), b.GetProperty("month").GetInt32(), b.GetProperty("day").GetInt32(),
            b.GetProperty("minAge").GetInt32(), b.GetProperty("maxAge").GetInt32());
    }

    private static RegisterSettingBirthdayView Open(RegisterRoad r)
    {
        r.Enter(2);
        r.Frames(2);
        return r.View<RegisterSettingBirthdayView>();
    }

    /// <summary>
    /// Blank rows pad the wheel at both ends, so they are taken off to count the real choices.
    /// </summary>
    private static int Rows(LoopListView? wheel) => wheel!.ItemTotalCount - 2 * RegisterSettingBirthdayView.BlankRows;

    /// <summary>
    /// A 2024 clock gives 2024 - 50 = 1974 to 2024 - 10 = 2014, with 2024 - 20 = 2004 preselected.
    /// The 2021 row expects the same window as 2022, not 1971 to 2011.
    /// </summary>
    [Theory]
    [InlineData(2024, 1974, 2014, 2004)]
    [InlineData(2021, 1972, 2012, 2002)]
    [InlineData(2022, 1972, 2012, 2002)]
    public void AFirstVisitOffersTheWindowAndSavesTwentyYearsAgoOnJuneTheFifteenth(int thisYear, int oldest, int youngest, int year)
    {
        using var r = new RegisterRoad(today: new DateTime(thisYear, 7, 1));
        var view = Open(r);
        Assert.Equal((oldest, youngest), (view.Window.OldestYear, view.Window.YoungestYear));
        Assert.Equal(youngest - oldest + 1, Rows(view.loopListViewYear));
        // The default is already saved although no wheel has moved and Next has not been pressed.
        Assert.Equal((year, 6, 15, 10, 50), SavedBirthday(r));
        Assert.Equal((year, 6, 15), view.Date);
        Assert.Equal((year + ".", "06.", "15", "双子座", "女生"), (view.yearText!.Value, view.monthText!.Value, view.dayText!.Value, view.zodiacText!.Value, view.genderText!.Value));
        Assert.True(view.nextButton!.Interactable);
    }

    /// <summary>
    /// Someone turning 10 in 2024 must be born by 10 March 2014, so in 2014 the month wheel stops
    /// at 3 and March at day 10. The saved 20 December is pulled back to that limit and stored.
    /// </summary>
    [Fact]
    public void TheYoungestYearListsMonthsAndDaysOnlyUpToToday()
    {
        using var r = new RegisterRoad(Saved(2014, 12, 20), new DateTime(2024, 3, 10));
        var view = Open(r);
        Assert.Equal((2014, 3, 10), view.Date);
        Assert.Equal((3, 10), (Rows(view.loopListViewMonth), Rows(view.loopListViewDay)));
        Assert.Equal((2014, 3, 10, 10, 50), SavedBirthday(r));
    }

    /// <summary>
    /// A day that the new month or year lacks drops to the last one available: 31 January moved to
    /// April becomes 30. It does not grow back, so 28 February stays 28 in leap year 2012 although
    /// 29 days are listed. Moving 25 December to 2014 limits both month and day to 10 March, while
    /// February 2014, before the limit month, keeps all 28 days.
    /// </summary>
    public static TheoryData<int[], string, int, int[], int> Moves => new()
    {
        // saved date, the wheel moved and to what, the date saved, the days its wheel lists
        { [2012, 2, 29], "year", 2013, [2013, 2, 28], 28 },
        { [2013, 2, 28], "year", 2012, [2012, 2, 28], 29 },
        { [2013, 1, 31], "month", 4, [2013, 4, 30], 30 },
        { [2013, 3, 31], "month", 2, [2013, 2, 28], 28 },
        { [2012, 3, 29], "month", 2, [2012, 2, 29], 29 },
        { [2013, 12, 25], "year", 2014, [2014, 3, 10], 10 },
        { [2014, 1, 31], "month", 2, [2014, 2, 28], 28 },
        { [2013, 6, 15], "day", 30, [2013, 6, 30], 30 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AWheelThatStopsKeepsTheDateRealAndSavesIt(int[] saved, string wheel, int to, int[] expected, int days)
    {
        using var r = new RegisterRoad(Saved(saved[0], saved[1], saved[2]), new DateTime(2024, 3, 10));
        var view = Open(r);
        switch (wheel)
        {
            case "year": view.MoveToYear(to); break;
            case "month": view.MoveToMonth(to); break;
            default: view.MoveToDay(to); break;
        }
        Assert.Equal((expected[0], expected[1], expected[2], 10, 50), SavedBirthday(r));
        Assert.Equal(days, Rows(view.loopListViewDay));
        Assert.Equal((expected[0], expected[1], expected[2]), (Birthday.Year, Birthday.Month, Birthday.Day));
    }

    [Fact]
    public void DraggingTheYearWheelUpOneRowTakesTheNextYear()
    {
        using var r = new RegisterRoad(Saved(2000, 5, 20), new DateTime(2024, 3, 10));
        var view = Open(r);
        r.DragWheel(view, view.loopListViewYear!, 1);
        Assert.Equal((2001, 5, 20, 10, 50), SavedBirthday(r));
        Assert.Equal("2001.", view.yearText!.Value);
    }

    /// <summary>
    /// Year, month and day are all out of range here, and only then is the replacement written back
    /// on opening; compare the partly invalid dates below.
    /// </summary>
    [Fact]
    public void AWhollyInvalidSavedDateTakesTheDefaultsAtOnce()
    {
        using var r = new RegisterRoad(Saved(1900, 13, 40), new DateTime(2024, 7, 1));
        Open(r);
        Assert.Equal((2004, 6, 15, 10, 50), SavedBirthday(r));
    }

    /// <summary>
    /// Valid parts survive and bad ones take their default: month 0 becomes 6, day 40 becomes 15,
    /// and 1900, older than the window, becomes 2004.
    /// </summary>
    [Theory]
    [InlineData(2000, 0, 20, 2000, 6, 20)]
    [InlineData(1990, 13, 40, 1990, 6, 15)]
    [InlineData(1900, 2, 20, 2004, 2, 20)]
    public void APartlyInvalidDateIsCorrectedPartByPartWithoutSaving(int y, int m, int d, int ey, int em, int ed)
    {
        using var r = new RegisterRoad(Saved(y, m, d), new DateTime(2024, 7, 1));
        var view = Open(r);
        Assert.Equal((ey, em, ed), (Birthday.Year, Birthday.Month, Birthday.Day));
        Assert.Equal((ey, em, ed), view.Date);
        // The saved JSON still holds the bad parts, so the correction lives only in the controller
        // and the view at this point.
        Assert.Equal((y, m, d, 10, 50), SavedBirthday(r));
    }

    /// <summary>
    /// The expected value is days since 1970 times 86400, free of any time zone offset: 1 January
    /// 1974 is 1461 days, or 126230400 seconds.
    /// </summary>
    [Theory]
    [InlineData(2004, 6, 15)]
    [InlineData(1974, 1, 1)]
    [InlineData(2000, 2, 29)]
    [InlineData(2013, 12, 31)]
    public void TheBirthdayTimestampIsWholeDaysFrom1970(int y, int m, int d)
    {
        using var r = new RegisterRoad(Saved(y, m, d), new DateTime(2024, 7, 1));
        r.Enter(-1);
        Assert.Equal((long)(new DateTime(y, m, d) - new DateTime(1970, 1, 1)).TotalDays * 86400, Birthday.GetBirthDayTimestamp());
    }

    /// <summary>
    /// A missing part gives zero, and so does 29 February 2003, whose parts are each in range but
    /// form no real date.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, 15)]
    [InlineData(2004, 0, 15)]
    [InlineData(2004, 6, -1)]
    [InlineData(2003, 2, 29)]
    public void WithoutARealDateTheTimestampIsZero(int y, int m, int d)
    {
        using var r = new RegisterRoad(Saved(y, m, d));
        // The data is loaded without opening the page, because opening would correct parts such as
        // month 0 before the timestamp is read.
        RegisterProfilesController.Instance.LoadData();
        Birthday.LoadData();
        Assert.Equal(0, Birthday.GetBirthDayTimestamp());
    }

    [Fact]
    public void WithoutTheConstantsTableTheBlackReloadPageShowsAndAReloadThatWorksClosesIt()
    {
        using var r = new RegisterRoad(today: new DateTime(2024, 7, 1));
        // Stops one step short, so the birthday page is not opened until the window has been taken
        // away.
        r.Enter(1);
        // As in a process that never had the window: no saved window, no table, and the table's request fails.
        RegisterProfilesController.Instance.SaveBirthDay(-1, -1, -1, 0, 0);
        RegisterSettingBirthdayViewController.ResetInstance();
        // The reset produced a new controller, so the fixed clock must be set again or the window
        // would depend on the day the test runs.
        Birthday.Today = () => new DateTime(2024, 7, 1);
        GlobalConstantConfig.Reset();
        // Fails the table's request once; the reload further down succeeds without the rule being
        // removed.
        r.Road.Server.Failures.Set(new FailureRule(HttpId.GetAvatarConfigId, FailureMode.Fail, 1));
        r.Road.Call(() => Birthday.LoadData());
        Assert.False(Birthday.BGetConfigData);
        RegisterSubViewController.Instance.LoadSubView(2);
        r.Seconds(0.5f);
        var view = r.View<RegisterSettingBirthdayView>();
        var reload = TopmostUIManager.Instance!.networkReloadPopup!;
        Assert.True(reload.IsShowing());
        Assert.False(view.nextButton!.Interactable);

        // The page stays open during the reload: the same view gets its Next button back and the
        // default date is saved without entering the step again.
        r.Road.Call(() => reload.OnReloadBtnClick());
        r.Seconds(0.2f);
        r.M.Settle();
        Assert.False(reload.IsShowing());
        Assert.True(Birthday.BGetConfigData);
        Assert.True(view.nextButton.Interactable);
        Assert.Equal((2004, 6, 15, 10, 50), SavedBirthday(r));
    }

    [Fact]
    public void NextGoesToTheTagsStepAndBackToTheSexStep()
    {
        using var r = new RegisterRoad(today: new DateTime(2024, 7, 1));
        var view = Open(r);
        view.nextButton!.OnClick.Invoke();
        // The button is disabled within the click itself, so a second press during the page change
        // cannot count as another Next.
        Assert.False(view.nextButton.Interactable);
        r.Seconds(0.5f);
        r.View<RegisterChoosingTagsView>();
        Assert.Equal(1, r.Clicks(RegisterSettingBirthdayViewController.NextClick));
        // Returns to the birthday page, since going back has to be tried from there and not from
        // the tags page.
        RegisterSubViewController.Instance.LoadSubView(2);
        r.Seconds(0.5f);
        r.Key(KeyCode.Escape);
        r.Seconds(0.5f);
        r.View<RegisterChoosingSexView>();
    }
}
