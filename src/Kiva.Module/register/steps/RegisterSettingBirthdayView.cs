using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.UI.Register.Controller;

namespace Logic.UI.Register.View;

/// <summary>
/// The birthday step's page: three snapping wheels (year, month, day) kept within the age window, the date and
/// zodiac sign above them and the user's sex. Each wheel has two blank rows at either end so that its first and
/// last values reach the centre row; rows fade, shrink and drift with their distance from the centre.
/// </summary>
[TemplateComponent]
public sealed class RegisterSettingBirthdayView : RegisterBaseView
{
    public new const int Step = 3;
    public const string PREFAB_PATH = "Prefabs/Register/register_setting_birthday_view";
    public const string RestState = "Base Layer.chushi_birthday";
    public const int EmptyStartPickerFlag = -1;
    public const int EmptyEndPickerFlag = 100000;
    public const int BlankRows = 2;

    public Animator? anim;
    public Button? nextButton;
    public LoopListView? loopListViewYear;
    public LoopListView? loopListViewMonth;
    public LoopListView? loopListViewDay;
    public Text? yearText;
    public Text? monthText;
    public Text? dayText;
    public Text? zodiacText;
    public Text? genderText;
    public Action<int, int, int>? onDateValueFinishedHandler;

    private int nowYear = 2022, nowMonth = 6, nowDay = 15;
    private int year = 2002, month = 6, day = 15;
    private int minAge = 10, maxAge = 50;
    private int monthCount = 12, dayCount = 31;
    private readonly List<ItemData> years = new();
    private readonly List<ItemData> months = new();
    private readonly List<ItemData> days = new();
    private bool started, wheelsBound, dataReceived, rebuilding;

    public BirthdayWindow Window => new(nowYear, nowMonth, nowDay, minAge, maxAge);

    public (int Year, int Month, int Day) Date => (year, month, day);

    protected override void Start()
    {
        base.Start();
        started = true;
        CheckUi();
        nextButton?.OnClick.AddListener(() =>
        {
            nextButton.Interactable = false;
            Log.Info("OnNextButtonClickHandler");
            onNextButtonHandler?.Invoke();
        });
    }

    protected override void OnDestroy()
    {
        onDateValueFinishedHandler = null;
        onNextButtonHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }

    public void InitView()
    {
        base.InitView(Step);
        CheckUi();
    }

    public override void LeaveView()
    {
        base.LeaveView();
        anim?.Play(RestState, 0, 0);
        if (nextButton?.TargetGraphic is { } image) image.Color = new Color32(255, 255, 255, 255).ToColor();
    }

    public void InitViewData(int y, int m, int d, int min, int max, int nowY, int nowM, int nowD)
    {
        (year, month, day, minAge, maxAge, nowYear, nowMonth, nowDay) = (y, m, d, min, max, nowY, nowM, nowD);
        dataReceived = true;
        CheckUi();
    }

    public void ShowOrHideNextButton(bool interactable)
    {
        if (nextButton.Alive()) nextButton!.Interactable = interactable;
    }

    public static bool IsValidItemValue(int v) => v is not (EmptyStartPickerFlag or EmptyEndPickerFlag);

    public static bool IsLeapYear(int y) => BirthdayWindow.IsLeapYear(y);

    public void MoveToDate(int y, int m, int d)
    {
        Log.Info(string.Format("MoveToDate: {0}.{1}.{2}", y, m, d));
        MoveToYear(y);
        MoveToMonth(m);
        MoveToDay(d);
    }

    public void MoveToYear(int y) => MoveTo(loopListViewYear, y + maxAge - nowYear);

    public void MoveToMonth(int m) => MoveTo(loopListViewMonth, m - 1);

    public void MoveToDay(int d) => MoveTo(loopListViewDay, d - 1);

    public void UpdateZodiac()
    {
        if (zodiacText is not null) zodiacText.Value = ZodiacUtil.GetZodiacSignCnName(month, day);
    }

    /// <summary>Without data the step asks for the reload page; with it the wheels show the date and Next is usable.</summary>
    private void CheckUi()
    {
        if (!started)
        {
            ShowOrHideNextButton(false);
            return;
        }
        if (!dataReceived)
        {
            if (!IsLeavingPage) RegisterSettingBirthdayViewController.Instance.CheckShowNetworkReloadPopup(null, null);
            return;
        }
        UpdateUi();
        ShowOrHideNextButton(true);
    }

    private void UpdateUi()
    {
        if (!wheelsBound) BindWheels();
        // Whatever the data says, the wheels only offer dates that exist and lie in the window.
        (year, month, day) = Window.Clamp(year, month, day);
        monthCount = Window.MonthCount(year);
        dayCount = Window.DayCount(year, month);
        Rebuild(loopListViewYear, years, Window.OldestYear, Window.YearCount, "年");
        Rebuild(loopListViewMonth, months, 1, monthCount, "月");
        Rebuild(loopListViewDay, days, 1, dayCount, "日");
        if (genderText is not null)
            genderText.Value = RegisterProfilesController.Instance.GetSex() == RegisterProfilesController.SexEnum.Male ? "男生" : "女生";
        MoveToDate(year, month, day);
        ShowDate(yearOnly: false);
    }

    private void BindWheels()
    {
        wheelsBound = true;
        Bind(loopListViewYear, years, v => year = v, OnYearFinished);
        Bind(loopListViewMonth, months, v => month = v, OnMonthFinished);
        Bind(loopListViewDay, days, v => day = v, () => onDateValueFinishedHandler?.Invoke(year, month, day));
    }

