using _Scripts.Logic.UI;
using Enums;
using KeshULib;
using Kiva.Engine;
using Logic.UI.Register.View;
using Observers;
using _Scripts.Logic.Config;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The birthday step: the date and its validation within the age window of the constants table (10 to 50 years
/// by default), saved with the window in the answers; the black reload page while the table cannot be had.
/// </summary>
public sealed class RegisterSettingBirthdayViewController : RegisterStepController<RegisterSettingBirthdayViewController, RegisterSettingBirthdayView>
{
    public const string PageIdBirthday = "PageId-737BG2GG";
    public const string NextClick = "ElementId-2B8DFG3H";
    public const int FirstNowYear = 2022;
    public const int DefaultAge = 20;
    public const int DefaultMonth = 6;
    public const int DefaultDay = 15;
    public const float ReloadLoadingTime = 5f;

    private int reloadPopupId = -1;

    public int Year { get; private set; } = -1;
    public int Month { get; private set; } = -1;
    public int Day { get; private set; } = -1;
    public int MINAge { get; private set; } = 10;
    public int MAXAge { get; private set; } = 50;
    public int NowYear { get; private set; } = 2012;
    public int NowMonth { get; private set; } = 6;
    public int NowDay { get; private set; } = 15;

    /// <summary>The age window came from the constants table.</summary>
    public bool BGetConfigData { get; private set; }

    /// <summary>The device's clock; tests put a day of their own here.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Now;

    protected override string PrefabPath => RegisterSettingBirthdayView.PREFAB_PATH;

    protected override string PageId => PageIdBirthday;

    /// <summary>Takes the saved date and window and today (the year never before 2022), then asks for the window.</summary>
    public bool LoadData()
    {
        var saved = RegisterProfilesController.Instance.UserData.Birthday;
        (MINAge, MAXAge) = (saved.minAge, saved.maxAge);
        var today = Today();
        NowYear = today.Year <= FirstNowYear ? FirstNowYear : today.Year;
        (NowMonth, NowDay) = (today.Month, today.Day);
        (Year, Month, Day) = (saved.year, saved.month, saved.day);
        GetConfig();
        return IsComplete();
    }

    public bool IsComplete() => Year > 0 && Month > 0 && Day > 0;

    public bool IsCompleteLocal() => IsComplete();

    protected override void Bind(RegisterSettingBirthdayView opened)
    {
        opened.onDateValueFinishedHandler = OnDateValueFinishedHandler;
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onNextButtonHandler = OnNextButtonHandler;
    }

    protected override void Init(RegisterSettingBirthdayView opened)
    {
        opened.InitView();
        if (IsLocalAgeLimitValid()) UpdateData();
    }

    public void GetConfig() => GlobalConfig.LoadConstantConfigData((ok, _) =>
    {
        if (!ok)
        {
            LoadServerDataFailed();
            return;
        }
        BGetConfigData = true;
        var (min, max) = GlobalConstantConfig.GetRegisterAgeRange();
        (MINAge, MAXAge) = (Math.Min(min, max), Math.Max(min, max));
        UpdateData();
        TopmostUIManager.Instance?.CloseNetworkReloadPopup(reloadPopupId);
        Facade.Instance?.SendNotification(nameof(NotifactionMessage.GetRegisterPageConfigMsg));
    });

    public bool IsLocalAgeLimitValid() => 0 < MINAge && MINAge < MAXAge;

    public bool ValidYear(int year) => NowYear - MAXAge <= year && year <= NowYear - MINAge;

    public bool ValidMonth(int month) => month is >= 1 and <= 12 && (Year != NowYear || month <= NowMonth);

    public bool ValidDay(int day) => (Month == 2 && Year == -1) || (day >= 1 && day <= BirthdayWindow.DaysInMonth(Year, Month));

    public static bool IsLeapYear(int year) => BirthdayWindow.IsLeapYear(year);

    /// <summary>Each invalid part replaced: the year by now less 20, the month by June, the day by the 15th.</summary>
    public (int Year, int Month, int Day) DefaultYearMonthDay(int year, int month, int day) =>
        (ValidYear(year) ? year : NowYear - DefaultAge, ValidMonth(month) ? month : DefaultMonth, ValidDay(day) ? day : DefaultDay);

    /// <summary>
    /// Brings the date into the window: a date wholly invalid takes the defaults (while the step is shown) and is
    /// saved with the window; otherwise each invalid part is corrected on its own, unsaved. The view is told.
    /// </summary>
    public void UpdateData()
    {
        if (!ValidYear(Year) && !ValidMonth(Month) && !ValidDay(Day))
        {
            if (View is { IsLeavingPage: false }) (Year, Month, Day) = DefaultYearMonthDay(Year, Month, Day);
            RegisterProfilesController.Instance.SaveBirthDay(Year, Month, Day, MINAge, MAXAge);
        }
        else
        {
            if (!ValidYear(Year)) Year = NowYear - DefaultAge;
            if (!ValidMonth(Month)) Month = DefaultMonth;
            if (!ValidDay(Day)) Day = DefaultDay;
        }
        View?.InitViewData(Year, Month, Day, MINAge, MAXAge, NowYear, NowMonth, NowDay);
    }

    public void SaveData(int year, int month, int day)
    {
        if (year == Year && month == Month && day == Day) return;
        (Year, Month, Day) = (year, month, day);
        RegisterProfilesController.Instance.SaveBirthDay(year, month, day, MINAge, MAXAge);
    }

    public void OnDateValueFinishedHandler(int year, int month, int day) => SaveData(year, month, day);

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterSex);
    }

    public override void OnNextButtonHandler()
    {
        if (!View.Alive() || view!.IsLeavingPage) return;
        view.IsLeavingPage = true;
        SwitchTo(ViewId.RegisterTags);
        SendClick(NextClick, PageIdBirthday);
    }

    /// <summary>The black reload page while the window is missing: reload asks again, back returns to the sex step.</summary>
    public int CheckShowNetworkReloadPopup(Action? onReload, Action? onBack)
    {
        if (BGetConfigData) return reloadPopupId;
        reloadPopupId = TopmostUIManager.Instance?.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, ReloadLoadingTime,
            _ =>
            {
                GetConfig();
                onReload?.Invoke();
            },
            _ =>
            {
                OnBackButtonHandler();
                onBack?.Invoke();
            }) ?? -1;
        return reloadPopupId;
    }

    /// <summary>The birthday as seconds from 1970-01-01 to its midnight, both on one clock: whole days × 86400; 0 without a date.</summary>
    public long GetBirthDayTimestamp()
    {
        if (Year is <= 0 or > 9999 || Month is <= 0 or > 12 || Day <= 0 || Day > BirthdayWindow.DaysInMonth(Year, Month)) return 0;
        return (long)(new DateTime(Year, Month, Day) - new DateTime(1970, 1, 1)).TotalDays * 86400;
    }

    public void LoadServerDataFailed() => Log.Info("LoadServerDataFailed");
}
