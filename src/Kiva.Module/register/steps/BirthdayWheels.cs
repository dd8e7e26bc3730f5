using Kiva.Engine;
using Kiva.Engine.UI;

namespace Logic.UI.Register.View;

/// <summary>
/// Three snapping wheels of a birthday (year, month, day) that only offer dates inside the age window. Each
/// wheel has two blank rows at either end so that its first and last values reach the centre row; rows fade,
/// shrink and drift with their distance from the centre. The page that owns them decides what a snap and a
/// finished snap mean to it.
/// </summary>
public sealed class BirthdayWheels(LoopListView? yearWheel, LoopListView? monthWheel, LoopListView? dayWheel)
{
    public const int EmptyStartPickerFlag = -1;
    public const int EmptyEndPickerFlag = 100000;
    public const int BlankRows = 2;

    private readonly List<ItemData> years = new();
    private readonly List<ItemData> months = new();
    private readonly List<ItemData> days = new();
    private int monthCount = 12, dayCount = 31;
    private bool bound, rebuilding;

    public BirthdayWindow Window { get; set; } = new(2022, 6, 15, 10, 50);

    public int Year { get; set; } = 2002;
    public int Month { get; set; } = 6;
    public int Day { get; set; } = 15;

    /// <summary>A snap moved a wheel to another value; true for the year wheel.</summary>
    public Action<bool>? SnapChanged { get; set; }

    public Action? YearFinished { get; set; }
    public Action? MonthFinished { get; set; }
    public Action? DayFinished { get; set; }

    public static bool IsValidItemValue(int v) => v is not (EmptyStartPickerFlag or EmptyEndPickerFlag);

    /// <summary>Binds the wheels on the first call, brings the date into the window, rebuilds the three lists and moves to the date.</summary>
    public void Show()
    {
        if (!bound) BindWheels();
        // Whatever the data says, the wheels only offer dates that exist and lie in the window.
        (Year, Month, Day) = Window.Clamp(Year, Month, Day);
        monthCount = Window.MonthCount(Year);
        dayCount = Window.DayCount(Year, Month);
        Rebuild(yearWheel, years, Window.OldestYear, Window.YearCount, "年");
        Rebuild(monthWheel, months, 1, monthCount, "月");
        Rebuild(dayWheel, days, 1, dayCount, "日");
        MoveToDate(Year, Month, Day);
    }

    public void MoveToDate(int y, int m, int d)
    {
        Log.Info(string.Format("MoveToDate: {0}.{1}.{2}", y, m, d));
        MoveToYear(y);
        MoveToMonth(m);
        MoveToDay(d);
    }

    public void MoveToYear(int y) => MoveTo(yearWheel, y - Window.OldestYear);

    public void MoveToMonth(int m) => MoveTo(monthWheel, m - 1);

    public void MoveToDay(int d) => MoveTo(dayWheel, d - 1);

    /// <summary>All twelve months outside the youngest year; up to this month in it.</summary>
    public void CheckMonths()
    {
        var count = Window.MonthCount(Year);
        if (count == monthCount) return;
        monthCount = count;
        var target = Math.Min(Month, monthCount);
        Rebuild(monthWheel, months, 1, monthCount, "月");
        MoveToMonth(target);
    }

    /// <summary>The days the month has in the year in view (up to today in the youngest year's month); a day the
    /// new month lacks moves to its last.</summary>
    public void CheckDays()
    {
        var count = Window.DayCount(Year, Month);
        var target = Math.Min(Day, count);
        if (count != dayCount)
        {
            dayCount = count;
            Rebuild(dayWheel, days, 1, dayCount, "日");
            MoveToDay(target);
        }
        else if (target != Day)
        {
            MoveToDay(target);
        }
    }

    /// <summary>Applies the rows' look; called after every frame's updates.</summary>
    public void StyleRows()
    {
        StyleRows(yearWheel);
        StyleRows(monthWheel);
        StyleRows(dayWheel);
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

    private void BindWheels()
    {
        bound = true;
        Bind(yearWheel, years, v => Year = v, () => YearFinished?.Invoke());
        Bind(monthWheel, months, v => Month = v, () => MonthFinished?.Invoke());
        Bind(dayWheel, days, v => Day = v, () => DayFinished?.Invoke());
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
        SnapChanged?.Invoke(items == years);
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
}