    private void Bind(LoopListView? list, List<ItemData> items, Action<int> take, Action finished)
    {
        if (list is null) return;
        list.OnSnapNearestChanged.AddListener((_, item) => OnSnapTargetChanged(items, item.ItemIndex, take));
        list.OnSnapItemFinished.AddListener((_, _) => finished());
        list.InitListView(0, (l, index) => ItemFor(l, items, index));
    }

    private void OnSnapTargetChanged(List<ItemData> items, int index, Action<int> take)
    {
        if (rebuilding || index < 0 || index >= items.Count || !IsValidItemValue(items[index].Num)) return;
        take(items[index].Num);
        ShowDate(items == years);
    }

    private void ShowDate(bool yearOnly)
    {
        if (yearText is not null) yearText.Value = year + ".";
        if (monthText is not null) monthText.Value = month.ToString("00") + ".";
        if (dayText is not null) dayText.Value = day.ToString("00");
        if (!yearOnly) UpdateZodiac();
    }

    private void OnYearFinished()
    {
        CheckMonths();
        CheckDays();
        onDateValueFinishedHandler?.Invoke(year, month, day);
    }

    private void OnMonthFinished()
    {
        CheckDays();
        onDateValueFinishedHandler?.Invoke(year, month, day);
    }

    /// <summary>All twelve months outside the youngest year; up to this month in it.</summary>
    private void CheckMonths()
    {
        var count = Window.MonthCount(year);
        if (count == monthCount) return;
        monthCount = count;
        var target = Math.Min(month, monthCount);
        Rebuild(loopListViewMonth, months, 1, monthCount, "月");
        MoveToMonth(target);
    }

    /// <summary>The days the month has in the year in view (up to today in the youngest year's month); a day the
    /// new month lacks moves to its last.</summary>
    private void CheckDays()
    {
        var count = Window.DayCount(year, month);
        var target = Math.Min(day, count);
        if (count != dayCount)
        {
            dayCount = count;
            Rebuild(loopListViewDay, days, 1, dayCount, "日");
            MoveToDay(target);
        }
        else if (target != day)
        {
            MoveToDay(target);
        }
    }

    /// <summary>Two blank rows, the values with their unit, two blank rows; the wheel's count set to match.</summary>
    private void Rebuild(LoopListView? list, List<ItemData> items, int first, int count, string unit)
    {
        items.Clear();
        for (var i = 0; i < BlankRows; i++) items.Add(new ItemData(EmptyStartPickerFlag, unit));
        for (var v = first; v < first + count; v++) items.Add(new ItemData(v, unit));
        for (var i = 0; i < BlankRows; i++) items.Add(new ItemData(EmptyEndPickerFlag, unit));
        if (list is null) return;
        rebuilding = true;
        list.SetListItemCount(items.Count);
        rebuilding = false;
    }

    /// <summary>Puts the value's row at the wheel's top (its own row, two further down, is then at the centre) and ends the snap there.</summary>
    private static void MoveTo(LoopListView? list, int index)
    {
        if (list is null) return;
        list.MovePanelToItemIndex(index, 0);
        list.FinishSnapImmediately();
    }

    private static LoopListViewItem? ItemFor(LoopListView list, List<ItemData> items, int index)
    {
        if (index < 0 || index >= items.Count) return null;
        var item = list.NewListViewItem(RegisterSettingBirthdayListItem.TemplateName);
        var row = item?.GetComponent<RegisterSettingBirthdayListItem>();
        var data = items[index];
        if (IsValidItemValue(data.Num)) row?.SetItemData(index, data.Num.ToString(), data.Unit);
        else row?.SetItemData(index, string.Empty, string.Empty);
        return item;
    }

    protected override void LateUpdate()
    {
        StyleRows(loopListViewYear);
        StyleRows(loopListViewMonth);
        StyleRows(loopListViewDay);
    }

    /// <summary>Rows fade to 0.2, shrink from 32 to 24 and drift up to 24 units outwards with their distance from the centre.</summary>
    private static void StyleRows(LoopListView? list)
    {
        if (list is null) return;
        list.UpdateAllShownItemSnapData();
        for (var i = 0; i < list.ShownItemCount; i++)
        {
            var item = list.GetShownItemByIndex(i);
            if (item?.GetComponent<RegisterSettingBirthdayListItem>() is not { } row) continue;
            var (alpha, size, offset) = RowLook(item.DistanceWithViewPortSnapCenter);
            if (row.contentRootObj?.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
            row.UpdateTextFontSize(size);
            if (row.contentRootObj is { } content)
            {
                var p = content.Transform.LocalPosition;
                content.Transform.LocalPosition = p with { Y = offset };
            }
        }
    }

    /// <summary>The look of a row at signed distance <paramref name="d"/> from the wheel's centre.</summary>
    public static (float Alpha, int FontSize, float Offset) RowLook(float d)
    {
        var distance = MathF.Abs(d);
        var alpha = Math.Clamp(1 - distance / 200f, 0.2f, 1f);
        var p = distance / 80f;
        var size = Math.Clamp(32 - (int)MathF.Round(4 * p, MidpointRounding.ToEven), 24, 32);
        var offset = p < 0.1f ? 0 : MathF.Min(MathF.Pow(5, p), 24) * MathF.Sign(d);
        return (alpha, size, offset);
    }
}
